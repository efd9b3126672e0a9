using System.Collections.Concurrent;
using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Low-poly shapes centred on the origin (y up). Each shape of given dimensions is built once and
/// shared, so every model part of the same shape and size falls into one instanced draw.
/// Triangle counts: box 12, six-sided cylinder 20, six-sided cone 10, low sphere 20, wedge 8.
/// </summary>
public static class Primitives
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    private static Mesh Cached(string key, Func<Mesh> build) => Cache.GetOrAdd(key, _ => build());

    private static string Key(string kind, params float[] dims) =>
        kind + ":" + string.Join(",", dims.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A box of the given full size.</summary>
    public static Mesh Box(Vector3 size) => Cached(Key("box", size.X, size.Y, size.Z), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("box");
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), -Vector3.UnitX);
        b.AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY);
        b.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1), -Vector3.UnitY);
        b.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        return b.Build();
    });

    /// <summary>
    /// An upright prism of <paramref name="sides"/> sides (six by default), height along y; a top
    /// radius other than the bottom one makes a frustum.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int sides = 6, float topRadius = -1f)
    {
        sides = Math.Clamp(sides, 3, 64);
        if (topRadius < 0) topRadius = radius;
        return Cached(Key("cyl", radius, height, sides, topRadius), () =>
        {
            var b = new MeshBuilder("cylinder");
            float y0 = -height / 2, y1 = height / 2;
            var bottom = Ring(radius, y0, sides);
            var top = Ring(topRadius, y1, sides);
            float slope = (radius - topRadius) / MathF.Max(height, 1e-6f);
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                float mid = (i + 0.5f) / sides * MathF.Tau;
                var outward = new Vector3(MathF.Sin(mid), slope, MathF.Cos(mid));
                if (topRadius <= 1e-6f) b.AddFace(outward, [bottom[i], bottom[j], top[i]]);
                else b.AddQuad(bottom[i], bottom[j], top[j], top[i], outward);
            }
            b.AddFace(-Vector3.UnitY, bottom);
            if (topRadius > 1e-6f) b.AddFace(Vector3.UnitY, top);
            return b.Build();
        });
    }

    /// <summary>A cone of <paramref name="sides"/> sides, base at the bottom, tip up; centred on its height.</summary>
    public static Mesh Cone(float radius, float height, int sides = 6) => Cylinder(radius, height, sides, 0f);

    /// <summary>A flat-shaded sphere of <paramref name="rings"/> bands and <paramref name="segments"/> slices.</summary>
    public static Mesh Sphere(float radius, int rings = 6, int segments = 8)
    {
        rings = Math.Clamp(rings, 2, 64);
        segments = Math.Clamp(segments, 3, 64);
        return Cached(Key("sphere", radius, rings, segments), () =>
        {
            var b = new MeshBuilder("sphere");
            AddSphereBand(b, radius, 0f, rings, 0, rings, segments);
            return b.Build();
        });
    }

    /// <summary>An icosahedron (20 triangles): a head or a ball for crowds.</summary>
    public static Mesh LowSphere(float radius) => Cached(Key("ico", radius), () =>
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Normalize(v[i]) * radius;
        int[] f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new MeshBuilder("lowsphere");
        for (int i = 0; i < f.Length; i += 3)
        {
            var a = v[f[i]]; var c = v[f[i + 1]]; var d = v[f[i + 2]];
            b.AddFace((a + c + d) / 3f, [a, c, d]);
        }
        return b.Build();
    });

    /// <summary>An upright capsule: total height along y (at least twice the radius), hemispheres of <paramref name="capRings"/> bands.</summary>
    public static Mesh Capsule(float radius, float height, int sides = 6, int capRings = 2)
    {
        sides = Math.Clamp(sides, 3, 64);
        capRings = Math.Clamp(capRings, 1, 16);
        height = MathF.Max(height, 2 * radius);
        return Cached(Key("capsule", radius, height, sides, capRings), () =>
        {
            var b = new MeshBuilder("capsule");
            float half = height / 2 - radius;
            // Upper cap, middle band, lower cap, each a band of a sphere shifted by ±half.
            AddSphereBand(b, radius, half, capRings * 2, 0, capRings, sides);
            var low = Ring(radius, -half, sides);
            var high = Ring(radius, half, sides);
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                float mid = (i + 0.5f) / sides * MathF.Tau;
                if (half > 1e-6f) b.AddQuad(low[i], low[j], high[j], high[i], new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid)));
            }
            AddSphereBand(b, radius, -half, capRings * 2, capRings, capRings * 2, sides);
            return b.Build();
        });
    }

    /// <summary>
    /// A ramp: full size <paramref name="size"/>, the bottom face and the back face (−z) at full
    /// size, the top sloping from the back's top edge down to the front (+z) bottom edge.
    /// </summary>
    public static Mesh Wedge(Vector3 size) => Cached(Key("wedge", size.X, size.Y, size.Z), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("wedge");
        Vector3 bl = new(-h.X, -h.Y, -h.Z), br = new(h.X, -h.Y, -h.Z), fl = new(-h.X, -h.Y, h.Z), fr = new(h.X, -h.Y, h.Z);
        Vector3 tl = new(-h.X, h.Y, -h.Z), tr = new(h.X, h.Y, -h.Z);
        b.AddQuad(fl, fr, br, bl, -Vector3.UnitY);
        b.AddQuad(br, bl, tl, tr, -Vector3.UnitZ);
        b.AddQuad(fl, fr, tr, tl, Vector3.Normalize(new Vector3(0, size.Z, size.Y)));
        b.AddFace(Vector3.UnitX, [br, fr, tr]);
        b.AddFace(-Vector3.UnitX, [bl, fl, tl]);
        return b.Build();
    });

    /// <summary>A flat rectangle facing up, its texture repeated <paramref name="tiles"/> times.</summary>
    public static Mesh Plane(Vector2 size, Vector2 tiles = default)
    {
        if (tiles == default) tiles = Vector2.One;
        return Cached(Key("plane", size.X, size.Y, tiles.X, tiles.Y), () =>
        {
            var b = new MeshBuilder("plane");
            float x = size.X / 2, z = size.Y / 2;
            b.AddFace(Vector3.UnitY, [new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z)],
                [new(0, tiles.Y), new(tiles.X, tiles.Y), new(tiles.X, 0), new(0, 0)]);
            return b.Build();
        });
    }

    /// <summary>A flat disc facing up (blob shadows, markers).</summary>
    public static Mesh Disc(float radius, int sides = 12)
    {
        sides = Math.Clamp(sides, 3, 64);
        return Cached(Key("disc", radius, sides), () =>
        {
            var b = new MeshBuilder("disc");
            var ring = Ring(radius, 0, sides);
            var uvs = new Vector2[sides];
            for (int i = 0; i < sides; i++) uvs[i] = new Vector2(0.5f + ring[i].X / (2 * radius), 0.5f + ring[i].Z / (2 * radius));
            b.AddFace(Vector3.UnitY, ring, uvs);
            return b.Build();
        });
    }

    private static Vector3[] Ring(float radius, float y, int sides)
    {
        var r = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i / (float)sides * MathF.Tau;
            r[i] = new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius);
        }
        return r;
    }

    /// <summary>Bands <paramref name="from"/>..<paramref name="to"/> of a sphere cut into <paramref name="rings"/> bands, centred at height <paramref name="centreY"/>.</summary>
    private static void AddSphereBand(MeshBuilder b, float radius, float centreY, int rings, int from, int to, int segments)
    {
        var c = new Vector3(0, centreY, 0);
        Vector3 P(int ring, int seg)
        {
            float theta = ring / (float)rings * MathF.PI;
            float phi = seg / (float)segments * MathF.Tau;
            return c + new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi)) * radius;
        }
        for (int r = from; r < to; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var bb = P(r, s + 1); var cc = P(r + 1, s + 1); var d = P(r + 1, s);
                var outward = (a + bb + cc + d) / 4f - c;
                if (r == 0) b.AddFace(outward, [a, cc, d]);
                else if (r == rings - 1) b.AddFace(outward, [a, bb, d]);
                else b.AddFace(outward, [a, bb, cc, d]);
            }
    }
}
