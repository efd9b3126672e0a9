namespace Mirovale.Engine.Tweening;

/// <summary>
/// Easing curves: how a tween's progress (0 to 1 in time) maps to progress in value. "In" curves
/// start slowly, "Out" curves end slowly, "InOut" do both. Back and Elastic overshoot the end,
/// Bounce bounces into it, the Flash curves run back and forth between start and end a number of
/// times (the flash count, 1 unless given to <see cref="Tween.SetEase(Ease, float, float)"/>).
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>What a tween does at the end of each pass when it loops.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play back to the start value, then forward again (ping-pong).</summary>
    Yoyo,
    /// <summary>Carry on from where the pass ended, by the same change each pass.</summary>
    Incremental,
}

/// <summary>How a rotation tween given in Euler degrees turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Through the Euler angles as given, so a target of -360 on an axis is one full turn.</summary>
    FastBeyond360,
}
