using System.Numerics;

namespace Mirovale.Engine.Tweening;

/// <summary>
/// Game-code access to the current world's tweens: value tweens, tweens through a getter and a
/// setter, delayed calls, and kill / pause by target. Tweens on transforms, interface rectangles,
/// images, audio and materials start from extension methods (<see cref="TweenExtensions"/>).
/// </summary>
public static class Tweens
{
    private static TweenSystem System => World.RequireCurrent().GetSystem<TweenSystem>();

    internal static TweenSystem For(object? target) =>
        target is Component c ? c.World.GetSystem<TweenSystem>() : System;

    public static int ActiveCount => System.ActiveCount;

    /// <summary>Ends every tween on the target (a transform, an image, ...; for a game object, every tween linked to it).</summary>
    public static int Kill(object? target, bool complete = false) => For(target).Kill(target, complete);

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    public static bool IsTweening(object? target) => For(target).IsTweening(target);

    public static int Pause(object? target) => For(target).SetPaused(target, true);

    public static int Play(object? target) => For(target).SetPaused(target, false);

    // ---- value tweens: from a start to an end, each step handed to a callback ----

    public static Tween Value(float from, float to, float duration, Action<float> onValue) =>
        MakeValue(TweenKind.Float, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, onValue);

    public static Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue) =>
        MakeValue(TweenKind.Vector2, new Vector4(from, 0, 0), new Vector4(to, 0, 0), duration, onValue);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        MakeValue(TweenKind.Vector3, new Vector4(from, 0), new Vector4(to, 0), duration, onValue);

    /// <summary>A four-lane value; colours are (r, g, b, a) in 0..1.</summary>
    public static Tween Value(Vector4 from, Vector4 to, float duration, Action<Vector4> onValue) =>
        MakeValue(TweenKind.Vector4, from, to, duration, onValue);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        MakeValue(TweenKind.Color, from.ToVector4(), to.ToVector4(), duration, onValue);

    /// <summary>A whole-number value, rounded to the nearest at each step (halves away from zero).</summary>
    public static Tween Integer(int from, int to, float duration, Action<int> onValue) =>
        MakeValue(TweenKind.Int, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration, onValue);

    private static Tween MakeValue(TweenKind kind, Vector4 from, Vector4 to, float duration, Delegate onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var c = System.Create(kind, null, null, duration);
        c.start = from;
        c.param = to;
        c.setter = onValue;
        c.hasFrom = true;
        return new Tween(c);
    }

    // ---- anything with a getter and a setter (a physics body's position, a custom property) ----

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        MakeGetSet(TweenKind.GetSetFloat, getter, setter, new Vector4(end, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        MakeGetSet(TweenKind.GetSetVector2, getter, setter, new Vector4(end, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        MakeGetSet(TweenKind.GetSetVector3, getter, setter, new Vector4(end, 0), duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        MakeGetSet(TweenKind.GetSetVector4, getter, setter, end, duration);

    /// <summary>A colour through its getter and setter (an image's or a label's colour).</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        MakeGetSet(TweenKind.GetSetColor, getter, setter, end.ToVector4(), duration);

    private static Tween MakeGetSet(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.Create(kind, null, null, duration);
        c.getter = getter;
        c.setter = setter;
        c.param = end;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled unless set otherwise).</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = System.Create(TweenKind.Call, null, null, 0f);
        c.onComplete = callback;
        c.delayLeft = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        return new Tween(c);
    }
}
