using System.Diagnostics;

namespace Mirovale.Engine;

/// <summary>
/// How long each frame of a host loop lasts: a fixed frame time (tests, captures, the headless run:
/// repeatable) or the real time measured between frames, clamped so that a stall (a debugger, a
/// dragged window, a slow disk) becomes one long frame instead of a leap through the battle.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest frame a real clock reports.</summary>
    public const float DefaultMaxFrame = 0.25f;

    private long _last;
    private float _fixed;

    private FrameClock(float? fixedSeconds, float maxSeconds)
    {
        if (fixedSeconds is { } f) FixedSeconds = f;
        IsFixed = fixedSeconds is not null;
        MaxSeconds = maxSeconds;
    }

    /// <summary>Every frame lasts exactly this long.</summary>
    public static FrameClock Fixed(float seconds) => new(seconds, float.MaxValue);

    /// <summary>Frames last as long as they really took, at most <paramref name="maxSeconds"/>; the first one a 60th of a second.</summary>
    public static FrameClock Real(float maxSeconds = DefaultMaxFrame) => new(null, maxSeconds);

    public bool IsFixed { get; }
    public float MaxSeconds { get; }

    /// <summary>The fixed clock's frame time (ignored by a real clock).</summary>
    public float FixedSeconds
    {
        get => _fixed;
        set => _fixed = float.IsFinite(value) && value >= 0 ? value : _fixed;
    }

    /// <summary>The length of the frame about to run.</summary>
    public float Next()
    {
        if (IsFixed) return _fixed;
        long now = Stopwatch.GetTimestamp();
        float dt = _last == 0 ? 1f / 60f : (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _last = now;
        return Math.Clamp(dt, 0f, MaxSeconds);
    }
}
