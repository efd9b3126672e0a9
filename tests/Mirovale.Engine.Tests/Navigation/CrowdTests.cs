using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

public class CrowdTests
{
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
        var rng = new System.Random(5);
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (int side = 0; side < 2; side++)
            for (int i = 0; i < 50; i++)
            {
                // Ten abreast, five deep, 1.6 apart (agents are 1.0 wide), facing the other group across the field.
                float x = (i % 10 - 4.5f) * 1.6f + (float)rng.NextDouble() * 0.1f;
                float z = (6f + i / 10 * 1.6f) * (side == 0 ? -1 : 1);
                var a = Nav.Agent(new Vector3(x, 0, z), name: $"A{side}{i}");
                a.obstacleAvoidanceType = quality;
                agents.Add(a);
                goals.Add(new Vector3(x, 0, -z));
            }
        for (int i = 0; i < agents.Count; i++) Assert.True(agents[i].SetDestination(goals[i]));
        float worst = 0;
        int frames = 0;
        bool AllThere() => agents.All(a => a.hasPath && a.remainingDistance <= 0.3f);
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
        float drift = agents.Select((a, i) => Nav.Flat(a.transform.position, rest[i])).Max();
        Assert.True(drift < 0.02f, $"an arrived agent still moved {drift}");
    }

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
        for (int f = 0; f < 60 * 15; f++)
        {
            host.Step();
            worst = MathF.Max(worst, WorstOverlap(agents));
        }
        Assert.True(worst <= 0.1f, $"overlap {worst:P0}");
        // They form a blob around the point: the nearest is close, none is on top of another.
        Assert.True(agents.Min(a => Nav.Flat(a.transform.position, Vector3.Zero)) < 1f);
        Assert.True(agents.Max(a => Nav.Flat(a.transform.position, Vector3.Zero)) < 7f, string.Join(" ", agents.Select(a => Nav.Flat(a.transform.position, Vector3.Zero).ToString("0.0"))));
        // And the blob is calm.
        var before = agents.Select(a => a.transform.position).ToArray();
        host.Step(60);
        float moved = agents.Select((a, i) => Nav.Flat(a.transform.position, before[i])).Max();
        Assert.True(moved < 0.25f, $"an agent in the blob moved {moved} in a second");
    }
}
