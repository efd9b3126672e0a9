using System.Diagnostics;
using Mirovale.Engine.Raylib.Audio;
using Mirovale.Engine.Raylib.Interface;
using Mirovale.Engine.Raylib.Platform;
using Mirovale.Engine.Raylib.Rendering;
using Mirovale.Engine.UI;
using Raylib_cs;

namespace Mirovale.Engine.Raylib;

/// <summary>
/// The desktop window around a <see cref="World"/>: the engine's <see cref="HostLoop"/> with the
/// window's input, drawing at the frame-rate target, and screenshots. Things to be aware of:
/// - One window per process at a time, and every call on the thread that opened it.
/// - <see cref="Run"/> ends when the window is closed, the game quits or the frame count is
///   reached, and tells the world it is quitting (the game saves then).
/// - F11 and Alt+Enter switch between a window and the full screen.
/// </summary>
public sealed class DesktopHost : IDisposable, IHostFrame
{
    private static int _open;

    private readonly DesktopOptions _options;
    private readonly GpuTextures _textures = new();
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly RaylibInput _input = new();
    private readonly RenderSystem _render;
    private readonly UiSystem _interface;
    private readonly IInputSource? _previousInput;
    private IAudioBackend? _audio;
    private int _targetFps = -1;
    private bool _disposed;

    public World World { get; }
    public HostLoop Loop { get; }
    public int FrameCount => Loop.FrameCount;

    /// <summary>
    /// The interface drawn over the scene each frame; by default the world's interface system lays
    /// out its canvases and world labels for the window.
    /// </summary>
    public Func<UiDrawList?>? Interface { get; set; }

    /// <summary>Called after everything is drawn and before the frame is shown (read pixels here).</summary>
    public Action<DesktopHost>? AfterDraw { get; set; }

    /// <summary>How model parts reach GL: merged on the CPU (default), instanced per mesh, or one call per part.</summary>
    public PartDrawing PartDrawing
    {
        get => _scene.PartDrawing;
        set => _scene.PartDrawing = value;
    }

    /// <summary>One instanced draw per mesh (on), or one draw per part (off); for comparisons.</summary>
    public bool Instanced
    {
        get => _scene.PartDrawing == PartDrawing.Instanced;
        set => _scene.PartDrawing = value ? PartDrawing.Instanced : PartDrawing.PerPart;
    }

    /// <summary>Draw calls the scene issued in the last frame (models, shadows, ribbons, particles).</summary>
    public int DrawCalls => _scene.DrawCalls;

    /// <summary>Where the last frame's time went, for figures.</summary>
    public FrameTimes LastFrameTimes { get; private set; }
    public bool UsesBundledFont => _fonts.UsesBundledFont;
    public ITextMeasurer TextMeasurer => _fonts;

    private DesktopHost(World world, DesktopOptions options)
    {
        World = world;
        _options = options;
        _scene = new SceneRenderer(_textures);
        _fonts = new FontSet(world.Log);
        _ui = new UiRenderer(_textures, _fonts);
        _render = world.GetSystem<RenderSystem>();
        _render.BuildEachFrame = true;
        _interface = world.GetSystem<UiSystem>();
        // Lay text out with the font it is drawn in, so wrapping and hit areas match the pixels.
        _interface.TextMeasurer = _fonts;
        _previousInput = world.Input.Source;
        Loop = new HostLoop(world, options.FixedFrameTime is { } f ? FrameClock.Fixed(f) : FrameClock.Real()) { Input = _input };
    }

    /// <summary>Why no window can open here, or null when a display is there.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x || wayland ? null : "no display: DISPLAY is not set";
    }

    /// <summary>Opens the window for <paramref name="world"/>; null with a reason when it cannot.</summary>
    public static DesktopHost? TryOpen(World world, DesktopOptions options, out string error)
    {
        error = WhyNoDisplay() ?? "";
        if (error.Length > 0) return null;
        if (Interlocked.CompareExchange(ref _open, 1, 0) != 0)
        {
            error = "a window is already open in this process";
            return null;
        }
        world.MakeCurrent();
        SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        SetConfigFlags(flags);
        InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!IsWindowReady())
        {
            _open = 0;
            error = "the window could not be opened (no usable display or OpenGL 3.3)";
            return null;
        }
        // Escape belongs to the game (back buttons), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        // Clicks shorter than a frame keep their press and release (touchpad taps).
        if (MouseButtonEvents.Install() is { } why) world.Log.Info($"mouse buttons read once a frame: {why}");
        var host = new DesktopHost(world, options);
        world.ScreenWidth = GetScreenWidth();
        world.ScreenHeight = GetScreenHeight();
        if (options.Audio) host._audio = RaylibAudioBackend.Install(world);
        world.Log.Info($"window {world.ScreenWidth} x {world.ScreenHeight} opened");
        return host;
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached; returns the frames run.</summary>
    public int Run() => Loop.Run(this);

    /// <summary>
    /// One frame: window events, the loop's world steps, drawing, and the screenshot on the last
    /// frame. Returns false once the run should end (after drawing a final frame when the window was
    /// closed); the quit notice is <see cref="Run"/>'s.
    /// </summary>
    public bool Frame()
    {
        if (!BeforeFrame(Loop)) return false;
        Loop.Frame();
        return AfterFrame(Loop);
    }

    bool IHostFrame.BeforeFrame(HostLoop loop) => BeforeFrame(loop);
    bool IHostFrame.AfterFrame(HostLoop loop) => AfterFrame(loop);

    private bool BeforeFrame(HostLoop loop)
    {
        bool closing = WindowShouldClose() || World.QuitRequested;
        if (closing && loop.FrameCount > 0)
        {
            if (_options.ScreenshotPath is { } p && _options.Frames is null) SaveScreenshotOfLastFrame(p);
            return false;
        }

        HandleWindowKeys();
        World.ScreenWidth = Math.Max(1, GetScreenWidth());
        World.ScreenHeight = Math.Max(1, GetScreenHeight());
        ApplyFrameRate();
        _stepStart = Stopwatch.GetTimestamp();
        return true;
    }

    private bool AfterFrame(HostLoop loop)
    {
        _stepTicks = Stopwatch.GetTimestamp() - _stepStart;
        bool last = _options.Frames is { } n && loop.FrameCount >= n;
        Draw(last ? _options.ScreenshotPath : null);
        return !last;
    }

    private long _stepStart, _stepTicks;
    private bool _shownPending;

    /// <summary>
    /// Draws the frame and hands it to GL to finish. The picture is shown at the start of the next
    /// draw, not here: a software GL rasterises on its own threads, and this way it does so while
    /// the next world step runs instead of the step waiting for it. Input is still read between a
    /// step and the next (when the picture is shown), so only the picture is a step later.
    /// </summary>
    private void Draw(string? screenshot)
    {
        long t0 = Stopwatch.GetTimestamp();
        ShowPending();
        long shown = Stopwatch.GetTimestamp();
        var frame = _render.Frame;
        try { _scene.DrawTargets(frame); }
        catch (Exception e) { World.Log.ErrorOnce("draw-targets", $"drawing into render textures failed: {e.GetType().Name}: {e.Message}"); }
        BeginDrawing();
        _shownPending = true;
        try
        {
            _scene.DrawWindowViews(frame, new Color(0.12f, 0.14f, 0.18f, 1f));
            var ui = Interface is { } source ? source() : _interface.BuildDrawList();
            if (ui is not null) _ui.Draw(ui);
            AfterDraw?.Invoke(this);
            if (screenshot is not null) SaveScreenshot(screenshot);
        }
        catch (Exception e)
        {
            // A fault in one frame's drawing is reported once and the game goes on.
            World.Log.ErrorOnce("draw-window", $"drawing the frame failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // The interface's last batch goes to GL now, and GL starts on the frame.
            Rlgl.DrawRenderBatchActive();
            GlFlush.Flush();
        }
        _textures.Collect();
        long t1 = Stopwatch.GetTimestamp();
        LastFrameTimes = new FrameTimes(Ms(_stepTicks), Ms(t1 - shown), Ms(shown - t0));
    }

    /// <summary>Shows the frame drawn last (raylib's end of frame: the buffer swap, then window events).</summary>
    private void ShowPending()
    {
        if (!_shownPending) return;
        _shownPending = false;
        EndDrawing();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void SaveScreenshotOfLastFrame(string path)
    {
        // The closing frame was already shown; draw the same state once more and capture it.
        Draw(path);
    }

    /// <summary>Saves what is drawn so far this frame; call from <see cref="AfterDraw"/> or let the options do it.</summary>
    public void SaveScreenshot(string path)
    {
        if (Capture.SaveScreen(path)) World.Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
        else World.Log.Error($"screenshot could not be written to {path}");
    }

    /// <summary>RGBA8 pixels of the window as drawn so far this frame, row 0 at the top.</summary>
    public byte[] ReadScreen(out int width, out int height) => Capture.ReadScreen(out width, out height);

    /// <summary>RGBA8 pixels of a render target as last drawn, row 0 at the top.</summary>
    public byte[] ReadRenderTexture(RenderTexture target) => Capture.ReadTexture(_textures.Target(target).Texture, flip: true);

    private void HandleWindowKeys()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleBorderlessWindowed();
            World.Log.Info(IsWindowState(ConfigFlags.BorderlessWindowMode) ? "full screen" : "windowed");
        }
    }

    private void ApplyFrameRate()
    {
        int want = _options.Unthrottled ? 0 : Math.Max(0, World.Time.targetFrameRate);
        if (want == _targetFps) return;
        _targetFps = want;
        SetTargetFPS(want);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Hand the input back to whoever had it before the window (a test host keeps stepping).
        World.Input.Source = _previousInput;
        if (ReferenceEquals(_interface.TextMeasurer, _fonts)) _interface.TextMeasurer = ApproximateTextMeasurer.Instance;
        ShowPending();
        _audio?.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        _textures.Dispose();
        CloseWindow();
        _open = 0;
    }
}

/// <summary>
/// One drawn frame's milliseconds: stepping the world (the simulation and building the render list),
/// handing the scene and interface to GL, and showing the frame before (where a software GL that
/// has not finished rasterising it is waited for).
/// </summary>
public readonly record struct FrameTimes(double StepMs, double SubmitMs, double PresentMs);
