using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

/// <summary>
/// Where a crowd goes is part of every battle: making the crowd faster must not move any agent by
/// a single bit. A crowd of mixed agents crosses a field with walls (agents slide along them and
/// are pushed against them) and a round obstacle that does not carve (agents give way to it and are
/// pushed off it), on meshes of several cell sizes (cells found by multiplication where that is
/// exact, by division where not); every agent's position, velocity and rotation along the way are
/// folded into one number, recorded once from the crowd as it was.
/// </summary>
public class CrowdRecordTests
{
    private static (ulong hash, int walked) Run(float cellSize)
    {
        using var host = new GameHost(simulationThreads: 3);
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(36, 1, 36);
        Nav.Wall(new Vector3(-4, 1, 0), new Vector3(7, 2, 1.2f));
        Nav.Wall(new Vector3(6, 1, 3), new Vector3(1, 2, 8));
        var post = new GameObject("Post");
        post.transform.position = new Vector3(1.5f, 0, -3f);
        var round = post.AddComponent<NavMeshObstacle>();
        round.shape = NavMeshObstacleShape.Capsule;
        round.radius = 0.8f;
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        surface.cellSize = cellSize;
        surface.BuildNavMesh();

        var agents = new List<NavMeshAgent>();
        var goals = new[] { new Vector3(-5, 0, 8), new Vector3(8, 0, -8), new Vector3(2, 0, 2) };
        var qualities = Enum.GetValues<ObstacleAvoidanceType>();
        for (int i = 0; i < 150; i++)
        {
            int group = i % 3;
            float x = (i / 3 % 10 - 4.5f) * 1.1f - goals[group].X * 0.8f, z = (i / 30 - 2f) * 1.1f - goals[group].Z * 0.8f;
            var a = Nav.Agent(new Vector3(x, 0, z), radius: 0.3f + 0.1f * (i % 4), speed: 2.5f + i % 5 * 0.5f, name: $"A{i}");
            a.stoppingDistance = 0.4f;
            a.avoidancePriority = i * 13 % 100;
            a.obstacleAvoidanceType = qualities[i % qualities.Length];
            if (i % 31 == 0) a.isStopped = true;
            agents.Add(a);
        }
        host.Step();
        var start = agents.Select(a => a.transform.position).ToArray();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[i % 3]);
        ulong h = 14695981039346656037UL;
        void Fold(float v) { h ^= BitConverter.SingleToUInt32Bits(v); h *= 1099511628211UL; }
        for (int s = 0; s < 12; s++)
        {
            host.Step(25);
            foreach (var a in agents)
            {
                var p = a.transform.position;
                var v = a.velocity;
                var r = a.transform.rotation;
                Fold(p.X); Fold(p.Y); Fold(p.Z); Fold(v.X); Fold(v.Z); Fold(r.X); Fold(r.Y); Fold(r.Z); Fold(r.W);
            }
        }
        return (h, agents.Where((a, i) => Nav.Flat(a.transform.position, start[i]) > 3f).Count());
    }

    [Theory]
    [InlineData(0.25f, 0xA45B9B7594442F69UL)]
    [InlineData(0.5f, 0x821C12A4177F0CB5UL)]
    [InlineData(0.3f, 0x8AACF89EF09A6160UL)]
    public void A_crowd_among_walls_and_posts_moves_exactly_as_recorded(float cellSize, ulong recorded)
    {
        var (hash, walked) = Run(cellSize);
        Assert.Equal(recorded.ToString("X16"), hash.ToString("X16"));
        // The crowd really walked (a crowd standing still would match trivially).
        Assert.True(walked > 100, $"{walked} of 150 agents walked");
    }
}
