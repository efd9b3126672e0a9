/*
 * Checks user interface that lives in the 3D world: text labels attached to objects and a
 * world-space canvas with a button. Each test sets UiSystem's WorldProjector first, then builds
 * the draw list, so world points reach the canvas by way of window pixels. FlatProjector keeps the
 * arithmetic simple, and the host window is 540 x 960, which makes one window pixel two canvas
 * pixels.
 */
using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;
using static Mirovale.Engine.Tests.UI.UiFixture;

namespace Mirovale.Engine.Tests.UI;

public class WorldLabelTests
{
    /// <summary>Looks down -z from z = 10: a world unit is 10 screen pixels, the world origin at the window centre.</summary>
    private sealed class FlatProjector : IWorldProjector
    {
        /// <summary>
        /// The z result is the distance in front of the camera, and a point at or behind the camera
        /// (world z of 10 or more) returns false.
        /// </summary>
        public bool WorldToScreenPoint(Vector3 w, out Vector3 s)
        {
            s = new Vector3(270 + w.X * 10, 480 + w.Y * 10, 10 - w.Z);
            return s.Z > 0;
        }
    }

    [Fact]
    public void World_labels_follow_their_object_draw_under_screen_canvases_and_far_ones_first()
    {
        using var host = new GameHost();
        var ui = host.World.GetSystem<UiSystem>();
        ui.WorldProjector = new FlatProjector();
        var overlay = MakeCanvas();
        MakeButton(overlay.transform, "Pause", 540, 100);
        // This label has depth 10 - 5 = 5 and the other 10 + 20 = 30, so the other one is expected
        // first in the draw list although it was created later.
        var near = new GameObject("TowerHp") { }.AddComponent<WorldText>();
        near.text = "120";
        near.transform.position = new Vector3(5, 2, 5);
        var far = new GameObject("GateLabel").AddComponent<WorldText>();
        far.text = "X2";
        far.transform.position = new Vector3(-3, 0, -20);
        far.worldOffset = new Vector3(0, 1, 0);

        var cmds = Draw(host).Commands.ToArray();
        Assert.Equal([UiCommandKind.Text, UiCommandKind.Text, UiCommandKind.Quad], cmds.Select(c => c.Kind).ToArray());
        // Screen (320, 500) -> canvas (640, 920); the 400 x 120 box is centred there.
        Assert.Equal(new Rect(440, 860, 400, 120), LayoutTests.Round(cmds[1].Rect));
        // The offset lifts the point to (-3, 1), which is screen (240, 490) and canvas (480, 2 *
        // (960 - 490)) = (480, 940).
        Assert.Equal(new Rect(480 - 200, 940 - 60, 400, 120), LayoutTests.Round(cmds[0].Rect));

        // Depth is 10 - 50 = -40, which leaves the far label and the button's quad.
        near.transform.position = new Vector3(0, 0, 50); // behind the camera: not drawn
        Assert.Equal(2, Draw(host).Count);
    }

    [Fact]
    public void World_space_canvas_is_projected_and_its_buttons_are_hit_where_drawn()
    {
        using var host = new GameHost();
        host.World.GetSystem<UiSystem>().WorldProjector = new FlatProjector();
        var canvas = MakeCanvas("TowerCanvas");
        canvas.renderMode = RenderMode.WorldSpace;
        var crt = canvas.rectTransform;
        crt.sizeDelta = new Vector2(200, 100);
        canvas.transform.position = new Vector3(10, 10, 0);
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f); // 200 x 100 units -> 2 x 1 world units
        var fill = new GameObject("Fill").AddComponent<Image>();
        fill.transform.SetParent(canvas.transform, false);
        var frt = fill.rectTransform;
        // Anchors at opposite corners with no extra size stretch the image over the whole canvas,
        // so its quad shows the canvas's projected bounds.
        frt.anchorMin = Vector2.Zero; frt.anchorMax = Vector2.One; frt.sizeDelta = Vector2.Zero;
        var button = fill.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Centre (10, 10) -> screen (370, 580) -> canvas (740, 760); 2 x 1 world units = 20 x 10 screen px = 40 x 20 canvas px.
        var q = Quads(Draw(host))[0];
        Assert.Equal(new Rect(720, 750, 40, 20), LayoutTests.Round(q.Rect));
        ClickAt(host, 740, 760);
        Assert.Equal(1, clicks);
        // The button ends at x = 760, so a press at 770 must miss and leave the count at 1.
        ClickAt(host, 770, 760);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void World_labels_without_any_camera_are_skipped_with_one_warning()
    {
        using var host = new GameHost();
        host.World.GetSystem<UiSystem>().WorldProjector = null;
        var label = new GameObject("TowerHp").AddComponent<WorldText>();
        label.text = "50";
        Assert.Equal(0, Draw(host).Count);
        Draw(host);
        // The list is built twice but the warning is logged once, so a missing camera does not
        // fill the log every frame.
        Assert.Equal(1, host.World.Log.CountContaining("no camera projection"));
    }
}
