/*
 * Compares projectiles handed out by the pool with plain instantiated copies of the same template.
 * Each test opens an arena or a sandbox battle, takes the pool of that world, spawns or reserves
 * through it, and steps frames so that copies are made ahead and flights run. The counts of free,
 * made and handed-out copies tell reuse from new copies. The templates are shared objects whose
 * team, target and damage are overwritten before a spawn, so the order of those writes and the
 * spawns matters.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// Projectiles handed out again by the pool start as a fresh copy of their template does and fly
/// the same flight, bit for bit; they leave the battle when a new one would have been destroyed.
/// </summary>
public class ProjectilePoolTests
{
    /// <summary>
    /// Returns the shelf ranger's own list entry, not a copy: the three values written here stay on
    /// it until the next call and go to whatever is spawned from it in between. First throws when
    /// no projectile has that name.
    /// </summary>
    private static Bullet Template(UnitArena arena, string name, TeamType team, GameObject? target, int damage)
    {
        var template = arena.Shelf.Ranger!.GetComponent<Ranger>()!.listBullet.First(b => b.name == name);
        template.teamType = team;
        template.target = target;
        template.damage = damage;
        return template;
    }

    [Theory]
    [InlineData("Knife")] // spins in flight: its turn must start again from nothing
    [InlineData("Arrow")]
    [InlineData("FireArrow")]
    [InlineData("Boom")]
    public void A_projectile_back_from_the_pool_flies_as_a_fresh_copy(string name)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var pool = ProjectilePool.Of(arena.World);
        var parent = GameManager.Instance!.PoolSpawn;
        var from = new Vector3(0, 1, 0);
        // This flight has another team, target and damage (7) than the second one (11), so
        // anything left over from it would show in the comparisons below.
        var first = pool.Spawn(Template(arena, name, TeamType.Team1, Dummy.At(arena.World, new Vector3(0, 0, 12)).gameObject, 7), from, Quaternion.Identity, parent)!;
        first.Launch();
        // Its first flight ends on the ground: 2 s after the touch it goes back to the pool.
        Dummy.At(arena.World, new Vector3(0.3f, 0, 12), TeamType.Team1, size: 4f, trigger: false);
        // A default arc of about 3.3 s plus the 2 s wait on the ground fits into 7 s with room to
        // spare.
        arena.Seconds(7f);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(1, pool.FreeCount);

        var mark = Dummy.At(arena.World, new Vector3(6, 0, 20)).gameObject;
        var template = Template(arena, name, TeamType.Team2, mark, 11);
        var again = pool.Spawn(template, from, template.transform.rotation, parent)!;
        // Made after the pooled one, so this copy is the parent's last child and the pooled one
        // must stand just before it, at childCount - 2.
        var fresh = Objects.Instantiate(template, from, template.transform.rotation, parent);
        Assert.Same(first, again);
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal((fresh.damage, fresh.teamType, fresh.weaponType, fresh.soldierType, fresh.target, fresh.h, fresh.gravity),
            (again.damage, again.teamType, again.weaponType, again.soldierType, again.target, again.h, again.gravity));
        // A body still moving, or left with other physics flags by its first flight, would differ
        // here from the new copy's.
        Assert.Equal((fresh.Rb().useGravity, fresh.Rb().isKinematic, fresh.Rb().velocity), (again.Rb().useGravity, again.Rb().isKinematic, again.Rb().velocity));
        Assert.True(again.gameObject.activeInHierarchy);
        Assert.Same(again.transform, parent!.GetChild(parent.childCount - 2)); // joined its container last, as a new copy

        again.Launch();
        fresh.Launch();
        for (int frame = 0; frame < 90; frame++)
        {
            // Both fly in the same world through the same frames, so positions and rotations are
            // compared exactly, without a tolerance.
            arena.Frames(1);
            Assert.Equal(fresh.transform.position, again.transform.position);
            Assert.Equal(fresh.transform.rotation, again.transform.rotation);
        }
    }

    [Fact]
    public void A_projectile_that_hits_leaves_at_the_end_of_that_frame_and_a_later_shot_reuses_it()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var pool = ProjectilePool.Of(arena.World);
        var parent = GameManager.Instance!.PoolSpawn;
        Vector3 friendSpot = new(0, 5, 0), enemySpot = new(10, 5, 0);
        Dummy.At(arena.World, friendSpot, TeamType.Team1);
        var enemy = Dummy.At(arena.World, enemySpot);
        // Starts 25 above the friend and is then placed by hand, so that each touch falls in a
        // known frame.
        var shot = pool.Spawn(Template(arena, "Arrow", TeamType.Team1, null, 9), new Vector3(0, 30, 0), Quaternion.Identity, parent)!;
        arena.Frames(1);
        // A friend's touch starts the 2 s clean-up; the enemy's, a frame later, ends the flight at once.
        shot.transform.position = friendSpot;
        arena.Frames(1);
        shot.transform.position = enemySpot;
        arena.Frames(1);
        Assert.Single(enemy.Hits);
        // A destroyed engine object compares equal to null, so this check tells a shot kept by the
        // pool from a destroyed one.
        Assert.True(shot != null, "kept for the next shot, not destroyed");
        Assert.False(shot.gameObject.activeSelf);

        var next = pool.Spawn(Template(arena, "Arrow", TeamType.Team1, null, 9), new Vector3(0, 60, 0), Quaternion.Identity, parent)!;
        Assert.Same(shot, next);
        // Longer than the 2 s clean-up begun in the first flight, which would switch this shot off
        // if it were still pending. Even a free fall from 60 at gravity 18 needs about 2.5 s to
        // reach the friend at height 5, so a new clean-up cannot end within the 3 s.
        arena.Seconds(3f);
        Assert.True(next.gameObject.activeSelf, "the first flight's clean-up was for that flight only");
    }

    [Fact]
    public void Shots_reserved_are_made_ahead_a_few_a_frame_out_of_the_battle_and_a_volley_makes_no_new_copy()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var pool = ProjectilePool.Of(arena.World);
        var parent = GameManager.Instance!.PoolSpawn;
        var template = Template(arena, "Arrow", TeamType.Team1, null, 5);
        // One frame's share and 8 more: the first frame makes a full share, the second the
        // remaining 8.
        int wanted = ProjectilePool.MadeAheadPerFrame + 8;
        pool.Reserve(template, wanted);
        arena.Frames(1);
        Assert.Equal(ProjectilePool.MadeAheadPerFrame, pool.MadeCount(template));
        arena.Frames(1);
        Assert.Equal(wanted, pool.MadeCount(template));
        Assert.Equal(wanted, pool.FreeCount);
        arena.Frames(3);
        Assert.Equal(wanted, pool.MadeCount(template)); // made once, not topped up again
        // Reserved copies must not turn up in a search of the world; the condition lets the
        // template itself through.
        Assert.DoesNotContain(arena.World.FindObjectsOfType<Bullet>(), b => b != template);

        // ToList runs the spawns once. Left lazy, each assertion below would enumerate the query
        // again and spawn another volley.
        var volley = Enumerable.Range(0, wanted).Select(i => pool.Spawn(template, new Vector3(i, 40, 0), Quaternion.Identity, parent)!).ToList();
        // A copy made ahead counts as handed out again on its first use, although it has never
        // flown.
        Assert.Equal(wanted, pool.HandedOutAgain);
        Assert.Equal(wanted, pool.MadeCount(template));
        Assert.All(volley, b => Assert.True(b.gameObject.activeInHierarchy));
        Assert.Equal(wanted, volley.Distinct().Count());
        // One more than reserved: made on the spot, as without a reservation.
        pool.Spawn(template, new Vector3(0, 60, 0), Quaternion.Identity, parent);
        Assert.Equal(wanted + 1, pool.MadeCount(template));

        // The shooters gone, what was made stays; a new reservation within it makes nothing.
        pool.Release(template, wanted);
        pool.Reserve(template, 4);
        arena.Frames(1);
        Assert.Equal(wanted + 1, pool.MadeCount(template));
    }

    [Theory]
    [InlineData("Knife")]
    [InlineData("FireArrow")]
    [InlineData("Boom")]
    public void A_copy_made_ahead_flies_its_first_flight_as_a_fresh_copy(string name)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var pool = ProjectilePool.Of(arena.World);
        var parent = GameManager.Instance!.PoolSpawn;
        // The copy is made while the template holds Team1, no target and damage 1; the later Spawn
        // must give it the values the template holds by then.
        pool.Reserve(Template(arena, name, TeamType.Team1, null, 1), 1);
        arena.Frames(1);

        var mark = Dummy.At(arena.World, new Vector3(6, 0, 20)).gameObject;
        var template = Template(arena, name, TeamType.Team2, mark, 11);
        var from = new Vector3(0, 1, 0);
        var ahead = pool.Spawn(template, from, template.transform.rotation, parent)!;
        var fresh = Objects.Instantiate(template, from, template.transform.rotation, parent);
        Assert.Equal(1, pool.HandedOutAgain);
        Assert.Equal((fresh.damage, fresh.teamType, fresh.target, fresh.Rb().useGravity, fresh.Rb().velocity),
            (ahead.damage, ahead.teamType, ahead.target, ahead.Rb().useGravity, ahead.Rb().velocity));
        Assert.Same(ahead.transform, parent!.GetChild(parent.childCount - 2));
        ahead.Launch();
        fresh.Launch();
        for (int frame = 0; frame < 90; frame++)
        {
            arena.Frames(1);
            Assert.Equal(fresh.transform.position, ahead.transform.position);
            Assert.Equal(fresh.transform.rotation, ahead.transform.rotation);
        }
    }

    [Fact]
    public void Rangers_in_a_battle_keep_their_shots_ready_and_the_volleys_make_no_new_copies()
    {
        using var battle = Mirovale.Content.Testing.SandboxBattle.Start("12 Ranger L1 vs 12 Ranger L1");
        var pool = ProjectilePool.Of(battle.World);
        battle.Host.Step(1); // the rangers' start: each takes up its weapon's projectile
        var ranger = battle.World.FindObjectOfType<Ranger>()!;
        var template = ranger.bullet!;
        // Both sides field the same kind and level, so one ranger's projectile and share stand for
        // all 24.
        int perRanger = ProjectilePool.ShotsOut(template, ranger.agrabilityBase);
        Assert.InRange(perRanger, 2, 12);
        // Integer division rounds down and the extra frame makes the rest: 120 copies at 50 a
        // frame would need 120 / 50 + 1 = 3 frames.
        battle.Host.Step(24 * perRanger / ProjectilePool.MadeAheadPerFrame + 1);
        int made = pool.MadeCount(template);
        Assert.Equal(24 * perRanger, made);
        battle.Host.Step(60 * 6);
        // More than 24 hand-outs among 24 rangers means that at least one projectile was drawn for
        // a second shot, while the made count stays as it was.
        Assert.True(pool.HandedOutAgain > 24, $"{pool.HandedOutAgain} shots from the pool");
        Assert.Equal(made, pool.MadeCount(template));
    }
}
