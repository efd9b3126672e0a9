using System.Numerics;

namespace Mirovale.Engine.Pictures;

/// <summary>
/// A picture drawn in code: RGBA pixels (straight alpha, row 0 at the top) with smooth-edged shapes
/// painted over each other. Coordinates are pixels from the top-left corner, y down; a pixel's centre
/// is at (x + 0.5, y + 0.5). Every operation returns the canvas so calls chain. Finish with
/// <see cref="ToTexture"/> or <see cref="ToSprite"/>. Meant for building icons and panels once, at
/// start-up, not for every frame.
/// </summary>
public sealed partial class PictureCanvas
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, straight alpha, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    public PictureCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 4096 * 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a size between 1 x 1 and 4096 x 4096, got {width} x {height}");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.clear;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public PictureCanvas SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return this;
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        return this;
    }

    /// <summary>Sets every pixel to the colour (no blending).</summary>
    public PictureCanvas Clear(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        return this;
    }

    /// <summary>Paints the colour over a pixel with the given coverage (0..1), source over.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = Math.Clamp(c.a * coverage, 0f, 1f);
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        float k = da * (1f - sa);
        Pixels[i] = ToByte((c.r * sa + Pixels[i] / 255f * k) / oa);
        Pixels[i + 1] = ToByte((c.g * sa + Pixels[i + 1] / 255f * k) / oa);
        Pixels[i + 2] = ToByte((c.b * sa + Pixels[i + 2] / 255f * k) / oa);
        Pixels[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>A new texture holding a copy of the pixels.</summary>
    public Texture ToTexture(string name) => Texture.FromPixels(name, Width, Height, (byte[])Pixels.Clone());

    /// <summary>The whole picture as a sprite; <paramref name="border"/> gives nine-slice margins (left, top, right, bottom).</summary>
    public Sprite ToSprite(string name, Vector4 border = default) => Sprite.Create(ToTexture(name), border, name);

    // ---- shapes from signed distances: negative inside, coverage fades over one pixel ----

    private delegate float Distance(Vector2 p);

    private void FillByDistance(float x0, float y0, float x1, float y1, Color c, Distance d)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - 1)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - 1));
        int ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1 + 1)), iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1 + 1));
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float dist = d(new Vector2(x + 0.5f, y + 0.5f));
                float cov = Math.Clamp(0.5f - dist, 0f, 1f);
                if (cov > 0f) Blend(x, y, c, cov);
            }
    }

    private static float RoundedRectDistance(Vector2 p, Rect r, float radius)
    {
        var half = r.size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - r.center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public PictureCanvas FillRect(Rect r, Color c) => FillRoundedRect(r, 0f, c);

    public PictureCanvas FillRoundedRect(Rect r, float radius, Color c)
    {
        if (r.width <= 0 || r.height <= 0) return this;
        FillByDistance(r.xMin, r.yMin, r.xMax, r.yMax, c, p => RoundedRectDistance(p, r, radius));
        return this;
    }

    /// <summary>A border of the given width just inside the rounded rectangle's edge.</summary>
    public PictureCanvas StrokeRoundedRect(Rect r, float radius, float width, Color c)
    {
        if (r.width <= 0 || r.height <= 0 || width <= 0) return this;
        float hw = width * 0.5f;
        FillByDistance(r.xMin, r.yMin, r.xMax, r.yMax, c, p => MathF.Abs(RoundedRectDistance(p, r, radius) + hw) - hw);
        return this;
    }

    public PictureCanvas FillCircle(Vector2 centre, float radius, Color c)
    {
        if (radius <= 0) return this;
        FillByDistance(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c, p => Vector2.Distance(p, centre) - radius);
        return this;
    }

    public PictureCanvas FillEllipse(Vector2 centre, Vector2 radii, Color c)
    {
        if (radii.X <= 0 || radii.Y <= 0) return this;
        float k = MathF.Min(radii.X, radii.Y);
        // Distance in the circle the ellipse is squashed from, scaled back: exact enough for one-pixel edges.
        FillByDistance(centre.X - radii.X, centre.Y - radii.Y, centre.X + radii.X, centre.Y + radii.Y, c,
            p => (((p - centre) / radii).Length() - 1f) * k);
        return this;
    }

    /// <summary>A ring whose outer edge is at <paramref name="radius"/>.</summary>
    public PictureCanvas Ring(Vector2 centre, float radius, float width, Color c)
    {
        if (radius <= 0 || width <= 0) return this;
        float mid = radius - width * 0.5f, hw = width * 0.5f;
        FillByDistance(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, c, p => MathF.Abs(Vector2.Distance(p, centre) - mid) - hw);
        return this;
    }

    /// <summary>A straight stroke with round ends.</summary>
    public PictureCanvas Line(Vector2 a, Vector2 b, float width, Color c)
    {
        if (width <= 0) return this;
        float hw = width * 0.5f;
        FillByDistance(MathF.Min(a.X, b.X) - hw, MathF.Min(a.Y, b.Y) - hw, MathF.Max(a.X, b.X) + hw, MathF.Max(a.Y, b.Y) + hw, c,
            p => SegmentDistance(p, a, b) - hw);
        return this;
    }

    /// <summary>Connected strokes through the points (closed back to the first when asked).</summary>
    public PictureCanvas Polyline(ReadOnlySpan<Vector2> points, float width, Color c, bool closed = false)
    {
        if (points.Length < 2 || width <= 0) return this;
        var pts = points.ToArray();
        float hw = width * 0.5f;
        Bounds(pts, out var min, out var max);
        int segments = closed ? pts.Length : pts.Length - 1;
        FillByDistance(min.X - hw, min.Y - hw, max.X + hw, max.Y + hw, c, p =>
        {
            float best = float.MaxValue;
            for (int i = 0; i < segments; i++) best = MathF.Min(best, SegmentDistance(p, pts[i], pts[(i + 1) % pts.Length]));
            return best - hw;
        });
        return this;
    }

    private static void Bounds(Vector2[] pts, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
    }
}
