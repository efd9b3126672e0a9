namespace Mirovale.Engine;

/// <summary>
/// The one loop every host runs a world with: the desktop window, the headless run of the executable
/// and the test host. It owns the frame clock, how many world steps one drawn frame takes, the point
/// where input is read (and where a recorder listens) and the quit notice. Things to be aware of:
/// - The loop installs itself as the world's input source; hosts give their device or script to
///   <see cref="Input"/> instead.
/// - Fast-forward raises <see cref="StepsPerFrame"/>: the world steps more often with the same frame
///   time, never with a longer one (and never through the time scale, which is the game's own).
/// - The quit notice goes out once, however the run ends (window closed, game quit, signal, test).
/// </summary>
public sealed class HostLoop
{
    private int _stepsPerFrame = 1;
    private readonly Reader _reader;

    public HostLoop(World world, FrameClock clock)
    {
        World = world;
        Clock = clock;
        _reader = new Reader(this);
        world.Input.Source = _reader;
    }

    public World World { get; }
    public FrameClock Clock { get; set; }

    /// <summary>The device or script the world's input comes from.</summary>
    public IInputSource? Input { get; set; }

    /// <summary>Listens to every world step's input as it is read (replays record here).</summary>
    public IInputRecorder? Recorder { get; set; }

    /// <summary>World steps per drawn frame: one normally, more to fast-forward.</summary>
    public int StepsPerFrame
    {
        get => _stepsPerFrame;
        set => _stepsPerFrame = Math.Max(1, value);
    }

    /// <summary>Drawn frames run so far.</summary>
    public int FrameCount { get; private set; }

    public bool QuitNotified { get; private set; }

    /// <summary>One drawn frame of the clock's next length.</summary>
    public void Frame() => Frame(Clock.Next());

    /// <summary>One drawn frame of the given length: <see cref="StepsPerFrame"/> world steps of it.</summary>
    public void Frame(float seconds)
    {
        for (int i = 0; i < _stepsPerFrame; i++) World.Step(seconds);
        FrameCount++;
    }

    /// <summary>
    /// Runs frames until the game asks to quit, <paramref name="frames"/> are done or the host ends the
    /// run, then sends the quit notice; returns the frames run.
    /// </summary>
    public int Run(IHostFrame? host = null, int? frames = null)
    {
        while (true)
        {
            if (host is not null && !host.BeforeFrame(this)) break;
            if (World.QuitRequested || (frames is { } n && FrameCount >= n)) break;
            Frame();
            if (host is not null && !host.AfterFrame(this)) break;
        }
        NotifyQuit();
        return FrameCount;
    }

    /// <summary>Tells the game it is quitting (it saves then); only the first call reaches it.</summary>
    public void NotifyQuit()
    {
        if (QuitNotified) return;
        QuitNotified = true;
        World.NotifyQuit();
    }

    private sealed class Reader(HostLoop loop) : IInputSource
    {
        public void Poll(RawInput into)
        {
            loop.Input?.Poll(into);
            loop.Recorder?.Record(loop.World.Time.frameCount, into);
        }
    }
}

/// <summary>What a host adds around the world's steps (the window: its events before, drawing after).</summary>
public interface IHostFrame
{
    /// <summary>Before a frame's steps; false ends the run (the window was closed).</summary>
    bool BeforeFrame(HostLoop loop);

    /// <summary>After a frame's steps (draw here); false ends the run after this frame.</summary>
    bool AfterFrame(HostLoop loop);
}

/// <summary>Hears the input of every world step, as the world is about to use it.</summary>
public interface IInputRecorder
{
    void Record(int frame, RawInput input);
}
