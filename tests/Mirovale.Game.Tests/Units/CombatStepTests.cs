/*
 * Drives knights through an arena in steps of 0.02 s and checks their behaviour, target,
 * countdowns and animation between the steps. A test that forces a situation first runs a frame so
 * that its units are set up, then writes target and behaviour directly and steps on. Attacks and
 * re-targeting are found by sampling: a countdown higher than it was one step earlier has been
 * refilled. The battle phase is static state on GameManager, so assigning it changes the phase for
 * the whole arena at once.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>The combat step of the unit core: attack timing, reach, re-targeting and the Start phase.</summary>
public class CombatStepTests
{
    /// <summary>
    /// Gives the knight a bare point to chase, with no collider, side or health. The arena's world
    /// is made current first because the GameObject constructor is not told which world to join.
    /// </summary>
    private static GameObject Dummy(UnitArena arena, Vector3 at)
    {
        arena.World.MakeCurrent();
        var go = new GameObject("Dummy");
        go.transform.position = at;
        return go;
    }

    // The countdown starts at 0, so the first attack comes at the first Attack step; after that one
    // every period: the countdown must go below 0, so a period of 0.25 s takes 13 more steps of 0.02 s.
    [Theory]
    [InlineData(0.25f, new[] { 1, 14, 27, 40 })]
    [InlineData(0.45f, new[] { 1, 24, 47 })]
    public void First_attack_at_the_first_Attack_step_then_every_period(float period, int[] attackSteps)
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight(agrability: period));
        arena.Frames(1);
        knight.target = Dummy(arena, new Vector3(0, 0, 1));
        // Going straight to Attack skips the chase, so that loop step 1 is the first Attack step.
        // With a period of 0.45 s, 22 further steps leave about 0.01 s and the 23rd goes below 0,
        // which gives attacks at 1, 1 + 23 = 24 and 24 + 23 = 47.
        knight.behaviour = BehaviourUnits.Attack;
        var seen = new List<int>();
        float last = knight.agrability;
        for (int step = 1; step <= attackSteps[^1] + 5; step++)
        {
            arena.Frames(1);
            // The countdown falls between attacks and is refilled by one, so a rise since the last
            // step marks an attack.
            if (knight.agrability > last) seen.Add(step);
            last = knight.agrability;
            if (step == 1) Assert.True(knight.Animator!.IsInState(Human.Punching), "the first Attack step plays the punch");
        }
        // A missed attack shortens the taken array and an early or late one shifts its entries, so
        // either breaks the equality.
        Assert.Equal(attackSteps, seen.Take(attackSteps.Length).ToArray());
        Assert.Equal(attackSteps.Length, seen.Count(s => s <= attackSteps[^1]));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(1.5f, 1.5f, true)]
    [InlineData(2f, 2f, true)]
    [InlineData(2f, 2.05f, false)]
    [InlineData(50f, 49f, true)]
    public void A_target_at_exactly_the_reach_is_in_reach(float range, float distance, bool attacks)
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight(range: range));
        arena.Frames(1);
        knight.target = Dummy(arena, new Vector3(0, 0, distance));
        knight.behaviour = BehaviourUnits.ChaseEnemy;
        // Only one frame runs before the check, so the decision rests on the given distance. Over
        // a longer run a knight 1.001 away with a reach of 1 could walk into reach and attack.
        arena.Frames(1);
        Assert.Equal(attacks ? BehaviourUnits.Attack : BehaviourUnits.ChaseEnemy, knight.behaviour);
        if (!attacks) Assert.Equal(Human.Running, knight.currentAnim);
    }

    [Fact]
    public void A_unit_rechooses_its_target_one_second_after_set_up_and_every_two_seconds_after()
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight());
        var enemy = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 30), UnitArena.Knight());
        var resets = new List<float>();
        float last = knight.timeChaseEnemy;
        // 300 steps are 6 s, enough for the three resets expected at about 1, 3 and 5 s.
        for (int step = 1; step <= 300; step++)
        {
            arena.Frames(1);
            if (knight.timeChaseEnemy > last) resets.Add(step * UnitArena.Step);
            last = knight.timeChaseEnemy;
        }
        // Guards the indexing below and lists the resets found when there are too few.
        Assert.True(resets.Count >= 3, $"resets at {string.Join(", ", resets)}");
        // Set up at the first frame; its first step comes with the second frame.
        Assert.InRange(resets[0] - UnitArena.Step, 1f - 0.021f, 1f + 0.021f);
        // The gaps need no allowance for the set-up frame, since it shifts both resets alike. The
        // tolerance of 0.021 s is just over one step.
        Assert.InRange(resets[1] - resets[0], 2f - 0.021f, 2f + 0.021f);
        Assert.InRange(resets[2] - resets[1], 2f - 0.021f, 2f + 0.021f);
        // Each time the finder gives the target back in the same frame.
        Assert.True(knight.target == enemy.gameObject);
    }

    [Fact]
    public void In_the_Start_phase_no_combat_step_runs_but_body_contact_still_does()
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight());
        var far = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 30), UnitArena.Knight());
        var boss = arena.Spawn<BossSolider>(SoldierType.Boss, TeamType.Team1, new Vector3(8, 0, 0), boss: BossType.Demon);
        arena.Frames(3);
        GameManager.GameMode = GameMode.Start;
        knight.target = far.gameObject;
        knight.behaviour = BehaviourUnits.ChaseEnemy;
        float countdown = knight.agrability, chase = knight.timeChaseEnemy;
        // Longer than the two seconds between re-targetings, so a chase timer still running would
        // show. The exact comparisons below fail even if a countdown has moved by a single step.
        arena.Seconds(2.5f);
        Assert.Equal(BehaviourUnits.ChaseEnemy, knight.behaviour);
        Assert.Equal(countdown, knight.agrability);
        Assert.Equal(chase, knight.timeChaseEnemy);
        Assert.True(knight.target == far.gameObject);
        Assert.True(knight.Rb!.isKinematic);
        Assert.False(boss.Animator!.GetBool("Running"));
        Assert.False(boss.Animator!.GetBool("Attack"));

        // An enemy walks into the knight (wherever its agent has taken it): the contact reaction runs in any phase.
        var near = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, knight.transform.position + new Vector3(0, 0, 0.3f), UnitArena.Knight());
        arena.Frames(2);
        Assert.Equal(BehaviourUnits.Attack, knight.behaviour);
        Assert.True(knight.target == near.gameObject);
        Assert.True(knight.Animator!.IsInState(Human.Punching), "the contact starts an attack at once (the countdown was 0)");
    }

    [Fact]
    public void After_the_battle_units_idle_with_their_agent_off()
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight());
        arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 20), UnitArena.Knight());
        // Some frames of real battle come first, so that the game over has to stop units already
        // in action.
        arena.Frames(5);
        GameManager.GameMode = GameMode.GameOver;
        arena.Frames(2);
        Assert.False(knight.Agent!.enabled);
        Assert.Equal(BehaviourUnits.Stop, knight.behaviour);
        Assert.Equal(Human.Idle, knight.currentAnim);
    }

    [Fact]
    public void A_unit_off_the_navigation_mesh_keeps_fighting_without_walking()
    {
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, new Vector3(300, 0, 300), UnitArena.Knight());
        var enemy = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(300, 0, 310), UnitArena.Knight());
        arena.Seconds(2f);
        // Checks the premise: without it the test could pass with a knight that stands on the
        // mesh.
        Assert.False(knight.Agent!.isOnNavMesh);
        Assert.True(knight.target == enemy.gameObject);
        // The enemy is 10 away and neither unit can walk, so after two seconds the knight is still
        // chasing and has not come into reach.
        Assert.Equal(BehaviourUnits.ChaseEnemy, knight.behaviour);
        Assert.False(arena.AnyException);
    }
}
