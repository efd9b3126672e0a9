/*
 * Runs the battle shown behind the home menu and inspects the units it spawns. Most tests begin
 * with EmptyHome, which clears the units the menu spawned by itself, then call SpawnPattern for
 * one or both sides and read the result through Units and Kinds. Team1 is the player's side and
 * Team2 the enemy's. Units are children of the shared SoldierPool, so one count covers everything
 * the backdrop and the gate mode's towers have made.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The battle behind the home menu: its groups, the endless player side, the next group, the gate mode's towers.</summary>
public sealed class MenuBackdropTests
{
    private static MenuGameplay Backdrop => MenuGameplay.Instance!;

    /// <summary>
    /// Leaves out units already marked as destroyed; a null team returns both sides.
    /// </summary>
    private static List<Human> Units(TeamType? team = null) =>
        Backdrop.SoldierPool!.GetComponentsInChildren<Human>().Where(h => !h.IsDestroyed && (team is null || h.teamType == team)).ToList();

    // The home with its backdrop emptied, so a test spawns exactly what it looks at.
    private static GameHost EmptyHome()
    {
        var host = Home();
        // The step lets the removal finish, and the check stops the test here if any unit is left
        // over to spoil later counts.
        Backdrop.Removed();
        host.Step();
        Assert.Empty(Units());
        return host;
    }

    /// <summary>
    /// Sums up units as sorted text, so spawn order doesn't matter: two rangers and two bosses give
    /// "Boss2,Ranger2". Bosses are told by their class, not by their soldier kind, and no units
    /// give an empty string.
    /// </summary>
    private static string Kinds(IEnumerable<Human> units) =>
        string.Join(",", units.GroupBy(u => u is BossSolider ? "Boss" : u.soldier.soldierType.ToString()).OrderBy(g => g.Key).Select(g => g.Key + g.Count()));

    /// <summary>
    /// The two sides can differ for one pattern: in 3, 4 and 5 the enemy sends just two bosses,
    /// while the player's side gets four units.
    /// </summary>
    [Theory]
    [InlineData(1, "Cavalier4", "Cavalier4")]
    [InlineData(2, "Knight4", "Knight4")]
    [InlineData(3, "Boss2,Ranger2", "Boss2")]
    [InlineData(4, "Cavalier2,Ranger2", "Boss2")]
    [InlineData(5, "Knight2,Ranger2", "Boss2")]
    [InlineData(6, "Cavalier2,Knight2", "Cavalier2,Knight2")]
    public void Each_spawn_pattern_sends_its_groups_per_side(int pattern, string player, string enemy)
    {
        using var host = EmptyHome();
        // No step follows the spawning, so the positions checked below are the spawn points,
        // before any unit has moved.
        Backdrop.SpawnPattern(TeamType.Team1, pattern, BossType.GiantStick);
        Backdrop.SpawnPattern(TeamType.Team2, pattern, BossType.GiantStick);
        Assert.Equal(player, Kinds(Units(TeamType.Team1)));
        Assert.Equal(enemy, Kinds(Units(TeamType.Team2)));
        // Bosses stand two apart, soldiers one apart; the enemy's are turned toward the player.
        foreach (var u in Units())
        {
            bool boss = u is BossSolider;
            // The player's soldiers stand at 2 with their bosses in front at 4; the enemy's
            // soldiers stand at 13 with their bosses in front at 10.
            float z = u.teamType == TeamType.Team1 ? (boss ? 4f : 2f) : (boss ? 10f : 13f);
            Assert.Equal(z, u.transform.position.Z, 3);
        }
        var enemyRow = Units(TeamType.Team2).Where(u => u is not BossSolider).Select(u => u.transform.position.X).ToList();
        // Only patterns 1 and 2 give the enemy a single row of four, from -2 to 1. Pattern 6 has
        // two kinds and the others only bosses.
        if (pattern is 1 or 2) Assert.Equal([-2f, -1f, 0f, 1f], enemyRow);
        // A dot product below -0.99 with the positive Z axis means that the boss looks almost
        // straight down Z, where the player's units stand.
        if (Units(TeamType.Team2).FirstOrDefault(u => u is BossSolider) is { } enemyBoss)
            Assert.True(Vector3.Dot(enemyBoss.transform.forward, Vector3.UnitZ) < -0.99f, "the enemy boss faces the player");
    }

    [Fact]
    public void The_players_side_takes_no_damage_even_after_its_units_started()
    {
        using var host = EmptyHome();
        Backdrop.SpawnPattern(TeamType.Team1, 6, BossType.GiantStick);
        host.Step(3); // the units' own start steps reset their health from their records
        foreach (var u in Units(TeamType.Team1))
        {
            // Both forms of TakeDamage are tried, with and without a soldier kind, since either
            // could get past the protection.
            u.TakeDamage(1_000_000, SoldierType.Boss);
            u.TakeDamage(1_000_000);
        }
        host.Step(2);
        Assert.Equal(4, Units(TeamType.Team1).Count);
        // The protection is infinite health: taking any finite damage from infinity leaves
        // infinity, so the units need no special case when hit.
        Assert.All(Units(TeamType.Team1), u => Assert.True(float.IsPositiveInfinity(u.currentHealth)));
    }

    [Fact]
    public void A_new_enemy_group_comes_only_after_the_last_is_beaten_and_the_march_back_is_done()
    {
        using var host = EmptyHome();
        var start = GameObject.FindWithTag(FindTarget.StartPosMenuTag)!.transform.position;
        // Pattern 2 gives each side four knights. The player's can't die, so the fight is sure to
        // have a winner.
        Backdrop.SpawnPattern(TeamType.Team1, 2, BossType.GiantStick);
        Backdrop.SpawnPattern(TeamType.Team2, 2, BossType.GiantStick);
        var firstGroup = Units(TeamType.Team2);
        bool beaten = false, someoneHome = false, marchedBack = false;
        // At most 3600 frames, a minute of game time; the two checks after the loop tell which
        // stage wasn't reached.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            var enemies = Units(TeamType.Team2);
            if (!beaten)
            {
                beaten = enemies.Count == 0;
                // Until the first group is gone, each living enemy must belong to it, so
                // reinforcements during the fight fail here.
                if (!beaten) Assert.All(enemies, e => Assert.Contains(e, firstGroup));
            }
            else if (enemies.Count > 0)
            {
                // someoneHome still holds the previous frame's answer, because it is updated at
                // the end of the loop. It therefore tells whether a unit was back before the new
                // group appeared.
                Assert.True(someoneHome, "the new group came before a player's unit was back at the start");
                Assert.All(enemies, e => Assert.DoesNotContain(e, firstGroup));
                marchedBack = true;
                break;
            }
            // A unit counts as back within 3.2 units of the start marker, as the group stands
            // spread around it.
            someoneHome = Units(TeamType.Team1).Any(u => Vector3.Distance(u.transform.position, start) < 3.2f);
        }
        Assert.True(beaten, "the player's knights beat the first group");
        Assert.True(marchedBack, "a new group followed the march back");
        Assert.Equal(4, Units(TeamType.Team1).Count);
    }

    [Fact]
    public void The_gate_mode_backdrop_spawns_no_battle_only_its_towers_units_which_the_basic_mode_clears()
    {
        using var host = Home();
        var menu = UIMainMenu.Instance!;
        menu.OpenGateMode();
        menu.GateModeBtn();
        // Called directly to show that even a request to start the battle spawns nothing for the
        // player's side in the gate mode.
        Backdrop.SpawnInit();
        host.StepSeconds(3f);
        Assert.Empty(Units(TeamType.Team1));
        Assert.Equal(3, menu.SmallTowers.Length);
        Assert.All(menu.SmallTowers, t => Assert.True(t.gameObject.activeInHierarchy));
        var knights = Units(TeamType.Team2);
        Assert.NotEmpty(knights);
        // All the towers' units here have a health of 2, which sets them apart from the units of a
        // normal battle.
        Assert.All(knights, k => Assert.Equal(2f, k.soldier.health));

        menu.BasicModeBtn();
        host.Step();
        Assert.All(menu.SmallTowers, t => Assert.False(t.gameObject.activeInHierarchy));
        // The list still holds the old references. The engine's comparison treats a destroyed
        // object as null, which is how the test sees that they are gone.
        Assert.All(knights, k => Assert.True(k == null, "the towers' units are cleared"));
    }

    [Fact]
    public void The_gate_preview_keeps_a_bounded_number_of_tower_units_however_long_the_home_shows()
    {
        using var host = Home();
        var menu = UIMainMenu.Instance!;
        menu.OpenGateMode();
        menu.GateModeBtn();
        host.StepSeconds(20f);
        // Kept to show later that some of these units have been removed, which a cap that merely
        // stopped spawning would not do.
        var early = Units();
        // 90 seconds in all. With three towers, the allowance on top of the cap is 2 * 3 = 6
        // units.
        host.StepSeconds(70f);
        // The cap holds from frame to frame; a frame's own knight and boss per tower may come on top.
        Assert.InRange(Backdrop.SoldierPool!.childCount, 1, MenuGameplay.GatePreviewUnits + 2 * menu.SmallTowers.Length);
        Assert.Contains(early, u => u == null); // the oldest made way
        Assert.Contains(Units(), u => u is BossSolider);
    }

    [Fact]
    public void A_kind_without_a_template_is_logged_and_not_spawned()
    {
        using var host = EmptyHome();
        // Takes the Cavalier out of the templates, so the lookup must return null and log the miss
        // instead of throwing.
        Backdrop.soldierSpawn = Backdrop.soldierSpawn.Where(t => t.name != "Cavalier").ToArray();
        Assert.Null(Backdrop.GetSoldier(SoldierType.Cavalier));
        Assert.True(host.LogContains("the soldier  Cavalier not found"));
        // Clears the template already resolved for this kind. Pattern 6 asks for two cavaliers and
        // two knights, so just the knights are left.
        Backdrop.dictSoldier[SoldierType.Cavalier] = null;
        Backdrop.SpawnPattern(TeamType.Team1, 6, BossType.GiantStick);
        Assert.Equal("Knight2", Kinds(Units(TeamType.Team1)));
    }

    [Fact]
    public void A_new_player_sees_only_giant_stick_bosses_and_an_owner_of_two_sees_both()
    {
        using var host = EmptyHome();
        // The draw is random, so it is repeated and reduced to its distinct values; a single other
        // boss among the 40 would fail the check.
        var draws = Enumerable.Range(0, 40).Select(_ => Backdrop.DrawOwnedBoss()).Distinct().ToList();
        Assert.Equal([BossType.GiantStick], draws);
        GameManager.Instance!.PlayerData.GetBoss(BossType.Demon)!.IsUnlock = true;
        // Sorted, because which of the two bosses is drawn first isn't known.
        draws = Enumerable.Range(0, 60).Select(_ => Backdrop.DrawOwnedBoss()).Distinct().Order().ToList();
        Assert.Equal([BossType.GiantStick, BossType.Demon], draws);
    }

    /// <summary>
    /// Levels 20 and 21 are the two sides of the step at which knights and rangers change to their
    /// next look.
    /// </summary>
    [Theory]
    [InlineData(20, "Knight", "Ranger")]
    [InlineData(21, "Knight1", "Ranger1")]
    public void The_backdrop_look_of_knights_and_rangers_follows_the_soldier_track_at_start_only(int level, string knight, string ranger)
    {
        var folder = NewFolder();
        try
        {
            // The first run only stores the level; the look is chosen when the second run starts
            // from that save.
            using (var first = Home(folder))
            {
                GameManager.Instance!.PlayerData.SoliderUpgrade.Level = level;
                GameManager.Instance.SaveGame();
            }
            using var host = Home(folder);
            host.Step();
            Assert.Equal(knight, Backdrop.dictSoldier[SoldierType.Knight]!.name);
            Assert.Equal(ranger, Backdrop.dictSoldier[SoldierType.Ranger]!.name);
            // Upgrading during the run changes the look only from the next run.
            GameManager.Instance!.PlayerData.SoliderUpgrade.Level = 40;
            // Spawns after the level was raised to 40 in memory. The resolved templates must stay
            // as they were, so that the look doesn't change in the middle of a run.
            Backdrop.SpawnEnemy();
            Assert.Equal(knight, Backdrop.dictSoldier[SoldierType.Knight]!.name);
        }
        finally { Delete(folder); }
    }
}
