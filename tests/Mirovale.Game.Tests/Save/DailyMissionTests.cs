/*
 * Follows the daily missions and the starting records from first start to later days. The tests
 * fix the clock, start either the whole home scene or a bare manager, and read the profile the
 * manager built or loaded. Restart runs two games one after the other on the same data folder, so
 * what the second one sees has passed through the save file. Missions are kept or replaced by
 * comparing the day of the month, and a unit or boss list is filled in only when the profile has
 * none.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Save;

public class DailyMissionTests
{
    [Fact]
    public void A_first_run_gets_the_starting_records_the_boss_ladder_and_todays_missions()
    {
        // The date is fixed because the profile stores the day of the month, checked below as
        // CurrentDayOnline 5.
        using var host = TestGame.Home(new DateTime(2025, 2, 5));
        var p = GameManager.Instance!.PlayerData;

        Assert.Equal(1, host.World.Log.CountContaining("Save file not found in " + TestGame.SaveFile(host)));
        Assert.False(Directory.Exists(host.DataFolder + "/save")); // nothing is written at start-up
        Assert.Equal(
            [(SoldierType.Knight, 4f, 50f, 1.5f, 1f, 0.9f), (SoldierType.Ranger, 3f, 28f, 0f, 1f, 50f),
             (SoldierType.Cavalier, 6f, 84f, 2f, 1f, 1.2f), (SoldierType.Boss, 30f, 130f, 2f, 1f, 1f)],
            p.ListSoliders.Select(s => (s.soldierType, s.damage, s.health, s.speedMovement, s.agrability, s.rangeAttack)));
        Assert.All(p.ListSoliders, s => Assert.Equal(1, s.level));
        Assert.Equal(
            [(1, "Giant Stick", BossType.GiantStick, false, 100, true), (2, "Demon", BossType.Demon, true, 0, false),
             (3, "Hellhound", BossType.Hellhound, false, 0, false), (4, "Demon King", BossType.DemonKing, false, 0, false),
             (5, "Stone Guardian", BossType.StoneGuardian, false, 0, false), (6, "War Dinosaur", BossType.WarDinosaur, false, 0, false),
             (7, "Dragon Lord", BossType.DragonLord, false, 0, false)],
            p.ListBoss.Select(b => (b.Level, b.Name, b.BossType, b.IsUnlocking, b.Percent, b.IsUnlock)));
        Assert.All(p.ListBoss, b => Assert.False(b.CanUnlock || b.IsSelected));

        Assert.Equal([1, 2, 3, 4, 5], p.ListMisstion.Select(m => m.Id));
        Assert.Equal(5, p.CurrentDayOnline);
        var login = p.GetMission(1)!;
        // The login mission starts at 1 of 1, so it is complete from the first moment, and that is
        // what lights the notification.
        Assert.Equal(("Login", 1, 1, 5, false), (login.describle, login.current, login.target, login.reward, login.isCoin));
        Assert.Equal(("Complete 4 mission", 0, 4, 1, false), (p.GetMission(5)!.describle, p.GetMission(5)!.current, p.GetMission(5)!.target, p.GetMission(5)!.reward, p.GetMission(5)!.isCoin));
        Assert.True(UIHome.Instance!.NotificationImg!.activeSelf); // the login reward waits to be claimed

        // The file appears only after this explicit save, in contrast to the check above that
        // start-up leaves the folder uncreated.
        GameManager.Instance.SaveGame();
        Assert.True(File.Exists(TestGame.SaveFile(host)));
    }

    // Starts the game on day1, changes the missions and saves, then starts again on day2.
    private static (string Before, string After) Restart(DateTime day1, DateTime day2)
    {
        var folder = TestGame.NewFolder();
        try
        {
            string before;
            // The first game is disposed at the end of this block, before the second starts, so
            // the two do not overlap on the folder.
            using (var first = TestGame.Home(day1, folder))
            {
                var p = GameManager.Instance!.PlayerData;
                // Progress on one mission and a claim on another mark the list, so that a kept
                // list can be told from a fresh one.
                p.UpdateMisstion(2, 1);
                p.GetMission(1)!.isEarned = true;
                GameManager.Instance.SaveGame();
                // System.Text.Json leaves public fields out by default; IncludeFields brings them
                // in, so state held in fields takes part in the comparison.
                before = System.Text.Json.JsonSerializer.Serialize(p.ListMisstion, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
            }
            // Another seed makes a wrongly redrawn list likely to differ in its targets too. This
            // host is disposed before the finally block deletes the folder.
            using var second = TestGame.Home(day2, folder, seed: 999);
            var after = System.Text.Json.JsonSerializer.Serialize(GameManager.Instance!.PlayerData.ListMisstion, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
            return (before, after);
        }
        finally { TestGame.DeleteFolder(folder); }
    }

    [Theory]
    [InlineData(2025, 2, 5, 2025, 2, 5)]   // a second start on the same day
    [InlineData(2025, 2, 5, 2025, 3, 5)]   // the same day of a later month
    [InlineData(2025, 2, 5, 2026, 8, 5)]   // the same day of the month in another year
    public void Missions_are_kept_when_the_day_of_the_month_is_the_same(int y1, int m1, int d1, int y2, int m2, int d2)
    {
        var (before, after) = Restart(new DateTime(y1, m1, d1), new DateTime(y2, m2, d2));
        Assert.Equal(before, after);
    }

    [Fact]
    public void Another_day_replaces_the_missions_with_their_progress_and_claims()
    {
        var (before, after) = Restart(new DateTime(2025, 2, 5), new DateTime(2025, 2, 6));
        Assert.NotEqual(before, after);
        var missions = System.Text.Json.JsonSerializer.Deserialize<List<Mission>>(after, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        // The claim on the login mission is gone, yet its progress is 1, because the second start
        // counts as that day's login.
        Assert.Equal([(1, 1, false), (2, 0, false), (3, 0, false), (4, 0, false), (5, 0, false)],
            missions.Select(m => (m.Id, m.current, m.isEarned)));
    }

    [Fact]
    public void Partial_profiles_get_what_they_lack_and_keep_what_they_have()
    {
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5));
        var unitsOnly = new PlayerData();
        unitsOnly.ListSoliders.Add(new Soldier(9, 1, 2, 3, 4, 5, SoldierType.Knight));
        SaveSystem.SavePlayer(unitsOnly);
        var p = TestGame.BareManager().PlayerData;
        // One soldier stays one soldier: a list that has anything in it is not topped up to the
        // four starting records, while the empty boss list gets its seven.
        Assert.Equal(9, Assert.Single(p.ListSoliders).level);
        Assert.Equal(7, p.ListBoss.Count);

        // The mirror case, saved over the first file: one boss is kept and the four units are
        // added.
        var bossesOnly = new PlayerData();
        bossesOnly.ListBoss.Add(new Boss(1, "Giant Stick", BossType.GiantStick, false, 100, true));
        SaveSystem.SavePlayer(bossesOnly);
        p = TestGame.BareManager().PlayerData;
        Assert.Single(p.ListBoss);
        Assert.Equal(4, p.ListSoliders.Count);
    }

    [Fact]
    public void Refreshed_missions_draw_their_targets_and_variants_uniformly_from_the_ranges()
    {
        int day = 0;
        // The clock reads the captured day counter at each call, so raising the counter below
        // moves the date for the next manager. The remainder keeps it within 1 to 28, and
        // neighbouring runs differ even at the wrap from 28 to 1.
        using var host = new GameHost(seed: 4242, clock: () => new DateTime(2025, 1, 1 + day % 28));
        var winTargets = new Dictionary<int, int>();
        var upgradeTargets = new Dictionary<int, int>();
        var variants = new Dictionary<string, int>();
        const int runs = 600;
        for (int i = 0; i < runs; i++)
        {
            // The day moves before the manager is made, so missions kept from the previous run's
            // day could not be counted twice.
            day++;
            var p = TestGame.BareManager().PlayerData;
            var win = p.GetMission(2)!;
            Assert.Equal($"Win {win.target} battles", win.describle);
            var up = p.GetMission(4)!;
            Assert.Equal($"Upgrade {up.target} times", up.describle);
            var draw = p.GetMission(3)!;
            // Text, target and unit kind are compared as one tuple, so a mix such as the archers'
            // text with the cavalry's target of 20 fails.
            Assert.Contains((draw.describle, draw.target, draw.soldierType),
                new[] { ("Draw 50 archers", 50, SoldierType.Ranger), ("Draw 50 Knight", 50, SoldierType.Knight), ("Draw 20 Cavalry", 20, SoldierType.Cavalier) });
            Assert.All(new[] { 1, 2, 4, 5 }, id => Assert.Equal(SoldierType.Blizzard, p.GetMission(id)!.soldierType));
            winTargets[win.target] = winTargets.GetValueOrDefault(win.target) + 1;
            upgradeTargets[up.target] = upgradeTargets.GetValueOrDefault(up.target) + 1;
            variants[draw.describle] = variants.GetValueOrDefault(draw.describle) + 1;
        }
        // The exact key sets show that both ends of each range come up and nothing outside them
        // does.
        Assert.Equal([1, 2], winTargets.Keys.Order());
        Assert.Equal([1, 2, 3, 4], upgradeTargets.Keys.Order());
        Assert.Equal(3, variants.Count);
        // Roughly uniform: each outcome within a quarter of its expected count.
        Assert.All(winTargets.Values, n => Assert.InRange(n, runs / 2 * 3 / 4, runs / 2 * 5 / 4));
        // In integer arithmetic the expected 150 allows 112 to 187; for the two win targets it is
        // 225 to 375 around 300, and for the three variants 150 to 250 around 200. The fixed seed
        // keeps these counts the same on each run.
        Assert.All(upgradeTargets.Values, n => Assert.InRange(n, runs / 4 * 3 / 4, runs / 4 * 5 / 4));
        Assert.All(variants.Values, n => Assert.InRange(n, runs / 3 * 3 / 4, runs / 3 * 5 / 4));
    }

    [Theory]
    [InlineData(2, 5, 2)]   // progress stops at the target
    [InlineData(4, 1, 1)]
    public void Mission_progress_is_capped_at_its_target(int id, int add, int expected)
    {
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5));
        var p = TestGame.BareManager().PlayerData;
        // The target is drawn at random, so it is overwritten to give the rows a known cap: adding
        // 5 to mission 2 must stop at 2.
        p.GetMission(id)!.target = 2;
        p.UpdateMisstion(id, add);
        Assert.Equal(expected, p.GetMission(id)!.current);
    }

    [Fact]
    public void A_claimed_mission_no_longer_moves_and_an_unknown_id_does_nothing()
    {
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5));
        var p = TestGame.BareManager().PlayerData;
        // Claimed with no progress, which separates the rule that a claim freezes the mission from
        // the cap at the target.
        p.GetMission(2)!.isEarned = true;
        p.UpdateMisstion(2, 1);
        p.UpdateMisstion(42, 1);
        Assert.Equal(0, p.GetMission(2)!.current);
        Assert.Null(p.GetMission(42));
        Assert.True(p.CheckMissCompleted()); // the login mission is done and unclaimed
        // Claiming the only completed mission clears the check, even though others are still
        // unfinished.
        p.GetMission(1)!.isEarned = true;
        Assert.False(p.CheckMissCompleted());
    }
}
