/*
 * Checks where elements end up, both in the draw list and under the pointer, given their anchors,
 * pivots, transforms, clipping, group alpha and canvas order. Each test builds a small tree, draws
 * it and compares quads in canvas pixels from the top-left, often clicking as well to confirm that
 * hit testing agrees with drawing. Place takes an element's centre relative to its parent's
 * top-left corner, with y pointing down. RectTransform and world positions have y pointing up, so
 * expected values often flip the sign. The Round helpers are shared with the other UI test
 * classes.
 */
using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;
using static Mirovale.Engine.Tests.UI.UiFixture;

namespace Mirovale.Engine.Tests.UI;

public class LayoutTests
{
    // Child of a 400 x 200 panel centred on the canvas (canvas x 340..740, y 860..1060 top-left origin).
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> drawn rect (x, y, w, h; top-left origin).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 490, 935, 100, 50)]      // centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 20, 30, 510, 905, 100, 50)]    // moved right and up
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 0, 0, 340, 1010, 100, 50)]                 // bottom-left corner, pivot bottom-left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, 0, 0, 640, 860, 100, 50)]                  // top-right corner, pivot top-right
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, 10, -10, 350, 870, 100, 50)]               // top-left, inset 10
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 340, 860, 400, 200)]                 // stretched to fill
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 350, 880, 380, 160)]             // stretched with a 10 / 20 margin
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 30, 0, 0, 340, 1030, 400, 30)]                  // bottom strip
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 100, 50, 0, 0, 540, 960, 100, 50)]           // pivot top-left at the centre
    public void Anchors_and_pivot_give_the_drawn_rect(float aminX, float aminY, float amaxX, float amaxY, float pX, float pY,
        float sw, float sh, float ax, float ay, float x, float y, float w, float h)
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var panel = new GameObject("Panel");
        Place(panel, canvas.transform, 540, 960, 400, 200);
        var child = new GameObject("Child");
        child.AddComponent<Image>();
        child.transform.SetParent(panel.transform, false);
        var rt = child.GetComponent<RectTransform>()!;
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(pX, pY);
        // The size delta is added to the span between the anchors. With the anchors stretched over
        // the 400 x 200 panel, (-20, -40) gives 380 x 160; with both anchors at one point, the
        // span is zero and the delta is the whole size.
        rt.sizeDelta = new Vector2(sw, sh);
        rt.anchoredPosition = new Vector2(ax, ay);

        // The panel has no graphic, so the first quad belongs to the child.
        var q = Quads(Draw(host))[0];
        Assert.Equal(new Rect(x, y, w, h), Round(q.Rect));
        Assert.Equal(new Vector2(w, h), rt.rect.size);
        // Reading the position back after layout must return what was set, so layout may not write
        // its own result into it.
        Assert.Equal(new Vector2(ax, ay), rt.anchoredPosition);
    }

    [Fact]
    public void Stretched_children_follow_a_resized_parent_and_keep_their_anchored_positions()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var panel = new GameObject("Panel");
        var prt = Place(panel, canvas.transform, 540, 960, 400, 200);
        var fill = new GameObject("Fill");
        fill.transform.SetParent(panel.transform, false);
        var frt = fill.AddComponent<RectTransform>();
        frt.anchorMin = Vector2.Zero; frt.anchorMax = Vector2.One; frt.sizeDelta = Vector2.Zero;
        var corner = new GameObject("Corner");
        corner.transform.SetParent(fill.transform, false);
        var crt = corner.AddComponent<RectTransform>();
        // Both anchors at the top-right corner give a fixed 20 x 20 size and tie the position to
        // that corner.
        crt.anchorMin = crt.anchorMax = Vector2.One; crt.sizeDelta = new Vector2(20, 20); crt.anchoredPosition = new Vector2(-15, -15);

        // The parent is resized after its children were set up, and no frame runs before the reads
        // below, so the new sizes must be visible at once.
        prt.sizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(600, 300), frt.rect.size);
        Assert.Equal(Vector2.Zero, frt.anchoredPosition);
        Assert.Equal(new Vector2(-15, -15), crt.anchoredPosition);
        // The corner sits 15 in from the panel's new top-right corner (panel centre at its pivot).
        Assert.Equal(new Vector3(300 - 15, 150 - 15, 0), Round(panel.transform.InverseTransformPoint(corner.transform.position)));
    }

    [Fact]
    public void Canvas_children_have_world_positions_in_canvas_pixels_and_tweens_of_the_transform_move_them()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var go = new GameObject("Bar");
        go.AddComponent<Image>();
        Place(go, canvas.transform, 100, 200, 50, 50);
        host.Step();
        // World y counts up from the bottom of the canvas, so 200 from the top is 1720.
        Assert.Equal(new Vector3(100, 1920 - 200, 0), Round(go.transform.position));

        // Game code moves and scales the transform directly (local height, pulse scales).
        go.transform.localPosition += new Vector3(0, 25, 0);
        go.transform.localScale = new Vector3(2, 1, 1);
        var q = Quads(Draw(host))[0];
        // Moving up by 25 brings the centre to y 175 and the top to 150. The doubled width of 100
        // grows evenly around x 100 and so starts at 50.
        Assert.Equal(new Rect(50, 175 - 25, 100, 50), Round(q.Rect));
        // A direct move of the transform also shows in the anchored position, here -200 + 25, so
        // both ways of moving an element stay in step.
        Assert.Equal(new Vector2(100, -175), go.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void A_turned_element_draws_turned_and_is_hit_where_it_is_drawn()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.transform, "Spin", 540, 960, 400, 40);
        button.transform.localRotation = MathUtil.Euler(0, 0, 90); // counter-clockwise on screen
        var q = Quads(Draw(host))[0];
        // The draw list has y pointing down, so a counter-clockwise turn of 90 comes out as -90.
        Assert.Equal(-90f, q.Rotation, 3);
        // Upright, the button covers x 520..560 and y 760..1160; before the turn it covered x
        // 340..740 and y 940..980.
        ClickAt(host, 540, 800);   // inside once turned upright, outside before
        Assert.Equal(1, clicks.Count);
        ClickAt(host, 700, 960);   // inside before turning, outside now
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Hidden_and_clipped_elements_are_neither_drawn_nor_hit()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var view = new GameObject("View");
        Place(view, canvas.transform, 540, 960, 200, 200); // 440..640, 860..1060
        view.AddComponent<RectClip>();
        // The item spans y 1010..1210 on the canvas, so only its part down to 1060 lies inside the
        // view. The two clicks below fall on either side of that edge.
        var (_, clicks) = MakeButton(view.transform, "Item", 100, 250, 200, 200); // half below the view
        var list = Draw(host);
        Assert.Equal(UiCommandKind.PushClip, list[0].Kind);
        Assert.Equal(new Rect(440, 860, 200, 200), Round(list[0].Rect));
        // The clip must be closed again after the item, or it would also cut whatever is drawn
        // next.
        Assert.Equal(UiCommandKind.PopClip, list[list.Count - 1].Kind);

        ClickAt(host, 540, 1100); // on the button but outside the view
        Assert.Equal(0, clicks.Count);
        ClickAt(host, 540, 1040);
        Assert.Equal(1, clicks.Count);

        // Disabling the canvas removes the clip commands too, not just the quads.
        canvas.enabled = false;
        Assert.Equal(0, Draw(host).Count);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var panel = new GameObject("Panel");
        Place(panel, canvas.transform, 540, 960, 400, 400);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = new GameObject("Inner");
        Place(inner, panel.transform, 200, 200, 100, 100);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = new GameObject("Img").AddComponent<Image>();
        Place(img.gameObject, inner.transform, 50, 50, 10, 10);
        img.color = new Color(1, 0, 0, 0.8f);
        // The image's own alpha is multiplied by both groups above it: 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.2f, Quads(Draw(host))[0].Color.a, 4);
    }

    /// <summary>
    /// Rounds to two decimals so that exact equality can be used on values carrying small float
    /// errors from the transform maths.
    /// </summary>
    internal static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
    internal static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}

public class NestedCanvasTests
{
    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_and_catches_above_a_higher_sibling_canvas_in_place()
    {
        using var host = new GameHost();
        var main = MakeCanvas("Main", sortingOrder: 0);
        var panel = new GameObject("Panel");
        Place(panel, main.transform, 300, 300, 400, 400);   // canvas 100..500, 100..500
        var popup = new GameObject("Popup");
        Place(popup, panel.transform, 200, 200, 200, 200);  // centred in the panel
        var nested = popup.AddComponent<Canvas>();
        // Gives the popup a sorting order of its own, so it can rise above the Cover canvas
        // although its parent canvas is below it.
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        var (_, inPopup) = MakeButton(popup.transform, "Ok", 100, 100, 100, 100);
        var cover = MakeCanvas("Cover", sortingOrder: 5);
        var (_, covering) = MakeButton(cover.transform, "Everything", 540, 960, 1080, 1920);

        var quads = Quads(Draw(host));
        // The popup spans 200..400 on both axes, and its button is centred there at 250..350.
        Assert.Equal(new Rect(250, 250, 100, 100), LayoutTests.Round(quads[^1].Rect)); // drawn last, where its parents put it
        ClickAt(host, 300, 300);
        Assert.Equal((1, 0), (inPopup.Count, covering.Count));
        // Order 1 is still above Main at 0 but now below Cover at 5, so the same click goes to the
        // covering button.
        nested.sortingOrder = 1;
        ClickAt(host, 300, 300);
        Assert.Equal((1, 1), (inPopup.Count, covering.Count));
    }
}

public class BrokenPoseTests
{
    [Fact]
    public void An_element_with_a_non_finite_pose_is_skipped_and_its_siblings_still_draw()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var holder = new GameObject("Holder");
        // The holder has no graphic of its own, so the only quad left should be the good button's.
        Place(holder, canvas.transform, 540, 960, 10, 10);
        var (bad, _) = MakeButton(holder.transform, "Bad", 5, 5);
        var (_, good) = MakeButton(canvas.transform, "Good", 200, 200);
        // Each scale is finite; together they overflow.
        holder.transform.localScale = new Vector3(3e38f, 1, 1);
        // The product is 9e76, far past the float limit of about 3.4e38, so the combined scale
        // becomes infinite.
        bad.transform.localScale = new Vector3(3e38f, 1, 1);
        var quads = Quads(Draw(host));
        Assert.Single(quads);
        Assert.All(quads, q => Assert.True(float.IsFinite(q.Rect.x) && float.IsFinite(q.Rect.width)));
        // Hit testing has to get past the broken element as well, so the sibling must still
        // receive its click.
        ClickAt(host, 200, 200);
        Assert.Equal(1, good.Count);
    }
}
