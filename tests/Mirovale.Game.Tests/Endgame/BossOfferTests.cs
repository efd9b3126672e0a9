/*
 * Plays basic battles to their end and checks how wins add boss progress and how a completed boss
 * puts an offer in front of the payout. Each test builds its own host, while EndScreen, Player and
 * the menu are read through static instances, so they mean the battle and profile loaded at that
 * moment. Win steps past the plain payout delay; the tests about the offer call VictoryBasicMode
 * themselves and advance the clock in pieces, to look on both sides of a deadline. Gold is noted
 * before the credit arrives and compared afterwards.
 */
using Mirovale.Engine;
using Mirovale.Game.Tests.Battle;
using Mirovale.Game.Tests.Drawing;
using Mirovale.Testing;
using static Mirovale.Game.Tests.Endgame.EndgameArena;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>The boss ladder on the victory panel and the unlock offer of a boss whose progress is complete.</summary>
public class BossOfferTests
{
    // Four won levels from a fresh profile, each left by the victory panel's next button; the fifth battle is loaded.
    internal static GameHost FourWins()
    {
        var host = TestBattle.Start(1);
        for (int i = 0; i < 4; i++)
        {
            Win(host);
            // The finished battle's controller has to be taken before NextLevel, because
            // WaitForBattle recognises the new battle only by its being a different instance.
            var before = GamePlayController.Instance;
            EndScreen.NextLevel();
            WaitForBattle(host, before);
        }
        return host;
    }

    [Fact]
    public void Four_victories_fill_the_Demon_to_80_percent_on_the_panel_without_an_offer()
    {
        using var host = FourWins();
        var demon = Player.GetBoss(BossType.Demon)!;
        // 80 after four wins and 100 after the fifth makes 20 a win, so this is the last panel
        // before the offer.
        Assert.Equal(80, demon.Percent);
        Assert.Equal(5, Player.LevelMapBasic.Level);
        Assert.False(demon.CanUnlock);
    }

    [Fact]
    public void The_fifth_victory_from_a_fresh_profile_makes_the_Demon_unlockable_and_the_offer_holds_the_payout_until_declined()
    {
        using var host = FourWins();
        int before = Player.Gold;
        TestBattle.Combat(host);
        GamePlayController.Instance!.VictoryBasicMode();
        var screen = EndScreen;
        // Kept now because declining, several seconds later, must credit exactly this amount.
        int gold = screen.goldEarn;

        var demon = Player.GetBoss(BossType.Demon)!;
        Assert.True(demon.CanUnlock);
        Assert.False(demon.IsUnlocking);
        Assert.True(Player.GetBoss(BossType.Hellhound)!.IsUnlocking);
        Assert.Equal(BossType.Demon, screen.BossUnlocking);
        // Level 5 won: the gate mode opens too.
        Assert.False(UIMainMenu.Instance!.IsGateModeLocked);
        Assert.Equal("100%", Text(screen.UIVictory, "part2/Process/percentTxt"));
        Assert.False(screen.UIGamePlay!.activeSelf);

        // The two steps place the looks 0.2 s before and 0.1 s after the offer is due, so an offer
        // that comes early or late fails.
        host.StepSeconds(UIEndgame.UnlockOfferDelay - 0.2f);
        Assert.False(screen.UnlockBoss!.activeSelf);
        Assert.Equal(before, Player.Gold);
        host.StepSeconds(0.3f);
        Assert.True(screen.UnlockBoss.activeSelf);
        var viewer = screen.UnlockBoss.GetComponentInChildren<GetViewBoss>()!;
        Assert.True(viewer.bossPos!.Find("Demon")!.gameObject.activeSelf);
        Assert.False(viewer.bossPos.Find("Hellhound")!.gameObject.activeSelf);
        // The decline button stays back for its first 3 s.
        Assert.False(viewer.NoThankBtn!.activeSelf);
        // The offer has been open for about 0.1 s, so this look falls about 0.1 s before the
        // button is due and the next one about 0.2 s after.
        host.StepSeconds(GetViewBoss.DeclineDelay - 0.2f);
        Assert.False(viewer.NoThankBtn.activeSelf);
        Assert.Equal(before, Player.Gold);
        host.StepSeconds(0.3f);
        Assert.True(viewer.NoThankBtn.activeSelf);

        screen.NotNowBtn();
        // The second press must add nothing: the balance expected below holds one payout, not two.
        screen.NotNowBtn();
        host.Step(2);
        Assert.Equal(before + gold, Player.Gold);
        Assert.True(screen.UIVictory!.activeSelf);
        Assert.True(screen.UIGamePlay.activeSelf);
        Assert.False(screen.UnlockBoss.activeSelf);
        Assert.True(demon.CanUnlock);
        Assert.False(demon.IsUnlock);
        Assert.Equal(before + gold, SavedGold(host));
    }

    [Fact]
    public void A_watched_unlock_ad_owns_and_equips_the_boss_and_pays_while_a_closed_one_keeps_the_offer()
    {
        using var host = TestBattle.Start(12, profile: p =>
        {
            // At 80 percent the Demon is one win short, so a single victory at level 12 reaches
            // the offer without four battles before it.
            var demon = p.GetBoss(BossType.Demon)!;
            demon.Percent = 80;
        });
        var network = TestServices.Ads(host.World);
        int before = Player.Gold;
        TestBattle.Combat(host);
        GamePlayController.Instance!.VictoryBasicMode();
        var screen = EndScreen;
        host.StepSeconds(UIEndgame.UnlockOfferDelay + 0.1f);

        // The closed ad goes first because it must leave the offer open and the gold held back,
        // and the same offer then serves for the watched ad.
        network.WatchToTheEnd = false;
        screen.UnlockBtn();
        host.Step();
        Assert.True(screen.UnlockBoss!.activeSelf);
        Assert.Equal(before, Player.Gold);
        Assert.False(Player.GetBoss(BossType.Demon)!.IsUnlock);

        network.WatchToTheEnd = true;
        screen.UnlockBtn();
        host.Step(2);
        Assert.True(Player.GetBoss(BossType.Demon)!.IsUnlock);
        Assert.Equal(BossType.Demon, Player.BossSelected);
        Assert.Equal(before + screen.goldEarn, Player.Gold);
        Assert.True(Part(screen.UIVictory, "part2/Owned").activeSelf);
        Assert.False(screen.UnlockBoss.activeSelf);
        Assert.Equal(1, host.Analytics.Count("Mirovale_UnlockBoss"));

        // The unlock is in the file: the payout saved after it.
        using var reloaded = TestGame.Home(dataFolder: host.DataFolder);
        // GameManager.Instance now answers for the second host, so this reads the profile loaded
        // from the folder and not the first host's memory.
        Assert.True(GameManager.Instance!.PlayerData.GetBoss(BossType.Demon)!.IsUnlock);
    }

    [Fact]
    public void With_the_whole_ladder_done_the_progress_block_hides_and_the_victory_pays()
    {
        // No boss is left to fill, so no offer holds the gold back and the wait inside Win is
        // enough for the payout.
        using var host = TestBattle.Start(30, profile: p => p.ListBoss.ForEach(b => { b.IsUnlocking = false; b.CanUnlock = true; }));
        int before = Player.Gold;
        Win(host);
        var screen = EndScreen;
        Assert.False(Part(screen.UIVictory, "part2").activeSelf);
        Assert.False(screen.UnlockBoss!.activeSelf);
        Assert.Equal(before + screen.goldEarn, Player.Gold);
    }

    [Fact]
    public void Winning_level_5_opens_the_gate_mode_with_the_notice_once()
    {
        using var host = TestBattle.Start(5);
        var menu = UIMainMenu.Instance!;
        Assert.True(menu.IsGateModeLocked);
        Win(host);
        Assert.False(menu.IsGateModeLocked);
        Assert.True(EndScreen.notifyImg!.activeSelf);

        // Taken before going home, so that WaitForBattle can pass over this battle and wait for
        // the next.
        var before = GamePlayController.Instance;
        EndScreen.HomeBtn();
        host.Step(5);
        // Going into the gate mode and back leaves IsShowTutorialGateMode set, and with it set the
        // next victory shows no notice.
        menu.GateModeBtn();
        menu.BasicModeBtn();
        Assert.True(Player.IsShowTutorialGateMode);
        UIMainMenu.Instance!.FightBtn();
        WaitForBattle(host, before);
        Win(host);
        Assert.False(EndScreen.notifyImg!.activeSelf);
    }
}
