using System.Collections.Concurrent;
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Units;

/// <summary>
/// Lean shapes for units (a unit stays near 50 triangles): boxes without the face nobody sees, limbs
/// without end caps, four-sided pyramids. Each shape of given dimensions is built once and shared.
/// Triangle counts: open box 10, limb 8, prism 6, pyramid 4, blade 6.
/// </summary>
internal static class Shapes
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    private static Mesh Cached(string key, Func<Mesh> build) => Cache.GetOrAdd(key, _ => build());

    private static string Key(string kind, Vector3 v) => FormattableString.Invariant($"{kind}:{v.X:R},{v.Y:R},{v.Z:R}");

    /// <summary>A box without its bottom face (never seen from the battle camera).</summary>
    public static Mesh OpenBox(Vector3 size) => Cached(Key("openbox", size), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("openbox");
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), -Vector3.UnitX);
        b.AddQuad(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY);
        b.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        return b.Build();
    });

    /// <summary>A four-sided bar along y without end caps (arms, legs, shafts).</summary>
    public static Mesh Limb(Vector3 size) => Cached(Key("limb", size), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("limb");
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.AddQuad(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitX);
        b.AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), -Vector3.UnitX);
        b.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        b.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        return b.Build();
    });

    /// <summary>A three-sided bar along y without end caps: the leanest limb (arms, legs, hafts), 6 triangles.</summary>
    public static Mesh Prism(Vector3 size) => Cached(Key("prism", size), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("prism");
        // A triangle of width x and depth z: one corner in front, two behind.
        var front = new Vector3(0, 0, h.Z);
        var backL = new Vector3(-h.X, 0, -h.Z);
        var backR = new Vector3(h.X, 0, -h.Z);
        var up = new Vector3(0, h.Y, 0);
        void Side(Vector3 a, Vector3 c)
        {
            var outward = Vector3.Normalize(Vector3.Cross(c - a, Vector3.UnitY));
            if (Vector3.Dot(outward, (a + c) * 0.5f) < 0) outward = -outward;
            b.AddQuad(a - up, c - up, c + up, a + up, outward);
        }
        Side(front, backR);
        Side(backR, backL);
        Side(backL, front);
        return b.Build();
    });

    /// <summary>A four-sided pyramid on a square base (size x, height y, size z), apex up, without its base.</summary>
    public static Mesh Pyramid(Vector3 size) => Cached(Key("pyramid", size), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("pyramid");
        var apex = new Vector3(0, h.Y, 0);
        Vector3 P(float x, float z) => new(x * h.X, -h.Y, z * h.Z);
        b.AddTriangle(P(-1, 1), P(1, 1), apex);
        b.AddTriangle(P(1, 1), P(1, -1), apex);
        b.AddTriangle(P(1, -1), P(-1, -1), apex);
        b.AddTriangle(P(-1, -1), P(-1, 1), apex);
        return b.Build();
    });

    /// <summary>A flat two-sided blade along y, pointed at the top (width x, length y, thickness z).</summary>
    public static Mesh Blade(Vector3 size) => Cached(Key("blade", size), () =>
    {
        var h = size / 2;
        var b = new MeshBuilder("blade");
        var tip = new Vector3(0, h.Y, 0);
        var l = new Vector3(-h.X, -h.Y, 0);
        var r = new Vector3(h.X, -h.Y, 0);
        var sl = new Vector3(-h.X, h.Y * 0.6f, 0);
        var sr = new Vector3(h.X, h.Y * 0.6f, 0);
        var front = new Vector3(0, 0, h.Z);
        b.AddQuad(l + front, r + front, sr + front, sl + front, Vector3.UnitZ);
        b.AddTriangle(sl + front, sr + front, tip, Vector3.UnitZ);
        b.AddQuad(r - front, l - front, sl - front, sr - front, -Vector3.UnitZ);
        b.AddTriangle(sr - front, sl - front, tip, -Vector3.UnitZ);
        return b.Build();
    });
}
