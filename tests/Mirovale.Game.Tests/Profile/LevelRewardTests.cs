/*
 * Checks what a won battle and the gate mode give a player, using plain PlayerData objects with no
 * running game. The reward test sets a map record one level back, calls the matching update and
 * reads Level and GoldEarn from that same record, many times over a seeded host. The gate tests
 * put a cavalry record in the profile, let the profile overwrite a unit's or boss's damage and
 * health, and compare the result with a table of level bands.
 */
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Profile;

/// <summary>Battle levels, the gold drawn for each, and the flat gate-mode stats.</summary>
public class LevelRewardTests
{
    public enum Kind { Basic, Gate }

    [Theory]
    [InlineData(Kind.Basic, 2, 150, 300)]
    [InlineData(Kind.Basic, 9, 150, 300)]
    [InlineData(Kind.Basic, 10, 1500, 3000)]
    [InlineData(Kind.Basic, 11, 1500, 3500)]
    [InlineData(Kind.Basic, 19, 1500, 3500)]
    [InlineData(Kind.Basic, 20, 2000, 4000)]
    [InlineData(Kind.Basic, 21, 2500, 5000)]
    [InlineData(Kind.Basic, 30, 3000, 6000)]
    [InlineData(Kind.Basic, 31, 3500, 7000)]
    [InlineData(Kind.Basic, 40, 5000, 10000)]
    [InlineData(Kind.Basic, 41, 8000, 11000)]
    [InlineData(Kind.Basic, 49, 8000, 11000)]
    [InlineData(Kind.Basic, 50, 10000, 20000)]
    [InlineData(Kind.Basic, 51, 10000, 15000)]
    [InlineData(Kind.Basic, 59, 10000, 15000)]
    [InlineData(Kind.Basic, 60, 10000, 25000)]
    [InlineData(Kind.Basic, 200, 10000, 25000)]
    [InlineData(Kind.Gate, 2, 500, 1000)]
    [InlineData(Kind.Gate, 10, 500, 1000)]
    [InlineData(Kind.Gate, 11, 1500, 2500)]
    [InlineData(Kind.Gate, 20, 1500, 2500)]
    [InlineData(Kind.Gate, 21, 2500, 5000)]
    [InlineData(Kind.Gate, 90, 2500, 5000)]
    public void A_victory_advances_the_level_and_draws_the_reward_of_the_level_reached(Kind kind, int reached, int lower, int upper)
    {
        // The fixed seed makes the 2000 draws repeat from run to run, so the spread check below
        // gives a stable result.
        using var host = new GameHost(seed: 31);
        host.World.MakeCurrent();
        var p = new PlayerData();
        var record = kind == Kind.Basic ? p.LevelMapBasic : p.LevelMapGateMode;
        var other = kind == Kind.Basic ? p.LevelMapGateMode : p.LevelMapBasic;
        var rewards = new List<int>();
        for (int i = 0; i < 2000; i++)
        {
            // Put back on every pass, because the update raises the level by one; without this the
            // draws would wander into other bands.
            record.Level = reached - 1;
            if (kind == Kind.Basic) p.UpdateLevelBasicMap(); else p.UpdateLevelGateMap();
            Assert.Equal(reached, record.Level);
            rewards.Add(record.GoldEarn);
        }
        // The upper bound is exclusive: for 150 to 300 the largest accepted reward is 299.
        Assert.All(rewards, r => Assert.InRange(r, lower, upper - 1));
        // Spread over the band, not stuck near one end.
        Assert.True(rewards.Min() < lower + (upper - lower) / 10 && rewards.Max() >= upper - (upper - lower) / 10);
        // The untouched mode is still at its starting level 1, which shows that the two records
        // advance separately.
        Assert.Equal(1, other.Level);
    }

    [Fact]
    public void A_new_profile_holds_the_first_rewards_undrawn()
    {
        var p = new PlayerData();
        Assert.Equal((1, 200, 1, 5000), (p.LevelMapBasic.Level, p.LevelMapBasic.GoldEarn, p.LevelMapGateMode.Level, p.LevelMapGateMode.GoldEarn));
    }

    [Theory]
    // soldier (cavalry) level, unit value, boss value
    [InlineData(1, 1, 6)]
    [InlineData(10, 1, 6)]
    [InlineData(11, 2, 10)]
    [InlineData(20, 2, 10)]
    [InlineData(25, 3, 14)]
    [InlineData(31, 4, 18)]
    [InlineData(35, 4, 18)]
    [InlineData(41, 5, 24)]
    [InlineData(50, 5, 24)]
    [InlineData(51, 6, 40)]
    public void Gate_mode_player_units_get_one_flat_value_by_soldier_level(int level, int unit, int boss)
    {
        var p = new PlayerData();
        p.ListSoliders.Add(new Soldier(level, 99, 999, 1, 1, 1, SoldierType.Cavalier));
        // The knight's own level 7 must not pick the value; the cavalry record's level does, and
        // the 7 is left as it was.
        var knight = new Soldier(7, 40, 400, 1.5f, 1, 0.9f, SoldierType.Knight);
        p.GetInfoSoldierGateMode(knight);
        Assert.Equal((unit, unit, 1.5f, 7), ((int)knight.damage, (int)knight.health, knight.speedMovement, knight.level));
        var bossRecord = new Soldier(1, 30, 130, 2, 1, 1, SoldierType.Boss);
        p.GetInfoSoldierGateMode(bossRecord);
        // Runs after the soldier call on the same record, so the boss values are the ones that
        // must remain.
        p.GetInfoBossGateMode(bossRecord);
        Assert.Equal((boss, boss), ((int)bossRecord.damage, (int)bossRecord.health));
    }

    [Theory]
    [InlineData(false, 3, 14)]
    [InlineData(true, 6, 40)]
    public void The_max_army_boost_of_a_battle_gives_the_top_gate_values(bool boosted, int unit, int boss)
    {
        using var host = new GameHost();
        host.World.MakeCurrent();
        // Without the boost, level 25 gives the ordinary 3 and 14; with it, the same army gets the
        // 6 and 40 of the level 51 row.
        new Mirovale.Engine.GameObject("GamePlayController").AddComponent<GamePlayController>(c => c.isMaxArmyLevelAds = boosted);
        var p = new PlayerData();
        p.ListSoliders.Add(new Soldier(25, 99, 999, 1, 1, 1, SoldierType.Cavalier));
        var knight = new Soldier(25, 40, 400, 1.5f, 1, 0.9f, SoldierType.Knight);
        p.GetInfoSoldierGateMode(knight);
        var bossRecord = new Soldier(1, 30, 130, 2, 1, 1, SoldierType.Boss);
        p.GetInfoBossGateMode(bossRecord);
        Assert.Equal((unit, unit, boss, boss), ((int)knight.damage, (int)knight.health, (int)bossRecord.damage, (int)bossRecord.health));
    }
}
