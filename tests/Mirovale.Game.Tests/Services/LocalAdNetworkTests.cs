/*
 * Runs the local ad network inside the complete home scene, from a request on ApplovinBridge
 * through the AdOverlayView to the caller's callbacks. Boot writes a settings folder and starts
 * the game on it; a test then steps the host, acts, and reads the overlay, the analytics or the
 * network's load count. An ad is not available at start, so a test that needs one first steps
 * until isAvailableVideo is true. The last test leaves ads aside and checks that both bridges stay
 * single and outlive a scene change.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class LocalAdNetworkTests
{
    /// <summary>
    /// Hands back both things the caller has to clean up: dispose the host first, then delete the
    /// folder it was started on.
    /// </summary>
    private static (GameHost Host, string Folder) Boot(string settings = ServicesHome.FastAds)
    {
        var folder = ServicesHome.Folder(settings);
        return (TestGame.Home(dataFolder: folder), folder);
    }

    /// <summary>
    /// Inactive objects are searched too, so the overlay can be found and asked for IsShowing when
    /// no ad is on screen.
    /// </summary>
    private static AdOverlayView Overlay() => Objects.FindObjectOfType<AdOverlayView>(includeInactive: true)!;

    [Theory]
    [InlineData(true, 1, 0)]   // watched to the end, then closed
    [InlineData(false, 0, 1)]  // closed during the countdown
    public void The_sample_ad_plays_above_everything_and_pays_only_when_watched_to_the_end(bool watchToEnd, int completed, int failed)
    {
        var (host, folder) = Boot();
        using (host)
        {
            var bridge = ApplovinBridge.instance!;
            Assert.True(host.StepUntil(() => bridge.adsApplovin!.isAvailableVideo(), 600));
            int done = 0, skipped = 0;
            Time.timeScale = 0f; // battle screens pause the game before asking: the ad still plays
            // Separate counters for the two callbacks show which one ran and how often.
            Assert.True(bridge.ShowRewarAdsApplovin(() => done++, () => skipped++));

            var overlay = Overlay();
            host.Step();
            Assert.True(overlay.IsShowing);
            Assert.StartsWith("Reward in", overlay.countdownTxt!.text);
            Assert.True(overlay.GetComponent<Mirovale.Engine.UI.Canvas>()!.sortingOrder > 100);

            // The countdown ends somewhere between these two times: after 1 second the text still
            // counts down, after 2.2 seconds the reward is earned. timeScale is 0 here, so the
            // overlay has to count without the scaled game clock.
            host.StepSeconds(watchToEnd ? 2.2f : 1f);
            if (watchToEnd) Assert.Equal("Reward earned!", overlay.countdownTxt.text);
            else Assert.StartsWith("Reward in", overlay.countdownTxt.text);
            overlay.videoBtn!.Press(); // a tap on the video is a click on the ad, nothing more
            host.Step();
            Assert.True(overlay.IsShowing);
            Assert.Equal((0, 0), (done, skipped)); // nothing before the close
            overlay.closeBtn!.Press();
            host.Step();

            Assert.False(overlay.IsShowing);
            Assert.Equal((completed, failed), (done, skipped));
            // Five more steps would reveal a callback that is run a second time.
            host.Step(5);
            Assert.Equal((completed, failed), (done, skipped));

            var impression = Assert.Single(host.Analytics.Events, e => e.Name == "ad_impression");
            // Parameters are read by position: index 1 is the ad source and index 4 the value, so
            // reordering them in the event breaks this test.
            Assert.Equal(0.012, impression.Parameters[4].Number);
            Assert.Equal("Local sample network", impression.Parameters[1].Text);

            Time.timeScale = 1f;
            Assert.True(host.StepUntil(() => bridge.adsApplovin!.isAvailableVideo(), 600)); // and the next one is loaded
        }
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void While_the_ad_plays_taps_land_on_the_overlay_not_the_battlefield()
    {
        var (host, folder) = Boot();
        using (host)
        {
            var bridge = ApplovinBridge.instance!;
            Assert.True(host.StepUntil(() => bridge.adsApplovin!.isAvailableVideo(), 600));
            // A point of the home screen where the backdrop shows through the menu.
            host.Press(270, 560);
            host.Release();
            // The same point is pressed without an ad first. As that press misses the UI, the
            // later hit can only come from the overlay.
            Assert.False(Mirovale.Engine.UI.UiInput.PressBeganOverUi);

            bridge.ShowRewarAdsApplovin(null, null);
            host.Step();
            host.Press(270, 560);
            Assert.True(Mirovale.Engine.UI.UiInput.PressBeganOverUi);
            host.Release();
        }
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void Right_after_start_there_is_no_ad_yet()
    {
        var (host, folder) = Boot();
        using (host)
        {
            // Both callbacks raise the same counter, so a final 0 rules out either of them.
            int ran = 0;
            Assert.False(ApplovinBridge.instance!.ShowRewarAdsApplovin(() => ran++, () => ran++));
            host.Step(5);
            Assert.True(host.LogContains("Ad not ready"));
            Assert.False(Overlay().IsShowing);
            Assert.Equal(0, ran);
        }
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void Failing_loads_back_off_on_the_game_clock()
    {
        var (host, folder) = Boot("""{ "localAds": { "loadDelaySeconds": 0.1, "failLoads": true } }""");
        using (host)
        {
            var network = Objects.FindObjectOfType<LocalAdNetwork>()!;
            // The first load fails after 0.1 s and its retry is due 2 s later, at about 2.1 s, so
            // only one request exists after 1 s.
            host.StepSeconds(1f);
            Assert.Equal(1, network.LoadsRequested);
            host.StepSeconds(2.2f); // 0.1 s load + 2 s wait
            Assert.Equal(2, network.LoadsRequested);
            // The second load fails at about 2.2 s and the wait doubles to 4 s, which puts the
            // third request near 6.2 s. The clock now stands at 7.4 s, well before a fourth.
            host.StepSeconds(4.2f);
            Assert.Equal(3, network.LoadsRequested);
            Assert.False(ApplovinBridge.instance!.ShowRewarAdsApplovin(null, null));
        }
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void The_bridges_survive_a_battle_and_a_second_bridge_destroys_itself()
    {
        var (host, folder) = Boot();
        using (host)
        {
            var ads = ApplovinBridge.instance!;
            var services = TarvikBridge.instance!;
            // The duplicates are added while the first bridges are alive. One step is then needed
            // before the check, which looks at the whole GameObject and not just the component.
            var secondAds = new GameObject("ApplovinBridge 2");
            secondAds.AddComponent<ApplovinBridge>();
            var secondServices = new GameObject("TarvikBridge 2");
            secondServices.AddComponent<TarvikBridge>();
            host.Step();
            Assert.True(secondAds.IsDestroyed);
            Assert.True(secondServices.IsDestroyed);

            GameManager.Instance!.PlayBtn();
            // The home scene is the first loaded scene, so a count of 2 marks the arrival of the
            // battle.
            Assert.True(host.StepUntil(() => host.LoadedScenes.Count == 2, 600));
            Assert.Same(ads, ApplovinBridge.instance);
            Assert.Same(services, TarvikBridge.instance);
            // Objects in this scene are kept when another scene replaces the current one, which is
            // what lets the static instances stay valid.
            Assert.Equal("DontDestroyOnLoad", ads.gameObject.scene?.name);
            Assert.Equal("DontDestroyOnLoad", services.gameObject.scene?.name);
        }
        TestGame.DeleteFolder(folder);
    }
}
