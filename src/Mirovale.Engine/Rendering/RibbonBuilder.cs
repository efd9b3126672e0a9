/*
 * Samples the curve in world space into a per-thread scratch array, measures its length, then
 * walks it again, taking a left and right vertex from Edge at each sample and joining neighbouring
 * pairs with two triangles. Width and colour follow the share of distance travelled, not the point
 * index, so the length pass must finish before the first Edge call.
 */
using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// Turns a line's points into ribbon triangles: a Catmull-Rom curve through the points (so a
/// stroke sampled every 0.3 units still looks smooth), widened sideways at each curve point,
/// facing the camera or lying flat.
/// </summary>
internal static class RibbonBuilder
{
    /// <summary>
    /// Kept between calls and only ever grown, so entries past the current sample count are stale;
    /// readers must stop at k.
    /// </summary>
    [ThreadStatic] private static Vector3[]? _curve;

    public static void Append(RenderView v, LineRenderer line)
    {
        var pts = line.Points;
        if (pts.Length < 2) return;
        int steps = Math.Clamp(line.smoothSteps, 0, 16);
        int segments = line.loop ? pts.Length : pts.Length - 1;
        // The extra one is the closing sample: 4 points with 2 smooth steps give 3 * 3 + 1 = 10
        // samples open, or 4 * 3 + 1 = 13 looped.
        int n = segments * (steps + 1) + 1;
        var curve = _curve is { } c && c.Length >= n ? c : (_curve = new Vector3[Math.Max(n, (_curve?.Length ?? 64) * 2)]);

        var toWorld = line.useWorldSpace ? Matrix4x4.Identity : line.transform.localToWorldMatrix;
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            var p1 = pts[s];
            var p2 = pts[(s + 1) % pts.Length];
            // An open line has no neighbour beyond its ends, so one is mirrored: ends at 0 and 1
            // get -1 and 2, which keeps a two-point line straight.
            var p0 = s > 0 ? pts[s - 1] : line.loop ? pts[^1] : p1 * 2 - p2;
            var p3 = s + 2 < pts.Length ? pts[s + 2] : line.loop ? pts[(s + 2) % pts.Length] : p2 * 2 - p1;
            for (int i = 0; i <= steps; i++)
            {
                // Stops short of 1 (2 steps give 0, 1/3, 2/3) because the next segment starts
                // there; a repeated sample would have no length.
                float t = i / (float)(steps + 1);
                curve[k++] = Vector3.Transform(CatmullRom(p0, p1, p2, p3, t), toWorld);
            }
        }
        curve[k++] = Vector3.Transform(line.loop ? pts[0] : pts[^1], toWorld);

        var flatUp = line.transform.up;
        float total = 0f;
        for (int i = 1; i < k; i++) total += Vector3.Distance(curve[i - 1], curve[i]);
        // Coinciding points would make along / total a division by zero.
        if (total <= 1e-6f) return;

        float along = 0f;
        Edge(curve, k, 0, line, v, flatUp, 0f, out var prevL, out var prevR);
        for (int i = 1; i < k; i++)
        {
            along += Vector3.Distance(curve[i - 1], curve[i]);
            Edge(curve, k, i, line, v, flatUp, along / total, out var l, out var r);
            v.AddRibbonTriangle(prevL, prevR, r);
            v.AddRibbonTriangle(prevL, r, l);
            prevL = l;
            prevR = r;
        }
    }

    private static void Edge(Vector3[] curve, int count, int i, LineRenderer line, RenderView v, Vector3 flatUp, float t,
        out RibbonVertex left, out RibbonVertex right)
    {
        var p = curve[i];
        var tangent = curve[Math.Min(i + 1, count - 1)] - curve[Math.Max(i - 1, 0)];
        if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitZ;
        var facing = line.alignment == LineAlignment.View ? v.CameraPosition - p : flatUp;
        var side = Vector3.Cross(facing, tangent);
        // The cross product vanishes when the line runs along the facing direction, and again here
        // if it is vertical; normalizing a zero vector would give NaN.
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(Vector3.UnitY, tangent);
        if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        float width = MathUtil.LerpUnclamped(line.startWidth, line.endWidth, t) * line.widthMultiplier;
        var color = Color.Lerp(line.startColor, line.endColor, t);
        left = new RibbonVertex { Position = p - side * (width * 0.5f), Color = color };
        right = new RibbonVertex { Position = p + side * (width * 0.5f), Color = color };
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
