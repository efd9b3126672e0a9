/*
 * Follows a ranger's projectile from the arithmetic of its arc to the wound it deals. The first
 * tests call Bullet.Calculate on bare numbers; the next ones put a copy of a shelf projectile into
 * an arena through Shot, then launch it or move it by hand onto dummies and count their hits. The
 * last ones spawn whole rangers and check which projectile they pick and what it carries to the
 * target. The shelf's templates are changed in place, so a change lasts until it is overwritten or
 * put back within that arena.
 */
using System.Numerics;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>Rangers and their projectiles: the arc, the hit rules, the choice of projectile.</summary>
public class RangedTests
{
    // Defaults: apex 25, gravity -18: up at 30 per second, 2 * sqrt(50/18) = 3.33 s to a target at the
    // launch height; a player's projectile aims 0.3 further along x.
    [Theory]
    [InlineData(TeamType.Team1, 10f, 0f, 0f, 10.3f)]
    [InlineData(TeamType.Team2, 10f, 0f, 0f, 10f)]
    [InlineData(TeamType.Team1, 0f, 0f, 20f, 0.3f)]
    [InlineData(TeamType.Team2, -4f, 0f, -8f, -4f)]
    public void Launch_data_for_the_default_arc(TeamType team, float tx, float ty, float tz, float aimX)
    {
        var d = Bullet.Calculate(new Vector3(0, 0, 0), new Vector3(tx, ty, tz), team, 25f, -18f);
        float time = 2f * MathF.Sqrt(50f / 18f);
        Assert.Equal(3.333f, d.timeToTarget, 0.001f);
        Assert.Equal(30f, d.initialVelocity.Y, 0.0001f);
        // Sideways speed is constant over the flight, so it is distance over time: 10.3 / 3.333 =
        // 3.09 for the first row, and 10 / 3.333 = 3 for the same target shot at by Team2.
        Assert.Equal(aimX / time, d.initialVelocity.X, 0.0001f);
        Assert.Equal(tz / time, d.initialVelocity.Z, 0.0001f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_target_above_the_apex_is_met_at_the_top_of_a_raised_arc(float height)
    {
        // The apex of 25 lies below both heights, so a fall from it to the target has no real
        // duration. The arc has to be raised to the target's height, and the time must come out
        // finite.
        var d = Bullet.Calculate(Vector3.Zero, new Vector3(0, height, 12), TeamType.Team2, 25f, -18f);
        float t = d.timeToTarget;
        Assert.True(t > 0 && float.IsFinite(t));
        var v = d.initialVelocity;
        // Height after t is v * t - 18 / 2 * t * t. For 30 the launch speed is sqrt(2 * 18 * 30) =
        // 32.86 and t is 1.826, which gives 60 - 30 = 30.
        Assert.Equal(height, v.Y * t - 9f * t * t, 0.01f);
        Assert.Equal(0f, v.Y - 18f * t, 0.01f); // at its apex
        Assert.Equal(12f, v.Z * t, 0.001f);
    }

    [Fact]
    public void An_arc_that_cannot_exist_is_refused_with_zero_velocity_and_a_warning()
    {
        using var arena = new UnitArena();
        // With gravity pointing up, nothing thrown upwards ever comes to an apex. The arena is
        // needed because the warning is read from its host's log.
        var d = Bullet.Calculate(Vector3.Zero, new Vector3(5, 0, 0), TeamType.Team2, 25f, 9.8f);
        Assert.Equal(Vector3.Zero, d.initialVelocity);
        Assert.True(arena.Host.LogContains("has no arc"));
    }

    /// <summary>
    /// Copies a shelf projectile into the battle without the pool, so at the end of its flight it
    /// is destroyed and compares equal to null instead of being put away. Like the template, the
    /// copy is not launched: a test calls Launch or places it by hand.
    /// </summary>
    private static Bullet Shot(UnitArena arena, string name, Vector3 at, TeamType team, GameObject? target, int damage = 9)
    {
        // Instantiate is not told a world, so the arena's own must be the current one first.
        arena.World.MakeCurrent();
        var template = arena.Shelf.Ranger!.GetComponent<Ranger>()!.listBullet.First(b => b.name == name);
        template.teamType = team;
        template.target = target;
        template.damage = damage;
        var shot = Objects.Instantiate(template, at, template.transform.rotation, GameManager.Instance!.PoolSpawn);
        shot.teamType = team;
        return shot;
    }

    [Fact]
    public void A_players_projectile_lands_three_tenths_beyond_a_target_straight_ahead_along_x()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        // Start and mark share the height 6, so the flight takes the default 3.33 s and lands
        // where the path comes back down to that height.
        var start = new Vector3(0, 6f, 0);
        var mark = new GameObject("Mark");
        mark.transform.position = start + new Vector3(10, 0, 0);
        var shot = Shot(arena, "Rock", start, TeamType.Team1, mark);
        shot.Launch();
        Assert.Equal(new Vector3(0, -18f, 0), Physics.gravity);
        var last = shot.transform.position;
        bool up = false;
        for (int i = 0; i < 400; i++)
        {
            arena.Frames(1);
            var p = shot.transform.position;
            // Until the shot has climbed more than 1, a position at the launch height is the start
            // and not the landing.
            if (p.Y > start.Y + 1) up = true;
            if (up && p.Y <= start.Y)
            {
                // Where the path crossed the launch height, between the last two steps.
                float f = (last.Y - start.Y) / (last.Y - p.Y);
                // With last.Y = 6.2 and p.Y = 5.7, f is 0.2 / 0.5 = 0.4, so the landing point lies
                // 40% of the way from last to p.
                var land = Vector3.Lerp(last, p, f);
                Assert.Equal(10.3f, land.X, 0.1f);
                Assert.Equal(0f, land.Z, 0.05f);
                // Before this frame i frames had passed, so i * Step is the time at the last point
                // above the launch height.
                Assert.InRange(i * UnitArena.Step, 3.2f, 3.45f);
                return;
            }
            last = p;
        }
        Assert.Fail("the projectile never came down");
    }

    [Fact]
    public void A_projectile_launched_without_a_target_keeps_zero_velocity_and_falls()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var shot = Shot(arena, "Arrow", new Vector3(0, 20, 0), TeamType.Team1, null);
        shot.Launch();
        arena.Frames(1);
        Assert.Equal(0f, shot.Rb().velocity.X);
        Assert.Equal(0f, shot.Rb().velocity.Z);
        arena.Seconds(0.5f);
        // Half a second of free fall at 18 is about 2.25, which takes the shot from 20 to roughly
        // 17.75.
        Assert.True(shot.transform.position.Y < 19f);
    }

    [Theory]
    [InlineData("Rock")]
    [InlineData("Knife")]
    [InlineData("Arrow")]
    [InlineData("FireArrow")]
    public void A_rock_knife_or_arrow_hurts_one_enemy_and_vanishes(string name)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var spot = new Vector3(0, 5, 0);
        // Both enemies stand on one spot and are touched together, yet just one may be hurt. Which
        // one is left open, so the hits are summed.
        var enemies = new[] { Dummy.At(arena.World, spot), Dummy.At(arena.World, spot) };
        var friend = Dummy.At(arena.World, spot, TeamType.Team1);
        var shot = Shot(arena, name, spot + new Vector3(0, 2, 0), TeamType.Team1, null);
        arena.Frames(1);
        shot.transform.position = spot;
        arena.Frames(2);
        Assert.Equal(1, enemies.Sum(e => e.Hits.Count));
        Assert.Empty(friend.Hits);
        Assert.True(shot == null);
    }

    [Fact]
    public void A_bomb_hurts_every_enemy_it_passes_for_two_seconds_after_its_first_contact()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var ground = Dummy.At(arena.World, new Vector3(0, 0, 0), TeamType.Team1, size: 1f, trigger: false); // a friend's or the ground's touch starts the clock
        // The enemies stand at x = 3, 6 and 9, apart from each other, so that the bomb meets them
        // one after another.
        var enemies = Enumerable.Range(1, 3).Select(i => Dummy.At(arena.World, new Vector3(i * 3f, 0, 0))).ToArray();
        var bomb = Shot(arena, "Boom", new Vector3(0, 4, 0), TeamType.Team1, null);
        var body = bomb.Rb();
        body.isKinematic = true; // carried by hand along the ground
        arena.Frames(1);
        // Taken before the contact: the object at the front of the queue is the next one to be
        // used, and it is held here to see later that it was switched on.
        var blast = ObjectPool.Instance!.poolDictionary["No bom"].Peek();
        bomb.transform.position = Vector3.Zero;
        arena.Frames(1);
        for (int i = 0; i < enemies.Length; i++)
        {
            arena.Seconds(0.5f);
            bomb.transform.position = enemies[i].transform.position;
            arena.Frames(1);
            Assert.Single(enemies[i].Hits);
            Assert.True(bomb != null, "a bomb flies on after a hit");
        }
        Assert.True(blast.activeSelf);
        // Three rounds of 0.5 s and these 0.3 s make 1.8 s and a few frames since the first
        // contact, still short of 2 s; the next 0.2 s and those extra frames carry it past.
        arena.Seconds(0.3f);
        Assert.True(bomb != null);
        arena.Seconds(0.2f);
        Assert.True(bomb == null, "gone 2 s after its first contact");
        _ = ground;
    }

    [Fact]
    public void A_ranger_picks_its_projectile_by_weapon_and_the_first_name_that_contains_it()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var ranger = arena.Spawn<Ranger>(SoldierType.Ranger, TeamType.Team1, Vector3.Zero, new Soldier(25, 5, 50, 0, 1, 50, SoldierType.Ranger));
        arena.Frames(1);
        Assert.Equal("cungLv1", ranger.Weapon!.name);
        Assert.Equal("Arrow", ranger.bullet!.name);

        // With the fire arrow listed first, "Arrow" finds it first.
        var template = arena.Shelf.Ranger!;
        var list = template.GetComponent<Ranger>()!.listBullet;
        // OrderBy is stable, so FireArrow moves to the front and the others keep their order. The
        // match is by "contains", and "FireArrow" contains "Arrow".
        template.GetComponent<Ranger>()!.listBullet = list.OrderBy(b => b.name == "FireArrow" ? 0 : 1).ToArray();
        var second = arena.Spawn<Ranger>(SoldierType.Ranger, TeamType.Team1, new Vector3(2, 0, 0));
        arena.Frames(1);
        Assert.Equal("FireArrow", second.bullet!.name);
        template.GetComponent<Ranger>()!.listBullet = list;

        // Spawned inactive so that its list can be emptied before it picks a projectile, which
        // happens once it is active.
        var none = arena.Spawn<Ranger>(SoldierType.Ranger, TeamType.Team1, new Vector3(4, 0, 0), activate: false);
        none.listBullet = [];
        none.gameObject.SetActive(true);
        arena.Frames(1);
        Assert.Null(none.bullet);
        Assert.True(arena.Host.LogContains("can't find weapon! Arrow"));
    }

    [Fact]
    public void A_ranger_shoots_at_its_target_when_the_draw_releases()
    {
        using var arena = new UnitArena();
        var ranger = arena.Spawn<Ranger>(SoldierType.Ranger, TeamType.Team1, Vector3.Zero, new Soldier(25, 11.7f, 50, 0, 1, 50, SoldierType.Ranger));
        // A target that stands still: the arrow comes down where the target stood at the launch.
        var enemy = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 12), new Soldier(1, 10, 1000, 0, 1, 1, SoldierType.Knight));
        var pool = GameManager.Instance!.PoolSpawn!;
        Assert.True(arena.Host.StepUntil(() => pool.Children.Any(c => c.GetComponent<Bullet>() is not null), 200), "an arrow flies");
        var arrow = pool.Children.Select(c => c.GetComponent<Bullet>()).First(b => b is not null)!;
        // The ranger was given 11.7; the arrow carries whole damage with the fraction dropped,
        // since rounding would give 12.
        Assert.Equal(11, arrow.damage);
        Assert.Equal(TeamType.Team1, arrow.teamType);
        Assert.True(arrow.target == enemy.gameObject);
        Assert.True(arena.Host.StepUntil(() => enemy.currentHealth < 1000, 300), "the arrow lands on the enemy");
        _ = ranger;
    }

    [Theory]
    [InlineData(SoldierType.Ranger, TeamType.Team1)]
    [InlineData(SoldierType.Ranger1, TeamType.Team1)]
    [InlineData(SoldierType.Ranger1, TeamType.Team2)]
    public void A_projectile_hurts_as_its_wielder_s_kind(SoldierType template, TeamType side)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var ranger = arena.Spawn<Ranger>(template, side, Vector3.Zero);
        arena.Frames(1);
        var target = Dummy.At(arena.World, new Vector3(0, 0, side == TeamType.Team1 ? 10 : -10), team: side == TeamType.Team1 ? TeamType.Team2 : TeamType.Team1, size: 1.5f);
        ranger.target = target.gameObject;
        // The target is set and the shot released by hand, so the test does not wait for the
        // ranger to find an enemy and draw.
        ranger.AttackFollowAnim();
        Assert.True(arena.Host.StepUntil(() => target.Hits.Count > 0, 300), "the projectile lands");
        // The stronger ranger template still reports itself as a ranger.
        Assert.Equal(SoldierType.Ranger, ranger.soldier.soldierType);
        Assert.Equal(SoldierType.Ranger, target.Hits[0].Kind);
    }
}

internal static class BulletTestExtensions
{
    /// <summary>
    /// The ! only quiets the compiler: for a projectile without a body this returns null, and the
    /// caller's next member access throws.
    /// </summary>
    public static Rigidbody Rb(this Bullet b) => b.GetComponent<Rigidbody>()!;
}
