/*
 * Checks the upgrade screen against the live PlayerData: tests set levels, prices and gold
 * directly, open the screen from the bar, press its buttons, and read back labels, icons, particle
 * effects and mission 4. The values are set before the screen opens, because opening is when the
 * panels are expected to pick them up. The bar button toggles the screen, so the number of clicks
 * decides whether it is open or hidden. Each test boots its own host, and the player data is
 * reached through GameManager.Instance after that boot.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The upgrade screen: what each track panel shows, the buttons, the effects and the upgrade mission.</summary>
public class UpgradePanelTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Track { Ink, Soldier, Castle }

    private static string PanelOf(Track t) => Panel("UIUpgrade") + "/Card/" + t switch { Track.Ink => "InkPanel", Track.Soldier => "SoldierPanel", _ => "CastlePanel" };

    /// <summary>
    /// Returns the player's own record, not a copy, so setting Level or GoldUpdate on the result
    /// changes what the screen will show.
    /// </summary>
    private static ItemUpgrade Record(PlayerData p, Track t) => t switch { Track.Ink => p.Ink, Track.Soldier => p.SoliderUpgrade, _ => p.Tower };

    /// <summary>
    /// The rows together pin these rules. The dot shows when gold covers the price, equality
    /// included, even at "Max". The ad button shows when gold falls short, the level is above 1 and
    /// the track is not at its maximum. Soldier and castle end at 51, while ink goes on. Icons
    /// change every ten levels, 1 to the first and 11 to the second, up to the last picture: level
    /// 51 would be a sixth soldier but stays at Soldier5, and ink level 70 stays at Ink6.
    /// </summary>
    [Theory]
    // track, level, gold, level label, icon, paid shown, ad shown, dot shown
    [InlineData(Track.Soldier, 1, 0, "Lv: 1/51", "Soldier1", true, false, false)]
    [InlineData(Track.Soldier, 1, 100, "Lv: 1/51", "Soldier1", true, false, true)]
    [InlineData(Track.Soldier, 2, 0, "Lv: 2/51", "Soldier1", true, true, false)]
    [InlineData(Track.Soldier, 11, 5000, "Lv: 11/51", "Soldier2", true, false, true)]
    [InlineData(Track.Soldier, 51, 0, "Max", "Soldier5", false, false, false)]
    [InlineData(Track.Soldier, 51, 99999, "Max", "Soldier5", false, false, true)]
    [InlineData(Track.Castle, 2, 0, "Lv: 2/51", "Castle1", true, true, false)]
    [InlineData(Track.Castle, 11, 0, "Lv: 11/51", "Castle2", true, true, false)]
    [InlineData(Track.Castle, 51, 0, "Max", "Castle6", false, false, false)]
    [InlineData(Track.Ink, 1, 0, "Lv: 1/\u221E", "Ink1", true, false, false)]
    [InlineData(Track.Ink, 11, 0, "Lv: 11/\u221E", "Ink2", true, true, false)]
    [InlineData(Track.Ink, 51, 0, "Lv: 51/\u221E", "Ink6", true, true, false)]
    [InlineData(Track.Ink, 70, 99999, "Lv: 70/\u221E", "Ink6", true, false, true)]
    public void A_track_panel_shows_level_price_icon_and_the_buttons_that_fit(Track track, int level, int gold, string label, string icon, bool paid, bool ad, bool dot)
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        Record(p, track).Level = level;
        // An arbitrary price, so the label can only match if it is read from the record.
        Record(p, track).GoldUpdate = 777;
        // Makes price and gold equal, the boundary at which the dot must already show.
        if (gold == 100) Record(p, track).GoldUpdate = 100;
        p.Gold = gold;
        Click(host, BarButton("UIUpgrade"));
        var panel = PanelOf(track);
        Assert.Equal(label, TextOf(panel + "/bg/levelTxt"));
        Assert.Equal(Record(p, track).GoldUpdate.ToString(), TextOf(panel + "/bg/UpgradeBtn/priceTxt"));
        Assert.Equal(icon, Get(panel + "/bg/Icon").GetComponent<Image>()!.sprite!.name);
        Assert.Equal((paid, ad, dot), (Shown(panel + "/bg/UpgradeBtn"), Shown(panel + "/bg/UpgradeAdsBtn"), Shown(panel + "/NotifyImg")));
        // The small image beside the level label comes and goes with the paid button, so it is
        // gone at "Max".
        Assert.Equal(paid, Shown(panel + "/bg/levelTxt/Image"));
    }

    [Fact]
    public void A_paid_soldier_upgrade_pays_counts_down_the_coins_levels_up_with_sparks_and_counts_for_the_mission()
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        p.Gold = 1000;
        // Gold was set directly, so the counter is refreshed and given time to settle; the later
        // reading between 901 and 999 then has to come from counting down from 1000.
        UIHome.Instance!.UpdateCoin(0);
        host.StepSeconds(1.5f);
        Click(host, BarButton("UIUpgrade"));
        var panel = PanelOf(Track.Soldier);
        Assert.Equal("Lv: 1/51", TextOf(panel + "/bg/levelTxt"));
        // The mission is compared by difference, so its starting count does not matter.
        int missionBefore = p.GetMission(4)!.current;

        Click(host, panel + "/bg/UpgradeBtn");

        Assert.Equal("Lv: 2/51", TextOf(panel + "/bg/levelTxt"));
        // 1000 less the level 1 price of 100.
        Assert.Equal(900, p.Gold);
        Assert.Equal(p.SoliderUpgrade.GoldUpdate.ToString(), TextOf(panel + "/bg/UpgradeBtn/priceTxt"));
        // The next price is held to a range, both ends included, while the label must match
        // whatever value was set.
        Assert.InRange(p.SoliderUpgrade.GoldUpdate, 250, 299);
        Assert.True(Get(panel + "/bg/Update sparks up").GetComponent<ParticleSystem>()!.isPlaying);
        // The second effect belongs to an icon change, and level 2 still shows Soldier1.
        Assert.False(Get(panel + "/bg/Doi anh update").GetComponent<ParticleSystem>()!.isPlaying);
        Assert.Equal(missionBefore + 1, p.GetMission(4)!.current);
        // Read back through SaveSystem with no save call in the test, so the purchase itself must
        // have saved.
        Assert.Equal(2, SaveSystem.LoadPlayer().SoliderUpgrade.Level);
        var coin = UIHome.Instance.coinTxt!;
        // Twenty frames land in the middle of the count; the range leaves out both 1000 and 900,
        // so neither a jump nor a standstill passes.
        host.Step(20);
        Assert.InRange(int.Parse(coin.text), 901, 999); // counting down to the new balance
        host.StepSeconds(1.5f);
        Assert.Equal("900", coin.text);
    }

    [Fact]
    public void Without_enough_gold_a_paid_upgrade_changes_nothing_but_still_sounds()
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        p.Tower.Level = 3;
        p.Gold = 10;
        Click(host, BarButton("UIUpgrade"));
        var audio = AudioManager.Instance!.soundDictionary[SoundType.UI_Upgrade];
        // Silenced first, so isPlaying below can only come from the click.
        audio.Stop();
        Click(host, PanelOf(Track.Castle) + "/bg/UpgradeBtn");
        Assert.Equal((3, 10), (p.Tower.Level, p.Gold));
        Assert.True(audio.isPlaying);
        Assert.True(Shown(PanelOf(Track.Castle) + "/bg/UpgradeAdsBtn"));
        Assert.Equal(0, p.GetMission(4)!.current);
    }

    [Fact]
    public void Reaching_soldier_level_11_plays_both_effects_and_changes_the_icon()
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        p.SoliderUpgrade.Level = 10;
        // Exactly the price: the purchase must go through at equality and leave 0.
        p.Gold = p.SoliderUpgrade.GoldUpdate;
        Click(host, BarButton("UIUpgrade"));
        var panel = PanelOf(Track.Soldier);
        Assert.Equal("Soldier1", Get(panel + "/bg/Icon").GetComponent<Image>()!.sprite!.name);
        Click(host, panel + "/bg/UpgradeBtn");
        Assert.Equal("Soldier2", Get(panel + "/bg/Icon").GetComponent<Image>()!.sprite!.name);
        Assert.True(Get(panel + "/bg/Update sparks up").GetComponent<ParticleSystem>()!.isPlaying);
        Assert.True(Get(panel + "/bg/Doi anh update").GetComponent<ParticleSystem>()!.isPlaying);
        Assert.Equal(0, p.Gold);
    }

    [Fact]
    public void The_upgrade_mission_counts_level_changes_seen_after_the_first_opening_only()
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        var mission = p.GetMission(4)!;
        // A target well above the two upgrades made below, so the count does not reach it.
        mission.target = 10;
        p.Ink.Level = 5; // changed before the screen ever showed: only remembered
        Click(host, BarButton("UIUpgrade"));
        Assert.Equal(0, mission.current);
        // The first of these two clicks hides the screen and the second opens it again.
        Click(host, BarButton("UIUpgrade"));
        Click(host, BarButton("UIUpgrade"));
        Assert.Equal(0, mission.current); // reopened without upgrades: nothing counted, no effects
        Assert.False(Get(PanelOf(Track.Ink) + "/bg/Update sparks up").GetComponent<ParticleSystem>()!.isPlaying);

        Click(host, BarButton("UIUpgrade"));
        // Free upgrades need no gold. One tower level and one ink level rise while nothing is
        // shown, and the next opening must count both, giving 2.
        p.UpdateTower(isFree: true); // while the screen is hidden
        p.UpdateInk(isFree: true);
        Click(host, BarButton("UIUpgrade"));
        Assert.Equal(2, mission.current);
        Assert.Equal("+1", TextOf(Panel("UIUpgrade") + "/Card/InkPanel/bg/effectInkTxt"));
    }

    [Fact]
    public void The_ink_regeneration_label_follows_the_ink_track()
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        // One below the step: the label reads "+1" at level 10 and "+2" at 11.
        p.Ink.Level = 10;
        p.Gold = p.Ink.GoldUpdate;
        Click(host, BarButton("UIUpgrade"));
        Assert.Equal("+1", TextOf(Panel("UIUpgrade") + "/Card/InkPanel/bg/effectInkTxt"));
        Click(host, PanelOf(Track.Ink) + "/bg/UpgradeBtn");
        Assert.Equal("+2", TextOf(Panel("UIUpgrade") + "/Card/InkPanel/bg/effectInkTxt"));
        Assert.Equal(400 + 60, p.Ink.InkMax); // a milestone step from level 10
    }

    [Fact]
    public void An_ad_upgrade_without_an_ad_available_changes_nothing()
    {
        using var host = Home();
        var p = GameManager.Instance!.PlayerData;
        // At level 1 the ad button is not offered, so the level is raised before opening.
        p.SoliderUpgrade.Level = 4;
        Click(host, BarButton("UIUpgrade"));
        Click(host, PanelOf(Track.Soldier) + "/bg/UpgradeAdsBtn");
        host.Step(10);
        Assert.Equal(4, p.SoliderUpgrade.Level);
    }
}
