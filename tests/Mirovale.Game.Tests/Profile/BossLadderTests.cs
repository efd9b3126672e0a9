/*
 * Checks how victories fill the boss ladder and which stats a boss gets. The ladder lives in the
 * player's ListBoss: UpdateOpenBoss adds a share to the boss being filled and, once it is full,
 * passes the turn to the next rank. GetBossInfo has two forms, one writing the profile's own Boss
 * record and one writing the stats of a unit on the field, and their tables differ for some kinds.
 * The last test covers gate mode, where the player's units get flat values instead.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game.Tests.Units;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Profile;

/// <summary>The boss ladder and the two boss stat tables.</summary>
public class BossLadderTests
{
    [Fact]
    public void The_whole_starting_ladder_takes_46_victories_one_boss_filling_at_a_time()
    {
        using var host = TestGame.Home();
        var p = GameManager.Instance!.PlayerData;
        var wins = new Dictionary<BossType, int>();
        int victories = 0;
        // The limit of 100 victories stops the loop if the ladder never completes.
        while (p.GetCurrentBossUnlocking() is { } filling && victories < 100)
        {
            Assert.Single(p.ListBoss, b => b.IsUnlocking);
            p.UpdateOpenBoss(filling);
            victories++;
            wins[filling.BossType] = wins.GetValueOrDefault(filling.BossType) + 1;
            if (filling.CanUnlock)
            {
                Assert.False(filling.IsUnlocking);
                Assert.False(filling.IsUnlock); // unlocking is the caller's, after an ad
                // The next boss is found by rank, not by list position. There is none after the
                // last rank, hence the null case.
                var next = p.ListBoss.FirstOrDefault(b => b.Level == filling.Level + 1);
                Assert.True(next is null || next.IsUnlocking);
            }
            else Assert.True(filling.IsUnlocking);
        }
        // 5 + 7 + 7 + 7 + 10 + 10 = 46.
        Assert.Equal(46, victories);
        // Each row holds kind, victories and final percent. A victory adds 20 for the Demon, 15
        // for the next three and 10 for the last two. Steps of 15 reach only 90 after six wins, so
        // the seventh ends on 105, which is not cut to 100.
        Assert.Equal(
            [(BossType.Demon, 5, 100), (BossType.Hellhound, 7, 105), (BossType.DemonKing, 7, 105),
             (BossType.StoneGuardian, 7, 105), (BossType.WarDinosaur, 10, 100), (BossType.DragonLord, 10, 100)],
            p.ListBoss.Skip(1).Select(b => (b.BossType, wins[b.BossType], b.Percent)));
        Assert.All(p.ListBoss.Skip(1), b => Assert.True(b.CanUnlock));
        // The Giant Stick heads the list but takes no part in the filling, which is why the checks
        // above skip the first entry.
        Assert.False(p.GetBoss(BossType.GiantStick)!.CanUnlock);
        Assert.Null(p.GetCurrentBossUnlocking());
    }

    [Fact]
    public void A_boss_whose_next_rank_is_missing_or_whose_rank_is_off_the_ladder_only_moves_itself()
    {
        var p = new PlayerData();
        // 90 plus the Hellhound's 15 gives 105. No rank 4 is in the list, so the boss must finish
        // without a successor to start.
        var lone = new Boss(3, "Hellhound", BossType.Hellhound, true, 90, false);
        // Rank 9 has no step on the ladder, so its 40 percent must stay as it is.
        var odd = new Boss(9, "?", BossType.Demon, false, 40, false);
        p.ListBoss.Add(lone);
        p.ListBoss.Add(odd);
        p.UpdateOpenBoss(lone);
        Assert.Equal((105, true, false), (lone.Percent, lone.CanUnlock, lone.IsUnlocking));
        p.UpdateOpenBoss(odd);
        Assert.Equal((40, false), (odd.Percent, odd.CanUnlock));
        Assert.Null(p.GetBoss(BossType.DragonLord));
    }

    /// <summary>
    /// The two rows differ for three kinds only: the Demon King (damage 150 or 250, speed 2.5 or
    /// 2), the Stone Guardian (damage 250 or 150) and the Dragon Lord (speed 2.5 or 2). Swapping
    /// the tables would show up only there.
    /// </summary>
    public static TheoryData<BossType, float[], float[]> StatRows => new()
    {
        // kind, equip (level, damage, health, speed, attack period, reach), spawn (the same)
        { BossType.GiantStick, [1, 30, 130, 1, 1, 1.5f], [1, 30, 130, 1, 1, 1.5f] },
        { BossType.Demon, [2, 76, 500, 2.5f, 1, 1.5f], [2, 76, 500, 2.5f, 1, 1.5f] },
        { BossType.Hellhound, [3, 100, 1200, 3, 1, 1.5f], [3, 100, 1200, 3, 1, 1.5f] },
        { BossType.DemonKing, [4, 150, 3000, 2.5f, 1, 1.5f], [4, 250, 3000, 2, 1, 1.5f] },
        { BossType.StoneGuardian, [5, 250, 9000, 0.8f, 1, 3], [5, 150, 9000, 0.8f, 1, 3] },
        { BossType.WarDinosaur, [6, 450, 6000, 1.8f, 1, 1], [6, 450, 6000, 1.8f, 1, 1] },
        { BossType.DragonLord, [7, 500, 12000, 2.5f, 1, 5], [7, 500, 12000, 2, 1, 5] },
    };

    /// <summary>
    /// Flattens a soldier into the column order of StatRows. The two must be changed together.
    /// </summary>
    private static float[] Row(Soldier s) => [s.level, s.damage, s.health, s.speedMovement, s.agrability, s.rangeAttack];

    [Theory]
    [MemberData(nameof(StatRows))]
    public void An_equipped_boss_and_a_spawned_boss_take_their_own_stat_rows(BossType kind, float[] equip, float[] spawn)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var p = arena.Profile;
        p.GetBossInfo(kind);
        var record = p.GetSolider(SoldierType.Boss)!;
        Assert.Equal(equip, Row(record));
        Assert.Equal(SoldierType.Boss, record.soldierType);

        var unit = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team1, Vector3.Zero, boss: kind);
        // The same method with a unit passed in fills that unit's stats and leaves the profile's
        // record alone.
        p.GetBossInfo(kind, unit);
        Assert.Equal(spawn, Row(unit.soldier));
        Assert.Equal(SoldierType.Boss, unit.soldier.soldierType);
        Assert.Equal(equip, Row(record)); // the profile's record is not the unit's
    }

    [Fact]
    public void A_kind_outside_the_seven_equips_the_Giant_Stick_and_leaves_a_spawned_boss_as_it_was()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var p = arena.Profile;
        // The Dragon Lord is equipped first so that the fallback can be seen: his row must be
        // replaced by the Giant Stick's.
        p.GetBossInfo(BossType.DragonLord);
        p.GetBossInfo((BossType)42);
        Assert.Equal([1, 30, 130, 1, 1, 1.5f], Row(p.GetSolider(SoldierType.Boss)!));

        // These numbers match no row of the spawn table, so any write to the unit would be
        // noticed.
        var unit = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team2, Vector3.Zero, new Soldier(3, 11, 22, 1, 1, 2, SoldierType.Boss));
        p.GetBossInfo((BossType)42, unit);
        Assert.Equal([3, 11, 22, 1, 1, 2], Row(unit.soldier));
    }

    /// <summary>
    /// The last two rows are the ends: both the top boss and an unknown kind lead to the Demon, not
    /// to the Giant Stick.
    /// </summary>
    [Theory]
    [InlineData(BossType.GiantStick, BossType.Demon)]
    [InlineData(BossType.Demon, BossType.Hellhound)]
    [InlineData(BossType.Hellhound, BossType.DemonKing)]
    [InlineData(BossType.DemonKing, BossType.StoneGuardian)]
    [InlineData(BossType.StoneGuardian, BossType.WarDinosaur)]
    [InlineData(BossType.WarDinosaur, BossType.DragonLord)]
    [InlineData(BossType.DragonLord, BossType.Demon)]
    [InlineData((BossType)42, BossType.Demon)]
    public void The_next_boss_is_one_rank_up_and_the_ends_wrap_to_the_Demon(BossType from, BossType next) =>
        Assert.Equal(next, new PlayerData().GetBossNextLevel(from));

    [Fact]
    public void Player_units_in_the_gate_mode_take_the_flat_values_at_set_up()
    {
        using var arena = new UnitArena(mode: GameMode.Start, kind: GamePlayMode.GateMode);
        arena.Profile.GetSolider(SoldierType.Cavalier)!.level = 35;
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero);
        var boss = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team1, new Vector3(4, 0, 0));
        // The enemy gets 10 and 100 explicitly, values unlike the flat 4 and 18, to show that the
        // gate-mode values are applied to the player's side only.
        var enemy = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 8), UnitArena.Knight(damage: 10, health: 100));
        Assert.Equal((4f, 4f), (knight.damage, knight.currentHealth));
        Assert.Equal((18f, 18f), (boss.damage, boss.currentHealth));
        Assert.Equal((10f, 100f), (enemy.damage, enemy.currentHealth)); // enemies keep their own
    }
}
