/*
 * Draws small pictures on an in-memory canvas and checks the pixels that come back. Coverage turns
 * a canvas into an area in pixels, and the Shapes table pairs draw calls with the area geometry
 * predicts, so one theory can judge them alike. The remaining tests sample chosen pixels, read the
 * borders and texture versions of sprites made by the kit, and try sizes the constructor has to
 * refuse.
 */
using System.Numerics;

namespace Mirovale.Engine.Tests.Pictures;

public class PictureCanvasTests
{
    /// <summary>
    /// Adds up the alpha bytes, which sit at index 3 of each four-byte pixel, so a half-covered
    /// edge pixel of alpha 128 counts as about 0.5 px.
    /// </summary>
    private static float Coverage(PictureCanvas pc)
    {
        float sum = 0;
        for (int i = 3; i < pc.Pixels.Length; i += 4) sum += pc.Pixels[i] / 255f;
        return sum;
    }

    /// <summary>
    /// Expected areas come from plain geometry: the rounded rect loses its four 10 by 10 corner
    /// squares but keeps a full disc, 2400 - (400 - 314) = 2314, and the line gains two half-disc
    /// caps of radius 5, 600 + 79 = 679.
    /// </summary>
    public static TheoryData<string, Func<PictureCanvas, PictureCanvas>, float> Shapes => new()
    {
        { "square", pc => pc.FillRect(new Rect(10, 10, 40, 20), Color.white), 800f },
        { "circle", pc => pc.FillCircle(new Vector2(50, 50), 30, Color.white), MathF.PI * 900f },
        { "ring", pc => pc.Ring(new Vector2(50, 50), 30, 10, Color.white), MathF.PI * (900f - 400f) },
        { "rounded rect", pc => pc.FillRoundedRect(new Rect(10, 10, 60, 40), 10, Color.white), 60 * 40 - (400 - MathF.PI * 100) },
        { "triangle", pc => pc.FillPolygon([new(10, 90), new(90, 90), new(50, 10)], Color.white), 80 * 80 / 2f },
        { "line", pc => pc.Line(new Vector2(20, 50), new Vector2(80, 50), 10, Color.white), 60 * 10 + MathF.PI * 25 },
        { "ellipse", pc => pc.FillEllipse(new Vector2(50, 50), new Vector2(40, 20), Color.white), MathF.PI * 800f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_area_with_smooth_edges(string shape, Func<PictureCanvas, PictureCanvas> draw, float area)
    {
        var pc = draw(new PictureCanvas(100, 100));
        // The fixed 2 px on top of 2 percent keeps small shapes from failing on edge rounding; the
        // square may be off by just under 18 px.
        Assert.True(MathF.Abs(Coverage(pc) - area) < area * 0.02f + 2f, $"{shape}: covered {Coverage(pc)}, expected about {area}");
    }

    [Fact]
    public void Rounded_panel_has_clear_corners_a_solid_middle_and_a_border()
    {
        var pc = new PictureCanvas(64, 64)
            .FillRoundedRect(new Rect(0, 0, 64, 64), 16, Color.blue)
            .StrokeRoundedRect(new Rect(0, 0, 64, 64), 16, 3, Color.white);
        Assert.Equal(0f, pc.GetPixel(0, 0).a);
        Assert.Equal(Color.blue, pc.GetPixel(32, 32));
        Assert.Equal(Color.white, pc.GetPixel(32, 1));
        var edge = pc.GetPixel(4, 4); // on the curve: partly covered
        // The pixel centre (4.5, 4.5) is about 16.3 from the corner's centre (16, 16), just past
        // the radius of 16, so smoothing leaves it partial.
        Assert.InRange(edge.a, 0.05f, 0.95f);
    }

    [Fact]
    public void Outline_goes_behind_the_drawing_and_gradient_runs_between_its_colours()
    {
        var pc = new PictureCanvas(40, 40).FillCircle(new Vector2(20, 20), 10, Color.red).Outline(3, Color.black);
        Assert.Equal(Color.red, pc.GetPixel(20, 20));
        Assert.Equal(Color.black, pc.GetPixel(20, 20 - 12)); // 2 px outside the disc
        // This pixel is 16 from the centre, beyond the disc radius 10 plus the outline's 3.
        Assert.Equal(0f, pc.GetPixel(20, 20 - 16).a);

        var g = new PictureCanvas(10, 100).LinearGradient(new Rect(0, 0, 10, 100), Color.white, Color.black);
        Assert.True(g.GetPixel(5, 0).r > 0.98f && g.GetPixel(5, 99).r < 0.02f);
        Assert.InRange(g.GetPixel(5, 50).r, 0.45f, 0.55f);
    }

    [Fact]
    public void Kit_pictures_become_sliced_sprites_the_backend_can_upload()
    {
        var panel = PictureKit.RoundedPanel("panel", 96, 96, 20, Color.white, Color.black, 4);
        // Each slice border is the corner radius 20 plus the stroke 4, so stretching the middle
        // never distorts a corner.
        Assert.Equal(new Vector4(24, 24, 24, 24), panel.border);
        Assert.Equal(96 * 96 * 4, panel.texture.Pixels!.Length);
        var bar = PictureKit.Bar("bar", 200, 30, Color.green);
        // The rounded ends take half the height, 30 / 2 = 15, and nothing is reserved above or
        // below.
        Assert.Equal(new Vector4(15, 0, 15, 0), bar.border);
        int version = bar.texture.Version;
        bar.texture.Apply();
        Assert.NotEqual(version, bar.texture.Version);
        Assert.NotEqual(PictureKit.Circle("a", 8, Color.white).texture.Id, PictureKit.Circle("b", 8, Color.white).texture.Id);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(5000, 5000)]
    public void Unusable_sizes_are_refused_with_a_clear_message(int w, int h)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new PictureCanvas(w, h));
        Assert.Contains($"{w} x {h}", e.Message);
    }
}
