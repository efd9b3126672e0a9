/*
 * Tests boss strikes, the effects they leave, how a boss reacts to contact and to the gate mode,
 * and the registry of boss templates. Strike tests take a boss from StillBoss and play the part of
 * its animation: EventDamage lands the strike, a few frames let the contacts register, and
 * EventClose ends it. The profile's selected boss and the GameManager's pool are shared state that
 * these strikes depend on, so each test builds its own UnitArena.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>Boss strikes, their effects, the template registry.</summary>
public class BossTests
{
    /// <summary>
    /// The frame runs before the animator is switched off, so the boss has started up by then. With
    /// the animator off, no animation can start or end a strike between the calls a test makes. The
    /// 40 in the record is the damage each hit reports.
    /// </summary>
    private static BossSolider StillBoss(UnitArena arena, BossType kind, TeamType team = TeamType.Team1)
    {
        var boss = arena.Spawn<BossSolider>(SoldierType.Boss, team, Vector3.Zero, new Soldier(1, 40, 1000, 2, 1, 2, SoldierType.Boss), kind);
        arena.Frames(1);
        boss.Animator!.enabled = false; // strikes driven by hand
        return boss;
    }

    // The test reads the profile's selection, whatever the striking boss is (here a Giant Stick).
    [Theory]
    [InlineData(BossType.DragonLord, 3)]
    [InlineData(BossType.StoneGuardian, 3)]
    [InlineData(BossType.Demon, 1)]
    [InlineData(BossType.GiantStick, 1)]
    [InlineData(BossType.WarDinosaur, 1)]
    public void With_the_Dragon_Lord_or_Stone_Guardian_selected_a_strike_hurts_everyone_in_its_volume(BossType selected, int hurt)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        arena.Profile.BossSelected = selected;
        var boss = StillBoss(arena, BossType.GiantStick);
        var spot = boss.bossDamage!.GetComponent<BoxCollider>()!;
        // The collider's centre is local to the boss, so it is turned by the boss's rotation and
        // then moved to its position.
        var centre = Vector3.Transform(spot.center, boss.transform.rotation) + boss.transform.position;
        // The offsets are -0.3, 0 and 0.3 along x, which puts all three dummies inside the strike
        // volume at once.
        var dummies = Enumerable.Range(0, 3).Select(i => Dummy.At(arena.World, centre + new Vector3(i * 0.3f - 0.3f, 0, 0))).ToArray();
        arena.Frames(2);
        Assert.All(dummies, d => Assert.Empty(d.Hits)); // hidden until the strike lands

        boss.EventDamage(BossType.GiantStick);
        arena.Frames(2);
        // With one of the two area bosses selected all three dummies are hurt, otherwise just one.
        // Two frames of contact must still not hit the same dummy twice.
        Assert.Equal(hurt, dummies.Count(d => d.Hits.Count == 1));
        Assert.All(dummies, d => Assert.True(d.Hits.Count <= 1));
        Assert.All(dummies.SelectMany(d => d.Hits), h => Assert.Equal((40, (SoldierType?)SoldierType.Boss), h));

        // Closing sets the hit count back to 0, hides the volume and clears the attack flag, which
        // readies the boss for its next strike.
        boss.EventClose();
        Assert.Equal(0, boss.bossDamage.damageCount);
        Assert.False(boss.bossDamage.gameObject.activeSelf);
        Assert.False(boss.Animator!.GetBool("Attack"));
    }

    [Fact]
    public void A_strike_that_touches_nobody_still_rearms_at_its_close()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var boss = StillBoss(arena, BossType.Demon);
        // The first strike finds nobody, so no hit is there to trigger any reset; the dummy is
        // added only after the close. A single hit from the second strike shows that closing alone
        // is enough.
        boss.EventDamage(BossType.Demon);
        arena.Frames(2);
        boss.EventClose();
        var box = boss.bossDamage!.GetComponent<BoxCollider>()!;
        var dummy = Dummy.At(arena.World, boss.transform.position + box.center);
        arena.Frames(1);
        boss.EventDamage(BossType.Demon);
        arena.Frames(2);
        Assert.Single(dummy.Hits);
    }

    [Theory]
    [InlineData(BossType.Demon, false)]
    [InlineData(BossType.Hellhound, false)]
    [InlineData(BossType.StoneGuardian, false)]
    [InlineData(BossType.GiantStick, true)]
    [InlineData(BossType.DemonKing, true)]
    [InlineData(BossType.WarDinosaur, true)]
    [InlineData(BossType.DragonLord, true)]
    public void Some_strike_effects_stay_where_they_fell_and_others_move_with_the_boss(BossType kind, bool follows)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var boss = StillBoss(arena, kind);
        var pool = GameManager.Instance!.PoolSpawn!;
        // The child count tells the two kinds apart: an effect that stays is a copy added to the
        // pool, while one that follows is the boss's own particle system and adds nothing.
        int before = pool.childCount;
        var effectAt = boss.particleAttack!.transform.position;
        boss.EventDamage(kind);
        arena.Frames(1);
        // A shift of 5 along x is far more than the 1e-3 tolerance, so a staying effect and a
        // following one cannot be confused.
        boss.transform.position += new Vector3(5, 0, 0);
        arena.Frames(1);
        if (follows)
        {
            Assert.Equal(before, pool.childCount);
            Assert.True(boss.particleAttack.gameObject.activeSelf && boss.particleAttack.isPlaying);
            Assert.True(Vector3.Distance(effectAt + new Vector3(5, 0, 0), boss.particleAttack.transform.position) < 1e-3f);
        }
        else
        {
            Assert.Equal(before + 1, pool.childCount);
            // The newest child is the last one, which makes it the copy this strike added.
            var left = pool.GetChild(pool.childCount - 1);
            Assert.True(Vector3.Distance(effectAt, left.position) < 1e-3f, "the copy stays where the strike fell");
            Assert.True(left.GetComponent<ParticleSystem>()!.isPlaying);
            arena.Seconds(BossSolider.StrikeFxLifetime + 0.1f);
            Assert.Equal(before, pool.childCount); // and is cleared once played out
        }
    }

    [Fact]
    public void A_boss_caught_by_a_tornado_ignores_body_contact()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var boss = StillBoss(arena, BossType.Demon);
        // The state is set by hand, with no tornado in the arena. An enemy half a unit away must
        // then neither change it nor become the target.
        boss.behaviour = BehaviourUnits.SkillEffect;
        var enemy = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 0.5f), UnitArena.Knight());
        arena.Frames(2);
        Assert.Equal(BehaviourUnits.SkillEffect, boss.behaviour);
        Assert.True(boss.target == null);
        _ = enemy;
    }

    [Fact]
    public void In_the_gate_mode_a_walking_boss_keeps_its_record_speed()
    {
        using var arena = new UnitArena(kind: GamePlayMode.GateMode);
        var boss = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team2, Vector3.Zero, new Soldier(1, 40, 1000, 0.8f, 1, 2, SoldierType.Boss), BossType.StoneGuardian);
        arena.Frames(1);
        // Two speeds are in play: speedMovement reads 3.5, while the boss's record says 0.8. Once
        // it chases, the agent must use the 0.8.
        Assert.Equal(3.5f, boss.speedMovement);
        var far = new GameObject("Far");
        // The target is 30 units off, so the boss is still walking when its speed is read.
        far.transform.position = new Vector3(0, 0, 30);
        boss.target = far;
        boss.behaviour = BehaviourUnits.ChaseEnemy;
        arena.Frames(1);
        Assert.Equal(0.8f, boss.Agent!.speed);
        Assert.True(boss.Animator!.GetBool("Running"));
    }

    [Fact]
    public void The_registry_holds_the_seven_bosses_by_name_and_logs_a_missing_one()
    {
        using var arena = new UnitArena();
        var registry = BossController.Instance!;
        foreach (var kind in Enum.GetValues<BossType>())
            Assert.Equal(kind.ToString(), registry.DictBoss[kind]!.name);
        arena.Profile.BossSelected = BossType.WarDinosaur;
        Assert.Equal("WarDinosaur", registry.GetObBossSelected()!.name);

        // A controller on a bare object has no templates to offer. Its dictionary still has all
        // seven keys, each with a null value, so callers must check the value and not just whether
        // the key exists.
        var lonely = new GameObject("Registry").AddComponent<BossController>();
        Assert.Null(lonely.getBoss(BossType.Demon));
        Assert.True(arena.Host.LogContains("can't find Demon"));
        Assert.Equal(7, lonely.DictBoss.Count);
        Assert.All(lonely.DictBoss.Values, Assert.Null);
    }
}
