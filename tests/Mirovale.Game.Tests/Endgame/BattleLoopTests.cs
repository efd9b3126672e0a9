/*
 * Plays whole rounds through the real buttons and checks what survives from one screen to the
 * next: level, gold, saved gold, game mode and loaded scenes. A battle is started, brought into
 * combat, ended by victory or defeat, and then left through an end screen button. The payout
 * arrives only after UIEndgame.PayoutDelay, so the host has to be stepped past it before gold is
 * compared. The helpers for waiting, winning and reading the save come from EndgameArena.
 */
using Mirovale.Engine;
using Mirovale.Game.Tests.Battle;
using static Mirovale.Game.Tests.Endgame.EndgameArena;

namespace Mirovale.Game.Tests.Endgame;

/// <summary>Home → fight → battle → end screen → next level, replay or home, as a player goes round.</summary>
public class BattleLoopTests
{
    [Fact]
    public void A_player_wins_goes_on_loses_replays_and_goes_home_with_the_gold_counted_and_saved()
    {
        using var host = TestGame.Home();
        var menu = UIMainMenu.Instance!;
        menu.FightBtn();
        // The second argument is the controller of the battle being left, so that the wait does
        // not accept the old battle as the new one; here there is none yet.
        WaitForBattle(host, null);
        Assert.Equal(1, Player.LevelMapBasic.Level);

        int start = Player.Gold;
        Win(host);
        int afterWin = Player.Gold;
        Assert.True(afterWin > start);
        // Has to be read before the button is pressed, because Instance is replaced when the next
        // battle loads.
        var first = GamePlayController.Instance;
        EndScreen.NextLevel();
        WaitForBattle(host, first);
        Assert.Equal(2, Player.LevelMapBasic.Level);
        Assert.False(UIMainMenu.Instance!.CoinBtn!.activeSelf);

        TestBattle.Combat(host);
        GamePlayController.Instance!.Defead();
        host.StepSeconds(UIEndgame.PayoutDelay + 0.1f);
        int afterDefeat = Player.Gold;
        // A defeat pays a third of the level's gold, rounded down by integer division.
        Assert.Equal(afterWin + Player.LevelMapBasic.GoldEarn / 3, afterDefeat);
        var second = GamePlayController.Instance;
        EndScreen.ReplayBtn();
        WaitForBattle(host, second);
        Assert.Equal(2, Player.LevelMapBasic.Level);

        // The replayed battle is left undecided, so going home must add nothing: the label and the
        // save below still expect the gold from after the defeat.
        EndScreen.HomeBtn();
        host.StepSeconds(1.5f);
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
        // One remaining scene shows that the battle was unloaded and not just hidden.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.True(menu.UIBtn!.activeSelf);
        Assert.True(menu.CoinBtn!.activeSelf);
        Assert.True(menu.MapBasic!.activeSelf);
        Assert.Equal(afterDefeat.ToString(), UIHome.Instance!.coinTxt!.text);
        Assert.Equal("Lv. 2", UIHome.Instance.levelTxt!.text);
        Assert.Equal(afterDefeat, SavedGold(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_after_a_gate_battle_is_the_gate_home_only_once_the_gate_mode_is_open(bool open)
    {
        // The callback ignores the profile and opens the gate mode through the menu, so the
        // unlocking goes the way it does in the game.
        using var host = GateMode.TestGate.Start(1, profile: _ => { if (open) UIMainMenu.Instance!.OpenGateMode(); });
        GateMode.TestGate.Combat(host);
        GamePlayController.Instance!.Defead();
        host.StepSeconds(UIEndgame.PayoutDelay + 0.1f);
        EndScreen.HomeBtn();
        host.StepSeconds(1f);
        var menu = UIMainMenu.Instance!;
        Assert.Equal(open ? GamePlayMode.GateMode : GamePlayMode.Basic, GameManager.GamePlayMode);
        // Comparing both flags as a pair proves that exactly one of the two maps is shown.
        Assert.Equal((open, !open), (menu.MapGate!.activeSelf, menu.MapBasic!.activeSelf));
        Assert.Equal(!open, menu.IsGateModeLocked);
        // The gate mode's introduction after level 5 still comes when the player only tried it.
        Assert.Equal(open, Player.IsShowTutorialGateMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_of_a_battle_the_castle_bar_gives_its_corner_to_the_gold_counter(bool won)
    {
        using var host = TestBattle.Start(4);
        TestBattle.Combat(host);
        // The bar is fetched and seen active while the fight runs, so its later absence is a real
        // change.
        var bar = GamePlayController.Instance!.PlayerController!.healthBar!;
        Assert.True(bar.activeInHierarchy);
        if (won) GamePlayController.Instance.VictoryBasicMode();
        else GamePlayController.Instance.Defead();
        host.Step(2);
        Assert.False(bar.activeInHierarchy);
        Assert.True(UIMainMenu.Instance!.CoinBtn!.activeInHierarchy);
    }

    [Fact]
    public void The_defeat_panels_upgrade_shortcut_goes_home_to_the_upgrade_screen()
    {
        using var host = TestBattle.Start(3);
        TestBattle.Combat(host);
        GamePlayController.Instance!.Defead();
        host.StepSeconds(UIEndgame.PayoutDelay + 0.1f);
        EndScreen.VisitBtn();
        host.StepSeconds(1f);
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
        // Being in the menu is not enough: showName tells which screen the menu opened.
        Assert.Equal("UIUpgrade", UIMainMenu.Instance!.showName);
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void Every_victory_counts_for_the_won_battles_mission()
    {
        // A target of 5 keeps one victory from completing the mission, so the raw count can be
        // read.
        using var host = TestBattle.Start(2, profile: p => p.GetMission(2)!.target = 5);
        Win(host);
        Assert.Equal(1, Player.GetMission(2)!.current);
    }

    [Fact]
    public void Going_home_before_the_payout_landed_still_pays_it_once()
    {
        // With 300 to earn, a defeat pays 300 / 3 = 100.
        using var host = TestBattle.Start(4, profile: p => p.LevelMapBasic.GoldEarn = 300);
        TestBattle.Combat(host);
        int before = Player.Gold;
        GamePlayController.Instance!.Defead();
        host.StepSeconds(0.5f);
        EndScreen.HomeBtn();
        // Waits beyond the time the delayed payout was due. Had leaving paid at once and the timer
        // paid again, the gold would be 200 higher instead of 100.
        host.StepSeconds(UIEndgame.PayoutDelay + 0.5f);
        Assert.Equal(before + 100, Player.Gold);
        Assert.Equal(before + 100, SavedGold(host));
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
    }
}
