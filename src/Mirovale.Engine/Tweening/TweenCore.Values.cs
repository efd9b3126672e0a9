/*
 * Works out the two ends of a tween and turns eased progress into a write on its target. Step
 * calls CaptureStart once, when the delay has run out, and each ApplyAt then has Apply blend
 * between the captured ends; Kill with complete captures first if the tween had not begun. Numeric
 * kinds blend the Vector4 pair start and end, rotations blend qStart and qEnd, and Euler kinds use
 * one pair or the other by rotateMode. ShiftIncrement moves the ends on between passes, so it
 * needs CaptureStart to have run.
 */
using System.Numerics;

namespace Mirovale.Engine.Tweening;

// Reading start values, writing eased values and shifting incremental loops, by kind.
internal sealed partial class TweenCore
{
    private static Vector4 V4(Vector3 v) => new(v, 0f);
    private static Vector4 V4(Vector2 v) => new(v, 0f, 0f);
    private static Vector4 V4(float f) => new(f, 0f, 0f, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);

    private Transform Tr => (Transform)target!;

    /// <summary>Reads the start value when the tween begins (after its delay), and works out the end.</summary>
    private void CaptureStart()
    {
        // Cases that break share the end calculation below the switch; cases that return have set
        // their own end or need none.
        switch (kind)
        {
            case TweenKind.Position: start = V4(Tr.position); break;
            case TweenKind.LocalPosition: start = V4(Tr.localPosition); break;
            // A single-axis kind keeps its number in the x lane whichever axis it drives, so Apply
            // reads v.X even for y or z.
            case TweenKind.PositionAxis: start = V4(Axis(Tr.position)); break;
            case TweenKind.LocalPositionAxis: start = V4(Axis(Tr.localPosition)); break;
            case TweenKind.LocalScale: start = V4(Tr.localScale); break;
            case TweenKind.EulerWorld:
            case TweenKind.EulerLocal:
                qStart = kind == TweenKind.EulerWorld ? Tr.rotation : Tr.localRotation;
                start = V4(MathUtil.ToEuler(qStart));
                // The end stays in degrees for both modes, because ShiftIncrement steps in
                // degrees. Without Fast the lanes are blended directly, so 0 to 720 passes through
                // 360 at half progress, where quaternions would see no turn at all.
                end = relative ? start + param : param;
                if (rotateMode == RotateMode.Fast) qEnd = MathUtil.Euler(V3(end));
                return;
            case TweenKind.RotationWorld:
            case TweenKind.RotationLocal:
                qStart = kind == TweenKind.RotationWorld ? Tr.rotation : Tr.localRotation;
                // With qParam on the right, a relative turn is about the object's own axes as they
                // stand at the start.
                qEnd = relative ? Quaternion.Normalize(qStart * qParam) : qParam;
                return;
            case TweenKind.LookAt:
            {
                qStart = Tr.rotation;
                var dir = V3(param) - Tr.position;
                // Within a millionth of a unit of the point there is no usable direction, so the
                // tween holds its starting rotation.
                qEnd = dir.LengthSquared() < 1e-12f ? qStart : MathUtil.LookRotation(dir, lookUp);
                return;
            }
            case TweenKind.AnchoredPosition: start = V4(((IAnchoredPosition)target!).anchoredPosition); break;
            case TweenKind.AnchoredAxis:
            {
                var p = ((IAnchoredPosition)target!).anchoredPosition;
                start = V4(axis == 0 ? p.X : p.Y);
                break;
            }
            case TweenKind.Fade: start = V4(((IFadeable)target!).alpha); break;
            case TweenKind.Volume: start = V4(((IVolume)target!).volume); break;
            case TweenKind.TextureOffset: start = V4(((ITextureOffset)target!).textureOffset); break;
            case TweenKind.GetSetFloat: start = V4(((Func<float>)getter!)()); break;
            case TweenKind.GetSetVector2: start = V4(((Func<Vector2>)getter!)()); break;
            case TweenKind.GetSetVector3: start = V4(((Func<Vector3>)getter!)()); break;
            case TweenKind.GetSetVector4: start = ((Func<Vector4>)getter!)(); break;
            case TweenKind.GetSetColor: start = ((Func<Color>)getter!)().ToVector4(); break;
            case TweenKind.Call: return;
            default: break; // value tweens were given their start
        }
        end = relative ? start + param : param;
    }

    private float Axis(Vector3 v) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Changes only the caller's copy of the vector; the result has to be assigned back to the
    /// transform.
    /// </summary>
    private Vector3 WithAxis(Vector3 v, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    private bool IsQuaternionKind =>
        kind is TweenKind.RotationWorld or TweenKind.RotationLocal or TweenKind.LookAt ||
        (kind is TweenKind.EulerWorld or TweenKind.EulerLocal && rotateMode == RotateMode.Fast);

    /// <summary>Writes the value at eased progress <paramref name="e"/>.</summary>
    private void Apply(float e)
    {
        if (IsQuaternionKind)
        {
            // Slerp takes the shorter arc between the two rotations.
            var q = Quaternion.Normalize(Quaternion.Slerp(qStart, qEnd, e));
            if (kind is TweenKind.RotationLocal or TweenKind.EulerLocal) Tr.localRotation = q;
            else Tr.rotation = q;
            return;
        }
        // Progress is not clamped, so Back and Elastic run past the ends: from 0 to 10, an e of
        // 1.1 writes 11.
        var v = start + (end - start) * e;
        switch (kind)
        {
            case TweenKind.Position: Tr.position = V3(v); break;
            case TweenKind.LocalPosition: Tr.localPosition = V3(v); break;
            // Reads the position afresh on each write, so changes made to the other two axes
            // meanwhile are kept.
            case TweenKind.PositionAxis: Tr.position = WithAxis(Tr.position, v.X); break;
            case TweenKind.LocalPositionAxis: Tr.localPosition = WithAxis(Tr.localPosition, v.X); break;
            case TweenKind.LocalScale: Tr.localScale = V3(v); break;
            case TweenKind.EulerWorld: Tr.rotation = MathUtil.Euler(V3(v)); break;
            case TweenKind.EulerLocal: Tr.localRotation = MathUtil.Euler(V3(v)); break;
            case TweenKind.AnchoredPosition: ((IAnchoredPosition)target!).anchoredPosition = V2(v); break;
            case TweenKind.AnchoredAxis:
            {
                var a = (IAnchoredPosition)target!;
                var p = a.anchoredPosition;
                if (axis == 0) p.X = v.X; else p.Y = v.X;
                a.anchoredPosition = p;
                break;
            }
            case TweenKind.Fade: ((IFadeable)target!).alpha = v.X; break;
            case TweenKind.Volume: ((IVolume)target!).volume = v.X; break;
            case TweenKind.TextureOffset: ((ITextureOffset)target!).textureOffset = V2(v); break;
            case TweenKind.Float:
            case TweenKind.GetSetFloat: ((Action<float>)setter!)(v.X); break;
            // A bare cast would truncate toward zero; this rounds to the nearest whole number,
            // with 2.5 giving 3 and -2.5 giving -3.
            case TweenKind.Int: ((Action<int>)setter!)((int)MathF.Round(v.X, MidpointRounding.AwayFromZero)); break;
            case TweenKind.Vector2:
            case TweenKind.GetSetVector2: ((Action<Vector2>)setter!)(V2(v)); break;
            case TweenKind.Vector3:
            case TweenKind.GetSetVector3: ((Action<Vector3>)setter!)(V3(v)); break;
            case TweenKind.Vector4:
            case TweenKind.GetSetVector4: ((Action<Vector4>)setter!)(v); break;
            case TweenKind.Color:
            case TweenKind.GetSetColor: ((Action<Color>)setter!)(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    /// <summary>Moves start and end on by one pass's change (incremental loops).</summary>
    private void ShiftIncrement()
    {
        // Must come before the quaternion test, which Euler kinds in Fast mode also pass. Stepping
        // the degrees and rebuilding qEnd from them keeps both pairs in agreement: 0 to 90 becomes
        // 90 to 180.
        if (kind is TweenKind.EulerWorld or TweenKind.EulerLocal)
        {
            var d = end - start;
            start = end;
            end += d;
            if (rotateMode == RotateMode.Fast) { qStart = qEnd; qEnd = MathUtil.Euler(V3(end)); }
            return;
        }
        if (IsQuaternionKind)
        {
            // The pass's turn is taken as a left-hand factor and applied again to qEnd. For a
            // relative tween, whose end is qStart * qParam, the next end works out as qStart *
            // qParam * qParam.
            var dq = qEnd * Quaternion.Inverse(qStart);
            qStart = qEnd;
            qEnd = Quaternion.Normalize(dq * qEnd);
            return;
        }
        // The delta is taken before start is overwritten: 2 to 5 becomes 5 to 8, so the next pass
        // begins where this one ended.
        var delta = end - start;
        start = end;
        end += delta;
    }
}
