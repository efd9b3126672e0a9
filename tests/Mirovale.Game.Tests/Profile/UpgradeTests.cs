/*
 * Exercises the soldier, castle and ink upgrades of a profile through their update methods. Most
 * tests take a host and a loose profile from Loose, set a level, price or balance directly, call
 * the update and compare the record afterwards. Free upgrades are used to climb levels without
 * touching gold, while Of and Buy let one table drive payment on the three tracks. The last test
 * uses the running game's own profile instead, because only there can the save file be checked.
 */
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Profile;

/// <summary>The three upgrade tracks: prices, growth, caps and payment.</summary>
public class UpgradeTests
{
    // A profile that belongs to no game: its operations only change the record itself.
    private static (GameHost Host, PlayerData Profile) Loose(int seed = 777)
    {
        // The host is handed back with the profile so that the caller can dispose it at the end of
        // the test; the seed makes price draws repeatable.
        var host = new GameHost(seed: seed);
        host.World.MakeCurrent();
        var p = new PlayerData();
        p.ListSoliders.Add(new Soldier(1, 4, 50, 1.5f, 1, 0.9f, SoldierType.Knight));
        p.ListSoliders.Add(new Soldier(1, 3, 28, 0, 1, 50, SoldierType.Ranger));
        p.ListSoliders.Add(new Soldier(1, 6, 84, 2, 1, 1.2f, SoldierType.Cavalier));
        p.ListSoliders.Add(new Soldier(1, 30, 130, 2, 1, 1, SoldierType.Boss));
        return (host, p);
    }

    [Theory]
    [InlineData(1, 150, 200)]
    [InlineData(10, 150, 200)]
    [InlineData(11, 300, 400)]
    [InlineData(20, 300, 400)]
    [InlineData(21, 500, 600)]
    [InlineData(30, 500, 600)]
    [InlineData(31, 700, 800)]
    [InlineData(50, 700, 800)]
    [InlineData(51, 1000, 1500)]
    [InlineData(60, 1000, 1500)]
    [InlineData(61, 1500, 3000)]
    [InlineData(70, 1500, 3000)]
    public void An_upgrade_raises_the_price_by_a_draw_from_the_band_of_the_level_before_it(int levelBefore, int lower, int upper)
    {
        var (host, p) = Loose();
        using var _ = host;
        var rises = new List<int>();
        for (int i = 0; i < 1500; i++)
        {
            // The level is reset so that each draw comes from the same band. The price is left to
            // pile up, which is why only the difference across one call is recorded.
            p.Ink.Level = levelBefore;
            int price = p.Ink.GoldUpdate;
            p.UpdateInk(isFree: true);
            rises.Add(p.Ink.GoldUpdate - price);
        }
        Assert.All(rises, r => Assert.InRange(r, lower, upper - 1));
        // Only bands of at most 100 values are checked for their exact ends: with 1500 draws,
        // missing one given value of 100 has a chance of about 3 in 10 million. In a band of 500
        // or 1500 values a miss would be quite likely.
        if (upper - lower <= 100)
        {
            Assert.Equal(lower, rises.Min()); // the lower bound can come up
            Assert.Equal(upper - 1, rises.Max()); // the upper one never does
        }
    }

    [Theory]
    // kind, level before, damage gain, health gain
    [InlineData(SoldierType.Knight, 1, 1.5f, 6f)]
    [InlineData(SoldierType.Knight, 9, 1.5f, 6f)]
    [InlineData(SoldierType.Knight, 10, 3f, 5f)]
    [InlineData(SoldierType.Knight, 11, 1.5f, 6f)]
    [InlineData(SoldierType.Knight, 20, 3f, 5f)]
    [InlineData(SoldierType.Knight, 30, 3f, 5f)]
    [InlineData(SoldierType.Knight, 40, 3f, 5f)]
    [InlineData(SoldierType.Knight, 50, 3f, 5f)]
    [InlineData(SoldierType.Ranger, 9, 1f, 2f)]
    [InlineData(SoldierType.Ranger, 10, 5f, 3f)]
    [InlineData(SoldierType.Ranger, 11, 1f, 2f)]
    [InlineData(SoldierType.Ranger, 40, 5f, 3f)]
    [InlineData(SoldierType.Cavalier, 9, 3f, 8f)]
    [InlineData(SoldierType.Cavalier, 20, 6f, 6f)]
    [InlineData(SoldierType.Cavalier, 21, 3f, 8f)]
    [InlineData(SoldierType.Cavalier, 50, 6f, 6f)]
    public void A_soldier_upgrade_grows_each_kind_by_its_step_and_more_from_a_milestone(SoldierType kind, int levelBefore, float damage, float health)
    {
        var (host, p) = Loose();
        using var _ = host;
        // The track and the soldier records hold their levels separately, so both are set to the
        // same starting point before the upgrade.
        p.SoliderUpgrade.Level = levelBefore;
        foreach (var s in p.ListSoliders) s.level = levelBefore;
        // Copies are taken because the upgrade may change the profile's records in place, and a
        // plain reference would then compare a record with itself.
        var before = p.GetSolider(kind)!.Clone();
        var bossBefore = p.GetSolider(SoldierType.Boss)!.Clone();

        p.UpdateSolider(isFree: true);

        var after = p.GetSolider(kind)!;
        // The milestone gain belongs to the level being left: a knight going from 10 to 11 gets 3
        // damage and 5 health, and from 11 to 12 gets 1.5 and 6 again.
        Assert.Equal((levelBefore + 1, before.damage + damage, before.health + health), (after.level, after.damage, after.health));
        Assert.Equal((before.speedMovement, before.agrability, before.rangeAttack), (after.speedMovement, after.agrability, after.rangeAttack));
        Assert.Equivalent(bossBefore, p.GetSolider(SoldierType.Boss)); // the boss record does not grow
        Assert.Equal(levelBefore + 1, p.SoliderUpgrade.Level);
    }

    [Fact]
    public void Fifty_soldier_upgrades_reach_the_maximum_army_exactly_and_a_51st_is_refused_even_when_free()
    {
        var (host, p) = Loose();
        using var _ = host;
        // Starting from level 1, fifty steps leave levels 1 to 50, which include the five
        // milestones 10, 20, 30, 40 and 50.
        for (int i = 0; i < 50; i++) p.UpdateSolider(isFree: true);

        Assert.Equal(51, p.SoliderUpgrade.Level);
        foreach (var kind in new[] { SoldierType.Knight, SoldierType.Ranger, SoldierType.Cavalier })
            Assert.Equivalent(p.GetSoliderMaxLevel(kind), p.GetSolider(kind), strict: true);
        // The knight's sum is 4 + 45 × 1.5 + 5 × 3 = 86.5 damage and 50 + 45 × 6 + 5 × 5 = 345
        // health. A change to the growth steps must therefore be matched in the maximum record.
        Assert.Equal((51, 86.5f, 345f), (p.GetSoliderMaxLevel(SoldierType.Knight)!.level, p.GetSoliderMaxLevel(SoldierType.Knight)!.damage, p.GetSoliderMaxLevel(SoldierType.Knight)!.health));

        var knight = p.GetSolider(SoldierType.Knight)!.Clone();
        int price = p.SoliderUpgrade.GoldUpdate;
        p.UpdateSolider(isFree: true);
        // The price is compared too, since a refused upgrade must not draw a new one.
        Assert.Equal((51, price), (p.SoliderUpgrade.Level, p.SoliderUpgrade.GoldUpdate));
        Assert.Equivalent(knight, p.GetSolider(SoldierType.Knight));
    }

    [Theory]
    [InlineData(SoldierType.Boss)]
    [InlineData(SoldierType.Knight1)]
    [InlineData(SoldierType.Ranger1)]
    [InlineData(SoldierType.Meteorite)]
    public void Only_the_three_soldier_kinds_have_a_maximum_army_record(SoldierType kind)
    {
        Assert.Null(new PlayerData().GetSoliderMaxLevel(kind));
        // A new profile starts with an empty soldier list, so the lookup has nothing to find and
        // gives null rather than throwing.
        Assert.Null(new PlayerData().GetSolider(kind));
    }

    [Theory]
    // level, ink capacity, ink per second
    [InlineData(10, 490, 1)]
    [InlineData(11, 550, 2)]
    [InlineData(20, 640, 2)]
    [InlineData(21, 700, 3)]
    [InlineData(30, 790, 3)]
    [InlineData(31, 850, 4)]
    [InlineData(40, 940, 4)]
    [InlineData(41, 1000, 5)]
    [InlineData(50, 1090, 5)]
    [InlineData(51, 1150, 6)]
    [InlineData(70, 1340, 6)]
    public void Ink_capacity_and_regeneration_follow_the_level(int level, int inkMax, int perSecond)
    {
        var (host, p) = Loose();
        using var _ = host;
        while (p.Ink.Level < level) p.UpdateInk(isFree: true);
        // An ordinary step adds 10 capacity, while leaving level 10, 20, 30, 40 or 50 adds 60 and
        // one more ink per second: 490 at level 10 becomes 550 at 11, then 640 at 20. Past 51 only
        // the steps of 10 go on, so 70 gives 1150 + 19 × 10 = 1340.
        Assert.Equal((level, inkMax, perSecond), (p.Ink.Level, p.Ink.InkMax, p.Ink.RecoverOnSecond));
    }

    [Fact]
    public void The_castle_gains_100_health_a_level_and_stops_at_51_while_ink_goes_on()
    {
        var (host, p) = Loose();
        using var _ = host;
        // Sixty calls go past the castle's cap on purpose: the last ten must leave it at 51 × 100
        // = 5100 health, while the ink track takes all sixty.
        for (int i = 0; i < 60; i++)
        {
            p.UpdateTower(isFree: true);
            p.UpdateInk(isFree: true);
        }
        Assert.Equal((51, 5100), (p.Tower.Level, p.Tower.Health));
        Assert.Equal(61, p.Ink.Level);
    }

    public enum Track { Soldier, Castle, Ink }

    private static ItemUpgrade Of(PlayerData p, Track t) => t switch { Track.Soldier => p.SoliderUpgrade, Track.Castle => p.Tower, _ => p.Ink };

    private static void Buy(PlayerData p, Track t, bool free)
    {
        if (t == Track.Soldier) p.UpdateSolider(free);
        else if (t == Track.Castle) p.UpdateTower(free);
        else p.UpdateInk(free);
    }

    [Theory]
    // track, gold, price, free -> level after, gold after
    [InlineData(Track.Soldier, 100, 100, false, 2, 0)]   // exactly the price leaves 0
    [InlineData(Track.Castle, 100, 100, false, 2, 0)]
    [InlineData(Track.Ink, 100, 100, false, 2, 0)]
    [InlineData(Track.Soldier, 99, 100, false, 1, 99)]   // one short: nothing at all
    [InlineData(Track.Castle, 99, 100, false, 1, 99)]
    [InlineData(Track.Ink, 0, 100, false, 1, 0)]
    [InlineData(Track.Soldier, 0, 100, true, 2, 0)]      // a free upgrade ignores the balance
    [InlineData(Track.Castle, 250, 100, true, 2, 250)]   // and takes nothing
    [InlineData(Track.Ink, 250, 100, true, 2, 250)]
    public void A_paid_upgrade_needs_the_price_and_pays_it_a_free_one_takes_nothing(Track track, int gold, int price, bool free, int levelAfter, int goldAfter)
    {
        var (host, p) = Loose();
        using var _ = host;
        p.Gold = gold;
        // The price is set by hand so that the rows do not depend on starting prices or draws.
        Of(p, track).GoldUpdate = price;
        Buy(p, track, free);
        Assert.Equal((levelAfter, goldAfter), (Of(p, track).Level, p.Gold));
        // A refused purchase must leave the price alone as well as the level and the gold.
        if (levelAfter == 1) Assert.Equal(price, Of(p, track).GoldUpdate);
    }

    [Theory]
    [InlineData(100, -30, 70)]
    [InlineData(100, -100, 0)]
    [InlineData(100, -5000, 0)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    public void The_balance_never_goes_below_0(int gold, int change, int expected)
    {
        var p = new PlayerData { Gold = gold };
        // In the last row a plain 32-bit sum would wrap round to a negative number, so the balance
        // has to stop at int.MaxValue; in the rows above it stops at 0.
        p.UpdateGold(change);
        Assert.Equal(expected, p.Gold);
    }

    [Fact]
    public void The_games_own_profile_pays_through_the_coin_display_and_the_soldier_track_saves()
    {
        using var host = TestGame.Home();
        host.Step();
        var p = GameManager.Instance!.PlayerData;
        p.Gold = 150;
        p.UpdateSolider(isFree: false);
        Assert.Equal(50, p.Gold);
        // Nothing here calls SaveGame, so the level, gold and damage read from disk can only have
        // been written by the upgrade itself.
        var saved = SaveSystem.LoadPlayer();
        Assert.Equal((2, 50), (saved.SoliderUpgrade.Level, saved.Gold));
        Assert.Equal(5.5f, saved.GetSolider(SoldierType.Knight)!.damage);

        // With the file removed, its absence after the refused purchase proves that no save took
        // place.
        File.Delete(TestGame.SaveFile(host));
        p.UpdateSolider(isFree: false); // 50 gold cannot pay the new price: no save either
        Assert.False(File.Exists(TestGame.SaveFile(host)));
    }
}
