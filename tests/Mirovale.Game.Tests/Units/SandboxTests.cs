/*
 * Plays whole battles from a set-up text and watches them from outside. Each test starts a
 * SandboxBattle, then steps its host frame by frame or lets it run until one side falls. Strikes,
 * sounds and effects may show for a few frames, so they are sampled after each step and remembered
 * in flags. Arrays of units taken at the start keep their fallen members, which is why the loops
 * test for null before reading one.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Content.Testing;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Units;

/// <summary>Whole fights in the battle sandbox: two armies on the basic battlefield in the Combat phase.</summary>
public class SandboxTests
{
    [Fact]
    public void Twenty_knights_beat_twenty_weaker_knights()
    {
        using var battle = SandboxBattle.Start("20 Knight L10 vs 20 Knight L5");
        Assert.Equal(20, battle.Alive(TeamType.Team1));
        Assert.Equal(20, battle.Alive(TeamType.Team2));
        Assert.Equal(GameMode.Combat, GameManager.GameMode);
        Assert.Equal(TeamType.Team1, battle.FightUntilOneSideFalls(120f));
        // The stronger side must win with at least half of its 20 knights standing.
        Assert.InRange(battle.Alive(TeamType.Team1), 10, 20);
    }

    [Fact]
    public void Rangers_shoot_arcs_that_land_on_standing_enemies()
    {
        using var battle = SandboxBattle.Start("10 Ranger L25 vs 10 Ranger L5");
        var enemies = battle.Battle.Team2.ToArray();
        float full = enemies[0].currentHealth;
        // Projectiles now in flight, each with its highest point so far. An entry is removed when
        // its flight ends, so a pooled arrow shot again counts as a new flight.
        var peak = new Dictionary<Bullet, float>();
        int landed = 0;
        float highest = 0f;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            battle.Host.Step();
            foreach (var b in battle.World.FindObjectsOfType<Bullet>())
            {
                if (b.transform.parent is null || b.transform.parent.name != "PoolSpawn") continue; // templates sit elsewhere
                peak[b] = MathF.Max(peak.GetValueOrDefault(b), b.transform.position.Y);
                highest = MathF.Max(highest, b.transform.position.Y);
            }
            // Loops over a copy of the keys, because entries are removed from the dictionary on
            // the way.
            foreach (var b in peak.Keys.ToArray())
                if (!EngineObject.IsAlive(b) || !b.gameObject.activeInHierarchy) { landed++; peak.Remove(b); } // left the battle (back in its pool)
        }
        Assert.True(landed >= 10, $"{landed} arrows came down");
        // Arrows climb to their apex, 25 above the bow.
        Assert.InRange(highest, 20f, 30f);
        // Only rangers on the field, standing still: every wound is a projectile's that came down on its target.
        Assert.Contains(enemies, e => e == null || e.currentHealth < full);
    }

    [Fact]
    public void Cavalry_charge_into_the_enemy_and_win()
    {
        using var battle = SandboxBattle.Start("8 Cavalier L31 vs 12 Knight L10");
        var riders = battle.Battle.Team1.Cast<Cavalry>().ToArray();
        float startZ = riders.Average(r => r.transform.position.z());
        bool thrust = false, gallop = false;
        var sound = AudioManager.Instance!.soundDictionary[SoundType.Ingame_Horse_Gallop];
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            battle.Host.Step();
            gallop |= sound.isPlaying;
            thrust |= riders.Any(r => r != null && r.animPerson!.IsInState(Cavalry.CavalryPikeAttack));
        }
        Assert.True(gallop, "the gallop sounds while they ride");
        Assert.True(thrust, "riders thrust their pikes");
        // Averages the riders still standing; Average throws on an empty sequence, so the test
        // also fails if none is left.
        Assert.True(riders.Where(r => r != null).Average(r => r.transform.position.z()) > startZ + 2f, "they rode forward");
        Assert.Equal(TeamType.Team1, battle.FightUntilOneSideFalls(90f));
    }

    /// <summary>
    /// Makes one row for each value of the enum, so a newly added boss is tested too; its name goes
    /// into the set-up text and must be one the parser knows.
    /// </summary>
    public static TheoryData<BossType> Bosses() => new(Enum.GetValues<BossType>());

    [Theory]
    [MemberData(nameof(Bosses))]
    public void Each_boss_strikes_with_its_effect(BossType kind)
    {
        using var battle = SandboxBattle.Start($"1 {kind} vs 6 Knight L5");
        var boss = (BossSolider)battle.Battle.Team1[0];
        var pool = GameManager.Instance!.PoolSpawn!;
        bool struck = false, effect = false, hurt = false;
        float health = battle.Battle.Team2.Sum(k => k.currentHealth);
        // These three kinds leave an object named AttackFx... in the PoolSpawn container; for the
        // others the boss's own particle system is watched.
        bool leavesEffect = kind is BossType.Demon or BossType.Hellhound or BossType.StoneGuardian;
        // The boss is the player's only unit: every wound of the knights is its strike's.
        for (int frame = 0; frame < 60 * 20 && !(struck && effect && hurt); frame++)
        {
            battle.Host.Step();
            // Once the boss has fallen its members can't be read; the flags gathered so far decide
            // the test.
            if (boss == null) break;
            bool open = boss.bossDamage!.gameObject.activeSelf;
            struck |= open;
            effect |= leavesEffect
                ? pool.Children.Any(c => c.name.StartsWith("AttackFx", StringComparison.Ordinal))
                : boss.particleAttack!.isPlaying;
            // A fallen knight counts as 0, so a kill lowers the sum by the health it had left. The
            // drop must exceed 25 over the whole squad.
            hurt |= battle.Battle.Team2.Sum(k => k == null ? 0 : k.currentHealth) < health - 25f;
        }
        Assert.True(struck, "the strike volume showed");
        Assert.True(effect, "the strike effect played");
        Assert.True(hurt, "the strikes hurt the enemy");
    }

    [Theory]
    [InlineData("10 Knight L10 vs 10 Knight L5")]
    [InlineData("6 Cavalier L31 vs 10 Knight L5")]
    public void Melee_hits_show_their_spark(string setup)
    {
        using var battle = SandboxBattle.Start(setup);
        var effects = GameManager.Instance!.PoolSpawn!;
        // Asked again as frames pass, until true or the limit is reached. An active Spark object
        // is not enough: its particle system must hold at least one live particle.
        bool SparkAlive()
        {
            foreach (var child in effects.Children)
                if (child.name == "Spark" && child.gameObject.activeInHierarchy && child.GetComponent<ParticleSystem>() is { particleCount: > 0 }) return true;
            return false;
        }
        Assert.True(battle.Host.StepUntil(SparkAlive, maxFrames: 60 * 30), "a melee hit showed a spark with live particles");
    }
}

internal static class VectorTestExtensions
{
    public static float z(this Vector3 v) => v.Z;
}
