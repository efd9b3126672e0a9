/*
 * Drives navigation agents through whole frames and checks where they end, what their path status
 * says and what gets logged. Each test opens a GameHost, lays a field with Nav.Field, places
 * agents with Nav.Agent, sets destinations and then steps the host, because walking happens only
 * in those steps. The field has to come before the agents, since an agent finds its place on the
 * mesh when it is made or switched on. Most waits go through StepUntil with a limit on the steps,
 * so an agent that gets stuck fails the test instead of hanging it.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Centre and size: the wall covers x from -8 to 8 and z from -0.5 to 0.5, so a walk from z -6
    /// to z 7 has to go round one of its ends.
    /// </summary>
    private static readonly (Vector3, Vector3) WallAcross = (new Vector3(0, 1, 0), new Vector3(16, 2, 1));

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void An_agent_walks_around_a_wall_and_stops_within_its_stopping_distance(float stop)
    {
        using var host = new GameHost();
        Nav.Field(40f, WallAcross);
        var agent = Nav.Agent(new Vector3(2, 0, -6));
        agent.stoppingDistance = stop;
        var target = new Vector3(-1, 0, 7);
        Assert.True(agent.SetDestination(target));
        float closestToWall = float.MaxValue;
        bool arrived = host.StepUntil(() =>
        {
            // The condition doubles as a probe: it runs as the agent walks, so the smallest
            // distance to the wall over the whole way is kept, not just the one at the end.
            closestToWall = MathF.Min(closestToWall, Nav.ToBox(agent.transform.position, WallAcross.Item1, WallAcross.Item2));
            // An agent also stands still before its path is ready, so rest alone is not arrival: a
            // path must exist and what remains of it must be within the stopping distance.
            return !agent.pathPending && agent.hasPath && agent.remainingDistance <= stop + 1e-3f && agent.velocity.Length() < 0.01f;
        }, 60 * 20);
        Assert.True(arrived, $"at {agent.transform.position}, remaining {agent.remainingDistance}, status {agent.pathStatus}");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.True(closestToWall >= agent.radius - 0.2f, $"came within {closestToWall} of the wall");
        float d = Nav.Flat(agent.transform.position, target);
        // Remaining distance runs along the path, this one straight. They agree because the last
        // leg, from either end of the wall, is over 9 long, more than the largest stop of 4. For a
        // stop of 1.5 the range is 1.25 to 1.51; for 0 only the upper bound matters.
        Assert.InRange(d, stop - 0.25f, stop + 0.01f);
        // It stays put.
        var rest = agent.transform.position;
        host.Step(60);
        Assert.True(Nav.Flat(rest, agent.transform.position) < 0.01f);
        Assert.Equal(0f, agent.transform.position.Y, 1e-3f);
    }

    [Fact]
    public void An_unreachable_destination_takes_the_agent_to_the_nearest_reachable_point()
    {
        using var host = new GameHost();
        // A closed pen: four walls around (10, 0, 10).
        Nav.Field(40f,
            (new Vector3(10, 1, 7), new Vector3(7, 2, 0.5f)), (new Vector3(10, 1, 13), new Vector3(7, 2, 0.5f)),
            (new Vector3(7, 1, 10), new Vector3(0.5f, 2, 7)), (new Vector3(13, 1, 10), new Vector3(0.5f, 2, 7)));
        var agent = Nav.Agent(new Vector3(-10, 0, -10));
        // The request is accepted although the goal is walled off; only the path status tells
        // later that it was not reached.
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        Assert.True(host.StepUntil(() => agent.hasPath && agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 60 * 20),
            $"at {agent.transform.position}, remaining {agent.remainingDistance}, velocity {agent.velocity}, {agent.pathStatus}");
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        // It waits at the pen's outside, by the corner nearest its approach.
        float d = Nav.Flat(agent.transform.position, new Vector3(10, 0, 10));
        // The pen's outer faces lie 3.25 from its centre and its outer corners about 4.8, so the
        // range leaves room for the agent's own radius beside them.
        Assert.InRange(d, 3.5f, 5.5f);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(100f, 0f, 0f)]     // far off the field
    [InlineData(0f, 50f, 0f)]      // high above it
    [InlineData(0f, 0f, -25f)]     // just past its edge
    public void A_destination_off_the_mesh_is_taken_to_the_edge_without_errors(float x, float y, float z)
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var agent = Nav.Agent(Vector3.Zero);
        // A finite point off the mesh is a valid request, unlike the NaN and infinite ones, which
        // return false.
        Assert.True(agent.SetDestination(new Vector3(x, y, z)));
        Assert.True(host.StepUntil(() => agent.hasPath && agent.remainingDistance <= 0.01f && agent.velocity == Vector3.Zero, 60 * 20));
        var p = agent.transform.position;
        // A field of 20 reaches from -10 to 10 on both axes.
        Assert.True(MathF.Abs(p.X) <= 10f && MathF.Abs(p.Z) <= 10f);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Bad_requests_are_refused_with_one_message_each()
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var agent = Nav.Agent(Vector3.Zero);
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        // The second non-finite request is refused too but adds no message: the count below stays
        // at one.
        Assert.False(agent.SetDestination(new Vector3(float.PositiveInfinity, 0, 0)));
        // Far outside a field of 20, so this agent has no mesh to stand on and both of its
        // requests must fail.
        var lost = Nav.Agent(new Vector3(200, 0, 200), name: "Lost");
        Assert.False(lost.isOnNavMesh);
        Assert.False(lost.SetDestination(Vector3.Zero));
        Assert.False(lost.SetDestination(Vector3.Zero));
        NavMesh.avoidancePredictionTime = -1;
        NavMesh.pathfindingIterationsPerFrame = 0;
        agent.speed = float.NaN;
        agent.SetDestination(new Vector3(5, 0, 5));
        host.Step(30);
        // By now the unusable -1 and 0 set above read as 2 and 100.
        Assert.Equal(2f, NavMesh.avoidancePredictionTime);
        Assert.Equal(100, NavMesh.pathfindingIterationsPerFrame);
        Assert.True(MathUtil.IsFinite(agent.transform.position));
        Assert.Equal(1, host.World.Log.CountContaining("needs a finite point"));
        Assert.Equal(1, host.World.Log.CountContaining("agent must be enabled, active and on the navigation mesh"));
        Assert.Equal(1, host.World.Log.CountContaining("not close enough to the navigation mesh"));
    }

    [Fact]
    public void Agents_move_after_the_frame_updates_on_the_scaled_clock()
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var agent = Nav.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 0));
        var seen = agent.gameObject.AddComponent<PositionWatch>();
        host.Step(30);
        Assert.True(agent.transform.position.X > 0.5f);
        // What Update sees is last frame's position; LateUpdate sees this frame's.
        Assert.True(seen.lateX > seen.updateX);
        Time.timeScale = 0f;
        var paused = agent.transform.position;
        // Frames still run at time scale 0 but no scaled time passes, so the position must be
        // exactly the same.
        host.Step(30);
        Assert.Equal(paused, agent.transform.position);
        Time.timeScale = 1f;
        // No new destination is given: the agent goes on along the path it had before the pause.
        host.Step(5);
        Assert.NotEqual(paused, agent.transform.position);
    }

    public sealed class PositionWatch : MonoBehaviour
    {
        /// <summary>
        /// Overwritten every frame, so after a Step they hold the two readings of the last frame.
        /// </summary>
        public float updateX, lateX;
        protected override void Update() => updateX = transform.position.X;
        protected override void LateUpdate() => lateX = transform.position.X;
    }

    [Fact]
    public void Switching_an_agent_off_forgets_its_path_and_switching_it_on_puts_it_back_on_the_mesh()
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var agent = Nav.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step(20);
        var at = agent.transform.position;
        agent.enabled = false;
        // Read without a step in between: switching off takes effect at once.
        Assert.False(agent.hasPath);
        Assert.False(agent.isOnNavMesh);
        host.Step(20);
        Assert.Equal(at, agent.transform.position);
        // Two units above the ground, so that switching on has to bring the agent down to height 0
        // while keeping x and z.
        agent.transform.position = new Vector3(3, 2, 3);
        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(new Vector3(3, 0, 3), agent.transform.position);
        host.Step(20);
        Assert.Equal(new Vector3(3, 0, 3), agent.transform.position); // no destination: it stays
    }

    [Fact]
    public void Agents_keep_their_own_paths_when_others_leave_before_them_and_a_newcomer_starts_afresh()
    {
        using var host = new GameHost();
        Nav.Field(40f);
        // Six walkers in a row, each to its own point; the second and fourth leave mid-way, so the
        // ones after them change place in the system's books while they walk.
        var agents = Enumerable.Range(0, 6).Select(i => Nav.Agent(new Vector3(-15, 0, i * 3 - 8), name: $"walker{i}")).ToArray();
        // Starts run from z -8 up to 7 and goals from 8 down to -7, so all the straight lines
        // cross at the centre of the field and the walkers meet there.
        var goals = agents.Select((a, i) => new Vector3(15, 0, 8 - i * 3)).ToArray();
        for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(goals[i]);
        host.Step(30);
        // Two ways of leaving are covered, destroying the object and only disabling the agent.
        host.World.Destroy(agents[1].gameObject);
        agents[3].enabled = false;
        host.Step(2);
        // A newcomer after the others have closed up takes over a slot someone left behind.
        var late = Nav.Agent(new Vector3(0, 0, 15), name: "late");
        host.Step(1);
        // Path, status and velocity are read before the newcomer gets a destination, so anything
        // but the empty state would be left from another agent.
        Assert.False(late.hasPath);
        Assert.Equal(NavMeshPathStatus.PathInvalid, late.pathStatus);
        Assert.Equal(Vector3.Zero, late.velocity);
        Assert.False(agents[3].hasPath);
        late.SetDestination(new Vector3(0, 0, -15));

        host.Step(60 * 12);
        foreach (int i in new[] { 0, 2, 4, 5 })
        {
            Assert.True(Nav.Flat(agents[i].transform.position, goals[i]) < 0.6f, $"walker{i} ended at {agents[i].transform.position}, not {goals[i]}");
            // Compared exactly: if records got mixed up when places changed, an agent would report
            // another walker's goal.
            Assert.Equal(goals[i], agents[i].destination);
        }
        Assert.True(Nav.Flat(late.transform.position, new Vector3(0, 0, -15)) < 0.6f, $"the newcomer ended at {late.transform.position}");
    }

    [Fact]
    public void Moving_the_object_by_code_moves_the_agent_and_warp_forgets_the_path()
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var agent = Nav.Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step(10);
        agent.transform.position = new Vector3(-5, 0, 6);
        host.Step(1);
        // The bound is a little under 6 because the agent may already walk on during that one
        // step. A system that wrote its own old position back would leave z near 0.
        Assert.True(agent.transform.position.Z > 5.9f, "kept the new spot");
        // The destination survives the jump, so the agent arrives without being asked again; Warp
        // below drops the path instead.
        Assert.True(host.StepUntil(() => agent.remainingDistance < 0.01f && agent.hasPath, 600));
        Assert.True(Nav.Flat(agent.transform.position, new Vector3(5, 0, 0)) < 0.05f);
        Assert.True(agent.Warp(new Vector3(0, 0, -3)));
        Assert.False(agent.hasPath);
        Assert.Equal(new Vector3(0, 0, -3), agent.transform.position);
    }

    [Fact]
    public void The_radius_grows_with_the_object_scale_and_big_agents_keep_farther_from_walls()
    {
        using var host = new GameHost();
        var gap = (new Vector3(-5.75f, 1, 0), new Vector3(8.5f, 2, 1)); // a wall with a 2.5-wide gap at x in [-1.5, 1]
        // Covers x from 1 to 10. The strips left between the walls and the field's edges at -12
        // and 12 are 2 wide, too narrow as well for the big agent, which is 3 across.
        var rest = (new Vector3(5.5f, 1, 0), new Vector3(9, 2, 1));
        Nav.Field(24f, gap, rest);
        var small = Nav.Agent(new Vector3(0, 0, -5), 0.5f, name: "Small");
        var big = Nav.Agent(new Vector3(3, 0, -5), 0.5f, name: "Big");
        big.transform.localScale = new Vector3(3, 3, 3); // radius 1.5: does not fit through 2.5
        small.SetDestination(new Vector3(0, 0, 5));
        big.SetDestination(new Vector3(3, 0, 5));
        host.Step(60 * 8);
        Assert.True(small.transform.position.Z > 4.9f, $"small at {small.transform.position}");
        Assert.Equal(NavMeshPathStatus.PathPartial, big.pathStatus);
        // The wall's near face is at z -0.5 and the radius is 1.5, so the centre should stay below
        // -2; the bound of -1.9 allows 0.1.
        Assert.True(big.transform.position.Z < -0.5f - 1.4f, $"big at {big.transform.position}");
    }

    /// <summary>
    /// An agent whose object sits under a turned, moved or scaled parent: the system writes and
    /// turns it in world terms through the parent, so it walks, faces where it walks and arrives
    /// as one without a parent does, on one path.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(37f, 3.3f, 1f)]
    [InlineData(-120f, -7.1f, 1.7f)]
    public void An_agent_under_a_parent_walks_faces_its_way_and_arrives(float parentYaw, float parentX, float parentScale)
    {
        using var host = new GameHost();
        Nav.Field(40f);
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(parentX, 0, 0.37f);
        holder.transform.rotation = MathUtil.Euler(new Vector3(0, parentYaw, 0));
        holder.transform.localScale = new Vector3(parentScale);
        var agent = Nav.Agent(new Vector3(-6, 0, -6), radius: 0.4f);
        // Keeps the world pose, so the agent starts from the same world point under each of the
        // three parents.
        agent.transform.SetParent(holder.transform, true);
        host.Step();
        var nav = host.World.GetSystem<NavMeshSystem>()!;
        // Taken after the step and before the request, so the difference at the end counts only
        // paths made for this walk.
        long paths = nav.PathsTotal;
        var start = agent.transform.position;
        var goal = new Vector3(7, 0, 5);
        Assert.True(agent.SetDestination(goal));
        host.Step(40);
        Assert.True(agent.hasPath);
        var dir = Vector3.Normalize(goal - start);
        // A dot product of 0.95 allows about 18 degrees off the straight line, which is the
        // expected way because the field is empty.
        Assert.True(Vector3.Dot(agent.transform.forward, dir) > 0.95f, $"faces {agent.transform.forward}, walks {dir}");
        Assert.True(host.StepUntil(() => agent.hasPath && agent.remainingDistance < 0.05f, 60 * 10), $"at {agent.transform.position}");
        Assert.True(Nav.Flat(agent.transform.position, goal) < 0.06f, $"ended at {agent.transform.position}");
        Assert.True(Vector3.Dot(agent.transform.forward, dir) > 0.95f, $"faces {agent.transform.forward}");
        // A straight open line is one path.
        Assert.Equal(paths + 1, nav.PathsTotal);
    }
}
