/*
 * Fires each skill from its template into a UnitArena and checks whom it touches, what it does to
 * them and when it goes away. Fire makes the copy, Enemy and Dummy.At supply the targets, and the
 * arena's Frames and Seconds move time on between the checks. Targets are spawned first and
 * usually given a frame before the skill appears. Many time checks come in pairs, one just before
 * and one just after the expected moment, so changing a skill's duration means changing both.
 */
using System.Numerics;
using Mirovale.Content.Skills;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Game.Tests.Units;

namespace Mirovale.Game.Tests.Skills;

/// <summary>The skills fired directly from their templates onto units placed by hand.</summary>
public class SkillTests
{
    /// <summary>
    /// The world is made current first, because the objects below are created without naming one.
    /// The template hangs under an inactive parent and so stays out of play; only the copy placed
    /// under PoolSpawn acts as the skill. The scale is set on the copy, which leaves the template's
    /// size alone.
    /// </summary>
    private static T Fire<T>(UnitArena arena, Func<Transform, GameObject> build, Vector3 at, float scale = 1f) where T : Skill
    {
        arena.World.MakeCurrent();
        var shelf = new GameObject("SkillShelf");
        shelf.SetActive(false);
        var template = build(shelf.transform);
        var skill = Objects.Instantiate(template, at, Quaternion.Identity, GameManager.Instance!.PoolSpawn);
        skill.transform.localScale = new Vector3(scale);
        return skill.GetComponent<T>()!;
    }

    /// <summary>
    /// Team2 is the side the skills hurt. A health of 1000 leaves room for several hits, so the
    /// loss can be read off exactly.
    /// </summary>
    private static Knight Enemy(UnitArena arena, Vector3 at, float health = 1000f) =>
        arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, at, UnitArena.Knight(health: health));

    /// <summary>
    /// Both the navigation agent and the transform are moved; with only one of them changed, the
    /// two would disagree about where the unit stands.
    /// </summary>
    private static void Move(Human unit, Vector3 to)
    {
        unit.navMesh?.Warp(to);
        unit.transform.position = to;
    }

    [Fact]
    public void A_meteor_hurts_every_enemy_it_touches_and_spares_the_castle()
    {
        using var arena = new UnitArena();
        var enemies = new[] { Enemy(arena, new(0, 0, 0)), Enemy(arena, new(1.2f, 0, 0)), Enemy(arena, new(-1.2f, 0, 0.5f)) };
        var friend = Dummy.At(arena.World, new Vector3(0, 0.5f, -1.2f), TeamType.Team1);
        var castle = Dummy.At(arena.World, new Vector3(0.5f, 0.5f, 1.2f), size: 1f);
        // The castle stands within reach and on the enemy side, so the tag is what spares it.
        castle.gameObject.tag = Skill.MainHomeTag;
        arena.Frames(1);
        var meteor = Fire<Metiorite>(arena, SkillTemplates.Meteorite, new Vector3(0, 25, 0), scale: 3f);
        arena.Seconds(1.2f);
        foreach (var e in enemies)
        {
            float lost = 1000f - e.currentHealth;
            // An enemy may be hit more than once, so the loss has to be a whole multiple of the
            // damage and at least one hit.
            Assert.True(lost >= SkillTemplates.MeteorDamage && lost % SkillTemplates.MeteorDamage == 0, $"an enemy lost {lost}");
        }
        Assert.Empty(friend.Hits);
        Assert.Empty(castle.Hits);
        arena.Seconds(1.5f);
        // The variable still refers to the object; the engine's == reports a destroyed object as
        // null, which Assert.Null would not see.
        Assert.True(meteor == null);
    }

    [Fact]
    public void A_blizzard_stuns_a_unit_on_each_entry_but_hurts_it_once()
    {
        using var arena = new UnitArena();
        // Starts about 19 units away from the blizzard, so the first contact happens in the loop
        // and not at the spawn.
        var unit = Enemy(arena, new(1, 0, 20));
        arena.Frames(1);
        var blizzard = Fire<Blizzard>(arena, SkillTemplates.Blizzard, new Vector3(1, 0, 1));
        arena.Frames(2);
        // Each round takes a little over 2.2 s. The third entry therefore comes about 4.4 s after
        // the first contact, still inside the blizzard's five seconds, and the third wait runs
        // past them.
        for (int entry = 0; entry < 3; entry++)
        {
            Move(unit, new Vector3(1, 0, 1));
            arena.Frames(2);
            Assert.Equal(BehaviourUnits.Stop, unit.behaviour);
            // The same value is expected in all three rounds: the first entry takes the damage,
            // the later ones only stun.
            Assert.Equal(1000f - Blizzard.Damage, unit.currentHealth);
            Move(unit, new Vector3(1, 0, 20));
            arena.Seconds(2.2f);
            Assert.Equal(BehaviourUnits.FindTarget, unit.behaviour);
        }
        // Three entries leave one record of the unit. The list can still be read although the
        // blizzard itself is gone by now.
        Assert.Single(blizzard.listSolders);
        // Five seconds after the first contact it has blown over.
        Assert.True(blizzard == null);
    }

    [Fact]
    public void A_blizzard_that_never_meets_an_enemy_stays()
    {
        using var arena = new UnitArena();
        var friend = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, new(1, 0, 1), UnitArena.Knight(health: 100));
        var blizzard = Fire<Blizzard>(arena, SkillTemplates.Blizzard, new Vector3(1, 0, 1));
        // Eight seconds is well past the five that follow a first contact, so a friend standing in
        // the blizzard does not start that countdown.
        arena.Seconds(8f);
        Assert.True(blizzard != null);
        Assert.Equal(100f, friend.currentHealth);
    }

    [Fact]
    public void A_tornado_weaves_between_its_borders_while_drifting_forward_and_leaves_past_27()
    {
        using var arena = new UnitArena();
        var tornado = Fire<Tornado>(arena, SkillTemplates.Tornado, new Vector3(0, 0, -3.5f));
        // After one frame the tornado holds its own values within these ranges. Only then are they
        // replaced with fixed ones, so that the turns below can be predicted.
        arena.Frames(1);
        Assert.InRange(tornado.maxBorder, 1, 3);
        Assert.InRange(tornado.s, 2f, 4f);
        tornado.maxBorder = 1;
        tornado.s = 3f;
        tornado.speed = 3f;
        int rightTurns = 0, leftTurns = 0;
        float lastZ = tornado.transform.position.Z;
        for (int i = 0; i < 300; i++)
        {
            float x = tornado.transform.position.X;
            float before = tornado.speed;
            // Example with the border at 1: x = 1.02 and speed 3 must give -3 after the frame and
            // counts as one turn. If x is still above 1 on the next frame, the speed was already
            // -3, so no second turn is counted.
            arena.Frames(1);
            // One fixed step per frame: the step saw x as it was before it.
            if (x > 1f) { Assert.Equal(-3f, tornado.speed); if (before > 0) rightTurns++; }
            else if (x < -1f) { Assert.Equal(3f, tornado.speed); if (before < 0) leftTurns++; }
            else Assert.Equal(before, tornado.speed);
            Assert.True(tornado.transform.position.Z >= lastZ);
            lastZ = tornado.transform.position.Z;
        }
        Assert.True(rightTurns >= 1 && leftTurns >= 1, $"turns {rightTurns} / {leftTurns}");
        arena.Seconds(10f);
        Assert.True(tornado == null);
    }

    [Fact]
    public void A_tornado_sets_a_knight_reeling_and_releases_a_unit_2_s_after_letting_it_go()
    {
        using var arena = new UnitArena();
        var knight = Enemy(arena, new(0, 0, -3f));
        // Placed far from the tornado, so the rider is affected only by the DelayStop call made by
        // hand below.
        var rider = arena.Spawn<Cavalry>(SoldierType.Cavalier, TeamType.Team2, new(4, 0, 10), new Soldier(1, 5, 1000, 2, 1, 1, SoldierType.Cavalier));
        arena.Frames(1);
        var tornado = Fire<Tornado>(arena, SkillTemplates.Tornado, new Vector3(0, 0, -3f));
        arena.Frames(2);
        Assert.Equal(BehaviourUnits.SkillEffect, knight.behaviour);
        Assert.True(knight.Animator!.CurrentState.IsName(knight.Teeter));

        // The release is started directly, without a real exit. At 1.9 s the rider must still
        // stand, and at 2.1 s it must move again with no target kept from before.
        tornado.StartCoroutine(tornado.DelayStop(rider));
        arena.Seconds(1.9f);
        Assert.Equal(0f, rider.navMesh!.speed);
        arena.Seconds(0.2f);
        Assert.Equal(rider.speedMovement, rider.navMesh.speed);
        Assert.Equal(BehaviourUnits.FindTarget, rider.behaviour);
        Assert.Null(rider.target);
        // The tornado held the knight but took no health.
        Assert.Equal(1000f, knight.currentHealth);
    }

    [Fact]
    public void A_unit_the_tornado_lets_go_is_back_on_its_feet_2_s_later()
    {
        using var arena = new UnitArena();
        var rider = arena.Spawn<Cavalry>(SoldierType.Cavalier, TeamType.Team2, new(0, 0, 0), new Soldier(1, 5, 1000, 2, 1, 1, SoldierType.Cavalier));
        arena.Frames(1);
        var tornado = Fire<Tornado>(arena, SkillTemplates.Tornado, new Vector3(0, 0, 0));
        arena.Frames(2);
        Assert.Equal(BehaviourUnits.SkillEffect, rider.behaviour);
        Assert.Equal(0f, rider.navMesh!.speed);
        // The tornado moves off (far away, at once): the unit leaves its volume.
        tornado.rb!.position = new Vector3(0, 0, 20);
        // Body and transform are moved together so that physics and scene agree. Z = 20 is short
        // of the 27 past which a tornado leaves, so it is still there to finish the release.
        tornado.transform.position = new Vector3(0, 0, 20);
        arena.Frames(2);
        // Two frames plus 1.8 s is still under the two seconds; the further 0.4 s goes past them.
        arena.Seconds(1.8f);
        Assert.Equal(0f, rider.navMesh.speed);
        arena.Seconds(0.4f);
        Assert.Equal(rider.speedMovement, rider.navMesh.speed);
        Assert.Equal(BehaviourUnits.FindTarget, rider.behaviour);
    }

    [Fact]
    public void Thunder_strikes_the_enemies_around_where_it_lands_and_nothing_else()
    {
        using var arena = new UnitArena();
        var centre = Dummy.At(arena.World, new Vector3(4, 0.5f, 4));
        // At 2.2 units this one is struck and at 3.5 the next is not, so the reach lies between.
        // The friend and the castle stand only 1 unit away, so distance is not what spares them.
        var near = Dummy.At(arena.World, new Vector3(4 + 2.2f, 0.5f, 4));
        var far = Dummy.At(arena.World, new Vector3(4 + 3.5f, 0.5f, 4));
        var friend = Dummy.At(arena.World, new Vector3(4, 0.5f, 5), TeamType.Team1);
        var castle = Dummy.At(arena.World, new Vector3(3, 0.5f, 4));
        castle.gameObject.tag = Skill.MainHomeTag;
        var thunder = Fire<Thunder>(arena, SkillTemplates.Thunder, new Vector3(4, 25, 4));
        arena.Frames(2);
        // The soldier type is null because the hit comes from a skill and not from a unit.
        Assert.Equal([(SkillTemplates.ThunderDamage, (SoldierType?)null)], centre.Hits);
        Assert.Single(near.Hits);
        Assert.Empty(far.Hits);
        Assert.Empty(friend.Hits);
        Assert.Empty(castle.Hits);
        // Fired from a height of 25, the strike is placed on the ground directly below, at y = 0.
        Assert.Equal(new Vector3(4, 0, 4), thunder.StrikePoint);
        arena.Seconds(1.3f);
        Assert.True(thunder == null);
    }
}
