using System.Numerics;
using Mirovale.Engine.UI;

namespace Mirovale.Engine.Tests.UI;

public class LetterboxTests
{
    // window w, h -> scale, offset x, offset y (window pixels, top-left origin)
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]       // exact portrait
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)] // landscape: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]    // tall phone: bars above and below
    [InlineData(1280, 1024, 0.53333336f, 352f, 0f)]
    public void Canvas_fits_and_centres_in_the_window(int w, int h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Compute(w, h);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX, 2);
        Assert.Equal(oy, lb.OffsetY, 2);
    }

    // screen point (bottom-left origin) -> canvas point (top-left origin)
    [Theory]
    [InlineData(540, 960, 0f, 960f, 0f, 0f)]          // top-left corner of the window
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]     // centre
    [InlineData(540, 960, 540f, 0f, 1080f, 1920f)]     // bottom-right
    [InlineData(1920, 1080, 656.25f, 1080f, 0f, 0f)]   // top-left of the canvas, right of the bar
    [InlineData(1920, 1080, 960f, 540f, 540f, 960f)]
    [InlineData(540, 1200, 0f, 1080f, 0f, 0f)]         // below the top bar
    [InlineData(540, 1200, 270f, 120f, 540f, 1920f)]   // above the bottom bar
    public void Screen_points_map_to_canvas_points(int w, int h, float sx, float sy, float cx, float cy)
    {
        var lb = Letterbox.Compute(w, h);
        var c = lb.ScreenToCanvas(new Vector2(sx, sy));
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
        var back = lb.CanvasToScreen(c);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Theory]
    [InlineData(1920, 1080, 100f, 540f, false)]  // on the left bar
    [InlineData(1920, 1080, 700f, 540f, true)]
    [InlineData(540, 1200, 270f, 60f, false)]    // on the bottom bar
    public void Points_on_the_bars_are_off_the_canvas(int w, int h, float sx, float sy, bool on)
    {
        Assert.Equal(on, Letterbox.Compute(w, h).ScreenPointOnCanvas(new Vector2(sx, sy)));
    }

    [Fact]
    public void A_zero_sized_window_still_gives_a_usable_mapping()
    {
        var lb = Letterbox.Compute(0, 0);
        Assert.True(lb.Scale > 0 && float.IsFinite(lb.Scale));
        var c = lb.ScreenToCanvas(Vector2.Zero);
        Assert.True(float.IsFinite(c.X) && float.IsFinite(c.Y));
    }
}
