/*
 * Turns a local centre and radius into a world-space sphere. BuildShape checks both settings, then
 * WorldShape.Sphere transforms the centre by the pose and multiplies the radius by the longest of
 * the pose's three axis rows.
 */
using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>A sphere in the object's frame; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set => SetSetting(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => SetSetting(ref _radius, value);
    }

    private protected override bool SizeUsable() => MathUtil.IsFinite(center) && float.IsFinite(radius) && radius >= 0;

    private protected override bool BuildShape(in Matrix4x4 pose, out WorldShape s)
    {
        s = default;
        if (!MathUtil.IsFinite(center) || !float.IsFinite(radius))
        {
            WarnOnce("centre or radius is not a finite number; the collider is ignored");
            return false;
        }
        float r = radius;
        if (r < 0)
        {
            WarnOnce("negative radius; treated as zero");
            r = 0;
        }
        s = WorldShape.Sphere(pose, center, r);
        // Finite settings can still overflow when scaled, or meet a non-finite pose, so the placed
        // sphere is tested again.
        return MathUtil.IsFinite(s.Center) && float.IsFinite(s.Radius);
    }
}
