/*
 * Ends battles by victory, defeat or a fallen castle and compares the gold balance before and
 * after the delayed payout. A victory pays the full goldEarn and a defeat a third of it, rounded
 * down; a watched ad adds a product on top as a separate credit. The order of reading matters
 * throughout: gold is noted before the credit under test, and the clock is then stepped past
 * PayoutDelay. Ad tests take the ad network from the host's world and choose whether the ad is
 * watched to the end.
 */
using Mirovale.Engine;
using Mirovale.Game.Tests.Battle;
using Mirovale.Game.Tests.Drawing;
using static Mirovale.Game.Tests.Endgame.EndgameArena;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>What the end of a battle pays, when, and what its two ad buttons add.</summary>
public class PayoutTests
{
    [Fact]
    public void Winning_level_3_shows_level_4_and_pays_level_4s_gold_two_seconds_later()
    {
        using var host = TestBattle.Start(3);
        TestBattle.Combat(host);
        int before = Player.Gold;
        // Has to be read before the victory, which moves the profile to level 4 and replaces
        // GoldEarn. The payout is the new value, not this one.
        int playedFor = Player.LevelMapBasic.GoldEarn;
        GamePlayController.Instance!.VictoryBasicMode();
        int rolled = Player.LevelMapBasic.GoldEarn;
        var screen = EndScreen;

        Assert.Equal(rolled, screen.goldEarn);
        Assert.Equal("Level 4", Text(screen.UIVictory, "part1/LevelTxt"));
        Assert.Equal(rolled.ToString(), Text(screen.UIVictory, "partBtn/WatchADBtn/goldTxt"));
        // Looks 0.2 s before the deadline and then 0.1 s after it, so the gold and the panel must
        // arrive together and not early.
        host.StepSeconds(UIEndgame.PayoutDelay - 0.2f);
        Assert.Equal(before, Player.Gold);
        Assert.False(screen.UIVictory!.activeSelf);

        host.StepSeconds(0.3f);
        Assert.Equal(before + rolled, Player.Gold);
        Assert.True(screen.UIVictory.activeSelf);
        Assert.Equal(before + rolled, SavedGold(host));
        Assert.NotEqual(playedFor, rolled);
    }

    [Fact]
    public void A_defeat_at_200_gold_pays_66_and_a_watched_ad_adds_132()
    {
        // A third of 200 is 66.67, cut to 66. The ad doubles the cut amount, giving 132 and not
        // 133.
        using var host = TestBattle.Start(4, profile: p => p.LevelMapBasic.GoldEarn = 200);
        var network = TestServices.Ads(host.World);
        TestBattle.Combat(host);
        int before = Player.Gold;
        GamePlayController.Instance!.Defead();
        var screen = EndScreen;

        Assert.Equal("Level 4", Text(screen.UIDefead, "part1/LevelTxt"));
        Assert.Equal("66x2", Text(screen.UIDefead, "partBtn/WatchADBtn/goldTxt"));
        host.StepSeconds(UIEndgame.PayoutDelay + 0.1f);
        Assert.Equal(before + 66, Player.Gold);
        Assert.True(screen.UIDefead!.activeSelf);

        screen.WatchAdDefeat();
        host.Step();
        Assert.Equal(before + 66 + 132, Player.Gold);
        Assert.Equal(1, host.Analytics.Count("Mirovale_WatchAdDefeat"));

        // Nothing disables the button: another watched ad pays again, a closed one does not.
        screen.WatchAdDefeat();
        // The press before this one still counts as watched although no frame has passed, so the
        // total is 66 + 2 * 132 = 330; only the press after it is a closed ad.
        network.WatchToTheEnd = false;
        screen.WatchAdDefeat();
        host.Step();
        Assert.Equal(before + 66 + 2 * 132, Player.Gold);
        Assert.Equal(before + 66 + 2 * 132, SavedGold(host));
    }

    public static TheoryData<GamePlayMode, bool> TwoReports => new()
    {
        { GamePlayMode.GateMode, true },
        { GamePlayMode.GateMode, false },
        { GamePlayMode.Basic, false },
    };

    [Theory]
    [MemberData(nameof(TwoReports))]
    public void Two_reports_of_the_same_battle_end_pay_once(GamePlayMode mode, bool victory)
    {
        // Both modes get the same 300, so the expected amount does not depend on which map the
        // screen reads.
        using var host = TestBattle.Start(7, profile: p => { p.LevelMapBasic.GoldEarn = 300; p.LevelMapGateMode.GoldEarn = 300; });
        TestBattle.Combat(host);
        GameManager.GamePlayMode = mode;
        int before = Player.Gold;
        var screen = EndScreen;
        for (int i = 0; i < 2; i++)
        {
            // Reporting to the screen directly skips the controller's victory step, so GoldEarn
            // keeps its 300: a victory pays all of it, a defeat 100.
            if (victory) screen.UpdateVictory(); else screen.UpdateDeafed();
            host.Step();
        }
        host.StepSeconds(UIEndgame.PayoutDelay + 0.5f);
        Assert.Equal(before + (victory ? 300 : 100), Player.Gold);
        Assert.Equal(0, screen.CheckTimeUpdate);
    }

    [Fact]
    public void A_late_hit_on_the_fallen_castle_does_not_pay_the_defeat_again()
    {
        using var host = TestBattle.Start(8, profile: p => p.LevelMapBasic.GoldEarn = 90);
        TestBattle.Combat(host);
        int before = Player.Gold;
        var castle = GamePlayController.Instance!.PlayerController!;
        castle.UpdateCastleCurrentHealth(-100_000);
        host.StepSeconds(0.5f);
        // This hit lands while the first defeat's payout is still pending. The wait after it is
        // long enough for a second payout to show, which would make 60 instead of 30.
        castle.UpdateCastleCurrentHealth(-10);
        host.StepSeconds(UIEndgame.PayoutDelay + 0.5f);
        Assert.Equal(before + 30, Player.Gold);
    }

    [Fact]
    public void A_fractional_multiplier_shows_its_fraction_and_credits_the_truncated_product()
    {
        using var host = TestBattle.Start(6);
        TestServices.Ads(host.World);
        var screen = EndScreen;
        screen.bonnusSelect!.xPoint = 1.5f;
        Win(host);
        // Win has already credited the rolled gold, so this value reaches only the ad. 101 * 1.5 =
        // 151.5 gives a product with a fraction to cut off.
        screen.goldEarn = 101;
        int before = Player.Gold;
        var bar = screen.bonnusSelect;
        bar.StopBtn();
        // The bar is stopped first, so the sweep cannot touch another segment and replace the 1.5
        // before the ad is watched.
        bar.OnEnterSegment(new GameObject("x1.5").AddComponent<BonusPoint>(b => b.xPoint = 1.5f));

        Assert.Equal("151.5", Text(screen.UIVictory, "partBtn/WatchADBtn/goldTxt"));
        Assert.Equal("101", Text(screen.UIVictory, "partBtn/Bonus/TotalCoin/TotalCoinTxt"));
        screen.WatchAD();
        host.Step();
        Assert.Equal("x1.5", bar.textBonus!.text);
        Assert.Equal(before + 151, Player.Gold);
        Assert.Equal("151", Text(screen.UIVictory, "partBtn/Bonus/TotalCoin/TotalCoinTxt"));
        Assert.Equal(1, host.Analytics.Count("Mirovale_WatchAdEndgame"));
    }

    [Fact]
    public void Watching_before_the_indicator_touched_a_segment_uses_the_scenes_first_multiplier()
    {
        using var host = TestBattle.Start(6, profile: p => p.ListBoss.ForEach(b => b.IsUnlocking = false));
        TestServices.Ads(host.World);
        var screen = EndScreen;
        // A first multiplier no segment has, so a segment touched before the press would show.
        screen.bonnusSelect!.xPoint = 7f;
        TestBattle.Combat(host);
        // Win is not used here because it would step past the moment the panel appears, and the
        // press has to be waiting before that.
        GamePlayController.Instance!.VictoryBasicMode();
        int before = Player.Gold;
        int gold = screen.goldEarn;
        // Pressed on the very frame the panel appears, before the bar's first update.
        screen.StartCoroutine(PressOnShow(screen));
        host.StepSeconds(UIEndgame.PayoutDelay + 0.1f);
        // The normal payout and the ad's seven times as much both arrive, eight times gold in
        // total. A sweep that had touched a segment would give a smaller sum.
        Assert.Equal(before + gold + 7 * gold, Player.Gold);
    }

    /// <summary>
    /// Checks once a frame and presses in the same pass that first finds the panel active.
    /// </summary>
    private static System.Collections.IEnumerator PressOnShow(UIEndgame screen)
    {
        while (!screen.UIVictory!.activeSelf) yield return null;
        screen.WatchAD();
    }
}
