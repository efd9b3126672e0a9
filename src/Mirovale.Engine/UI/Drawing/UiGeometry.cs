using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>A corner of a drawn triangle: canvas pixels (top-left origin), texture coordinates (0..1, top-left origin), tint.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>A growable list of triangles (three vertices each, no indices), reused frame after frame.</summary>
public sealed class UiMeshBuffer
{
    private UiVertex[] _vertices = new UiVertex[96];
    private int _count;

    public int VertexCount => _count;
    public int TriangleCount => _count / 3;
    public ReadOnlySpan<UiVertex> Vertices => new(_vertices, 0, _count);
    public void Clear() => _count = 0;

    internal Span<UiVertex> WritableVertices(int start) => new(_vertices, start, _count - start);

    internal void Add(Vector2 p, Vector2 uv, Color c)
    {
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _count * 2);
        _vertices[_count++] = new UiVertex { Position = p, Uv = uv, Color = c };
    }

    /// <summary>Total area of the triangles in square canvas pixels (what a fill covers).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < _count; i += 3)
        {
            var a = _vertices[i].Position; var b = _vertices[i + 1].Position; var c = _vertices[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) * 0.5f;
        }
        return sum;
    }
}

/// <summary>
/// Turns a quad command into triangles: plain, nine-sliced, or cut by its fill (horizontal,
/// vertical, or a radial sweep), then turned around its pivot. Radial sweeps: 90 turns around a
/// corner, 180 around the middle of an edge, 360 around the centre; clockwise is as seen on screen.
/// </summary>
public static class UiGeometry
{
    /// <summary>Appends the triangles of one quad command (other kinds add nothing).</summary>
    public static void Append(in UiDrawCommand q, UiMeshBuffer into)
    {
        if (q.Kind != UiCommandKind.Quad || q.Rect.width <= 0 || q.Rect.height <= 0) return;
        int start = into.VertexCount;
        switch (q.ImageType)
        {
            case ImageType.Sliced when q.SliceBorder != Vector4.Zero:
                AppendSliced(q, into);
                break;
            case ImageType.Filled:
                AppendFilled(q, into);
                break;
            default:
                AppendRect(q.Rect, q.Uv, q.Color, into);
                break;
        }
        if (q.Rotation != 0) Rotate(into, start, q.Pivot, q.Rotation);
    }

    private static void AppendRect(Rect r, Rect uv, Color c, UiMeshBuffer into)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var p0 = new Vector2(r.xMin, r.yMin); var p1 = new Vector2(r.xMax, r.yMin);
        var p2 = new Vector2(r.xMax, r.yMax); var p3 = new Vector2(r.xMin, r.yMax);
        var t0 = new Vector2(uv.xMin, uv.yMin); var t1 = new Vector2(uv.xMax, uv.yMin);
        var t2 = new Vector2(uv.xMax, uv.yMax); var t3 = new Vector2(uv.xMin, uv.yMax);
        into.Add(p0, t0, c); into.Add(p1, t1, c); into.Add(p2, t2, c);
        into.Add(p0, t0, c); into.Add(p2, t2, c); into.Add(p3, t3, c);
    }

    private static void AppendSliced(in UiDrawCommand q, UiMeshBuffer into)
    {
        var r = q.Rect; var uv = q.Uv;
        float l = q.SliceBorder.X, t = q.SliceBorder.Y, rr = q.SliceBorder.Z, b = q.SliceBorder.W;
        // Margins wider than the rectangle shrink together so the corners meet instead of overlapping.
        float sx = l + rr > r.width ? r.width / (l + rr) : 1f;
        float sy = t + b > r.height ? r.height / (t + b) : 1f;
        l *= sx; rr *= sx; t *= sy; b *= sy;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - rr, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + t, r.yMax - b, r.yMax];
        Span<float> us = [uv.xMin, uv.xMin + q.UvBorder.X, uv.xMax - q.UvBorder.Z, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + q.UvBorder.Y, uv.yMax - q.UvBorder.W, uv.yMax];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                AppendRect(Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]), q.Color, into);
    }

    private static void AppendFilled(in UiDrawCommand q, UiMeshBuffer into)
    {
        float amount = Math.Clamp(q.FillAmount, 0f, 1f);
        if (!float.IsFinite(q.FillAmount) || amount <= 0f) return;
        var r = q.Rect; var uv = q.Uv;
        switch (q.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * amount, uw = uv.width * amount;
                if ((OriginHorizontal)q.FillOrigin == OriginHorizontal.Right)
                    AppendRect(new Rect(r.xMax - w, r.y, w, r.height), new Rect(uv.xMax - uw, uv.y, uw, uv.height), q.Color, into);
                else
                    AppendRect(new Rect(r.x, r.y, w, r.height), new Rect(uv.x, uv.y, uw, uv.height), q.Color, into);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount, uh = uv.height * amount;
                // Canvas y runs down: a fill from the bottom keeps the lower part.
                if ((OriginVertical)q.FillOrigin == OriginVertical.Top)
                    AppendRect(new Rect(r.x, r.y, r.width, h), new Rect(uv.x, uv.y, uv.width, uh), q.Color, into);
                else
                    AppendRect(new Rect(r.x, r.yMax - h, r.width, h), new Rect(uv.x, uv.yMax - uh, uv.width, uh), q.Color, into);
                return;
            }
            default:
                AppendRadial(q, amount, into);
                return;
        }
    }

    /// <summary>
    /// Angles are measured in canvas space (y down), so a growing angle turns clockwise on screen.
    /// The rectangle is clipped against the swept wedge, split in halves of at most 180 degrees so
    /// each piece is an intersection of two half-planes.
    /// </summary>
    private static void AppendRadial(in UiDrawCommand q, float amount, UiMeshBuffer into)
    {
        var r = q.Rect;
        Vector2 centre;
        float lo, range; // the rectangle lies in the angles [lo, lo + range] seen from the centre
        switch (q.FillMethod)
        {
            case FillMethod.Radial90:
                range = 90;
                (centre, lo) = (Origin90)q.FillOrigin switch
                {
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMin), 0f),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMin), 90f),
                    Origin90.BottomRight => (new Vector2(r.xMax, r.yMax), 180f),
                    _ => (new Vector2(r.xMin, r.yMax), -90f),
                };
                break;
            case FillMethod.Radial180:
                range = 180;
                (centre, lo) = (Origin180)q.FillOrigin switch
                {
                    Origin180.Left => (new Vector2(r.xMin, r.center.Y), -90f),
                    Origin180.Top => (new Vector2(r.center.X, r.yMin), 0f),
                    Origin180.Right => (new Vector2(r.xMax, r.center.Y), 90f),
                    _ => (new Vector2(r.center.X, r.yMax), 180f),
                };
                break;
            default:
                range = 360;
                centre = r.center;
                lo = (Origin360)q.FillOrigin switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => -90f,
                    Origin360.Left => 180f,
                    _ => 90f,
                };
                break;
        }
        float sweep = amount * range;
        float from, to;
        if (q.FillClockwise) { from = lo; to = lo + sweep; }
        else { to = lo + range; from = to - sweep; }

        if (sweep <= 180f) AppendWedge(q, centre, from, to, into);
        else
        {
            AppendWedge(q, centre, from, from + 180f, into);
            AppendWedge(q, centre, from + 180f, to, into);
        }
    }

    private static void AppendWedge(in UiDrawCommand q, Vector2 c, float fromDeg, float toDeg, UiMeshBuffer into)
    {
        var r = q.Rect;
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        a[0] = new(r.xMin, r.yMin); a[1] = new(r.xMax, r.yMin); a[2] = new(r.xMax, r.yMax); a[3] = new(r.xMin, r.yMax);
        int n = 4;
        var d0 = Dir(fromDeg); var d1 = Dir(toDeg);
        // Keep points at or after the start direction, then at or before the end direction.
        n = ClipHalfPlane(a, n, b, c, d0, +1);
        n = ClipHalfPlane(b, n, a, c, d1, -1);
        if (n < 3) return;
        for (int i = 1; i + 1 < n; i++)
        {
            AddMapped(q, a[0], into);
            AddMapped(q, a[i], into);
            AddMapped(q, a[i + 1], into);
        }
    }

    private static Vector2 Dir(float deg)
    {
        float rad = deg * MathUtil.Deg2Rad;
        return new Vector2(MathF.Cos(rad), MathF.Sin(rad));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Sutherland–Hodgman against the half-plane sign * cross(d, p - c) &gt;= 0.</summary>
    private static int ClipHalfPlane(Span<Vector2> src, int n, Span<Vector2> dst, Vector2 c, Vector2 d, float sign)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i]; var nx = src[(i + 1) % n];
            float sp = sign * Cross(d, p - c), sn = sign * Cross(d, nx - c);
            if (sp >= 0) dst[m++] = p;
            if ((sp >= 0) != (sn >= 0))
            {
                float t = sp / (sp - sn);
                dst[m++] = p + (nx - p) * t;
            }
        }
        return m;
    }

    private static void AddMapped(in UiDrawCommand q, Vector2 p, UiMeshBuffer into)
    {
        var r = q.Rect; var uv = q.Uv;
        var t = new Vector2(uv.x + (p.X - r.x) / r.width * uv.width, uv.y + (p.Y - r.y) / r.height * uv.height);
        into.Add(p, t, q.Color);
    }

    private static void Rotate(UiMeshBuffer buf, int start, Vector2 pivot, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // y runs down, so this standard rotation turns clockwise on screen.
        var span = buf.WritableVertices(start);
        for (int i = 0; i < span.Length; i++)
        {
            var d = span[i].Position - pivot;
            span[i].Position = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
    }
}
