using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// Where one element lands on the canvas this frame: its rectangle in its own space (y up, around
/// the pivot) and the affine map from that space to canvas pixels (origin top-left, y down).
/// For world-space canvases the map is the projected plane of the element, taken at its corners.
/// </summary>
public readonly struct UiElementFrame
{
    public Rect LocalRect { get; init; }
    /// <summary>Canvas point of the local origin (the pivot).</summary>
    public Vector2 Origin { get; init; }
    /// <summary>Canvas movement per local unit along x.</summary>
    public Vector2 AxisX { get; init; }
    /// <summary>Canvas movement per local unit along y (points up on screen for an unturned element, so y is negative).</summary>
    public Vector2 AxisY { get; init; }
    /// <summary>Alpha of the enclosing groups multiplied together.</summary>
    public float Alpha { get; init; }

    public Vector2 Map(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>Local point for a canvas point; false when the map is degenerate (zero scale).</summary>
    public bool TryUnmap(Vector2 canvas, out Vector2 local)
    {
        float det = AxisX.X * AxisY.Y - AxisY.X * AxisX.Y;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det)) { local = default; return false; }
        var d = canvas - Origin;
        local = new Vector2((d.X * AxisY.Y - AxisY.X * d.Y) / det, (AxisX.X * d.Y - d.X * AxisX.Y) / det);
        return true;
    }

    public bool Contains(Vector2 canvas) => TryUnmap(canvas, out var l) && LocalRect.Contains(l);

    /// <summary>Canvas pixels per local unit, horizontally and vertically (for text sizes and slice borders).</summary>
    public Vector2 Scale => new(AxisX.Length(), AxisY.Length());

    /// <summary>
    /// A local rectangle as a draw-list quad: top-left corner, size, and the clockwise turn around
    /// that corner. A mirrored element comes back unmirrored with <paramref name="mirrored"/> set, so
    /// the caller flips its texture.
    /// </summary>
    public void ToQuad(Rect local, out Rect rect, out Vector2 pivot, out float rotation, out bool mirrored)
    {
        var tl = Map(new Vector2(local.xMin, local.yMax));
        var tr = Map(new Vector2(local.xMax, local.yMax));
        var bl = Map(new Vector2(local.xMin, local.yMin));
        var ex = tr - tl;
        var ey = bl - tl;
        mirrored = ex.X * ey.Y - ex.Y * ey.X < 0;
        if (mirrored) { tl = tr; ex = -ex; }
        float w = ex.Length(), h = ey.Length();
        rotation = w > 1e-6f ? MathF.Atan2(ex.Y, ex.X) * MathUtil.Rad2Deg : (h > 1e-6f ? MathF.Atan2(ey.Y, ey.X) * MathUtil.Rad2Deg - 90f : 0f);
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
        rect = new Rect(tl.X, tl.Y, w, h);
        pivot = tl;
    }

    /// <summary>The smallest axis-aligned canvas rectangle holding the local rectangle (clips).</summary>
    public Rect Bounds()
    {
        var r = LocalRect;
        var a = Map(new Vector2(r.xMin, r.yMin)); var b = Map(new Vector2(r.xMax, r.yMin));
        var c = Map(new Vector2(r.xMax, r.yMax)); var d = Map(new Vector2(r.xMin, r.yMax));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
