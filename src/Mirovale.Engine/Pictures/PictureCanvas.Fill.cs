/*
 * Adds polygon and star fills, gradients, an outline and picture-over-picture painting to the
 * canvas. The fills and gradients clip a pixel box to the canvas, work out one coverage per pixel
 * and pass it to Blend, which mixes the colour into the shared Pixels; FillStar only builds
 * corners for FillPolygon. Outline measures distances from the alpha already there before it
 * writes anything, so it must come after the shapes it should surround.
 */
using System.Numerics;

namespace Mirovale.Engine.Pictures;

public sealed partial class PictureCanvas
{
    /// <summary>A filled polygon (even-odd rule), its edges smoothed by 4 x 4 samples per pixel.</summary>
    public PictureCanvas FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3) return this;
        var pts = points.ToArray();
        Bounds(pts, out var min, out var max);
        // A box well outside the canvas ends up with x0 > x1 or y0 > y1, so nothing is painted.
        int x0 = Math.Max(0, (int)MathF.Floor(min.X)), y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int inside = 0;
                // Samples sit at 0.125, 0.375, 0.625 and 0.875 on both axes; 8 hits out of 16 give
                // a coverage of 0.5.
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                        if (Inside(pts, new Vector2(x + (sx + 0.5f) / 4f, y + (sy + 0.5f) / 4f))) inside++;
                if (inside > 0) Blend(x, y, c, inside / 16f);
            }
        return this;
    }

    /// <summary>
    /// Follows a ray from p towards greater x and flips the result at each edge it crosses. An edge
    /// counts only when its ends lie on different sides of p.Y, which also keeps horizontal edges
    /// away from the division by b.Y - a.Y. For p = (1, 1) in a square from 0 to 2, only the edge
    /// at x = 2 is crossed, giving true.
    /// </summary>
    private static bool Inside(Vector2[] pts, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>A regular polygon or star: <paramref name="points"/> tips, alternating with inner corners when <paramref name="innerRadius"/> is set.</summary>
    public PictureCanvas FillStar(Vector2 centre, float radius, float innerRadius, int points, Color c, float turnDegrees = -90f)
    {
        if (points < 3 || radius <= 0) return this;
        bool star = innerRadius > 0;
        int n = star ? points * 2 : points;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // With y down, the default turn of -90 puts the first tip at the top. A five-pointed
            // star has n = 10, so corners are 36 degrees apart and the odd ones use innerRadius.
            float ang = (turnDegrees + 360f * i / n) * MathUtil.Deg2Rad;
            float r = star && (i % 2 == 1) ? innerRadius : radius;
            pts[i] = centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return FillPolygon(pts, c);
    }

    /// <summary>A gradient fill of a (rounded) rectangle, top to bottom or left to right.</summary>
    public PictureCanvas LinearGradient(Rect r, Color from, Color to, bool vertical = true, float radius = 0f)
    {
        if (r.width <= 0 || r.height <= 0) return this;
        int x0 = Math.Max(0, (int)MathF.Floor(r.xMin - 1)), y0 = Math.Max(0, (int)MathF.Floor(r.yMin - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(r.xMax + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(r.yMax + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float cov = Math.Clamp(0.5f - RoundedRectDistance(p, r, radius), 0f, 1f);
                if (cov <= 0) continue;
                // Smoothed edge pixels can lie just outside the rectangle, so t may slightly leave
                // 0..1: with height 10, a centre 0.25 above the top gives -0.025.
                float t = vertical ? (p.Y - r.yMin) / r.height : (p.X - r.xMin) / r.width;
                Blend(x, y, Color.Lerp(from, to, t), cov);
            }
        return this;
    }

    /// <summary>A disc shading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the edge.</summary>
    public PictureCanvas RadialGradient(Vector2 centre, float radius, Color inner, Color outer)
    {
        if (radius <= 0) return this;
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius - 1)), y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(centre.X + radius + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(centre.Y + radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                // Coverage is 0.5 on the circle itself, 1 from half a pixel inside and 0 from half
                // a pixel outside.
                float cov = Math.Clamp(0.5f - (d - radius), 0f, 1f);
                if (cov > 0) Blend(x, y, Color.Lerp(inner, outer, d / radius), cov);
            }
        return this;
    }

    /// <summary>
    /// An outline of the given width around everything drawn so far, placed behind it (icons read on
    /// any background). Pixels count as drawn from half opacity up.
    /// </summary>
    public PictureCanvas Outline(float width, Color c)
    {
        if (width <= 0) return this;
        // Coverage reaches zero at width + 0.5, so this window holds every solid pixel that
        // matters. For width 2 it is 3, and distances 1, 2 and 3 give 1, 0.5 and 0.
        int reach = (int)MathF.Ceiling(width + 1);
        var solid = new bool[Width * Height];
        for (int i = 0; i < solid.Length; i++) solid[i] = Pixels[i * 4 + 3] >= 128;
        var ring = new float[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (solid[y * Width + x]) continue;
                float best = float.MaxValue;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int yy = y + dy;
                    if ((uint)yy >= (uint)Height) continue;
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int xx = x + dx;
                        if ((uint)xx >= (uint)Width || !solid[yy * Width + xx]) continue;
                        best = MathF.Min(best, dx * dx + dy * dy);
                    }
                }
                if (best < float.MaxValue) ring[y * Width + x] = Math.Clamp(width + 0.5f - MathF.Sqrt(best), 0f, 1f);
            }
        // Paint the outline under the existing pixels: blend the existing pixel over the outline colour.
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = ring[y * Width + x];
                if (cov <= 0) continue;
                // Must be read before SetPixel overwrites it. Its alpha then goes in as coverage
                // with a set to 1, because Blend multiplies the two and would otherwise square it.
                var existing = GetPixel(x, y);
                SetPixel(x, y, c with { a = c.a * cov });
                Blend(x, y, existing with { a = 1f }, existing.a);
            }
        return this;
    }

    /// <summary>Paints another picture over this one with its top-left corner at (x, y).</summary>
    public PictureCanvas Draw(PictureCanvas other, int x, int y)
    {
        for (int sy = 0; sy < other.Height; sy++)
            for (int sx = 0; sx < other.Width; sx++)
            {
                var p = other.GetPixel(sx, sy);
                // Blend ignores targets off this canvas, so x and y may be negative and the
                // picture may overhang.
                if (p.a > 0) Blend(x + sx, y + sy, p with { a = 1f }, p.a);
            }
        return this;
    }
}
