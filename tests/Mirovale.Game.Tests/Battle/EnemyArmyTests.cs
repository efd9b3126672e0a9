/*
 * Checks the enemy side at two depths. Some tests start a whole battle with TestBattle and read
 * the placed units, the interface flags and the card offer from the scene. Others build a bare
 * host with one EnemyController and pass it a Soldier record, which GetInfoSoldier or GetInfoBoss
 * changes in place, so the stat tables are tested without a battle. The formation comes from the
 * design of the level, or from a drawn design above level 70, while the stats follow the true
 * level.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.Battle;

/// <summary>The enemy army a battle sets up: its rows, its stats, the interface and the card offer.</summary>
public class EnemyArmyTests
{
    [Fact]
    public void Level_1_sets_six_knights_facing_the_player_with_the_first_enemy_stats()
    {
        using var host = TestBattle.Start(1);
        // Sorted by X so that the row can be compared place by place, whatever order the search
        // returns.
        var knights = TestBattle.Units(host, TeamType.Team2).OrderBy(k => k.transform.position.X).ToList();

        Assert.Equal(6, knights.Count);
        // An even row has no middle unit, so six knights run from -3 to 2.
        Assert.Equal(new float[] { -3, -2, -1, 0, 1, 2 }, knights.Select(k => MathF.Round(k.transform.position.X, 3)).ToArray());
        Assert.All(knights, k =>
        {
            Assert.Equal(SoldierType.Knight, k.soldier.soldierType);
            Assert.Equal(24f, k.transform.position.Z, 3);
            Assert.Equal((4f, 50f, 0), (k.damage, k.currentHealth, k.soldier.level));
            // Facing the player's castle, toward -z.
            Assert.True(Vector3.Transform(Vector3.UnitZ, k.transform.rotation).Z < -0.99f);
        });
        Assert.False(UIGamePlay.Instance!.InGamePlayUI!.activeSelf);
        Assert.True(host.Analytics.Contains("PlayingBasic_Level_001"));
    }

    [Fact]
    public void Level_10_sets_rangers_giant_sticks_and_demons_and_offers_the_cards()
    {
        using var host = TestBattle.Start(10);
        var army = TestBattle.Units(host, TeamType.Team2);

        // The three kinds make 4 + 4 + 3 = 11 units, the full design of level 10.
        Assert.Equal(4, army.Count(u => u.soldier.soldierType == SoldierType.Ranger));
        Assert.Equal(4, TestBattle.Bosses(host, TeamType.Team2, BossType.GiantStick).Count);
        Assert.Equal(3, TestBattle.Bosses(host, TeamType.Team2, BossType.Demon).Count);
        Assert.True(UIGamePlay.Instance!.InGamePlayUI!.activeSelf);
        Assert.True(GamePlayController.Instance!.DrawManager!.UICardSelectUI!.activeSelf);
    }

    [Fact]
    public void A_boss_row_is_placed_by_its_rule_with_the_boss_table_and_the_level()
    {
        using var host = TestBattle.Start(12);
        var draw = GamePlayController.Instance!.DrawManager!;
        // The level's own design may already hold bosses, so those standing before the calls are
        // noted and left out of the count.
        var before = host.World.FindObjectsOfType<BossSolider>().ToHashSet();

        // The arguments are the template, the count, the z depth and the boss kind; the kind also
        // decides the spacing, one apart for demons and three for dragon lords.
        draw.SoliderSpawnPos(draw.dictBoss[BossType.Demon]!, 3, 22, BossType.Demon);
        draw.SoliderSpawnPos(draw.dictBoss[BossType.DragonLord]!, 5, 26, BossType.DragonLord);

        var placed = host.World.FindObjectsOfType<BossSolider>().Where(b => !before.Contains(b)).ToList();
        var demons = placed.Where(b => b.BossType == BossType.Demon).ToList();
        var dragons = placed.Where(b => b.BossType == BossType.DragonLord).ToList();
        Assert.Equal(new float[] { -1, 0, 1 }, demons.Select(d => d.transform.position.X).Order().ToArray());
        Assert.Equal(new float[] { -6, -3, 0, 3, 6 }, dragons.Select(d => d.transform.position.X).Order().ToArray());
        Assert.All(demons, d => Assert.Equal((22f, TeamType.Team2, 76f, 500f), (d.transform.position.Z, d.teamType, d.damage, d.currentHealth)));
        // The boss table, then the enemy level of level 12 (12 - 2).
        Assert.All(dragons, d => Assert.Equal((7500f, 10), (d.currentHealth, d.soldier.level)));
    }

    [Fact]
    public void Level_5_hides_the_interface_and_offers_no_cards()
    {
        using var host = TestBattle.Start(5);
        Assert.False(UIGamePlay.Instance!.InGamePlayUI!.activeSelf);
        Assert.False(GamePlayController.Instance!.DrawManager!.UICardSelectUI!.activeSelf);
        // The count includes bosses, which are units of the army like the others.
        Assert.Equal(8, TestBattle.Units(host, TeamType.Team2).Count);
    }

    [Theory]
    [InlineData(71)]
    [InlineData(153)]
    public void Above_level_70_a_design_of_40_to_70_plays_with_the_true_level_stats(int level)
    {
        using var host = TestBattle.Start(level);
        var army = TestBattle.Units(host, TeamType.Team2);
        // The design is drawn at random, so the exact count cannot be known; it only has to match
        // one of the designs 40 to 70 (31 values from 40).
        var counts = Enumerable.Range(40, 31).Select(FormationTable.UnitCount).ToHashSet();

        Assert.Contains(army.Count, counts);
        // The enemy level comes from the level played, not from the borrowed design: 71 gives 74
        // and 153 gives 156.
        int lv = level + 3;
        Assert.All(army.Where(u => u.soldier.soldierType != SoldierType.Boss), u => Assert.Equal(lv, u.soldier.level));
        var castle = GamePlayController.Instance!.EnemyController!.Castle;
        Assert.Equal(100, castle.MaxHealth);
    }

    [Fact]
    public void Designs_above_level_70_are_drawn_from_40_to_70()
    {
        using var host = new Testing.GameHost();
        // 2000 draws over 31 designs come to about 65 each if spread evenly, enough to demand that
        // every design turns up and not merely that none falls outside.
        var drawn = Enumerable.Range(0, 2000).Select(_ => DrawManager.DesignFor(71)).ToHashSet();
        Assert.Equal(Enumerable.Range(40, 31).ToHashSet(), drawn);
        // Level 70 is the last that plays its own design.
        Assert.Equal(70, DrawManager.DesignFor(70));
    }

    /// <summary>
    /// The expected values rise by a fixed step per enemy level. For a knight they fit damage 4 +
    /// 1.5 x lv and health 50 + 8 x lv, so lv 7 gives 14.5 and 106, and lv 73 gives 113.5 and 634.
    /// The enemy level itself runs below the map level early (10 gives 7), meets it at 40 and
    /// passes it later (70 gives 73).
    /// </summary>
    [Theory]
    [InlineData(1, SoldierType.Knight, 0, 4f, 50f)]
    [InlineData(10, SoldierType.Knight, 7, 14.5f, 106f)]
    [InlineData(10, SoldierType.Ranger, 7, 17f, 42f)]
    [InlineData(40, SoldierType.Ranger, 40, 83f, 108f)]
    [InlineData(40, SoldierType.Cavalier, 40, 166f, 524f)]
    [InlineData(70, SoldierType.Cavalier, 73, 298f, 887f)]
    [InlineData(70, SoldierType.Knight, 73, 113.5f, 634f)]
    public void Enemy_units_take_the_stats_of_the_level(int level, SoldierType kind, int lv, float damage, float health)
    {
        using var host = new Testing.GameHost();
        var enemy = new GameObject("enemy").AddComponent<EnemyController>();
        // The level has to be set before GetInfoSoldier, which derives the stats from it.
        enemy.lvMap = level;
        var record = new Soldier(1, 1f, 1f, 2.5f, 1.2f, 1.5f, kind);

        enemy.GetInfoSoldier(record);

        Assert.Equal((lv, damage, health), (record.level, record.damage, record.health));
        // Speed, agrability and range must come back as they went in; only level, damage and
        // health depend on the map level.
        Assert.Equal((2.5f, 1.2f, 1.5f), (record.speedMovement, record.agrability, record.rangeAttack));
    }

    [Theory]
    [InlineData(BossType.GiantStick, 1, 30, 130, 1f, 1.5f)]
    [InlineData(BossType.Demon, 2, 76, 500, 2.5f, 1.5f)]
    [InlineData(BossType.Hellhound, 3, 83, 1200, 3f, 1.5f)]
    [InlineData(BossType.DemonKing, 4, 115, 3000, 2f, 1.5f)]
    [InlineData(BossType.StoneGuardian, 5, 68, 6000, 0.8f, 3f)]
    [InlineData(BossType.WarDinosaur, 6, 126, 5000, 1.8f, 1f)]
    [InlineData(BossType.DragonLord, 7, 123, 7500, 2f, 5f)]
    public void Enemy_bosses_take_their_row_of_the_boss_table(BossType kind, int level, int damage, int health, float speed, float reach)
    {
        using var host = new Testing.GameHost();
        var enemy = new GameObject("enemy").AddComponent<EnemyController>();
        // Each number starts at 9, a value no row expects, so a field that GetInfoBoss failed to
        // write would show.
        var record = new Soldier(9, 9f, 9f, 9f, 9f, 9f, SoldierType.Boss);

        enemy.GetInfoBoss(record, kind);

        // The level here is the kind's place in the table, 1 to 7. In a battle the placed boss
        // carries the enemy level instead, as the dragon lords of level 12 do with 10.
        Assert.Equal((level, (float)damage, (float)health, speed, 1f, reach),
            (record.level, record.damage, record.health, record.speedMovement, record.agrability, record.rangeAttack));
    }

    [Fact]
    public void A_boss_kind_outside_the_seven_leaves_the_record_alone()
    {
        using var host = new Testing.GameHost();
        var record = new Soldier(9, 9f, 9f, 9f, 9f, 9f, SoldierType.Boss);
        // C# lets any integer be cast to an enum, so an undefined kind can reach the method; it
        // must neither throw nor write.
        new GameObject("enemy").AddComponent<EnemyController>().GetInfoBoss(record, (BossType)42);
        Assert.Equal((9, 9f, 9f), (record.level, record.damage, record.health));
    }

    [Fact]
    public void Gate_mode_units_keep_their_stats()
    {
        using var host = new Testing.GameHost();
        var enemy = new GameObject("enemy").AddComponent<EnemyController>();
        // The mode is static, so it is set before the call that reads it. Outside this mode a
        // knight of level 1 would get damage 4 and health 50 in place of the ones.
        GameManager.GamePlayMode = GamePlayMode.GateMode;
        var record = new Soldier(1, 1f, 1f, 1f, 1f, 1f, SoldierType.Knight);
        enemy.GetInfoSoldier(record);
        Assert.Equal((1, 1f, 1f), (record.level, record.damage, record.health));
    }
}
