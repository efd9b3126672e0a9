/*
 * Checks both castles in a running battle. TestBattle.Start loads a level; hits then go either
 * through the castle's house, where the attacker's type sets the cost, or straight to a
 * controller's UpdateCastleCurrentHealth with a signed change. The two sides differ at zero: the
 * player's castle falls on reaching it, the enemy's only at the following hit. Levels 9 and 10
 * separate an enemy castle that cannot be hurt from one that can.
 */
using Mirovale.Engine;

namespace Mirovale.Game.Tests.Battle;

/// <summary>Castles: the damage per attacker, the enemy castle's health and reinforcements, its fall, the player's defeat, the models.</summary>
public class CastleTests
{
    /// <summary>
    /// The last row is a value outside the enum's named types and shows that unlisted attackers
    /// cost the default of 10.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.Knight, 20)]
    [InlineData(SoldierType.Knight1, 10)]
    [InlineData(SoldierType.Ranger, 10)]
    [InlineData(SoldierType.Ranger1, 10)]
    [InlineData(SoldierType.Cavalier, 30)]
    [InlineData(SoldierType.Boss, 50)]
    [InlineData(SoldierType.Meteorite, 10)]
    [InlineData((SoldierType)42, 10)]
    public void A_hit_costs_the_castle_a_fixed_amount_by_attacker_whatever_its_damage(SoldierType attacker, int cost)
    {
        using var host = TestBattle.Start(10);
        var house = TestBattle.House(host, TeamType.Team2);
        var castle = GamePlayController.Instance!.EnemyController!.Castle;

        // The damage goes from 1 to 5000 while the cost stays the same, so a Knight takes the
        // castle from 1000 to 980 and then 960.
        house.TakeDamage(1, attacker);
        Assert.Equal(1000 - cost, castle.CurrentHealth);
        house.TakeDamage(5000, attacker);
        Assert.Equal(1000 - 2 * cost, castle.CurrentHealth);
        // Plain damage (contact, meteors, blizzards) leaves castles alone.
        house.TakeDamage(999);
        Assert.Equal(1000 - 2 * cost, castle.CurrentHealth);
    }

    [Fact]
    public void Level_10_castle_has_1000_health_and_calls_a_giant_stick_at_200_400_and_800_damage()
    {
        using var host = TestBattle.Start(10);
        var enemy = GamePlayController.Instance!.EnemyController!;
        var house = TestBattle.House(host, TeamType.Team2);
        Assert.Equal((1000, 1000, 200), (enemy.Castle.MaxHealth, enemy.Castle.CurrentHealth, enemy.HealthLosePercent));
        Assert.True(enemy.sliderHeath!.activeSelf);
        Assert.True(enemy.boxColliderTakeDamage!.enabled);
        Assert.Equal("1000/1000", enemy.castleTotalHealthCastle!.text);
        // The level may already have giant sticks on the field, so reinforcements are counted as
        // increases over this number.
        int sticks = TestBattle.Bosses(host, TeamType.Team2, BossType.GiantStick).Count;

        var calledAt = new List<int>();
        // Each Knight hit costs 20, so 48 hits take 960 of the 1000 health and stop short of the
        // fall. Stepping after each hit ties a new giant stick to the exact loss that called it.
        for (int lost = 20; lost <= 960; lost += 20)
        {
            house.TakeDamage(0, SoldierType.Knight);
            host.Step();
            int now = TestBattle.Bosses(host, TeamType.Team2, BossType.GiantStick).Count;
            if (now > sticks) calledAt.Add(lost);
            Assert.InRange(now - sticks, 0, 1);
            sticks = now;
        }
        // The first call comes at HealthLosePercent, 200, and each later one at double the loss
        // before, so nothing arrives at 600.
        Assert.Equal([200, 400, 800], calledAt);
        Assert.Equal("40/1000", enemy.castleTotalHealthCastle.text);
    }

    [Theory]
    [InlineData(30, BossType.DemonKing, 3)]
    [InlineData(60, BossType.DragonLord, 6)]
    [InlineData(70, BossType.DragonLord, 7)]
    public void A_reinforcement_is_a_row_of_one_boss_per_ten_levels(int level, BossType kind, int count)
    {
        using var host = TestBattle.Start(level);
        var enemy = GamePlayController.Instance!.EnemyController!;
        var before = host.World.FindObjectsOfType<BossSolider>().ToHashSet();

        // HealthLosePercent is used here as an amount of health, so one change of that size is
        // just enough to call the first row.
        enemy.UpdateCastleCurrentHealth(-enemy.HealthLosePercent);

        var row = host.World.FindObjectsOfType<BossSolider>().Where(b => !before.Contains(b)).ToList();
        Assert.Equal(count, row.Count);
        // Every boss in the row shares one kind, team and depth, so they stand side by side; level
        // 60 gives 60 / 10 = 6 of them.
        Assert.All(row, b => Assert.Equal((kind, TeamType.Team2, (float)EnemyController.ReinforcementDepth), (b.BossType, b.teamType, b.transform.position.Z)));
    }

    [Fact]
    public void The_enemy_castle_stands_at_exactly_0_and_falls_at_the_next_hit_once()
    {
        using var host = TestBattle.Start(10);
        TestBattle.Combat(host);
        var enemy = GamePlayController.Instance!.EnemyController!;
        int levelBefore = GameManager.Instance!.GetLevelMapBasic();

        // Takes the whole health in one change without going past zero. The battle has to go on,
        // and countTime stays 0 because the fall has not run.
        enemy.UpdateCastleCurrentHealth(-1000);
        Assert.Equal(0, enemy.Castle.CurrentHealth);
        Assert.Equal("0/1000", enemy.castleTotalHealthCastle!.text);
        Assert.Equal(GameMode.Combat, GameManager.GameMode);
        // A castle at 0 is no target any more.
        Assert.Equal(0, enemy.countTime);

        // Health is already 0 and stays there, but this hit triggers the fall: the game ends, the
        // level rises by one and countTime becomes 1.
        TestBattle.House(host, TeamType.Team2).TakeDamage(0, SoldierType.Ranger);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal((0, 1), (enemy.Castle.CurrentHealth, enemy.countTime));
        Assert.Equal(levelBefore + 1, GameManager.Instance.GetLevelMapBasic());
        Assert.True(AudioManager.Instance!.soundDictionary[SoundType.Ingame_Tower_Explosion].isPlaying);

        // Another hit after the fall must not award the next level a second time.
        TestBattle.House(host, TeamType.Team2).TakeDamage(0, SoldierType.Boss);
        Assert.Equal(levelBefore + 1, GameManager.Instance.GetLevelMapBasic());
        Assert.Equal(0, enemy.Castle.CurrentHealth);
    }

    [Fact]
    public void The_player_castle_falls_on_reaching_0_and_the_device_vibrates()
    {
        using var host = TestBattle.Start(2);
        TestBattle.Combat(host);
        var player = GamePlayController.Instance!.PlayerController!;
        var house = TestBattle.House(host, TeamType.Team1);
        Assert.Equal((100, 100), (player.Castle.MaxHealth, player.Castle.CurrentHealth));
        // 100 - 80 leaves 20, shown as the text and as a bar filled to 20 / 100 = 0.2.
        player.UpdateCastleCurrentHealth(-80);
        Assert.Equal("20/100", player.textHealth!.text);
        Assert.Equal(0.2f, player.PlayerSliderHealth!.fillAmount, 3);
        int level = GameManager.Instance!.GetLevelMapBasic();

        // The hit costs more than the 20 health left, so the result has to be held at 0, and the
        // defeat runs in the same call without waiting for another hit.
        house.TakeDamage(3, SoldierType.Cavalier);

        Assert.Equal(0, player.Castle.CurrentHealth);
        Assert.Equal("0/100", player.textHealth.text);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal(level, GameManager.Instance.GetLevelMapBasic());
        Assert.Equal(1, Vibration.Requests);
        // A late hit keeps the castle at 0 and runs the defeat again.
        house.TakeDamage(3, SoldierType.Knight);
        Assert.Equal(0, player.Castle.CurrentHealth);
        Assert.Equal(2, Vibration.Requests);
    }

    [Fact]
    public void With_vibration_switched_off_the_fall_does_not_vibrate()
    {
        using var host = TestBattle.Start(2);
        // The switch is static and is set before the blow, since the fall decides about vibrating.
        // Taking all 100 health at once leads straight to the defeat.
        UISetting.IsVibration = false;
        TestBattle.Combat(host);
        GamePlayController.Instance!.PlayerController!.UpdateCastleCurrentHealth(-100);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal(0, Vibration.Requests);
    }

    [Fact]
    public void In_a_normal_level_the_enemy_castle_cannot_be_hurt_or_targeted()
    {
        // Level 9 is the last before the first castle that can be attacked: its health is 100
        // instead of 1000, the hit collider is off and the health bar hidden.
        using var host = TestBattle.Start(9);
        var enemy = GamePlayController.Instance!.EnemyController!;
        Assert.Equal((100, 100), (enemy.Castle.MaxHealth, enemy.Castle.CurrentHealth));
        Assert.False(enemy.boxColliderTakeDamage!.enabled);
        Assert.False(enemy.sliderHeath!.activeSelf);
        Assert.False(GamePlayController.Instance.CanAttackEnemyCastle());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(30, 3)]
    [InlineData(41, 5)]
    [InlineData(51, 6)]
    [InlineData(200, 6)]
    public void The_enemy_castle_shows_the_model_of_its_level_with_its_skill_anchors(int level, int model)
    {
        // The expected values follow (level - 1) / 10 + 1 in whole numbers, capped at 6: level 30
        // gives 29 / 10 + 1 = 3, level 41 gives 5, and level 200 would give 20 but stays at 6.
        Assert.Equal(model, CastleController.ModelNumber(level));
        using var host = TestBattle.Start(level);
        var castle = host.World.FindObjectsOfType<CastleController>().Single(c => c.teamType == TeamType.Team2);
        var shown = castle.castleOb!.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();
        Assert.Equal(["Tower_" + model], shown);
        Assert.Equal(CastleController.TornadoAnchor, castle.tornadoPosUI!.name);
        // The thunder anchor must belong to the model on show; an anchor from a hidden model would
        // place the skill on the wrong tower.
        Assert.Same(castle.castleOb.transform.Find("Tower_" + model), castle.thunderPosUI!.transform.parent);
    }

    [Fact]
    public void A_castle_is_moved_whole_to_a_placement()
    {
        using var host = TestBattle.Start(3);
        var castle = host.World.FindObjectsOfType<CastleController>().Single(c => c.teamType == TeamType.Team2);
        var house = TestBattle.House(host, TeamType.Team2).transform;
        // Measured before the move, this is the hit volume's place relative to the tower. The
        // later check subtracts it because half a turn reverses x and z; it would not reverse a
        // height difference, so the volume has to sit level with the tower's origin.
        var offset = house.position - castle.currentTower!.transform.position;
        var target = new GameObject("StagePlace").transform;
        target.SetPositionAndRotation(new System.Numerics.Vector3(4f, 0f, 50f), System.Numerics.Quaternion.Identity);

        castle.SetPosCastle(target);

        Assert.Equal(target.position, castle.currentTower.transform.position);
        Assert.Equal(target.rotation, castle.currentTower.transform.rotation);
        // The hit volume went along, turned with the castle (it faced the other way before).
        Assert.Equal(target.position - offset, house.position, new Vec3Near(1e-3f));
    }

    /// <summary>
    /// Compares positions by distance, since rotation leaves small rounding errors. The constant
    /// hash code keeps the rule that values counted as equal must not have different hashes.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }

    [Fact]
    public void The_player_castle_follows_the_castle_upgrade_level()
    {
        // The battle is at level 1 but the tower upgrade at 31, and (31 - 1) / 10 + 1 = 4, so
        // showing Tower_1 would mean the battle level was used by mistake.
        using var host = TestBattle.Start(1, profile: p => p.Tower.Level = 31);
        var castle = host.World.FindObjectsOfType<CastleController>().Single(c => c.teamType == TeamType.Team1);
        Assert.True(castle.castleOb!.transform.Find("Tower_4")!.gameObject.activeSelf);
        Assert.False(castle.castleOb.transform.Find("Tower_1")!.gameObject.activeSelf);
    }
}
