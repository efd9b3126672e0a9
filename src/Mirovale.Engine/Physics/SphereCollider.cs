using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>A sphere in the object's frame; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    [NotCloned] private Vector3 _builtCenter;
    [NotCloned] private float _builtRadius;

    private protected override bool SizeChanged() => center != _builtCenter || radius != _builtRadius;

    private protected override bool SizeUsable() => MathUtil.IsFinite(center) && float.IsFinite(radius) && radius >= 0;

    private protected override bool BuildShape(in Matrix4x4 pose, out WorldShape s)
    {
        _builtCenter = center;
        _builtRadius = radius;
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
        return MathUtil.IsFinite(s.Center) && float.IsFinite(s.Radius);
    }
}
