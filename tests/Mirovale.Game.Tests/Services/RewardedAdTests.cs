/*
 * Drives AdsApplovinManager with a fake network whose events the tests raise by hand, so loading,
 * showing, reward and close can come in any order. Rig joins the manager to that network and to
 * recorded analytics, then starts it, which leads to the first load. After raising events the
 * tests step the host before they count outcomes. LoadTimes, the moments at which loads were
 * requested, is the measure for the retry delays.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class RewardedAdTests
{
    private const string Key = "k1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ-_0123456789abcdefghij";

    private sealed class Rig : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly FakeAdNetwork Network = new();
        public readonly RecordingAnalytics Analytics = new();
        public readonly AdsApplovinManager Ads;
        public int Completed, Failed;

        /// <summary>
        /// Passing false leaves the manager unstarted, so a test can change its settings before
        /// InitAdSdk reads them.
        /// </summary>
        public Rig(bool initialise = true)
        {
            Ads = new GameObject("ApplovinBridge").AddComponent<AdsApplovinManager>(m =>
            {
                m.adSdkKey = Key;
                m.adUnitIdReward = FakeAdNetwork.Info.AdUnitIdentifier;
                m.network = Network;
                m.analytics = Analytics;
            });
            if (!initialise) return;
            // The order matters: the manager starts the network first, and the network's answer
            // then sets off the first load.
            Ads.InitAdSdk();
            Network.RaiseInitialized();
        }

        /// <summary>
        /// Requests an ad with callbacks that only count, and returns whether one was shown.
        /// </summary>
        public bool Show() => Ads.ShowReward(() => Completed++, () => Failed++);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_64_seconds_of_game_time_and_a_success_resets_the_delay()
    {
        using var rig = new Rig();
        Assert.Equal(Key, rig.Network.Key);
        Assert.Single(rig.Network.LoadTimes); // the first load, as soon as the network is up

        var delays = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            int loads = rig.Network.LoadTimes.Count;
            rig.Network.RaiseLoadFailed();
            // The loop stops at the step where the retry's request appears; the high step limit
            // leaves room for the longest wait of 64 seconds.
            Assert.True(rig.Host.StepUntil(() => rig.Network.LoadTimes.Count > loads, 10000));
            delays.Add(rig.Network.LoadTimes[^1] - rig.Network.LoadTimes[^2]);
        }
        // The delay is 2 to the power of the attempt, with the exponent held at 6: attempts 1, 2
        // and 3 wait 2, 4 and 8 seconds, attempts 6 and 7 both 64. Rounding to tenths absorbs that
        // a request falls on a step shortly after its due time.
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 64, 64 }, delays.Select(d => MathF.Round(d * 10) / 10));
        // Only the delay is capped; the attempt counter goes on to 7.
        Assert.Equal(7, rig.Ads.retryAttemptReward);

        rig.Network.RaiseLoaded();
        Assert.Equal(0, rig.Ads.retryAttemptReward);
        // A load is requested by hand to have one that can fail. It fails in the same instant, so
        // its time also marks the start of the wait, which is 2 seconds again and not 64.
        rig.Ads.LoadRewardedAd();
        rig.Network.RaiseLoadFailed();
        float failedAt = rig.Network.LoadTimes[^1];
        Assert.True(rig.Host.StepUntil(() => rig.Network.LoadTimes[^1] > failedAt, 1000));
        Assert.Equal(2f, rig.Network.LoadTimes[^1] - failedAt, 1);
    }

    [Fact]
    public void A_paused_game_holds_a_pending_retry_until_it_runs_again()
    {
        using var rig = new Rig();
        rig.Network.RaiseLoadFailed();
        rig.Host.StepSeconds(1f);
        Time.timeScale = 0f;
        // One of the 2 seconds has passed, and the 30 paused seconds add nothing to it.
        rig.Host.StepSeconds(30f);
        Assert.Single(rig.Network.LoadTimes);

        Time.timeScale = 1f;
        // This makes 1.9 s of game time, just short of the retry; the next 0.2 s reach 2.1 s and
        // release it.
        rig.Host.StepSeconds(0.9f);
        Assert.Single(rig.Network.LoadTimes);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal(2, rig.Network.LoadTimes.Count);
    }

    /// <summary>
    /// A case lists network events in the order they are raised, then the expected completed and
    /// failed counts. The ad pays only if "reward" comes before "hidden".
    /// </summary>
    [Theory]
    [InlineData("reward hidden", 1, 0)]
    [InlineData("displayed clicked reward hidden", 1, 0)]
    [InlineData("hidden", 0, 1)]
    [InlineData("displayed hidden", 0, 1)]
    [InlineData("hidden reward", 0, 1)] // a reward after the close is not counted for that ad
    public void A_shown_ad_delivers_exactly_one_outcome_after_it_closes(string events, int completed, int failed)
    {
        using var rig = new Rig();
        rig.Network.RaiseLoaded();
        Assert.True(rig.Show());
        // With the ad open and no event raised, neither callback may run.
        rig.Host.Step(3);
        Assert.Equal((0, 0), (rig.Completed, rig.Failed));

        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "displayed": rig.Network.RaiseDisplayed(); break;
                case "clicked": rig.Network.RaiseClicked(); break;
                case "reward": rig.Network.RaiseReward(); break;
                case "hidden": rig.Network.RaiseHidden(); break;
            }
            // Each event gets its own step, so in "hidden reward" the close is handled before the
            // late reward arrives.
            rig.Host.Step();
        }
        rig.Host.Step(10);
        Assert.Equal((completed, failed), (rig.Completed, rig.Failed));
        // The flag must be cleared once the outcome is delivered, so that it does not carry over
        // to the next ad.
        Assert.False(rig.Ads.rewardClosedFlag);
        Assert.True(rig.Network.LoadTimes.Count >= 2); // the next ad is on its way
    }

    [Fact]
    public void A_second_request_replaces_the_first_requests_events()
    {
        using var rig = new Rig();
        rig.Network.RaiseLoaded();
        int firstCompleted = 0, firstFailed = 0;
        Assert.True(rig.Ads.ShowReward(() => firstCompleted++, () => firstFailed++));
        // The refused request still replaces the stored callbacks, so the reward and close of the
        // first ad are reported to the second caller, as (1, 0).
        Assert.False(rig.Show()); // the first ad is still showing: not ready, but remembered
        rig.Network.RaiseReward();
        rig.Network.RaiseHidden();
        rig.Host.Step(3);
        Assert.Equal((0, 0), (firstCompleted, firstFailed));
        Assert.Equal((1, 0), (rig.Completed, rig.Failed));
    }

    [Fact]
    public void Before_any_ad_has_loaded_a_request_logs_Ad_not_ready_and_runs_neither_event()
    {
        using var rig = new Rig();
        // The network is up, but no load has been reported as finished, so nothing can be shown.
        Assert.False(rig.Show());
        rig.Host.Step(5);
        Assert.True(rig.Host.LogContains("Ad not ready"));
        Assert.DoesNotContain(rig.Host.LogLines, l => l.Message == "Showing");
        Assert.Empty(rig.Network.Shown);
        Assert.Equal(0, rig.Completed);
    }

    [Fact]
    public void A_request_with_an_ad_ready_logs_Showing_and_shows_the_rewarded_unit()
    {
        using var rig = new Rig();
        rig.Network.RaiseLoaded();
        Assert.True(rig.Show());
        Assert.True(rig.Host.LogContains("Showing"));
        Assert.Equal(new[] { FakeAdNetwork.Info.AdUnitIdentifier }, rig.Network.Shown);
    }

    [Fact]
    public void An_ad_that_fails_to_display_runs_no_event_and_loads_again_at_once()
    {
        using var rig = new Rig();
        rig.Network.RaiseLoaded();
        Assert.True(rig.Show());
        int loads = rig.Network.LoadTimes.Count;
        rig.Network.RaiseDisplayFailed();
        // Checked without a step in between: the new load is requested while the failure is being
        // handled, with no retry delay.
        Assert.Equal(loads + 1, rig.Network.LoadTimes.Count);
        rig.Host.Step(10);
        Assert.Equal((0, 0), (rig.Completed, rig.Failed));
    }

    [Fact]
    public void Without_valid_ad_settings_the_network_is_never_started()
    {
        using var rig = new Rig(initialise: false);
        rig.Ads.adsEnabled = false;
        rig.Ads.InitAdSdk();
        // The event is raised although the network was never started, to show that no handler of
        // the manager reacts with a load.
        rig.Network.RaiseInitialized();
        Assert.Null(rig.Network.Key);
        Assert.Empty(rig.Network.LoadTimes);
        Assert.False(rig.Show());
    }

    [Theory]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.MRec)]
    public void Every_formats_paid_impression_logs_ad_impression_with_its_six_parameters_in_order(AdFormat format)
    {
        using var rig = new Rig();
        var info = new AdInfo("fedcba9876543210", format.ToString().ToUpperInvariant(), "Some network", 0.0375);
        // Revenue holds one handler per format. If the manager had not registered one for this
        // format, the call itself would fail.
        rig.Network.Revenue[format]!("fedcba9876543210", info);

        var (name, p) = Assert.Single(rig.Analytics.Events);
        Assert.Equal("ad_impression", name);
        // Names are compared in order because the position of each parameter is part of the check;
        // the value at index 4 must be a number, while the others are read as text.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, p.Select(x => x.Name));
        Assert.Equal(new[] { "AppLovin", "Some network", "fedcba9876543210", info.AdFormat }, p.Take(4).Select(x => x.Text));
        Assert.True(p[4].IsNumber);
        Assert.Equal(0.0375, p[4].Number);
        Assert.Equal("USD", p[5].Text);
    }
}
