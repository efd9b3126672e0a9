namespace Mirovale.Engine;

/// <summary>Settings of a new world.</summary>
public sealed record WorldOptions
{
    /// <summary>Folder for the log file, preferences and the game's own files.</summary>
    public required string DataFolder { get; init; }
    public int Seed { get; init; } = 12345;
    public bool LogToConsole { get; init; } = true;
    public bool LogToFile { get; init; } = true;
    public bool Headless { get; init; } = true;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>The calendar date as the game sees it; injectable so a test can play on any day.</summary>
    public Func<DateTime>? Clock { get; init; }
    /// <summary>Threads that share the heavy per-frame work (1: all on the stepping thread). The result is the same for any count.</summary>
    public int SimulationThreads { get; init; } = WorkerPool.DefaultThreads;
    /// <summary>
    /// Bytes the world's thread may allocate before the world collects the young garbage itself at
    /// the end of a frame (0: the runtime's own rhythm). See <see cref="World.CollectionPace"/>.
    /// </summary>
    public long CollectionPaceBytes { get; init; }

    /// <summary>The pace the game plays with: about 1 MB of unit copies, so one collection costs a few milliseconds.</summary>
    public const long GameCollectionPace = 1 << 20;
}

/// <summary>
/// One running game: objects, scenes, clock, input, logs, preferences and the engine systems.
/// Things to be aware of:
/// - Game code reaches the world through static facades (<see cref="Time"/>, <see cref="Input"/>,
///   <see cref="Debug"/>, ...), which read <see cref="Current"/>: the world stepping on this thread.
///   Hosts make their world current before creating objects or stepping frames.
/// - Everything runs on one thread; worlds on different threads are independent.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    public static World? Current => _current;

    public static World RequireCurrent() =>
        _current ?? throw new InvalidOperationException("no world is current on this thread; create a World (or GameHost) first");

    public WorldOptions Options { get; }
    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public RandomSource Random { get; }
    /// <summary>Random numbers for looks only (particles, wobble); never for rules.</summary>
    public RandomSource CosmeticRandom { get; }
    public Log Log { get; }
    /// <summary>Every analytics event the game logged (whatever service stores them).</summary>
    public AnalyticsSink Analytics { get; } = new();
    public PreferenceStore Prefs { get; }
    public SceneRegistry Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public InvocationScheduler Invocations { get; }
    public string DataFolder { get; }
    public bool IsHeadless { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    // Set from a signal handler's thread too (the executable quits on SIGTERM and Ctrl+C).
    private volatile bool _quitRequested;
    public bool QuitRequested => _quitRequested;
    public Func<DateTime> Clock { get; set; }

    internal Scene? ActiveSceneForNewObjects { get; set; }

    private WorkerPool? _workers;

    /// <summary>The world's worker threads, for per-frame work whose result cannot depend on how it is split.</summary>
    public WorkerPool Workers
    {
        get
        {
            if (_workers is null)
            {
                _workers = new WorkerPool(Options.SimulationThreads);
                DisposeWithWorld(_workers);
            }
            return _workers;
        }
    }

    public World(WorldOptions options)
    {
        Options = options;
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        IsHeadless = options.Headless;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        CollectionPace = options.CollectionPaceBytes;
        Clock = options.Clock ?? (() => DateTime.Now);
        Log = new Log(() => Time.frameCount) { WriteToConsole = options.LogToConsole };
        if (options.LogToFile) Log.OpenFile(Path.Combine(DataFolder, "logs", "mirovale.log"));
        Random = new RandomSource(options.Seed);
        CosmeticRandom = new RandomSource(options.Seed ^ 0x5bd1e995);
        Scenes = new SceneRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Invocations = new InvocationScheduler(this);
        MakeCurrent();
        Prefs = new PreferenceStore(Path.Combine(DataFolder, "prefs.json"), Log);
    }

    /// <summary>Makes this world the one the static facades read on this thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Asks the host loop to end the run after this frame; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells every behaviour the application is quitting (the game saves here).</summary>
    public void NotifyQuit()
    {
        MakeCurrent();
        ForEachLiveBehaviour(static mb => mb.OnApplicationQuit(), "OnApplicationQuit");
    }

    private readonly List<IDisposable> _resources = new();

    /// <summary>
    /// Hands a resource to the world to close when the world ends (before its host may delete the
    /// data folder): files that worker threads still write to, say.
    /// </summary>
    public void DisposeWithWorld(IDisposable resource)
    {
        lock (_resources) _resources.Add(resource);
    }

    public void Dispose()
    {
        IDisposable[] resources;
        lock (_resources) { resources = _resources.ToArray(); _resources.Clear(); }
        foreach (var r in resources)
        {
            try { r.Dispose(); }
            catch (Exception e) { Log.Warning($"closing {r.GetType().Name} failed: {e.Message}"); }
        }
        Log.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
