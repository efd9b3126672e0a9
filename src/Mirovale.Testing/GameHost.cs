using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Testing;

/// <summary>
/// A game without a window: a world in a fresh temporary data folder, run by the engine's host loop
/// at a fixed frame time, with scripted pointer input. Tests, benchmarks and the autoplay bot drive
/// the game through it. Things to be aware of:
/// - An exception a component throws is logged and the world goes on, as for a player; the host then
///   fails the step that saw it with a <see cref="ComponentFaultException"/>, unless the test said it
///   provokes that kind with <see cref="ExpectExceptions{T}"/>.
/// - <see cref="Quit"/> sends the quit notice the window sends when it closes (the game saves then).
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly bool _ownsFolder;
    private readonly List<CaughtException> _caught = new();
    private readonly List<CaughtException> _unexpected = new();
    private readonly List<Type> _expected = new();

    public World World { get; }
    public HostLoop Loop { get; }
    public ScriptedInput Pointer { get; } = new();
    public string DataFolder => World.DataFolder;

    /// <summary>Frame length used by <see cref="Step(int)"/>; 60 frames a second by default.</summary>
    public float FrameTime
    {
        get => Loop.Clock.FixedSeconds;
        set => Loop.Clock.FixedSeconds = value;
    }

    /// <summary>Exceptions of the kinds the test expects, caught in components so far.</summary>
    public IReadOnlyList<CaughtException> CaughtExceptions => _caught;

    /// <summary>
    /// Threads a host uses when the caller names no count: MIROVALE_THREADS when it holds a positive
    /// number (so the bench can compare one thread with many), else the machine's default.
    /// </summary>
    public static int DefaultThreads =>
        int.TryParse(Environment.GetEnvironmentVariable("MIROVALE_THREADS"), out int n) && n > 0 ? n : WorkerPool.DefaultThreads;

    public GameHost(int seed = 12345, string? dataFolder = null, bool logToConsole = false, Func<DateTime>? clock = null,
        int screenWidth = 540, int screenHeight = 960, int? simulationThreads = null)
    {
        _ownsFolder = dataFolder is null;
        dataFolder ??= Path.Combine(Path.GetTempPath(), "mirovale-test-" + Guid.NewGuid().ToString("N")[..12]);
        World = new World(new WorldOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            LogToConsole = logToConsole,
            Headless = true,
            Clock = clock,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            SimulationThreads = simulationThreads ?? DefaultThreads,
        });
        Loop = new HostLoop(World, FrameClock.Fixed(1f / 60f)) { Input = Pointer };
        World.Log.ExceptionCaught += OnExceptionCaught;
    }

    /// <summary>
    /// Says that the test provokes exceptions of kind <typeparamref name="T"/> (or derived) inside
    /// components: they are kept in <see cref="CaughtExceptions"/> instead of failing the test.
    /// </summary>
    public GameHost ExpectExceptions<T>() where T : Exception
    {
        _expected.Add(typeof(T));
        return this;
    }

    private void OnExceptionCaught(CaughtException caught)
    {
        var kind = caught.Exception.GetType();
        if (_expected.Exists(t => t.IsAssignableFrom(kind))) _caught.Add(caught);
        else _unexpected.Add(caught);
    }

    /// <summary>Fails with the exceptions components threw since the last check, if the test did not expect them.</summary>
    public void ThrowIfComponentsFailed()
    {
        if (_unexpected.Count == 0) return;
        var faults = _unexpected.ToArray();
        _unexpected.Clear();
        throw new ComponentFaultException(faults);
    }

    /// <summary>The game quits as when the window closes: the quit is requested and the quit notice sent (once).</summary>
    public void Quit()
    {
        World.RequestQuit();
        Loop.NotifyQuit();
        ThrowIfComponentsFailed();
    }

    /// <summary>Registers scenes (content does this) and loads the first one at once.</summary>
    public GameHost Boot(Action<World> registerScenes, int firstScene = 0)
    {
        World.MakeCurrent();
        registerScenes(World);
        World.Scenes.LoadNow(firstScene);
        ThrowIfComponentsFailed();
        return this;
    }

    public IReadOnlyList<Scene> LoadedScenes => World.Scenes.Loaded;
    public IReadOnlyList<LogLine> LogLines => World.Log.Lines;
    public bool LogContains(string fragment) => World.Log.Contains(fragment);

    /// <summary>Every analytics event the game logged.</summary>
    public AnalyticsSink Analytics => World.Analytics;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    private void Frame()
    {
        Loop.Frame();
        ThrowIfComponentsFailed();
    }

    /// <summary>Steps frames of the given lengths, one each (uneven frame times).</summary>
    public void StepFrames(params float[] frameTimes)
    {
        foreach (var dt in frameTimes)
        {
            Loop.Frame(dt);
            ThrowIfComponentsFailed();
        }
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // ---- pointer, in screen pixels (origin bottom-left) ----

    public void Press(float x, float y) { Pointer.PressMouse(new Vector2(x, y)); Step(); }
    public void MoveTo(float x, float y) { Pointer.MoveMouse(new Vector2(x, y)); Step(); }
    public void Release() { Pointer.ReleaseMouse(); Step(); }

    /// <summary>Press, move through the points one frame each, release.</summary>
    public void Drag(params Vector2[] points)
    {
        if (points.Length == 0) return;
        Press(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++) MoveTo(points[i].X, points[i].Y);
        Release();
    }

    /// <summary>A click: press and release at one point.</summary>
    public void Click(float x, float y) { Press(x, y); Release(); }

    public void TouchDown(int id, float x, float y) { Pointer.TouchDown(id, new Vector2(x, y)); Step(); }
    public void TouchMove(int id, float x, float y) { Pointer.TouchMove(id, new Vector2(x, y)); Step(); }
    public void TouchUp(int id) { Pointer.TouchUp(id); Step(); }

    public void Dispose()
    {
        World.Log.ExceptionCaught -= OnExceptionCaught;
        World.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
