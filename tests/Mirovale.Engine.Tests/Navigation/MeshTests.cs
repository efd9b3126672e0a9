/*
 * Bakes walkable meshes from colliders and checks what they answer: which points are walkable, the
 * nearest point, ray hits, path corners and clearance. Later tests change the mesh while the world
 * runs, through carving obstacles, rebakes and removal, and watch agents adapt. Order matters:
 * walls placed before Nav.Field are part of its bake, while a wall added afterwards counts only
 * once BuildNavMesh runs again. Carving takes effect in a host step, so a step comes between
 * changing an obstacle and querying the mesh. NavMesh.System gives access to the current mesh,
 * which is why it is queried without a reference to the surface.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

public class MeshTests
{
    /// <summary>
    /// Puts one example of each kind of collider into a single bake, well apart from each other,
    /// and then probes the spot where each one stands.
    /// </summary>
    [Fact]
    public void The_bake_marks_ground_walkable_and_tall_things_blocked()
    {
        using var host = new GameHost();
        // Centre 0.15 plus half the height of 0.3 puts the top at 0.3, the height expected at the
        // end.
        Nav.Wall(new Vector3(5, 0.15f, 0), new Vector3(2, 0.3f, 2));   // a low step: walkable on top
        Nav.Wall(new Vector3(-5, 2, 0), new Vector3(2, 4, 2));         // a castle block
        // The underside is at 3.5 - 0.5 = 3, which leaves the ground below it free to walk on.
        Nav.Wall(new Vector3(0, 3.5f, 5), new Vector3(2, 1, 2));       // a beam overhead, above head height
        var trigger = Nav.Wall(new Vector3(0, 1, -5), new Vector3(2, 2, 2));
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;          // gates do not block
        var moving = Nav.Wall(new Vector3(5, 1, 5), new Vector3(2, 2, 2));
        moving.AddComponent<Rigidbody>().isKinematic = true;            // bars and units do not block
        // The field comes last because it bakes at once, and the bake has to see the colliders
        // above.
        Nav.Field(20f);
        var nav = NavMesh.System;
        Assert.True(nav.HasMesh);
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(nav.IsWalkable(new Vector3(5, 0.3f, 0)));
        Assert.False(nav.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 5)));
        Assert.True(nav.IsWalkable(new Vector3(0, 0, -5)));
        Assert.True(nav.IsWalkable(new Vector3(5, 0, 5)));
        // A field of 20 ends at 10 from its centre, so x = 11 is off the mesh.
        Assert.False(nav.IsWalkable(new Vector3(11, 0, 0)));
        // On the step, agents stand on its top.
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 3, 0), out var top, 5f, NavMesh.AllAreas));
        // The query started at height 3, so this shows that the result takes the height of the
        // surface and not that of the question.
        Assert.Equal(0.3f, top.position.Y, 1e-4f);
    }

    /// <summary>
    /// The last two cases bracket the field's edge: from x = 15 it is 5 away, so a reach of 4.9
    /// must fail and 5.1 must succeed. The block covers x from -6 to -4, which puts its nearest
    /// side 1 away from its centre.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 2f, true)]     // in the block: the nearest point is its edge, 1 away
    [InlineData(-5f, 0f, 0.5f, false)]  // not within reach
    [InlineData(0f, 0f, 0.1f, true)]    // on the mesh already: itself
    [InlineData(15f, 0f, 4.9f, false)]  // beyond the edge, too far
    [InlineData(15f, 0f, 5.1f, true)]
    public void SamplePosition_finds_the_nearest_walkable_point_within_reach(float x, float z, float reach, bool found)
    {
        using var host = new GameHost();
        Nav.Wall(new Vector3(-5, 2, 0), new Vector3(2, 4, 2));
        Nav.Field(20f);
        var from = new Vector3(x, 0, z);
        Assert.Equal(found, NavMesh.SamplePosition(from, out var hit, reach, NavMesh.AllAreas));
        // The hit is checked only when a point was expected; a failed search has nothing more to
        // verify.
        if (!found) return;
        Assert.True(NavMesh.System.IsWalkable(hit.position));
        Assert.Equal(Vector3.Distance(from, hit.position), hit.distance, 1e-4f);
        // The tolerance of 0.15 leaves room for the blocked area following cells rather than the
        // exact side of the block.
        if (x == -5f) Assert.Equal(1f, hit.distance, 0.15f);
    }

    /// <summary>
    /// Raycast returns true when something blocks the way and false when the line is clear, so the
    /// open line along z = -5 is the one expected to be false.
    /// </summary>
    [Fact]
    public void A_mesh_raycast_stops_at_the_first_blocked_cell()
    {
        using var host = new GameHost();
        Nav.Wall(new Vector3(0, 1, 0), new Vector3(10, 2, 1));
        Nav.Field(20f);
        Assert.True(NavMesh.Raycast(new Vector3(0, 0, -5), new Vector3(0, 0, 5), out var hit, NavMesh.AllAreas));
        // The wall is 1 thick around z = 0, so coming from z = -5 the near face is at -0.5; the
        // tolerance absorbs the cell size.
        Assert.Equal(-0.5f, hit.position.Z, 0.3f);
        Assert.False(NavMesh.Raycast(new Vector3(-8, 0, -5), new Vector3(8, 0, -5), out _, NavMesh.AllAreas));
    }

    /// <summary>
    /// The wall spans x from -5 to 5 across the direct line, so a complete path needs at least one
    /// corner between its two ends.
    /// </summary>
    [Fact]
    public void CalculatePath_goes_around_and_reports_the_corners()
    {
        using var host = new GameHost();
        Nav.Wall(new Vector3(0, 1, 0), new Vector3(10, 2, 1));
        Nav.Field(20f);
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.True(c.Length >= 3);
        Assert.Equal(new Vector3(0, 0, -5), c[0]);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), c[^1]) < 0.01f);
        // Half a unit beyond the wall's end at 5 is 5.5, less 0.1 of tolerance; either end will
        // do, hence the absolute value.
        Assert.Contains(c, p => MathF.Abs(p.X) >= 5.4f); // it rounds an end of the wall
        float len = 0;
        for (int i = 1; i < c.Length; i++) len += Vector3.Distance(c[i - 1], c[i]);
        // The ideal detour goes by way of (5.5, 0): 2 * sqrt(30.25 + 25) is about 14.87. The
        // accepted range is therefore about 14.4 to 16.4; the direct line of 10 through the wall
        // would fall below it, and a wandering path above it.
        float best = 2 * MathF.Sqrt(5.5f * 5.5f + 5f * 5f);
        Assert.InRange(len, best - 0.5f, best + 1.5f);
    }

    /// <summary>
    /// Compares the stored clearance with a brute-force answer three times: after the bake, after
    /// an obstacle is carved in, and after it is lifted again. The last check catches values that
    /// are not restored.
    /// </summary>
    [Fact]
    public void Clearance_is_the_distance_to_the_nearest_blocked_cell_also_after_carving()
    {
        using var host = new GameHost();
        var rng = new System.Random(11);
        for (int i = 0; i < 6; i++)
            Nav.Wall(new Vector3(rng.NextSingle() * 20 - 10, 1, rng.NextSingle() * 20 - 10), new Vector3(0.5f + rng.NextSingle() * 3, 2, 0.5f + rng.NextSingle() * 3));
        // The ground is built by hand so that the cell size can be set before baking. Its width of
        // 24 has to agree with the half extent of 12 in CheckClearance.
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(24, 1, 24);
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.cellSize = 0.5f;
        surface.BuildNavMesh();
        CheckClearance();

        var o = new GameObject("Rock");
        o.transform.position = new Vector3(3, 0, -2);
        var obstacle = o.AddComponent<NavMeshObstacle>();
        obstacle.carving = true;
        // With this off, the carve need not wait for the obstacle to stand still, so the single
        // step below is enough.
        obstacle.carveOnlyStationary = false;
        obstacle.size = new Vector3(3, 2, 1.5f);
        // Turned by 30 degrees, the carved shape does not line up with the grid, which exercises
        // cells that are cut at an angle.
        o.transform.rotation = MathUtil.Euler(0, 30, 0);
        host.Step();
        Assert.False(NavMesh.System.IsWalkable(new Vector3(3, 0, -2)));
        CheckClearance();
        obstacle.enabled = false;
        host.Step();
        CheckClearance();
    }

    /// <summary>
    /// Recomputes the clearance of every cell by measuring to all blocked cells, and fails at the
    /// first cell where the mesh disagrees. It assumes a square ground, 24 wide and centred on the
    /// origin.
    /// </summary>
    private static void CheckClearance()
    {
        var nav = NavMesh.System;
        float cs = nav.CellSize;
        const float half = 12f;
        // With cells of 0.5 this is 24 / 0.5 = 48 cells along a side.
        int n = (int)(2 * half / cs);
        var blocked = new List<Vector2>();
        // The loops run one cell past the ground on all sides, because the edge of the mesh limits
        // clearance just as a wall does. That outer ring is added as blocked without asking the
        // mesh.
        for (int z = -1; z <= n; z++)
            for (int x = -1; x <= n; x++)
            {
                var c = new Vector3(-half + (x + 0.5f) * cs, 0, -half + (z + 0.5f) * cs);
                if (x < 0 || z < 0 || x == n || z == n || !nav.IsWalkable(c)) blocked.Add(new Vector2(c.X, c.Z));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var c = new Vector3(-half + (x + 0.5f) * cs, 0, -half + (z + 0.5f) * cs);
                float expect = 0;
                if (nav.IsWalkable(c))
                {
                    float best = float.MaxValue;
                    foreach (var b in blocked) best = MathF.Min(best, Vector2.Distance(b, new Vector2(c.X, c.Z)));
                    // Distances run between cell centres, and half a cell is taken off to reach
                    // the blocked cell's side. With cells of 0.5, a directly adjacent blocked cell
                    // gives 0.5 - 0.25 = 0.25 and a diagonal one about 0.46. Values are capped at
                    // 6, so open ground further from any obstacle reads as exactly 6.
                    expect = MathF.Min(best - cs / 2, 6f);
                }
                float got = nav.ClearanceAt(c);
                if (MathF.Abs(got - expect) > 1e-3f) Assert.Fail($"clearance at {c}: {got}, expected {expect}");
            }
    }

    [Fact]
    public void A_carving_obstacle_dropped_in_the_way_makes_the_agent_go_around_it()
    {
        using var host = new GameHost();
        Nav.Field(30f);
        var agent = Nav.Agent(new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, 10));
        // Half a second of walking first, so the obstacle lands across a path already in use
        // rather than before the planning.
        host.Step(30);
        var block = new GameObject("Block");
        block.transform.position = new Vector3(0, 0, 0);
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.carving = true;
        obstacle.carveOnlyStationary = false;
        obstacle.size = new Vector3(8, 2, 1);
        float closest = float.MaxValue;
        // The condition also does the measuring: each time it is evaluated it updates closest, so
        // the whole detour is covered and not just the arrival.
        Assert.True(host.StepUntil(() =>
        {
            closest = MathF.Min(closest, Nav.ToBox(agent.transform.position, Vector3.Zero, new Vector3(8, 2, 1)));
            return agent.hasPath && agent.remainingDistance < 0.01f;
        }, 60 * 20));
        Assert.True(closest >= 0.3f, $"came within {closest} of the block");
        obstacle.enabled = false;
        host.Step();
        Assert.True(NavMesh.System.IsWalkable(Vector3.Zero));
    }

    /// <summary>
    /// Covers both halves of the rule: no carving while the obstacle moves, and carving once it has
    /// been still for carvingTimeToStationary.
    /// </summary>
    [Fact]
    public void An_obstacle_that_carves_only_when_still_waits_until_it_has_stood_still()
    {
        using var host = new GameHost();
        Nav.Field(30f);
        var block = new GameObject("Cart");
        var obstacle = block.AddComponent<NavMeshObstacle>();
        obstacle.carving = true;
        obstacle.carvingTimeToStationary = 0.5f;
        obstacle.size = new Vector3(2, 2, 2);
        for (int i = 0; i < 30; i++)
        {
            // Moving 0.2 in every frame never lets the still time build up. The last position, at
            // i = 29, is x = 5.8, the spot checked at the end.
            block.transform.position = new Vector3(i * 0.2f, 0, 0);
            host.Step();
            Assert.True(NavMesh.System.IsWalkable(block.transform.position), $"carved while moving at frame {i}");
        }
        // Slightly longer than the 0.5 seconds required, so the carve must be in place by now.
        host.StepSeconds(0.6f);
        Assert.False(NavMesh.System.IsWalkable(block.transform.position));
        // Moving again lifts the carve.
        block.transform.position += new Vector3(0, 0, 5);
        host.Step();
        Assert.True(NavMesh.System.IsWalkable(new Vector3(5.8f, 0, 0)));
    }

    /// <summary>
    /// Follows one agent through the life of a surface: no mesh yet, first bake, rebake with a new
    /// wall, removal, and switching the surface off and on.
    /// </summary>
    [Fact]
    public void Rebaking_at_run_time_puts_waiting_agents_on_the_mesh_and_new_walls_in_their_way()
    {
        using var host = new GameHost();
        var early = Nav.Agent(new Vector3(0, 0, -8), name: "Early");
        Assert.False(early.isOnNavMesh);
        var surface = Nav.Field(30f);
        // No step runs in between, so the bake itself must pick up agents that were created
        // earlier.
        Assert.True(early.isOnNavMesh);
        early.SetDestination(new Vector3(0, 0, 8));
        host.Step(10);
        var wall = Nav.Wall(new Vector3(0, 1, 0), new Vector3(12, 2, 1));
        // The agent is under way and gets no new SetDestination; it has to find its way around the
        // wall because the mesh changed.
        surface.BuildNavMesh();
        float closest = float.MaxValue;
        Assert.True(host.StepUntil(() =>
        {
            closest = MathF.Min(closest, Nav.ToBox(early.transform.position, wall.transform.position, new Vector3(12, 2, 1)));
            return early.hasPath && early.remainingDistance < 0.01f;
        }, 60 * 20));
        Assert.True(closest >= 0.3f);
        surface.RemoveData();
        Assert.False(NavMesh.System.HasMesh);
        Assert.False(early.isOnNavMesh);
        surface.BuildNavMesh();
        // Disabling takes the mesh away and enabling brings it back, agents included, with no call
        // to BuildNavMesh in between.
        surface.enabled = false;
        Assert.False(NavMesh.System.HasMesh);
        surface.enabled = true;
        Assert.True(early.isOnNavMesh);
    }

    /// <summary>
    /// Checks the search budget from both sides: no frame may do much more than its share, and yet
    /// every request must be answered in the end.
    /// </summary>
    [Fact]
    public void A_thousand_requests_in_one_frame_are_spread_over_frames_within_the_budget()
    {
        using var host = new GameHost();
        // A wall with one gap: straight lines are blocked, so every request needs a search.
        Nav.Field(70f, (new Vector3(-5, 1, 0), new Vector3(60, 2, 1)));
        // The wall runs from x = -35 to 25 on a field that reaches 35, so the only way across is
        // the strip at the right edge.
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 1000; i++)
            agents.Add(Nav.Agent(new Vector3((i % 40 - 20) * 1.2f, 0, -6 - i / 40 * 1.2f), 0.4f));
        NavMesh.pathfindingIterationsPerFrame = 3000;
        // Negating both x and z puts the goal behind the wall for every agent, as they all start
        // at negative z.
        foreach (var a in agents) Assert.True(a.SetDestination(new Vector3(-a.transform.position.X, 0, -a.transform.position.Z)));
        host.Step();
        var nav = NavMesh.System;
        Assert.True(agents.Count(a => a.pathPending) > 900, "most still wait after the first frame");
        // The limit is 3000 plus a margin of 400 for overshoot; the lower bound of 1 proves that
        // searching began at once.
        Assert.InRange(nav.IterationsLastFrame, 1, 3000 + 400);
        // The first step has already run, so counting starts at 1 and its iterations are included
        // in the worst.
        int frames = 1, worst = nav.IterationsLastFrame;
        // The cap of 2000 frames lets a request that is never answered fail in the check below
        // instead of hanging the test.
        while (agents.Any(a => a.pathPending) && frames < 2000)
        {
            host.Step();
            frames++;
            worst = Math.Max(worst, nav.IterationsLastFrame);
        }
        Assert.True(agents.All(a => a.hasPath), "every agent got its path");
        Assert.True(frames > 10, $"spread over {frames} frames");
        Assert.InRange(worst, 1, 3000 + 400);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Gate and walker both carry trigger colliders, so neither stops the other. The kinematic body
    /// on the agent is what this test relies on for contacts to be reported.
    /// </summary>
    [Fact]
    public void An_agent_carrying_a_kinematic_body_sets_off_triggers_it_walks_into()
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(0, 1, 0);
        var gc = gate.AddComponent<BoxCollider>();
        gc.isTrigger = true;
        gc.size = new Vector3(4, 2, 1);
        var probe = gate.AddComponent<PhysicsLayer.ContactProbe>();
        var agent = Nav.Agent(new Vector3(0, 0, -5), name: "Walker");
        agent.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        agent.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        agent.SetDestination(new Vector3(0, 0, 5));
        host.Step(60 * 5);
        // The whole list is compared, so a repeated enter, a missing exit or a wrong order fails
        // as well.
        Assert.Equal(["enter:Walker", "exit:Walker"], probe.events);
    }
}
