using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// Exact tests between placed boxes and spheres: overlap, contact (normal and depth), closest point,
/// ray casts and sweeps. Normals from <see cref="Contact"/> point from b towards a: moving a along
/// the normal by the depth separates the two.
/// </summary>
internal static class ShapeMath
{
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Sphere)
        {
            var d = p - s.Center;
            float len2 = d.LengthSquared();
            if (len2 <= s.Radius * s.Radius) return p;
            return s.Center + d * (s.Radius / MathF.Sqrt(len2));
        }
        if (s.AxisAligned) return Vector3.Clamp(p, s.Min, s.Max);
        var l = Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half);
        return s.Center + s.FromLocalDir(l);
    }

    /// <summary>True when the shapes overlap or touch (the trigger test).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Kind == ShapeKind.Sphere) return SphereTouchesBox(a.Center, a.Radius, b);
        if (b.Kind == ShapeKind.Sphere) return SphereTouchesBox(b.Center, b.Radius, a);
        if (a.AxisAligned && b.AxisAligned) return WorldShape.AabbOverlap(a, b);
        if (a.Upright && b.Upright) return UprightOverlap(a, b);
        return BoxBoxDepth(a, b, out _, earlyOut: true) >= 0f;
    }

    /// <summary>Two boxes turned about the vertical only: their heights overlap, so a 2D test on the ground plane decides.</summary>
    private static bool UprightOverlap(in WorldShape a, in WorldShape b)
    {
        if (a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y) return false;
        float tx = b.Center.X - a.Center.X, tz = b.Center.Z - a.Center.Z;
        float ax = a.AxisX.X, az = a.AxisX.Z; // a's x axis; its z axis is (-az, ax)
        float bx = b.AxisX.X, bz = b.AxisX.Z;
        // Projections of b's axes onto a's axes (and back) are the same four numbers.
        float c = MathF.Abs(ax * bx + az * bz);   // |aX.bX| = |aZ.bZ|
        float d = MathF.Abs(ax * bz - az * bx);   // |aX.bZ| = |aZ.bX|
        float hax = a.Half.X, haz = a.Half.Z, hbx = b.Half.X, hbz = b.Half.Z;
        if (MathF.Abs(tx * ax + tz * az) > hax + hbx * c + hbz * d) return false;
        if (MathF.Abs(-tx * az + tz * ax) > haz + hbx * d + hbz * c) return false;
        if (MathF.Abs(tx * bx + tz * bz) > hbx + hax * c + haz * d) return false;
        if (MathF.Abs(-tx * bz + tz * bx) > hbz + hax * d + haz * c) return false;
        return true;
    }

    private static bool SphereTouchesBox(Vector3 c, float r, in WorldShape box) =>
        Vector3.DistanceSquared(ClosestPoint(box, c), c) <= r * r;

    /// <summary>
    /// Contact between two shapes: depth &gt; 0 when they interpenetrate, otherwise minus the gap.
    /// </summary>
    public static void Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            var d = a.Center - b.Center;
            float dist = d.Length();
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            depth = a.Radius + b.Radius - dist;
            point = b.Center + normal * b.Radius;
            return;
        }
        if (a.Kind == ShapeKind.Sphere)
        {
            SphereBox(a.Center, a.Radius, b, out normal, out depth, out point);
            return;
        }
        if (b.Kind == ShapeKind.Sphere)
        {
            SphereBox(b.Center, b.Radius, a, out normal, out depth, out point);
            normal = -normal;
            return;
        }
        depth = BoxBoxDepth(a, b, out normal, earlyOut: false);
        var pb = ClosestPoint(b, a.Center);
        var pa = ClosestPoint(a, pb);
        point = (pa + pb) * 0.5f;
    }

    private static void SphereBox(Vector3 c, float r, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        var q = ClosestPoint(box, c);
        var diff = c - q;
        float dist = diff.Length();
        if (dist > 1e-6f)
        {
            normal = diff / dist;
            depth = r - dist;
            point = q;
            return;
        }
        // The centre is inside the box: leave through the nearest face.
        var l = box.ToLocal(c);
        float bx = box.Half.X - MathF.Abs(l.X), by = box.Half.Y - MathF.Abs(l.Y), bz = box.Half.Z - MathF.Abs(l.Z);
        Vector3 n;
        float pen;
        if (by <= bx && by <= bz) { n = box.AxisY * (l.Y >= 0 ? 1 : -1); pen = by; }
        else if (bx <= bz) { n = box.AxisX * (l.X >= 0 ? 1 : -1); pen = bx; }
        else { n = box.AxisZ * (l.Z >= 0 ? 1 : -1); pen = bz; }
        normal = n;
        depth = r + pen;
        point = c + n * pen;
    }

    /// <summary>
    /// Separating-axis test of two boxes. Returns the smallest overlap over the axes (negative: the
    /// largest gap) and the axis it was found on, pointing from b to a.
    /// </summary>
    private static float BoxBoxDepth(in WorldShape a, in WorldShape b, out Vector3 normal, bool earlyOut)
    {
        var t = a.Center - b.Center;
        float best = float.PositiveInfinity, score = float.PositiveInfinity;
        normal = Vector3.UnitY;
        if (a.AxisAligned && b.AxisAligned)
        {
            var o = a.Half + b.Half - Vector3.Abs(t);
            if (o.Y <= o.X && o.Y <= o.Z) { normal = new Vector3(0, t.Y >= 0 ? 1 : -1, 0); return o.Y; }
            if (o.X <= o.Z) { normal = new Vector3(t.X >= 0 ? 1 : -1, 0, 0); return o.X; }
            normal = new Vector3(0, 0, t.Z >= 0 ? 1 : -1);
            return o.Z;
        }
        // Face axes first; edge axes only win when clearly shallower, which keeps resting contacts steady.
        if (!Axis(a.AxisX, a, b, t, ref best, ref score, ref normal, 1f) && earlyOut) return best;
        if (!Axis(a.AxisY, a, b, t, ref best, ref score, ref normal, 1f) && earlyOut) return best;
        if (!Axis(a.AxisZ, a, b, t, ref best, ref score, ref normal, 1f) && earlyOut) return best;
        if (!Axis(b.AxisX, a, b, t, ref best, ref score, ref normal, 1f) && earlyOut) return best;
        if (!Axis(b.AxisY, a, b, t, ref best, ref score, ref normal, 1f) && earlyOut) return best;
        if (!Axis(b.AxisZ, a, b, t, ref best, ref score, ref normal, 1f) && earlyOut) return best;
        for (int i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a.AxisX : i == 1 ? a.AxisY : a.AxisZ;
            for (int j = 0; j < 3; j++)
            {
                var bj = j == 0 ? b.AxisX : j == 1 ? b.AxisY : b.AxisZ;
                var c = Vector3.Cross(ai, bj);
                float len2 = c.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: the face axes cover it
                if (!Axis(c / MathF.Sqrt(len2), a, b, t, ref best, ref score, ref normal, 0.95f) && earlyOut) return best;
            }
        }
        return best;
    }

    /// <summary>Updates the best axis; returns false when this axis separates the boxes.</summary>
    private static bool Axis(Vector3 l, in WorldShape a, in WorldShape b, Vector3 t, ref float best, ref float bestScore, ref Vector3 normal, float preference)
    {
        float ra = a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
        float rb = b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
        float dist = Vector3.Dot(t, l);
        float overlap = ra + rb - MathF.Abs(dist);
        // A gap is a gap on any axis; among overlaps, prefer face axes unless an edge is clearly shallower.
        float score = overlap >= 0 ? overlap / preference : overlap;
        if (score < bestScore)
        {
            bestScore = score;
            best = overlap;
            normal = dist >= 0 ? l : -l;
        }
        return overlap >= 0f;
    }

    /// <summary>
    /// Ray against a box centred at the origin (ray given in the box's frame). <paramref name="axis"/>
    /// is the entry face (+-1..3), or 0 when the ray starts inside (distance 0).
    /// </summary>
    public static bool RaySlab(Vector3 o, Vector3 d, Vector3 half, float maxDist, out float t, out int axis)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        axis = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) { t = 0; return false; }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            int face = -(i + 1);
            if (t1 > t2) { (t1, t2) = (t2, t1); face = i + 1; }
            if (t1 > tmin) { tmin = t1; axis = face; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; return false; }
        }
        if (tmax < 0) { t = 0; return false; }
        if (tmin < 0) { t = 0; axis = 0; return true; }
        t = tmin;
        return t <= maxDist;
    }

    private static Vector3 AxisNormal(int axis) => axis switch
    {
        1 => Vector3.UnitX, -1 => -Vector3.UnitX,
        2 => Vector3.UnitY, -2 => -Vector3.UnitY,
        3 => Vector3.UnitZ, -3 => -Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDist, out float t, out bool inside)
    {
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float c2 = oc.LengthSquared() - r * r;
        inside = c2 <= 0;
        t = 0;
        if (inside) return true;
        if (b > 0) return false;
        float disc = b * b - c2;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        return t <= maxDist;
    }

    /// <summary>A ray cast that skips shapes the ray starts inside.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        normal = default;
        if (s.Kind == ShapeKind.Sphere)
        {
            if (!RaySphere(o, d, s.Center, s.Radius, maxDist, out t, out bool inside) || inside) return false;
            normal = s.Radius > 0 ? Vector3.Normalize(o + d * t - s.Center) : -d;
            return true;
        }
        if (!RaySlab(s.ToLocal(o), s.ToLocalDir(d), s.Half, maxDist, out t, out int axis) || axis == 0) return false;
        normal = s.FromLocalDir(AxisNormal(axis));
        return true;
    }

    /// <summary>
    /// When, as a fraction of <paramref name="motion"/>, the moving shape first touches the target;
    /// false when it does not within the motion or already overlaps it. Boxes sweep as their bounds.
    /// </summary>
    public static bool Sweep(in WorldShape mover, Vector3 motion, in WorldShape target, out float toi, out Vector3 normal)
    {
        toi = 1f;
        normal = default;
        float len = motion.Length();
        if (len < 1e-9f) return false;
        var dir = motion / len;
        float t;
        if (mover.Kind == ShapeKind.Sphere)
        {
            if (target.Kind == ShapeKind.Sphere)
            {
                if (!RaySphere(mover.Center, dir, target.Center, mover.Radius + target.Radius, len, out t, out bool inside) || inside) return false;
                normal = Vector3.Normalize(mover.Center + dir * t - target.Center);
            }
            else
            {
                if (!RaySlab(target.ToLocal(mover.Center), target.ToLocalDir(dir), target.Half + new Vector3(mover.Radius), len, out t, out int axis) || axis == 0) return false;
                normal = target.FromLocalDir(AxisNormal(axis));
            }
        }
        else
        {
            var e = (mover.Max - mover.Min) * 0.5f;
            Vector3 tc, th;
            if (target.Kind == ShapeKind.Box && target.AxisAligned) { tc = target.Center; th = target.Half; }
            else { tc = (target.Min + target.Max) * 0.5f; th = (target.Max - target.Min) * 0.5f; }
            if (!RaySlab(mover.Center - tc, dir, th + e, len, out t, out int axis) || axis == 0) return false;
            normal = AxisNormal(axis);
        }
        toi = t / len;
        return true;
    }
}
