namespace Mirovale.Engine;

/// <summary>The clock of one world. Read it through the static <see cref="Time"/> facade in game code.</summary>
public sealed class TimeState
{
    public float deltaTime;
    public float unscaledDeltaTime;
    public float time;
    public float unscaledTime;
    public float fixedDeltaTime = 0.02f;
    public float fixedTime;
    public float maximumDeltaTime = 1f / 3f;
    public int maxFixedStepsPerFrame = 16;
    public int frameCount;
    public bool inFixedTimeStep;
    public int targetFrameRate = 60;
    private float _timeScale = 1f;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : _timeScale;
    }
}

/// <summary>Game-code access to the current world's clock (each read finds the world once: units read it at every step).</summary>
public static class Time
{
    private static TimeState T => World.RequireCurrent().Time;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length (time scale changes how often steps run, not their length).</summary>
    public static float deltaTime { get { var t = T; return t.inFixedTimeStep ? t.fixedDeltaTime : t.deltaTime; } }
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time { get { var t = T; return t.inFixedTimeStep ? t.fixedTime : t.time; } }
    public static float unscaledTime => T.unscaledTime;
    public static float realtimeSinceStartup => T.unscaledTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value > 0 ? value : T.fixedDeltaTime; }
    public static float fixedTime => T.fixedTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    public static int frameCount => T.frameCount;
}

/// <summary>Application-wide settings of the current world.</summary>
public static class Application
{
    public static int targetFrameRate
    {
        get => World.RequireCurrent().Time.targetFrameRate;
        set => World.RequireCurrent().Time.targetFrameRate = value;
    }

    public static string persistentDataPath => World.RequireCurrent().DataFolder;

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => World.RequireCurrent().RequestQuit();

    public static bool isHeadless => World.RequireCurrent().IsHeadless;
}
