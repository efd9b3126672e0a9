namespace Mirovale.Engine.Tweening;

/// <summary>
/// A handle on a running tween, with its fluent settings. Settings apply best right after creation
/// (they are read when the tween begins, after its delay).
/// Things to be aware of:
/// - A tween starts from the value its target has when it begins (after the delay), not when it was made.
/// - Once a tween has ended (completed or killed) its handle goes inert: settings and controls do
///   nothing and <see cref="IsActive"/> is false. A default handle is inert too.
/// - A tween stops, without callbacks, when its target or linked object is destroyed.
/// - The default easing is <see cref="Ease.OutQuad"/>; the default clock is the scaled one.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.version;
    }

    private TweenCore? Live => _core is not null && _core.version == _version && !_core.killed ? _core : null;

    internal TweenCore? LiveCore => Live;

    /// <summary>Still running (possibly paused or waiting for its delay).</summary>
    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { paused: false };
    /// <summary>Passes completed so far.</summary>
    public int CompletedLoops => Live?.completedLoops ?? 0;
    /// <summary>Seconds played in the current pass.</summary>
    public float Elapsed => Live?.elapsed ?? 0f;
    public float Duration => Live?.duration ?? 0f;
    /// <summary>The object the tween works on (a transform, an image, ...), or null.</summary>
    public object? Target => Live?.target;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) { c.ease = ease; c.easeAmplitude = c.easePeriod = float.NaN; }
        return this;
    }

    /// <summary>An easing with its parameters: overshoot (Back), amplitude and period (Elastic), flash count (Flash).</summary>
    public Tween SetEase(Ease ease, float amplitudeOrOvershoot, float period = float.NaN)
    {
        if (Live is { } c) { c.ease = ease; c.easeAmplitude = amplitudeOrOvershoot; c.easePeriod = period; }
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's clock) before beginning. Applies once, not per loop.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c && !c.started) c.delayLeft = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> passes in all (1 = once); -1 loops without end.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.loops = count < 0 ? -1 : Math.Max(1, count);
            c.loopType = type;
        }
        return this;
    }

    /// <summary>Runs on the real clock, so it plays on while the time scale is 0 (paused game).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.unscaled = unscaled;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c && !c.started) c.relative = relative;
        return this;
    }

    /// <summary>Stops the tween when this object is destroyed (targets that are components are linked already).</summary>
    public Tween SetLink(GameObject? gameObject)
    {
        if (Live is { } c) { c.link = gameObject; c.system.Reindex(c); }
        return this;
    }

    /// <summary>Groups the tween under an object for <see cref="Tweens.Kill(object, bool)"/> (value tweens have none).</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c && c.kind is >= TweenKind.Float) { c.target = target; c.system.Reindex(c); }
        return this;
    }

    public Tween OnStart(Action callback) { if (Live is { } c) c.onStart += callback; return this; }
    public Tween OnUpdate(Action callback) { if (Live is { } c) c.onUpdate += callback; return this; }
    /// <summary>Called at the end of every pass (and of the last).</summary>
    public Tween OnStepComplete(Action callback) { if (Live is { } c) c.onStepComplete += callback; return this; }
    /// <summary>Called once when the last pass ends, or on <see cref="Kill(bool)"/> with complete.</summary>
    public Tween OnComplete(Action callback) { if (Live is { } c) c.onComplete += callback; return this; }
    /// <summary>Called once when the tween ends for any reason but its target's destruction.</summary>
    public Tween OnKill(Action callback) { if (Live is { } c) c.onKill += callback; return this; }

    public Tween Pause() { if (Live is { } c) c.paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.paused = false; return this; }

    /// <summary>Ends the tween where it is; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete, silent: false);

    /// <summary>Jumps to the end value and completes (same as Kill(true)).</summary>
    public void Complete() => Kill(complete: true);
}
