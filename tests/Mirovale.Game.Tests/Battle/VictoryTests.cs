/*
 * Plays basic-mode battles through TestBattle and checks what ends them, what the player's units
 * aim at and what cards and ads change. The usual path is Start, then KillArmy or CardSpawn to
 * arrange the field, then Combat and stepping until the outcome can be read. A win shows in two
 * places: GameManager.GameMode turns to GameOver and the basic level number goes up by one.
 */
using Mirovale.Engine;

namespace Mirovale.Game.Tests.Battle;

/// <summary>How a basic-mode battle is won: the 2 s check in normal levels, the castle in castle levels, the target finder's turn to the castle.</summary>
public class VictoryTests
{
    /// <summary>
    /// Destroys the enemy soldiers and steps once, because destroyed objects leave at the end of
    /// the frame. The castle is left alone, which is what lets a castle level go on.
    /// </summary>
    private static void KillArmy(Testing.GameHost host)
    {
        foreach (var u in TestBattle.Units(host, TeamType.Team2)) Objects.Destroy(u.gameObject);
        host.Step();
    }

    [Fact]
    public void Level_9_is_won_at_the_next_2_second_check_once_every_enemy_is_dead()
    {
        using var host = TestBattle.Start(9);
        TestBattle.Combat(host);
        KillArmy(host);
        var controller = GamePlayController.Instance!;
        // The army is gone but the mode is still Combat: the win waits for the periodic check, not
        // for the last death.
        Assert.Equal(GameMode.Combat, GameManager.GameMode);

        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.GameOver, 130));
        Assert.Equal(10, GameManager.Instance!.GetLevelMapBasic());
        Assert.False(UIGamePlay.Instance!.InGamePlayUI!.activeSelf);
        // The countdown is back at its full period, so the check that found the win also rearmed
        // it.
        Assert.Equal(GamePlayController.VictoryCheckPeriod, controller.timeDelay, 3);
    }

    [Fact]
    public void Level_10_is_not_won_by_killing_the_army_and_its_units_turn_to_the_castle()
    {
        using var host = TestBattle.Start(10);
        KillArmy(host);
        GamePlayController.Instance!.DrawManager!.CardSpawn(1, SoldierType.Knight, -1f);
        TestBattle.Combat(host);

        // Five seconds cover at least two of the 2 s checks, so a win by empty field would have
        // shown by now.
        host.StepSeconds(5f);

        Assert.Equal(GameMode.Combat, GameManager.GameMode);
        Assert.Equal(10, GameManager.Instance!.GetLevelMapBasic());
        var knight = TestBattle.Units(host, TeamType.Team1).Single();
        var aim = Assert.IsType<GameObject>(knight.target);
        Assert.Equal(FindTarget.MainHomeTag, aim.tag);
        Assert.Equal(TeamType.Team2, aim.GetComponent<MainHouse>()!.teamType);
    }

    [Fact]
    public void A_fallen_castle_is_never_a_target()
    {
        using var host = TestBattle.Start(20);
        KillArmy(host);
        // With the army destroyed and the castle at zero health nothing is left to aim at, so the
        // rangers' target must be null and not the ruin.
        GamePlayController.Instance!.EnemyController!.Castle.CurrentHealth = 0;
        GamePlayController.Instance.DrawManager!.CardSpawn(2, SoldierType.Ranger, -3f);
        TestBattle.Combat(host);
        host.StepSeconds(1f);
        Assert.All(TestBattle.Units(host, TeamType.Team1), u => Assert.Null(u.target));
    }

    [Fact]
    public void Victory_is_declared_once_even_when_several_units_see_the_empty_field()
    {
        using var host = TestBattle.Start(3);
        KillArmy(host);
        // Six knights face an empty field together. If each one's finding counted as a win, the
        // level would climb past 4.
        GamePlayController.Instance!.DrawManager!.CardSpawn(6, SoldierType.Knight, -2f);
        TestBattle.Combat(host);
        host.StepSeconds(3f);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal(4, GameManager.Instance!.GetLevelMapBasic());
        // A late defeat (a projectile in flight) does not undo the victory.
        GamePlayController.Instance.PlayerController!.UpdateCastleCurrentHealth(-1000);
        // A second direct call after the game is over must not raise the level from 4 to 5.
        GamePlayController.Instance.VictoryBasicMode();
        Assert.Equal(4, GameManager.Instance.GetLevelMapBasic());
    }

    [Fact]
    public void Bonus_card_units_are_the_players_and_the_card_boss_is_the_one_above_the_selected()
    {
        using var host = TestBattle.Start(15, profile: p => p.BossSelected = BossType.Hellhound);
        var draw = GamePlayController.Instance!.DrawManager!;
        // Taken before the cards are played, so the units already on the field can be told from
        // the seven placed.
        var before = host.World.FindObjectsOfType<Human>().ToHashSet();

        draw.CardSpawn(6, SoldierType.Ranger, -5f);
        draw.CardSpawn(1, SoldierType.Boss, -1f);

        var placed = host.World.FindObjectsOfType<Human>().Where(h => !before.Contains(h)).ToList();
        Assert.Equal(7, placed.Count);
        Assert.All(placed, h => Assert.Equal(TeamType.Team1, h.teamType));
        // Ranger i of six, counted from 0, stands at x = i - 3, so the row runs from -3 to 2.
        Assert.Equal(new float[] { -3, -2, -1, 0, 1, 2 }, placed.Where(h => h is Ranger).Select(h => h.transform.position.X).Order().ToArray());
        var boss = Assert.Single(placed.OfType<BossSolider>());
        Assert.Equal(BossType.DemonKing, boss.BossType);
        Assert.Equal(-1f, boss.transform.position.Z);
        Assert.Equal(System.Numerics.Quaternion.Identity, boss.transform.rotation);
    }

    [Fact]
    public void The_max_army_ad_resumes_the_battle_when_no_ad_is_ready()
    {
        using var host = TestBattle.Start(6);
        TestBattle.Combat(host);
        // No ad is ready here, so the call must neither leave the time scale at zero nor grant the
        // reward.
        GamePlayController.Instance!.MaxArmyLevelAds();
        Assert.Equal(1f, host.World.Time.timeScale);
        Assert.False(GamePlayController.Instance.IsMaxArmyLevelAds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_max_army_ad_pauses_the_battle_grants_only_when_watched_and_resumes_either_way(bool watched)
    {
        var folder = Services.ServicesHome.Folder(Services.ServicesHome.FastAds);
        using (var host = TestBattle.Start(6, dataFolder: folder))
        {
            TestBattle.Combat(host);
            var ads = ApplovinBridge.instance!.adsApplovin!;
            Assert.True(host.StepUntil(() => ads.isAvailableVideo(), 600));
            var controller = GamePlayController.Instance!;

            controller.MaxArmyLevelAds();
            Assert.Equal(0f, host.World.Time.timeScale);
            // Closing after 2.3 s counts as watched and after 0.5 s does not; in both cases the
            // battle stays paused until the close button is pressed.
            host.StepSeconds(watched ? 2.3f : 0.5f);
            Assert.Equal(0f, host.World.Time.timeScale);
            Objects.FindObjectOfType<AdOverlayView>(includeInactive: true)!.closeBtn!.Press();
            host.Step();

            Assert.Equal(1f, host.World.Time.timeScale);
            Assert.Equal(watched, controller.IsMaxArmyLevelAds);
            Assert.Equal(watched, host.Analytics.Contains("Mirovale_MaxArmyLevelAds"));
        }
        // Deleted after the using block has disposed the host, which works on this folder.
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void The_double_damage_card_doubles_the_damage_of_units_set_up_afterwards()
    {
        using var host = TestBattle.Start(1);
        var draw = GamePlayController.Instance!.DrawManager!;
        var before = host.World.FindObjectsOfType<Human>().ToHashSet();
        // The flag counts when a unit is set up, so it has to be on before the card places the
        // knight.
        GamePlayController.Instance.IsDoubleDamageAds = true;
        draw.CardSpawn(1, SoldierType.Knight, -2f);
        host.Step();
        var knight = host.World.FindObjectsOfType<Human>().Single(h => !before.Contains(h));
        float profileDamage = GameManager.Instance!.PlayerData.ListSoliders.First(s => s.soldierType == SoldierType.Knight).damage;
        Assert.Equal(2f * profileDamage, knight.damage);
    }
}
