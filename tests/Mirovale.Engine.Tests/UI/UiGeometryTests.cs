/*
 * Checks the triangles that UiGeometry appends for quads: partial fills, nine-slice borders and
 * rotation. Filled describes one fixed rectangle with a chosen fill, Build turns a command into a
 * fresh mesh buffer, and the tests judge that buffer by its total area and by where its vertices
 * lie. Coordinates are in pixels with y growing downwards, so the bottom of a quad has the larger
 * y.
 */
using System.Numerics;
using Mirovale.Engine.UI;

namespace Mirovale.Engine.Tests.UI;

public class UiGeometryTests
{
    /// <summary>
    /// The rectangle spans x 100 to 300 and y 200 to 300, so its centre is (200, 250) and its full
    /// area 20000; the bounds in the fill tests follow from these numbers.
    /// </summary>
    private static UiDrawCommand Filled(FillMethod m, float amount, int origin = 0, bool clockwise = true) => new()
    {
        Kind = UiCommandKind.Quad,
        Rect = new Rect(100, 200, 200, 100),
        Uv = new Rect(0, 0, 1, 1),
        Color = Color.white,
        ImageType = ImageType.Filled,
        FillMethod = m,
        FillAmount = amount,
        FillOrigin = origin,
        FillClockwise = clockwise,
    };

    private static UiMeshBuffer Build(in UiDrawCommand q)
    {
        var buf = new UiMeshBuffer();
        UiGeometry.Append(q, buf);
        return buf;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0f)]
    [InlineData(FillMethod.Horizontal, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial90, 0.3f)]
    [InlineData(FillMethod.Radial180, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.75f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void Covered_area_grows_with_the_fill(FillMethod m, float amount)
    {
        float full = Build(Filled(m, 1f)).Area();
        Assert.Equal(200f * 100f, full, 1);
        float area = Build(Filled(m, amount)).Area();
        // Straight fills cover area in proportion to the amount. Radial fills sweep an angle, and
        // on a 200 x 100 quad equal angles cut unequal areas, so a partial one only has to lie
        // strictly between empty and full.
        if (m is FillMethod.Horizontal or FillMethod.Vertical || amount is 0f or 1f)
            Assert.Equal(full * amount, area, 1);
        else
            Assert.InRange(area, 1f, full - 1f);
    }

    [Fact]
    public void Radial360_from_the_top_clockwise_covers_the_right_half_at_one_half()
    {
        // Half a turn from the top leaves the 100 x 100 half on one side of the vertical centre
        // line x = 200; the small tolerance allows for rounding in the cut points.
        var buf = Build(Filled(FillMethod.Radial360, 0.5f, (int)Origin360.Top));
        Assert.Equal(100f * 100f, buf.Area(), 1);
        foreach (var v in buf.Vertices) Assert.True(v.Position.X >= 200f - 0.01f, $"vertex {v.Position} left of the centre");
        var ccw = Build(Filled(FillMethod.Radial360, 0.5f, (int)Origin360.Top, clockwise: false));
        foreach (var v in ccw.Vertices) Assert.True(v.Position.X <= 200f + 0.01f, $"vertex {v.Position} right of the centre");
    }

    [Fact]
    public void Radial360_quarter_clockwise_from_the_top_is_the_top_right_quadrant()
    {
        // A quarter of the turn is the 100 x 50 block with x from 200 up and y up to 250, which is
        // the upper part because y points down.
        var buf = Build(Filled(FillMethod.Radial360, 0.25f, (int)Origin360.Top));
        Assert.Equal(100f * 50f, buf.Area(), 1);
        foreach (var v in buf.Vertices)
            Assert.True(v.Position.X >= 199.99f && v.Position.Y <= 250.01f, $"vertex {v.Position} outside the top-right quadrant");
    }

    [Theory]
    [InlineData(OriginHorizontal.Left, 100f, 200f, 0f, 0.5f)]
    [InlineData(OriginHorizontal.Right, 200f, 300f, 0.5f, 1f)]
    public void Horizontal_fill_keeps_its_origin_side_and_cuts_the_texture_alike(OriginHorizontal o, float x0, float x1, float u0, float u1)
    {
        // The texture must be cut with the shape, not squeezed into it: keeping x 100 to 200 keeps
        // u 0 to 0.5.
        var buf = Build(Filled(FillMethod.Horizontal, 0.5f, (int)o));
        float minX = float.MaxValue, maxX = float.MinValue, minU = float.MaxValue, maxU = float.MinValue;
        foreach (var v in buf.Vertices)
        {
            minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
            minU = MathF.Min(minU, v.Uv.X); maxU = MathF.Max(maxU, v.Uv.X);
        }
        Assert.Equal((x0, x1, u0, u1), (minX, maxX, minU, maxU));
    }

    [Fact]
    public void Vertical_fill_from_the_bottom_keeps_the_lower_part_on_screen()
    {
        // A quarter of the 100 px height is 25 px, measured up from the lower edge at y = 300.
        var buf = Build(Filled(FillMethod.Vertical, 0.25f, (int)OriginVertical.Bottom));
        foreach (var v in buf.Vertices) Assert.InRange(v.Position.Y, 275f, 300f);
    }

    [Fact]
    public void Sliced_corners_keep_their_size_and_rotation_turns_around_the_pivot()
    {
        var q = new UiDrawCommand
        {
            Kind = UiCommandKind.Quad, Rect = new Rect(0, 0, 400, 100), Uv = new Rect(0, 0, 1, 1), Color = Color.white,
            ImageType = ImageType.Sliced, SliceBorder = new Vector4(20, 20, 20, 20), UvBorder = new Vector4(0.25f, 0.25f, 0.25f, 0.25f),
        };
        var buf = Build(q);
        // Nine cells of two triangles each, with three vertices per triangle and none shared. The
        // inner corner at 20 px must carry the border's u and v of 0.25.
        Assert.Equal(9 * 6, buf.VertexCount);
        Assert.Contains(buf.Vertices.ToArray(), v => v.Position == new Vector2(20, 20) && v.Uv == new Vector2(0.25f, 0.25f));
        Assert.Equal(400f * 100f, buf.Area(), 1);

        q.ImageType = ImageType.Simple;
        q.Pivot = new Vector2(0, 0);
        q.Rotation = 90; // clockwise on screen: +x turns to +y (down)
        // The pivot is the top-left corner, so the top-right corner (400, 0) swings down to (0,
        // 400).
        var turned = Build(q);
        Assert.Contains(turned.Vertices.ToArray(), v => Vector2.Distance(v.Position, new Vector2(0, 400)) < 0.01f);
    }
}
