using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's shape placed in the world: an oriented box or a sphere, with its bounding box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box axes are the world axes (no rotation to care about).</summary>
    public bool AxisAligned;
    /// <summary>Turned about the vertical only (how units stand): its y axis is the world's.</summary>
    public bool Upright;
    public Vector3 Center;
    /// <summary>Box half-sizes along <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/>.</summary>
    public Vector3 Half;
    public Vector3 AxisX, AxisY, AxisZ;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, Radius = radius, Half = r, AxisAligned = true, Upright = true,
            AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Min = center - r, Max = center + r,
        };
    }

    public static WorldShape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Half = half };
        // Rotations within a hair of identity keep the cheaper axis-aligned tests.
        if (MathF.Abs(rotation.W) > 0.9999995f || (rotation.X == 0 && rotation.Y == 0 && rotation.Z == 0))
        {
            s.AxisAligned = s.Upright = true;
            s.AxisX = Vector3.UnitX; s.AxisY = Vector3.UnitY; s.AxisZ = Vector3.UnitZ;
            s.Min = center - half; s.Max = center + half;
            return s;
        }
        // Columns of the rotation matrix, straight from the quaternion.
        float x = rotation.X, y = rotation.Y, z = rotation.Z, w = rotation.W;
        float xx = x * x, yy = y * y, zz = z * z, xy = x * y, xz = x * z, yz = y * z, wx = w * x, wy = w * y, wz = w * z;
        s.AxisX = new Vector3(1 - 2 * (yy + zz), 2 * (xy + wz), 2 * (xz - wy));
        s.AxisY = new Vector3(2 * (xy - wz), 1 - 2 * (xx + zz), 2 * (yz + wx));
        s.AxisZ = new Vector3(2 * (xz + wy), 2 * (yz - wx), 1 - 2 * (xx + yy));
        if (s.AxisY.Y > 0.999999f)
        {
            s.Upright = true;
            s.AxisY = Vector3.UnitY;
            s.AxisX = Vector3.Normalize(new Vector3(s.AxisX.X, 0, s.AxisX.Z));
            s.AxisZ = new Vector3(-s.AxisX.Z, 0, s.AxisX.X);
        }
        var e = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - e; s.Max = center + e;
        return s;
    }

    /// <summary>
    /// A box given in an object's frame (centre and half-size), placed by the object's world matrix
    /// straight into <paramref name="s"/> (a collider's placed shape, so nothing is copied twice).
    /// The matrix rows are the object's axes scaled by its scale.
    /// </summary>
    public static void Box(in Matrix4x4 m, Vector3 localCenter, Vector3 localHalf, out WorldShape s)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float sx = rx.Length(), sy = ry.Length(), sz = rz.Length();
        var center = Vector3.Transform(localCenter, m);
        var half = new Vector3(localHalf.X * sx, localHalf.Y * sy, localHalf.Z * sz);
        s.Kind = ShapeKind.Box;
        s.Center = center;
        s.Half = half;
        s.Radius = 0f;
        if (rx.Y == 0 && rx.Z == 0 && ry.X == 0 && ry.Z == 0 && rz.X == 0 && rz.Y == 0 && rx.X > 0 && ry.Y > 0 && rz.Z > 0)
        {
            s.AxisAligned = s.Upright = true;
            s.AxisX = Vector3.UnitX; s.AxisY = Vector3.UnitY; s.AxisZ = Vector3.UnitZ;
            s.Min = center - half; s.Max = center + half;
            return;
        }
        s.AxisAligned = false;
        var ax = sx > 1e-20f ? rx / sx : Vector3.UnitX;
        // Turned about the vertical only (how units stand): the y and z axes follow from the x axis,
        // so only the y axis's height is worked out to tell.
        float ayY = sy > 1e-20f ? ry.Y / sy : 1f;
        if (ayY > 0.999999f && MathF.Abs(ax.Y) < 1e-6f)
        {
            s.Upright = true;
            s.AxisY = Vector3.UnitY;
            s.AxisX = Vector3.Normalize(new Vector3(ax.X, 0, ax.Z));
            s.AxisZ = new Vector3(-s.AxisX.Z, 0, s.AxisX.X);
        }
        else
        {
            s.Upright = false;
            s.AxisX = ax;
            s.AxisY = sy > 1e-20f ? ry / sy : Vector3.UnitY;
            s.AxisZ = sz > 1e-20f ? rz / sz : Vector3.UnitZ;
        }
        var e = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - e; s.Max = center + e;
    }

    public static WorldShape Sphere(in Matrix4x4 m, Vector3 localCenter, float radius)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return Sphere(Vector3.Transform(localCenter, m), radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    public readonly Bounds Bounds => Bounds.FromMinMax(Min, Max);

    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToLocalDir(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromLocalDir(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static bool AabbOverlap(in WorldShape a, in WorldShape b, float margin) =>
        a.Min.X <= b.Max.X + margin && a.Max.X + margin >= b.Min.X && a.Min.Y <= b.Max.Y + margin &&
        a.Max.Y + margin >= b.Min.Y && a.Min.Z <= b.Max.Z + margin && a.Max.Z + margin >= b.Min.Z;
}
