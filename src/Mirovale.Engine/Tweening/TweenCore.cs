using System.Numerics;

namespace Mirovale.Engine.Tweening;

/// <summary>What a tween drives. Vector kinds keep their values in the x (and y, z, w) lanes.</summary>
internal enum TweenKind : byte
{
    Position, LocalPosition, PositionAxis, LocalPositionAxis, LocalScale,
    EulerWorld, EulerLocal, RotationWorld, RotationLocal, LookAt,
    AnchoredPosition, AnchoredAxis, Fade, Volume, TextureOffset,
    Float, Int, Vector2, Vector3, Vector4,
    Color, GetSetFloat, GetSetVector2, GetSetVector3, GetSetVector4, GetSetColor,
    Call,
}

/// <summary>
/// The live state of one tween. Pooled by <see cref="TweenSystem"/>: when a tween ends its state is
/// cleared and reused, and <see cref="version"/> moves on so old <see cref="Tween"/> handles go inert.
/// </summary>
internal sealed partial class TweenCore
{
    internal int version;
    internal TweenSystem system = null!;
    internal TweenKind kind;
    internal int axis;
    internal object? target;
    internal GameObject? link;
    internal object? getter, setter;

    // Values: vectors in Vector4 lanes; rotations as quaternions (Euler kinds also keep degrees in start/end).
    internal Vector4 param, start, end;
    internal Quaternion qParam, qStart, qEnd;
    internal Vector3 lookUp;
    internal bool hasFrom;

    internal float duration, delayLeft, elapsed;
    internal int loops = 1, completedLoops;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal float easeAmplitude = float.NaN, easePeriod = float.NaN;
    internal RotateMode rotateMode;
    internal bool unscaled, relative, paused, started, killed;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // Chains of the system's index (see TweenIndex): the keys filed under and the neighbours.
    internal object? indexedTarget, indexedLink;
    internal TweenCore? nextByTarget, prevByTarget, nextByLink, prevByLink;

    internal void Reset()
    {
        version++;
        target = null; link = null; getter = null; setter = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        param = start = end = default;
        qParam = qStart = qEnd = Quaternion.Identity;
        lookUp = Vector3.UnitY;
        hasFrom = false;
        duration = delayLeft = elapsed = 0f;
        loops = 1; completedLoops = 0;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        easeAmplitude = easePeriod = float.NaN;
        rotateMode = RotateMode.Fast;
        axis = 0;
        unscaled = relative = paused = started = killed = false;
    }

    private string TargetName => target is EngineObject eo ? eo.name : link?.name ?? target?.GetType().Name ?? "tween";

    /// <summary>True when what the tween drives is gone: its linked object or its engine target was destroyed.</summary>
    internal bool TargetGone =>
        (link is not null && link.IsDestroyed) || (target is EngineObject eo && eo.IsDestroyed);

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's clock.</summary>
    internal void Step(float dt)
    {
        if (killed) return;
        if (TargetGone) { Kill(complete: false, silent: true); return; }
        if (paused || !(dt >= 0f)) return;

        if (delayLeft > 0f)
        {
            if (dt < delayLeft) { delayLeft -= dt; return; }
            dt -= delayLeft;
            delayLeft = 0f;
        }
        if (!started)
        {
            started = true;
            CaptureStart();
            Invoke(onStart, "start");
            if (killed || TargetGone) return;
        }
        if (kind == TweenKind.Call)
        {
            // A delayed call: its whole work is the completion.
            Finish();
            return;
        }
        if (duration <= 0f)
        {
            // Zero length: each frame completes one pass (all of them when the count is finite).
            completedLoops = loops < 0 ? completedLoops + 1 : loops;
            if (loops >= 0) { Finish(); return; }
            ApplyAt(completedLoops - 1, 1f);
            Invoke(onUpdate, "update");
            if (!killed) Invoke(onStepComplete, "step complete");
            return;
        }

        elapsed += dt;
        int guard = 0;
        while (elapsed >= duration)
        {
            completedLoops++;
            if (loops >= 0 && completedLoops >= loops) { Finish(); return; }
            elapsed -= duration;
            ApplyAt(completedLoops - 1, 1f);
            Invoke(onStepComplete, "step complete");
            if (killed || TargetGone) return;
            if (loopType == LoopType.Incremental) ShiftIncrement();
            if (++guard >= 1000) { elapsed %= duration; break; } // a very short pass under a very long frame
        }
        ApplyAt(completedLoops, elapsed / duration);
        Invoke(onUpdate, "update");
    }

    private void Finish()
    {
        if (kind != TweenKind.Call) ApplyAt(Math.Max(0, completedLoops - 1), 1f);
        Invoke(onUpdate, "update");
        if (killed) return;
        Invoke(onStepComplete, "step complete");
        if (killed) return;
        Invoke(onComplete, "complete");
        Kill(complete: false, silent: false);
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its final value and completes.</summary>
    internal void Kill(bool complete, bool silent)
    {
        if (killed) return;
        if (complete && !silent && !TargetGone)
        {
            if (!started) { started = true; CaptureStart(); }
            if (loops >= 0)
            {
                if (loopType == LoopType.Incremental)
                    for (int i = completedLoops; i < loops - 1; i++) ShiftIncrement();
                completedLoops = loops;
            }
            else completedLoops++;
            if (kind != TweenKind.Call) ApplyAt(completedLoops - 1, 1f);
            Invoke(onComplete, "complete");
        }
        killed = true;
        if (!silent) Invoke(onKill, "kill");
        system.NoteKilled(this);
    }

    private void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { system.World.Log.Exception(e, TargetName, "tween " + what); }
    }

    /// <summary>The eased progress of pass <paramref name="loop"/> at time fraction <paramref name="p"/>.</summary>
    private float EasedAt(int loop, float p)
    {
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        return Easing.Evaluate(ease, backward ? 1f - p : p, easeAmplitude, easePeriod);
    }

    private void ApplyAt(int loop, float p)
    {
        float e = EasedAt(loop, p);
        try { Apply(e); }
        catch (Exception ex) { system.World.Log.Exception(ex, TargetName, "tween"); Kill(complete: false, silent: true); }
    }
}
