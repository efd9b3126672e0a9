using System.Numerics;

namespace Mirovale.Engine.Tweening;

/// <summary>
/// Starting tweens on things: <c>transform.TweenMove(to, 1f).SetEase(Ease.Linear)</c>.
/// Each returns a <see cref="Tween"/> handle for further settings. Durations are in seconds.
/// </summary>
public static class TweenExtensions
{
    // ---- transforms ----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Make(t, TweenKind.Position, new Vector4(to, 0), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Make(t, TweenKind.LocalPosition, new Vector4(to, 0), duration);

    /// <summary>Moves only the world x (the other axes stay free for other code or tweens).</summary>
    public static Tween TweenMoveX(this Transform t, float to, float duration) => Make(t, TweenKind.PositionAxis, Lane(to), duration, 0);
    public static Tween TweenMoveY(this Transform t, float to, float duration) => Make(t, TweenKind.PositionAxis, Lane(to), duration, 1);
    public static Tween TweenMoveZ(this Transform t, float to, float duration) => Make(t, TweenKind.PositionAxis, Lane(to), duration, 2);
    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) => Make(t, TweenKind.LocalPositionAxis, Lane(to), duration, 0);
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) => Make(t, TweenKind.LocalPositionAxis, Lane(to), duration, 1);
    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) => Make(t, TweenKind.LocalPositionAxis, Lane(to), duration, 2);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Make(t, TweenKind.LocalScale, new Vector4(to, 0), duration);

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) =>
        Make(t, TweenKind.LocalScale, new Vector4(to, to, to, 0), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="toEuler"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TweenKind.EulerWorld, new Vector4(toEuler, 0), duration);
        SetMode(tw, mode);
        return tw;
    }

    /// <summary>Turns the local rotation to the Euler angles <paramref name="toEuler"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tw = Make(t, TweenKind.EulerLocal, new Vector4(toEuler, 0), duration);
        SetMode(tw, mode);
        return tw;
    }

    /// <summary>Turns the world rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) =>
        MakeRotation(t, TweenKind.RotationWorld, to, duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion to, float duration) =>
        MakeRotation(t, TweenKind.RotationLocal, to, duration);

    /// <summary>Turns so that forward (+z) faces the world point <paramref name="point"/> (read when the tween begins).</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration) => TweenLookAt(t, point, duration, Vector3.UnitY);

    public static Tween TweenLookAt(this Transform t, Vector3 point, float duration, Vector3 up)
    {
        var tw = Make(t, TweenKind.LookAt, new Vector4(point, 0), duration);
        if (Core(tw) is { } c) c.lookUp = up;
        return tw;
    }

    /// <summary>Ends every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>Ends every tween linked to this object (its transform's and its components').</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => Tweens.Kill(go, complete);

    // ---- interface rectangles, images and text, audio, materials ----

    public static Tween TweenAnchorPos(this IAnchoredPosition r, Vector2 to, float duration) =>
        Make(r, TweenKind.AnchoredPosition, new Vector4(to, 0, 0), duration);

    public static Tween TweenAnchorPosX(this IAnchoredPosition r, float to, float duration) =>
        Make(r, TweenKind.AnchoredAxis, Lane(to), duration, 0);

    public static Tween TweenAnchorPosY(this IAnchoredPosition r, float to, float duration) =>
        Make(r, TweenKind.AnchoredAxis, Lane(to), duration, 1);

    /// <summary>Fades the opacity to <paramref name="to"/> (0 transparent, 1 opaque).</summary>
    public static Tween TweenFade(this IFadeable f, float to, float duration) => Make(f, TweenKind.Fade, Lane(to), duration);

    public static Tween TweenVolume(this IVolume v, float to, float duration) => Make(v, TweenKind.Volume, Lane(to), duration);

    /// <summary>Scrolls the texture offset. A material is no object of the scene: link the tween to its owner with SetLink.</summary>
    public static Tween TweenTextureOffset(this ITextureOffset m, Vector2 to, float duration) =>
        Make(m, TweenKind.TextureOffset, new Vector4(to, 0, 0), duration);

    // ---- helpers ----

    private static Vector4 Lane(float f) => new(f, 0, 0, 0);

    private static TweenCore? Core(Tween t) => t.LiveCore;

    private static void SetMode(Tween t, RotateMode mode)
    {
        if (Core(t) is { } c) c.rotateMode = mode;
    }

    private static Tween MakeRotation(Transform t, TweenKind kind, Quaternion to, float duration)
    {
        var tw = Make(t, kind, default, duration);
        if (Core(tw) is { } c) c.qParam = Quaternion.Normalize(to);
        return tw;
    }

    private static Tween Make(object? target, TweenKind kind, Vector4 param, float duration, int axis = 0)
    {
        if (target is null || (target is EngineObject eo && eo.IsDestroyed))
        {
            var w = World.Current;
            w?.Log.WarningOnce($"tween-gone-{kind}", $"a {kind} tween was asked for on a missing or destroyed target; nothing runs");
            return default;
        }
        var c = Tweens.For(target).Create(kind, target, null, duration);
        c.param = param;
        c.axis = axis;
        return new Tween(c);
    }
}
