/*
 * Turns a centre and size into a placed world box: the setters go through SetSetting, whose
 * counter lets Collider.ShapeStale notice the change, and BuildShape then places the box by the
 * pose it is given.
 */
using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>A box in the object's frame: centre and full size, scaled and turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center, _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set => SetSetting(ref _center, value);
    }

    public Vector3 size
    {
        get => _size;
        set => SetSetting(ref _size, value);
    }

    /// <summary>
    /// Must refuse whatever BuildShape warns about, since TryPlaceQuietly may build on a worker
    /// thread once this passes.
    /// </summary>
    private protected override bool SizeUsable() =>
        MathUtil.IsFinite(center) && MathUtil.IsFinite(size) && size.X >= 0 && size.Y >= 0 && size.Z >= 0;

    private protected override bool BuildShape(in Matrix4x4 pose, out WorldShape s)
    {
        if (!MathUtil.IsFinite(center) || !MathUtil.IsFinite(size))
        {
            WarnOnce("centre or size is not a finite number; the collider is ignored");
            s = default;
            return false;
        }
        var sz = size;
        if (sz.X < 0 || sz.Y < 0 || sz.Z < 0)
        {
            WarnOnce("negative size; treated as zero along that axis");
            // Size (2, -1, 3) becomes (2, 0, 3) here, giving half extents (1, 0, 1.5); the size
            // field keeps its value.
            sz = Vector3.Max(sz, Vector3.Zero);
        }
        WorldShape.Box(pose, center, sz * 0.5f, out s);
        return MathUtil.IsFinite(s.Center) && MathUtil.IsFinite(s.Half) && MathUtil.IsFinite(s.AxisX);
    }
}
