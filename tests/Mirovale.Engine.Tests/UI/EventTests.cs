/*
 * Checks how pointer, touch and click input reaches UI components and the listeners registered on
 * them. Each test creates a GameHost, builds elements on a canvas, drives input through the host,
 * then reads counters or logs that the listeners filled. MoveTo and ClickAt take canvas pixels
 * from the top-left of a 1080 x 1920 canvas, while Press and the touch calls take window pixels.
 * The default window is 540 x 960, so one window pixel spans two canvas pixels. The nested probe
 * components serve as targets for stored calls and for immediate-mode drawing.
 */
using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;
using static Mirovale.Engine.Tests.UI.UiFixture;

namespace Mirovale.Engine.Tests.UI;

public class EventTests
{
    [Fact]
    public void Pointer_handler_sees_enter_over_every_frame_and_exit_with_the_frame_movement()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var view = new GameObject("BossView");
        view.AddComponent<Image>();
        var handler = view.AddComponent<PointerEventHandler>();
        Place(view, canvas.transform, 540, 960, 400, 400);
        var log = new List<string>();
        float turned = 0;
        handler.onPointerEnter.AddListener(_ => log.Add("enter"));
        handler.onPointerExit.AddListener(_ => log.Add("exit"));
        handler.onPointerOver.AddListener(e => turned += e.delta.X > 0 ? -2 : e.delta.X < 0 ? 2 : 0);
        handler.onClick.AddListener(_ => log.Add("click"));

        // Starts outside the view, which spans x 340..740 and y 760..1160, so that the next move
        // both enters it and carries a positive X delta.
        MoveTo(host, 100, 100);
        MoveTo(host, 500, 960);            // enters, having moved right: turns -2
        MoveTo(host, 540, 960);            // right again: -2
        MoveTo(host, 560, 960);            // -2 again
        MoveTo(host, 520, 960);            // left: +2
        Assert.True(handler.isPointerOver);
        // Three moves right and one left give -2 - 2 - 2 + 2 = -4. The sum is read before the
        // click, so pointer movement during the click cannot alter it.
        Assert.Equal(-4f, turned);
        ClickAt(host, 540, 960);
        MoveTo(host, 900, 100);            // leaves
        Assert.Equal(["enter", "click", "exit"], log);
        Assert.False(handler.isPointerOver);
    }

    [Fact]
    public void A_touch_enters_the_start_prompt_and_hiding_it_stops_the_hits()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var prompt = new GameObject("CheckStartImg");
        prompt.AddComponent<Image>();
        Place(prompt, canvas.transform, 540, 960, 1080, 1920);
        var handler = prompt.AddComponent<PointerEventHandler>();
        int entered = 0;
        // The listener hides its own object while the enter event is being delivered, so the later
        // move and release meet an inactive prompt and must not raise the count again.
        handler.onPointerEnter.AddListener(_ => { entered++; prompt.SetActive(false); });
        host.Step();
        var s = Screen(host, 300, 1500);
        host.TouchDown(1, s.X, s.Y);
        host.TouchMove(1, s.X + 10, s.Y);
        host.TouchUp(1);
        Assert.Equal(1, entered);
        Assert.False(host.World.GetSystem<UiSystem>().IsPointerOverUi);
    }

    [Fact]
    public void Toggle_flips_shows_its_mark_and_calls_its_stored_handler_with_the_state()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var go = new GameObject("musicBtn");
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        Place(go, canvas.transform, 540, 960, 200, 100);
        var mark = new GameObject("onImg").AddComponent<Image>();
        Place(mark.gameObject, go.transform, 100, 50, 50, 50);
        // The mark sits at the toggle's centre, right under the click point, so it is taken out of
        // hit testing to leave the click to the toggle.
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var settings = new GameObject("Settings").AddComponent<SettingsProbe>();
        toggle.onValueChanged.AddPersistentListener(settings, nameof(SettingsProbe.MusicBtn));

        // One quad is the toggle's own image and the other its mark, which shows because the
        // toggle starts on.
        Assert.Equal(2, Quads(Draw(host)).Count);
        ClickAt(host, 540, 960);
        Assert.False(toggle.isOn);
        Assert.Equal([false], settings.calls);
        Assert.Single(Quads(Draw(host)));   // the mark is hidden while off
        ClickAt(host, 540, 960);
        Assert.Equal([false, true], settings.calls);

        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, settings.calls.Count);
        // The toggle is off at this point, so a click that still got through would turn it on and
        // fail the last assertion.
        toggle.interactable = false;
        ClickAt(host, 540, 960);
        Assert.False(toggle.isOn);
    }

    /// <summary>
    /// Keeps every state it receives in order, so a test can check the number of calls as well as
    /// their values.
    /// </summary>
    public sealed class SettingsProbe : MonoBehaviour
    {
        public List<bool> calls = new();
        public void MusicBtn(bool isOn) => calls.Add(isOn);
    }

    /// <summary>
    /// Counts per component instance, which lets a test tell a call to the clone's probe from a
    /// call to the template's.
    /// </summary>
    public sealed class EntryProbe : MonoBehaviour
    {
        public int clicks;
        public void OnEntryClicked() => clicks++;
    }

    [Fact]
    public void A_cloned_button_calls_the_copy_of_its_stored_target_and_not_the_templates_code_listeners()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (button, codeClicks) = MakeButton(canvas.transform, "ItemTemplate", 300, 300);
        // The probe lives on the button's own object, so cloning copies it too and the stored call
        // has a counterpart inside the copy to point to.
        var probe = button.gameObject.AddComponent<EntryProbe>();
        button.onClick.AddPersistentListener(probe, nameof(EntryProbe.OnEntryClicked));
        var copy = host.World.Instantiate(button.gameObject, canvas.transform);
        // Anchored positions have y pointing up from the top-left anchor, so (700, -1500) is
        // canvas point (700, 1500), well clear of the template at (300, 300).
        copy.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(700, -1500);
        copy.name = "Entry1";

        ClickAt(host, 700, 1500);
        Assert.Equal(1, copy.GetComponent<EntryProbe>()!.clicks);
        Assert.Equal(0, probe.clicks);
        Assert.Equal(0, codeClicks.Count);

        ClickAt(host, 300, 300);
        Assert.Equal((1, 1), (probe.clicks, codeClicks.Count));
        // References between components of the cloned object are redirected as well: the copy's
        // button tints its own image, not the template's.
        Assert.Same(copy.GetComponent<Image>(), copy.GetComponent<Button>()!.targetGraphic);
    }

    [Fact]
    public void A_stored_call_to_a_missing_operation_is_logged_not_thrown()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (button, clicks) = MakeButton(canvas.transform, "Broken", 540, 960);
        button.onClick.AddPersistentListener(button, "NoSuchOperation");
        ClickAt(host, 540, 960);
        // The listener added in code still runs, so the failed stored call does not cut the click
        // short.
        Assert.Equal(1, clicks.Count);
        Assert.True(host.LogContains("NoSuchOperation"));
    }

    [Theory]
    [InlineData(540, 960)]     // default window, exact fit
    [InlineData(1920, 1080)]   // landscape: bars left and right
    [InlineData(540, 1200)]    // tall: bars above and below
    [InlineData(1280, 1024)]
    public void Buttons_are_hit_through_the_letterbox_of_any_window(int w, int h)
    {
        using var host = new GameHost(screenWidth: w, screenHeight: h);
        var canvas = MakeCanvas();
        var (_, corner) = MakeButton(canvas.transform, "Corner", 60, 60, 100, 100);
        var (_, centre) = MakeButton(canvas.transform, "Centre", 540, 960, 100, 100);
        ClickAt(host, 60, 60);
        ClickAt(host, 540, 960);
        Assert.Equal((1, 1), (corner.Count, centre.Count));
        // A press 6 window pixels from the top-left corner is on a bar, or on the corner button when there is none.
        host.Press(6, h - 6);
        host.Release();
        var lb = Letterbox.Compute(w, h);
        // Only the 540 x 960 window has no bars. There the press lands on canvas point (12, 12),
        // just inside the corner button's 10..110 span, and makes a second click. At 540 x 1200
        // the top bar is 120 pixels high, so the count stays at 1.
        Assert.Equal(lb.OffsetX < 1 && lb.OffsetY < 1 ? 2 : 1, corner.Count);
    }

    [Fact]
    public void Immediate_button_reports_a_tap_and_takes_the_pointer_before_canvases()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (_, below) = MakeButton(canvas.transform, "Below", 60, 60, 200, 200);
        var banner = new GameObject("Promotion").AddComponent<BannerProbe>();
        host.World.GetSystem<UiSystem>().AddImmediateGui(banner);
        host.Step();
        // This is canvas point (40, 40), which lies inside both the banner's button and the canvas
        // button below it, so the test shows which of the two wins.
        host.Press(20, 960 - 20);     // window pixel (20, 20) from the top-left
        host.Release();
        Assert.Equal((1, 0), (banner.taps, below.Count));
        var list = Draw(host);
        Assert.Equal(new Rect(20, 20, 100, 100), LayoutTests.Round(list[list.Count - 1].Rect)); // 10 window px = 20 canvas px
        // A disabled component no longer gets its immediate GUI drawn, so the same press now falls
        // through to the canvas button.
        banner.enabled = false;
        host.Press(20, 960 - 20);
        host.Release();
        Assert.Equal((1, 1), (banner.taps, below.Count));
    }

    private sealed class BannerProbe : MonoBehaviour, IImmediateGui
    {
        public int taps;
        public void OnImmediateGui(ImmediateGui gui)
        {
            // The rect is in window pixels from the top-left, and the call returns true when the
            // button was tapped.
            if (gui.Button(new Rect(10, 10, 50, 50), "Ad")) taps++;
        }
    }
}
