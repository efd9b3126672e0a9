/*
 * Each test writes a services.json into its own folder, starts the game on it and drives the real
 * menu buttons. The usual path is Boot, WaitForAd, a Click that asks for the ad, then Watch, which
 * runs the clock and closes the overlay. The tests then compare the player data in memory, the
 * logged analytics events and, for some rewards, the save read back from disk. The game is reached
 * through static instances, so those are read only after Boot.
 */
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The menus' rewarded ads through the game's local ad network: what a watched, a skipped and a missing ad give.</summary>
public sealed class AdRewardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a save,
    /// and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = NewFolder();

    /// <summary>
    /// The settings file has to be on disk before Home starts the game on the folder. The default
    /// gives a one second video, which the waits in Watch are measured against.
    /// </summary>
    private GameHost Boot(string services = """{ "localAds": { "loadDelaySeconds": 0.2, "videoSeconds": 1 } }""")
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "services.json"), services);
        return Home(_folder);
    }

    public void Dispose() => Delete(_folder);

    private static AdOverlayView Overlay() => Objects.FindObjectOfType<AdOverlayView>(includeInactive: true)!;

    /// <summary>
    /// Steps the game until the ad network reports a video, and fails with the message if the limit
    /// runs out first. A test that presses an ad button without this wait may find no ad loaded.
    /// </summary>
    private static void WaitForAd(GameHost host) =>
        Assert.True(host.StepUntil(() => ApplovinBridge.instance!.adsApplovin!.isAvailableVideo(), 600), "an ad loads");

    // The ad plays over everything; the player watches it to the end (or not) and closes it.
    private static void Watch(GameHost host, bool toTheEnd = true)
    {
        // Catches a button that started no ad here, rather than later as a missing reward.
        Assert.True(Overlay().IsShowing, "the ad is showing");
        // The video lasts 1 second, so 1.3 seconds passes its end and 0.3 seconds stops well
        // before it. Closing comes after the wait in both cases; only the time played differs.
        host.StepSeconds(toTheEnd ? 1.3f : 0.3f);
        Overlay().closeBtn!.Press();
        host.Step(2);
    }

    /// <summary>
    /// Counts exact name matches, so a test can tell an event logged once from one logged twice or
    /// not at all.
    /// </summary>
    private static int Logged(GameHost host, string name) => host.World.Analytics.Events.Count(e => e.Name == name);

    /// <summary>
    /// The three tracks share one test because each starts at level 3 and must reach 4. Ink has no
    /// upper level, so its label reads "Lv: 4/∞" where the other two read "Lv: 4/51".
    /// </summary>
    [Theory]
    [InlineData("SoldierPanel", "Mirovale_UpdateSoldierByAds")]
    [InlineData("CastlePanel", "Mirovale_UpdateTowerByAds")]
    [InlineData("InkPanel", "Mirovale_UpdateInkByAds")]
    public void A_watched_ad_buys_a_free_level_and_logs_its_event(string track, string adEvent)
    {
        using var host = Boot();
        var p = GameManager.Instance!.PlayerData;
        p.SoliderUpgrade.Level = p.Tower.Level = p.Ink.Level = 3;
        // With no gold at all, the level can't have been paid for, and the later check for 0 shows
        // that the balance didn't go negative either.
        p.Gold = 0;
        WaitForAd(host);
        Click(host, BarButton("UIUpgrade"));
        var panel = Panel("UIUpgrade") + "/Card/" + track;
        Click(host, panel + "/bg/UpgradeAdsBtn");
        Watch(host);
        Assert.Equal("Lv: 4/" + (track == "InkPanel" ? "\u221E" : "51"), TextOf(panel + "/bg/levelTxt"));
        Assert.Equal(0, p.Gold);
        Assert.Equal(1, Logged(host, adEvent));
        Assert.Equal(1, p.GetMission(4)!.current);
        // The test never saves by itself, so level 4 in the loaded data proves that the reward
        // wrote the save.
        var saved = SaveSystem.LoadPlayer();
        Assert.Equal(4, track switch { "SoldierPanel" => saved.SoliderUpgrade.Level, "CastlePanel" => saved.Tower.Level, _ => saved.Ink.Level });
    }

    [Fact]
    public void An_ad_skipped_before_its_end_gives_nothing()
    {
        using var host = Boot();
        var p = GameManager.Instance!.PlayerData;
        p.SoliderUpgrade.Level = 3;
        WaitForAd(host);
        Click(host, BarButton("UIUpgrade"));
        Click(host, Panel("UIUpgrade") + "/Card/SoldierPanel/bg/UpgradeAdsBtn");
        // Closes the ad 0.3 seconds into its 1 second, so neither the level nor the event may
        // follow.
        Watch(host, toTheEnd: false);
        Assert.Equal(3, p.SoliderUpgrade.Level);
        Assert.Equal(0, Logged(host, "Mirovale_UpdateSoldierByAds"));
    }

    [Fact]
    public void An_ad_upgrade_at_soldier_level_51_changes_nothing_but_still_logs_its_event()
    {
        using var host = Boot();
        var p = GameManager.Instance!.PlayerData;
        p.SoliderUpgrade.Level = 51;
        WaitForAd(host);
        Click(host, BarButton("UIUpgrade"));
        Assert.False(Shown(Panel("UIUpgrade") + "/Card/SoldierPanel/bg/UpgradeAdsBtn"));
        // The button is hidden at level 51, so the handler is called directly. Watch then still
        // finds an ad showing: the handler doesn't refuse at the top level, and only the level
        // stays as it was.
        Get(Panel("UIUpgrade")).GetComponent<UIUpgrade>()!.SoliderAdsBtn();
        Watch(host);
        Assert.Equal(51, p.SoliderUpgrade.Level);
        Assert.Equal(1, Logged(host, "Mirovale_UpdateSoldierByAds"));
        Assert.Equal("Max", TextOf(Panel("UIUpgrade") + "/Card/SoldierPanel/bg/levelTxt"));
    }

    [Fact]
    public void The_shop_ad_pays_5000_coins_through_the_counting_coin_display()
    {
        using var host = Boot();
        var p = GameManager.Instance!.PlayerData;
        p.Gold = 120;
        WaitForAd(host);
        Click(host, BarButton("UIShop"));
        // Gives the shop item time to finish its pop-in before it is pressed.
        host.Step(40);
        Click(host, Panel("UIShop") + "/Card/Content/AdsItemTemplate/Button");
        Watch(host);
        Assert.Equal(5120, p.Gold);
        Assert.Equal(1, Logged(host, "InApp_WatchAds5000"));
        Assert.Equal(5120, SaveSystem.LoadPlayer().Gold);
        // The gold itself is already 5120 (120 + 5000) when the ad closes, but the label counts up
        // to it over time and is read only after this wait.
        host.StepSeconds(1.5f);
        Assert.Equal("5120", UIHome.Instance!.coinTxt!.text);

        WaitForAd(host); // the item can be used again, one ad each
        Click(host, Panel("UIShop") + "/Card/Content/AdsItemTemplate/Button");
        Watch(host);
        Assert.Equal(10120, p.Gold);
    }

    [Fact]
    public void Without_an_ad_the_shop_leaves_the_gold_alone_and_logs_nothing()
    {
        // Every load fails here, so the second that follows is long enough for the 0.1 second load
        // delay to pass without an ad becoming available.
        using var host = Boot("""{ "localAds": { "loadDelaySeconds": 0.1, "failLoads": true } }""");
        var p = GameManager.Instance!.PlayerData;
        p.Gold = 120;
        host.StepSeconds(1f);
        Click(host, BarButton("UIShop"));
        host.Step(40);
        Click(host, Panel("UIShop") + "/Card/Content/AdsItemTemplate/Button");
        host.Step(10);
        Assert.False(Overlay().IsShowing);
        Assert.Equal(120, p.Gold);
        Assert.Equal(0, Logged(host, "InApp_WatchAds5000"));
    }

    [Fact]
    public void A_watched_ad_takes_the_player_into_the_locked_gate_mode()
    {
        using var host = Boot();
        WaitForAd(host);
        Assert.True(UIMainMenu.Instance!.IsGateModeLocked);
        Click(host, "UIMainMenu/UIBtn/UIHome/gateModeBtn/lock/FightGateModeAdsBtn");
        Watch(host);
        // The modes change as soon as the ad is closed, while the battle scene loads over later
        // frames and has to be waited for.
        Assert.Equal((GameMode.Start, GamePlayMode.GateMode), (GameManager.GameMode, GameManager.GamePlayMode));
        Assert.Equal(1, Logged(host, "Mirovale_PlayGateModeAds"));
        Assert.True(host.StepUntil(() => host.LoadedScenes.Any(s => s.buildIndex == 2), 600));
        Assert.False(UIMainMenu.Instance.MapBasic!.activeSelf, "the home's basic map is not left on the gate battlefield");
    }

    [Fact]
    public void The_fight_button_logs_the_battle_kind()
    {
        using var host = Boot();
        Click(host, "UIMainMenu/UIBtn/UIHome/FightBtn");
        Assert.Equal(1, Logged(host, "Play_basic_mode"));
    }
}
