/*
 * Steps a simulated world frame by frame and checks how navigation agents behave together:
 * crossing, gathering at a point, spreading out from a shared spot, giving way by priority,
 * holding still and being cloned. A test opens a GameHost, lays a field with Nav.Field, spawns
 * agents with Nav.Agent, and then advances time with host.Step. Where overlap or sidestepping in
 * transit matters, it is sampled after every single step and the worst value kept, since it is
 * gone again by the end. Durations are written as frame counts at 60 to the second, so 60 * 8 is
 * eight seconds.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

public class CrowdTests
{
    /// <summary>
    /// Compares every pair once and returns the deepest overlap as a fraction of the smaller
    /// radius. Two agents of radius 0.5 whose centres are 0.95 apart give (0.5 + 0.5 - 0.95) / 0.5
    /// = 0.1. Pairs that do not touch come out negative and lose to the starting 0, so a spread-out
    /// crowd, or a list of fewer than two, reads as 0.
    /// </summary>
    private static float WorstOverlap(IReadOnlyList<NavMeshAgent> agents)
    {
        float worst = 0;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Nav.Flat(agents[i].transform.position, agents[j].transform.position);
                float o = (agents[i].radius + agents[j].radius - d) / MathF.Min(agents[i].radius, agents[j].radius);
                if (o > worst) worst = o;
            }
        return worst;
    }

    [Theory]
    [InlineData(ObstacleAvoidanceType.HighQualityObstacleAvoidance)]
    [InlineData(ObstacleAvoidanceType.LowQualityObstacleAvoidance)]
    public void A_hundred_agents_swapping_sides_all_arrive_without_piling_into_each_other(ObstacleAvoidanceType quality)
    {
        using var host = new GameHost();
        Nav.Field(40f);
        // The fixed seed makes the jitter in x the same on every run, so a failure can be
        // repeated.
        var rng = new System.Random(5);
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < 50; i++)
            {
                // Ten abreast, five deep, 1.6 apart (agents are 1.0 wide), facing the other group across the field.
                float x = (i % 10 - 4.5f) * 1.6f + (float)rng.NextDouble() * 0.1f;
                // Integer division makes the rows: i / 10 runs from 0 to 4, so z is 6, 7.6, 9.2,
                // 10.8 or 12.4, negated for side 0.
                float z = (6f + i / 10 * 1.6f) * (side == 0 ? -1 : 1);
                var a = Nav.Agent(new Vector3(x, 0, z), name: $"A{side}{i}");
                a.obstacleAvoidanceType = quality;
                agents.Add(a);
                // Mirroring only z sends an agent straight through the other group's block. goals
                // is filled in step with agents, and the loop below pairs them by index.
                goals.Add(new Vector3(x, 0, -z));
            }
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(goals[i]));
        float worst = 0;
        int frames = 0;
        // hasPath is part of the condition so that an agent without a path cannot count as arrived
        // on its remainingDistance alone.
        bool AllThere() => agents.All(a => a.hasPath && a.remainingDistance <= 0.3f);
        // The cap of 2700 frames turns a jammed crowd into a failed assertion below instead of an
        // endless loop.
        while (!AllThere() && frames < 60 * 45)
        {
            host.Step();
            frames++;
            worst = MathF.Max(worst, WorstOverlap(agents));
        }
        Assert.True(AllThere(), $"after {frames / 60f:0.0}s: {agents.Count(a => a.remainingDistance > 0.3f)} still on the way");
        Assert.True(worst <= 0.15f, $"two agents overlapped by {worst:P0} of a radius");
        // Once everyone is there the crowd settles and stays still: no shuffling.
        host.Step(180);
        var rest = agents.Select(a => a.transform.position).ToArray();
        host.Step(60);
        // This is the distance between two snapshots one second apart, taken for the agent that
        // moved furthest; the three seconds stepped before the first snapshot let late arrivals
        // settle.
        float drift = agents.Select((a, i) => Nav.Flat(a.transform.position, rest[i])).Max();
        Assert.True(drift < 0.02f, $"an arrived agent still moved {drift}");
    }

    /// <summary>
    /// Forty agents in five rows of eight, starting 12 to 18 in front of the origin, all get the
    /// same goal. They cannot all stand on it, so the test looks at the shape and calm of the group
    /// rather than at arrival.
    /// </summary>
    [Fact]
    public void A_crowd_sent_to_one_point_gathers_around_it_instead_of_stacking()
    {
        using var host = new GameHost();
        Nav.Field(40f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            var a = Nav.Agent(new Vector3((i % 8 - 3.5f) * 1.5f, 0, -12 - i / 8 * 1.5f));
            a.stoppingDistance = 0.5f;
            agents.Add(a);
        }
        foreach (var a in agents) a.SetDestination(Vector3.Zero);
        float worst = 0;
        // Runs the full 15 seconds with no early exit, so overlap is also measured while
        // latecomers press against those already standing.
        for (int f = 0; f < 60 * 15; f++)
        {
            host.Step();
            worst = MathF.Max(worst, WorstOverlap(agents));
        }
        Assert.True(worst <= 0.1f, $"overlap {worst:P0}");
        // They form a blob around the point: the nearest is close, none is on top of another.
        Assert.True(agents.Min(a => Nav.Flat(a.transform.position, Vector3.Zero)) < 1f);
        // Nobody started closer than 12, so a maximum below 7 also proves that the whole crowd
        // walked in.
        Assert.True(agents.Max(a => Nav.Flat(a.transform.position, Vector3.Zero)) < 7f, string.Join(" ", agents.Select(a => Nav.Flat(a.transform.position, Vector3.Zero).ToString("0.0"))));
        // And the blob is calm.
        var before = agents.Select(a => a.transform.position).ToArray();
        host.Step(60);
        float moved = agents.Select((a, i) => Nav.Flat(a.transform.position, before[i])).Max();
        Assert.True(moved < 0.25f, $"an agent in the blob moved {moved} in a second");
    }

    /// <summary>
    /// Covers re-targeting a packed crowd: agents that have settled against each other must get
    /// going again when they all receive a new goal at once.
    /// </summary>
    [Fact]
    public void A_crowd_gathered_at_one_point_and_sent_on_together_walks_to_the_next_one()
    {
        using var host = new GameHost();
        Nav.Field(50f);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 40; i++)
        {
            var a = Nav.Agent(new Vector3((i % 8 - 3.5f) * 1.5f, 0, -12 - i / 8 * 1.5f));
            a.stoppingDistance = 0.5f;
            agents.Add(a);
        }
        foreach (var a in agents) a.SetDestination(Vector3.Zero);
        // Twelve seconds for the crowd to gather first; without this the second order would reach
        // agents still walking, which is a different case.
        host.Step(60 * 12);
        // Its point is gone: every one drops its path and is sent on to the next, in the same frame.
        var next = new Vector3(0, 0, 16);
        foreach (var a in agents)
        {
            a.ResetPath();
            a.SetDestination(next);
        }
        host.Step(60 * 10);
        // The old point is 16 away: each one has left it and the crowd gathers at the next one.
        var left = agents.Select(a => Nav.Flat(a.transform.position, next)).ToArray();
        // The maximum catches a single agent left behind, while the average catches a crowd that
        // only partly closed in.
        Assert.True(left.Max() < 11f && left.Average() < 7f, "distances to the next point: " + string.Join(" ", left.Select(d => d.ToString("0"))));
    }
}

/// <summary>
/// Covers agents that begin inside one another and get no destination, so whatever moves them is
/// separation alone.
/// </summary>
public class SpawnTests
{
    [Fact]
    public void Units_cloned_onto_one_spot_spread_apart_quickly_and_calmly()
    {
        using var host = new GameHost();
        Nav.Field(30f);
        var agents = new List<NavMeshAgent>();
        // i % 3 yields just three positions, x = 0, 0.3 and 0.6, so ten agents share exactly the
        // same point. Their positions give no direction to part in, which makes this the hardest
        // start for separation.
        for (int i = 0; i < 30; i++) agents.Add(Nav.Agent(new Vector3(i % 3 * 0.3f, 0, 0), name: "U" + i)); // stroke points 0.3 apart
        host.Step(60);
        float worst = 0;
        // Here overlap is in world units, not a fraction of a radius: 1 is the width of a default
        // agent, so centres 0.95 apart count as 0.05.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                worst = MathF.Max(worst, 1f - Nav.Flat(agents[i].transform.position, agents[j].transform.position));
        Assert.True(worst < 0.1f, $"still overlapping by {worst} after a second");
        Assert.True(agents.Max(a => Nav.Flat(a.transform.position, Vector3.Zero)) < 5f, "they stay together");
        var at = agents.Select(a => a.transform.position).ToArray();
        host.Step(60);
        Assert.True(agents.Select((a, i) => Nav.Flat(a.transform.position, at[i])).Max() < 0.02f, "and then stand still");
    }

    /// <summary>
    /// The agent, not the physics, has to own the height when both act on one object. The collider
    /// is a trigger and so gives the body nothing to rest on, and the body is left dynamic.
    /// </summary>
    [Fact]
    public void A_dynamic_body_under_an_agent_does_not_fall_through_the_mesh()
    {
        using var host = new GameHost();
        Nav.Field(20f);
        var agent = Nav.Agent(Vector3.Zero);
        agent.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        var rb = agent.gameObject.AddComponent<Rigidbody>();
        // The body was added after the agent was already active, so the agent is switched off and
        // on again to notice it.
        agent.enabled = false;
        agent.enabled = true; // picks up the body
        agent.SetDestination(new Vector3(5, 0, 0));
        host.Step(60 * 4);
        Assert.True(MathF.Abs(agent.transform.position.Y) < 0.05f, $"at {agent.transform.position}");
        // Height alone is not enough: a body put back on the mesh every frame could still be
        // gathering downward speed.
        Assert.True(MathF.Abs(rb.velocity.Y) < 1f, $"falling at {rb.velocity.Y}");
        Assert.True(Nav.Flat(agent.transform.position, new Vector3(5, 0, 0)) < 0.1f);
    }
}

/// <summary>
/// Covers unequal encounters: different priorities, an agent that stands in the way, and one that
/// is paused.
/// </summary>
public class GivingWayTests
{
    [Fact]
    public void The_less_important_agent_gives_way_more()
    {
        using var host = new GameHost();
        Nav.Field(30f);
        // The two lanes are 0.1 apart, far less than an agent's width, so the pair must sidestep
        // to pass, yet the meeting is not perfectly symmetrical.
        var boss = Nav.Agent(new Vector3(0.05f, 0, -8), name: "Boss");
        var knight = Nav.Agent(new Vector3(-0.05f, 0, 8), name: "Knight");
        // The lower number is the more important one: 0 should hold its line and 99 should yield.
        boss.avoidancePriority = 0;
        knight.avoidancePriority = 99;
        boss.SetDestination(new Vector3(0.05f, 0, 8));
        knight.SetDestination(new Vector3(-0.05f, 0, -8));
        float bossSide = 0, knightSide = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            // Sideways distance is measured from the agent's own lane, hence minus 0.05 for the
            // boss and plus 0.05 for the knight.
            bossSide = MathF.Max(bossSide, MathF.Abs(boss.transform.position.X - 0.05f));
            knightSide = MathF.Max(knightSide, MathF.Abs(knight.transform.position.X + 0.05f));
        }
        // The ratio is what counts, not the size of the sidestep: if the boss moves 0.2 aside, the
        // knight must move more than 0.4.
        Assert.True(knightSide > 2 * bossSide, $"boss stepped {bossSide:0.00} aside, knight {knightSide:0.00}");
        Assert.True(boss.remainingDistance < 0.05f && knight.remainingDistance < 0.05f);
    }

    [Fact]
    public void Walkers_go_around_one_that_stands_still_and_a_stopped_agent_keeps_its_path()
    {
        using var host = new GameHost();
        Nav.Field(30f);
        var fighter = Nav.Agent(Vector3.Zero, name: "Fighter");
        fighter.SetDestination(new Vector3(0, 0, 10));
        fighter.speed = 0f; // swinging: the unit logic stops it this way
        var walker = Nav.Agent(new Vector3(0.1f, 0, -8), name: "Walker");
        walker.SetDestination(new Vector3(0.1f, 0, 8));
        float worst = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            worst = MathF.Max(worst, 1f - Nav.Flat(fighter.transform.position, walker.transform.position));
        }
        Assert.True(walker.remainingDistance < 0.05f, $"walker at {walker.transform.position}");
        Assert.True(worst < 0.15f, $"overlap {worst}");
        // The fighter has a destination 10 away but no speed, so any displacement comes from being
        // pushed by the walker.
        Assert.True(Nav.Flat(fighter.transform.position, Vector3.Zero) < 0.2f, $"fighter pushed to {fighter.transform.position}");

        // The new destination is given before the stop, so after a second the agent must hold a
        // path to it without having left its old place.
        walker.SetDestination(new Vector3(8, 0, 8));
        walker.isStopped = true;
        host.Step(60);
        Assert.True(walker.hasPath);
        Assert.True(Nav.Flat(walker.transform.position, new Vector3(0.1f, 0, 8)) < 0.05f, "held still");
        // Clearing the flag is enough to set off; no second SetDestination is made, which proves
        // the path survived the pause.
        walker.isStopped = false;
        host.Step(60 * 4);
        Assert.True(Nav.Flat(walker.transform.position, new Vector3(8, 0, 8)) < 0.05f, "walked on");
    }
}

/// <summary>
/// Separates what a clone copies (settings) from what it must not inherit (path and velocity).
/// </summary>
public class CloneAgentTests
{
    [Fact]
    public void A_clone_of_a_walking_agent_keeps_its_settings_but_starts_without_a_path()
    {
        using var host = new GameHost();
        Nav.Field(30f);
        var original = Nav.Agent(new Vector3(-5, 0, 0), 0.6f, 2f);
        original.stoppingDistance = 1.25f;
        original.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance;
        original.SetDestination(new Vector3(5, 0, 0));
        // Cloning happens mid-walk, so that there is a path and a velocity that could leak into
        // the copy.
        host.Step(20);
        var copy = host.World.Instantiate(original.gameObject, new Vector3(0, 0, 5), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        Assert.Equal(0.6f, copy.radius);
        Assert.Equal(2f, copy.speed);
        Assert.Equal(1.25f, copy.stoppingDistance);
        Assert.Equal(ObstacleAvoidanceType.LowQualityObstacleAvoidance, copy.obstacleAvoidanceType);
        // No step has run since Instantiate, so the clone must be placed on the mesh as part of
        // being created.
        Assert.True(copy.isOnNavMesh);
        Assert.False(copy.hasPath);
        Assert.Equal(Vector3.Zero, copy.velocity);
        host.Step(20);
        // Exact equality is intended: with no path and no neighbour near, the clone must not shift
        // at all.
        Assert.Equal(new Vector3(0, 0, 5), copy.transform.position);
        // At speed 2, the 40 frames so far cover at most about 1.3 of the 10 units, so the
        // original must still be on its way.
        Assert.True(original.hasPath);
    }
}
