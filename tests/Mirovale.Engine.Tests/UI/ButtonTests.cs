/*
 * Plays pointer gestures against buttons in a GameHost and counts the resulting clicks. The
 * UiFixture helpers build canvases and buttons, move the pointer and return the drawn quads;
 * MakeButton hands back the button with a counter that its click listener raises. Tests typically
 * lay out the objects, step a frame, then press, move and release, and compare the counters.
 * Together they cover which object receives the pointer, what stops a click, how the button is
 * tinted, and what game code can learn about the pointer in its own update.
 */
using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;
using static Mirovale.Engine.Tests.UI.UiFixture;

namespace Mirovale.Engine.Tests.UI;

public class ButtonTests
{
    // The button covers canvas x 440..640, y 910..1010 (centre 540, 960).
    public static TheoryData<string, float[][], int> Gestures => new()
    {
        { "press and release inside", [[540, 960], [540, 960]], 1 },
        { "press inside, release after moving within", [[450, 920], [630, 1000]], 1 },
        { "press inside, drag out, release outside", [[540, 960], [540, 1200]], 0 },
        { "press outside, drag in, release inside", [[540, 1200], [540, 960]], 0 },
        { "press inside, out and back in, release inside", [[540, 960], [900, 960], [540, 960]], 1 },
        { "press and release just outside the edge", [[642, 960], [642, 960]], 0 },
    };

    /// <summary>
    /// In each gesture the first point is the press, the last is where the button is let go, and
    /// those between are drag stops.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void Click_runs_only_when_pressed_and_released_inside(string gesture, float[][] points, int expected)
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton(canvas.transform, "Play", 540, 960);
        host.Step();
        PressAt(host, points[0][0], points[0][1]);
        for (int i = 1; i < points.Length; i++) MoveTo(host, points[i][0], points[i][1]);
        // While the pointer is still held no click may have run, as it is the release that
        // decides.
        Assert.Equal(0, clicks.Count);
        host.Release();
        host.Step();
        // Uses Assert.True to get the gesture's description into the failure message.
        Assert.True(expected == clicks.Count, $"{gesture}: expected {expected} clicks, got {clicks.Count}");
    }

    [Fact]
    public void Later_sibling_and_higher_sort_order_are_on_top()
    {
        using var host = new GameHost();
        var back = MakeCanvas("Back", sortingOrder: 5);
        var front = MakeCanvas("Front", sortingOrder: 10);
        var (_, lowest) = MakeButton(back.transform, "Lowest", 540, 960);
        var (_, firstChild) = MakeButton(front.transform, "First", 540, 960);
        var (_, lastChild) = MakeButton(front.transform, "Last", 540, 960);
        host.Step();

        ClickAt(host, 540, 960);
        // The front canvas wins with sort order 10 against 5, and within it the child added last
        // lies on top. Only that one button gets the click.
        Assert.Equal((0, 0, 1), (lowest.Count, firstChild.Count, lastChild.Count));

        // Sort order beats creation order: lift the back canvas above the front one.
        back.sortingOrder = 20;
        ClickAt(host, 540, 960);
        // The counters add up over both clicks, so the 1 on the last child is still from the first
        // click.
        Assert.Equal((1, 0, 1), (lowest.Count, firstChild.Count, lastChild.Count));
    }

    [Fact]
    public void A_graphic_on_top_blocks_unless_it_is_not_a_raycast_target()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (_, clicks) = MakeButton(canvas.transform, "Fight", 540, 960);
        var cover = new GameObject("Cover");
        var img = cover.AddComponent<Image>();
        img.color = Color.clear; // invisible but still catches the pointer
        // Placed after the button as a later sibling and larger than it, so it covers the button
        // completely.
        Place(cover, canvas.transform, 540, 960, 600, 600);
        host.Step();

        ClickAt(host, 540, 960);
        Assert.Equal(0, clicks.Count);
        // The blocked click still counts as being over the interface, because the cover itself
        // caught the pointer.
        Assert.True(host.World.GetSystem<UiSystem>().IsPointerOverUi);

        img.raycastTarget = false;
        ClickAt(host, 540, 960);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_label_inside_a_button_passes_the_click_to_the_button()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.transform, "Upgrade", 540, 960);
        var label = new GameObject("priceTxt");
        label.AddComponent<Text>().text = "200";
        // The button measures 200 by 100, so (100, 50) in its own space puts the label at its
        // centre, under the pointer.
        Place(label, button.transform, 100, 50, 150, 60);
        host.Step();
        ClickAt(host, 540, 960);
        Assert.Equal(1, clicks.Count);
        // The raw press names the topmost object hit, which is the label, although the click is
        // handled by the button above it in the hierarchy.
        Assert.Equal("priceTxt", host.World.GetSystem<UiSystem>().PointerData.rawPointerPress?.name);
    }

    /// <summary>
    /// The last value takes effect between press and release; the others are applied before the
    /// press.
    /// </summary>
    public enum Blocker { NotInteractable, Inactive, ParentInactive, ComponentDisabled, GroupNotInteractable, DisabledDuringPress }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.ParentInactive)]
    [InlineData(Blocker.ComponentDisabled)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.DisabledDuringPress)]
    public void Switched_off_buttons_do_not_click(Blocker how)
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var panel = new GameObject("Panel");
        Place(panel, canvas.transform, 540, 960, 800, 800);
        // (400, 400) is the middle of the 800 by 800 panel, which puts the button at (540, 960) on
        // the canvas, where the pointer is pressed.
        var (button, clicks) = MakeButton(panel.transform, "Buy", 400, 400);
        host.Step();
        // DisabledDuringPress has no case here because it must wait until the pointer is down.
        switch (how)
        {
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.Inactive: button.gameObject.SetActive(false); break;
            case Blocker.ParentInactive: panel.SetActive(false); break;
            case Blocker.ComponentDisabled: button.enabled = false; break;
            case Blocker.GroupNotInteractable: panel.AddComponent<CanvasGroup>().interactable = false; break;
        }
        PressAt(host, 540, 960);
        if (how == Blocker.DisabledDuringPress) button.interactable = false;
        host.Release();
        Assert.Equal(0, clicks.Count);

        // The same button clicks once switched back on.
        button.interactable = true;
        button.enabled = true;
        button.gameObject.SetActive(true);
        panel.SetActive(true);
        // The group exists only in the GroupNotInteractable case, so the pattern skips the others.
        if (panel.GetComponent<CanvasGroup>() is { } g) g.interactable = true;
        ClickAt(host, 540, 960);
        // A total of 1 also shows that the blocked press was not carried over as a late click.
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_what_is_below()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (_, below) = MakeButton(canvas.transform, "Below", 540, 960);
        var overlay = new GameObject("Overlay");
        Place(overlay, canvas.transform, 540, 960, 1080, 1920);
        // The overlay is as large as the canvas and centred on it, so the same coordinates place
        // this button exactly over the other one.
        var (_, above) = MakeButton(overlay.transform, "Above", 540, 960);
        // Set on the parent, yet it must hold for the button inside it, which otherwise would take
        // the click as the topmost.
        overlay.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Step();
        ClickAt(host, 540, 960);
        Assert.Equal((1, 0), (below.Count, above.Count));
    }

    [Fact]
    public void Pressed_button_tints_its_image_and_disabled_one_dims_it()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (button, _) = MakeButton(canvas.transform, "Home", 540, 960);
        host.Step();
        // The image starts out white, so the colours read below come from the button's tint.
        Assert.Equal(Color.white, Quads(Draw(host))[0].Color);
        PressAt(host, 540, 960);
        Assert.Equal(button.colors.pressedColor, Quads(Draw(host))[0].Color);
        // The release comes first, so the disabled colour is tested without a press still being
        // held.
        host.Release();
        button.interactable = false;
        Assert.Equal(button.colors.disabledColor, Quads(Draw(host))[0].Color);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_it()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var go = new GameObject("Late");
        var button = go.AddComponent<Button>();
        var img = go.AddComponent<Image>();
        Place(go, canvas.transform, 540, 960, 100, 100);
        // No image existed when the button was added, so the button has to find its graphic after
        // that moment and not only once at creation.
        Assert.Same(img, button.targetGraphic);
        button.interactable = false;
        Assert.Equal(button.colors.disabledColor, Quads(Draw(host))[0].Color);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var host = new GameHost().ExpectExceptions<InvalidOperationException>();
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.transform, "Risky", 540, 960);
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => clicks.Count += 10);
        host.Step();
        ClickAt(host, 540, 960);
        // The counter's own listener adds 1 and the one after the throwing listener adds 10. A
        // result of 1 would mean that the exception ended the round early.
        Assert.Equal(11, clicks.Count);
        Assert.True(host.LogContains("boom"));
        Assert.Equal("boom", Assert.Single(host.CaughtExceptions).Exception.Message);
    }

    [Fact]
    public void Pointer_over_the_interface_is_known_to_game_code_in_the_same_frame()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        MakeButton(canvas.transform, "Play", 540, 960);
        var probe = new GameObject("Probe").AddComponent<OverUiProbe>();
        host.Step();
        PressAt(host, 540, 960);
        Assert.True(probe.overAtPress);
        host.Release();
        // Nothing is drawn at (100, 100), so although a canvas is there the press belongs to the
        // game and not to the interface.
        PressAt(host, 100, 100);
        // The probe is not reset in between; the second press itself must have overwritten the
        // earlier true.
        Assert.False(probe.overAtPress);
        Assert.False(UiInput.PressBeganOverUi);
        host.Release();
    }

    private sealed class OverUiProbe : MonoBehaviour
    {
        public bool overAtPress;
        protected override void Update()
        {
            // Written only in the frame where the button goes down, so the result stays readable
            // until the next press. Both flags must already be up to date when Update runs in that
            // frame.
            if (Input.GetMouseButtonDown(0)) overAtPress = UiInput.IsPointerOverUi && UiInput.PressBeganOverUi;
        }
    }
}
