/*
 * Checks how enemy towers are set up, what they send out and how they take damage. The gate level
 * decides health, knight strength and boss kind. In a running fight the towers work by repeating
 * timers, so the tests step simulated seconds and then count the units under two parents, one for
 * knights and one for bosses.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.GateMode;

public class TowerTests
{
    /// <summary>
    /// The rows take both ends of each health band: 1 and 10, 11 and 20, 21 and 30, then 31. Knight
    /// strength and boss kind also change within a band.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 300, 3f, BossType.GiantStick)]
    [InlineData(10, 100, 300, 5f, BossType.Demon)]
    [InlineData(11, 150, 500, 7f, BossType.Hellhound)]
    [InlineData(20, 150, 500, 9f, BossType.DemonKing)]
    [InlineData(21, 200, 800, 12f, BossType.StoneGuardian)]
    [InlineData(30, 200, 800, 15f, BossType.WarDinosaur)]
    [InlineData(31, 300, 1000, 20f, BossType.DragonLord)]
    public void Towers_take_health_and_send_strength_by_gate_level(int level, int small, int big, float knight, BossType boss)
    {
        using var host = TestGame.Home();
        // The level must be set before the towers are added, since they take their health as they
        // are created, without a step.
        GameManager.Instance!.PlayerData.LevelMapGateMode.Level = level;
        var s = new GameObject("S").AddComponent<SmallTower>();
        var b = new GameObject("B").AddComponent<BigTower>();
        Assert.Equal((small, small), (s.HP, s.maxHp));
        Assert.Equal((big, big), (b.HP, b.maxHp));
        Assert.Equal(knight, TowerGate.KnightStrength(level));
        Assert.Equal(boss, TowerGate.BossKind(level));
    }

    [Fact]
    public void A_first_stage_tower_sends_a_knight_a_second_and_its_first_boss_after_ten_seconds()
    {
        using var host = TestGate.Start(1);
        TestGate.Combat(host);
        var tower = TestGate.Stage(1)[0];
        host.StepSeconds(3.5f);
        int knights = TestGate.Soldiers(TeamType.Team2).Count;
        // A range, because the exact count depends on when the first tick falls within the 3.5
        // seconds.
        Assert.InRange(knights, 3, 5);
        Assert.All(TestGate.Soldiers(TeamType.Team2), k => Assert.Equal(3f, k.soldier.health));
        // Bosses have their own parent, so they do not add to the knight count above.
        var bosses = GamePlayController.Instance!.PoolSpawn!;
        Assert.Equal(0, bosses.childCount);
        host.StepSeconds(7f);
        // 3.5 + 7 = 10.5 seconds of fighting, just past the first boss tick at ten.
        Assert.InRange(bosses.childCount, 1, 2);
        var boss = bosses.GetChild(0).GetComponent<Human>()!;
        Assert.Equal((TeamType.Team2, 10f), (boss.teamType, boss.soldier.health));
        Assert.True(tower.IsInvoking(TowerGate.BossTick));
    }

    [Fact]
    public void Damage_beyond_the_health_shows_0_and_an_empty_bar_and_the_tower_falls_once()
    {
        using var host = TestGate.Start(1);
        TestGate.Combat(host);
        var tower = TestGate.Stage(1)[0];
        tower.TakeDamage(150);
        // This hit lands on a tower that has already fallen. If it counted as a second fall, the
        // level checked at the end could pass 2.
        tower.TakeDamage(10);
        Assert.Equal(0, tower.HP);
        Assert.Equal("0", tower.hpText!.text);
        Assert.Equal(0f, tower.hpImage!.fillAmount);
        Assert.False(tower.IsInvoking(TowerGate.KnightTick));
        host.StepSeconds(2.2f);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal(2, GameManager.Instance!.GetLevelMapGateMode());
    }

    [Fact]
    public void A_tower_swallows_enemy_units_that_touch_it_and_lets_its_own_side_be()
    {
        using var host = TestGate.Start(1);
        var tower = TestGate.Stage(1)[0];
        var p = tower.transform.position;
        var mine = TestGate.Knight(p + new Vector3(-1, 0, -6));
        var theirs = TestGate.Knight(p + new Vector3(1, 0, -6), team: TeamType.Team2);
        // Both knights end one unit in front of the tower's centre, close enough to touch it, so
        // only their side differs.
        TestGate.Walk(host, mine, p + new Vector3(-0.5f, 0, -1));
        TestGate.Walk(host, theirs, p + new Vector3(0.5f, 0, -1));
        Assert.False(mine.gameObject.activeSelf);
        Assert.True(theirs.gameObject.activeSelf);
    }
}
