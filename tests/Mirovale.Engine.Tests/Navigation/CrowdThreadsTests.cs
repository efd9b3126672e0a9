using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

/// <summary>
/// The crowd shares its neighbour search and steering out to the world's worker threads: how the
/// work is split must never show in where the agents go.
/// </summary>
public class CrowdThreadsTests
{
    /// <summary>
    /// Three groups of mixed agents (sizes, avoidance qualities, priorities, a few held still) sent
    /// across each other to one point per group, so they cross, give way, push apart and settle
    /// into rings; the position, velocity and rotation of every agent after each half second.
    /// </summary>
    private const int Samples = 40;

    private static List<(Vector3 pos, Vector3 vel, Quaternion rot)> Run(int threads)
    {
        using var host = new GameHost(simulationThreads: threads);
        Nav.Field(60f);
        var agents = new List<NavMeshAgent>();
        var goals = new[] { new Vector3(-8, 0, 10), new Vector3(9, 0, 9), new Vector3(0, 0, -12) };
        var qualities = Enum.GetValues<ObstacleAvoidanceType>();
        for (int i = 0; i < 300; i++)
        {
            int group = i % 3;
            // Each group starts in a block on the far side of the field from its point.
            float x = (i / 3 % 12 - 5.5f) * 1.3f - goals[group].X, z = (i / 36 - 4f) * 1.3f - goals[group].Z;
            var a = Nav.Agent(new Vector3(x, 0, z), radius: 0.35f + 0.15f * (i % 4), speed: 2.5f + i % 5 * 0.5f, name: $"A{i}");
            a.stoppingDistance = 0.5f;
            a.avoidancePriority = i * 7 % 100;
            a.obstacleAvoidanceType = qualities[i % qualities.Length];
            if (i % 29 == 0) a.isStopped = true;
            agents.Add(a);
        }
        host.Step();
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(goals[i % 3]);
        var seen = new List<(Vector3, Vector3, Quaternion)>();
        for (int s = 0; s < Samples; s++)
        {
            host.Step(30);
            foreach (var a in agents) seen.Add((a.transform.position, a.velocity, a.transform.rotation));
        }
        return seen;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_mixed_crowd_moves_bit_for_bit_the_same_with_any_number_of_threads(int threads)
    {
        var one = Run(1);
        var many = Run(threads);
        Assert.Equal(one.Count, many.Count);
        for (int i = 0; i < one.Count; i++)
            Assert.True(one[i] == many[i], $"agent {i % 300} after {(i / 300 + 1) * 0.5f} s: {one[i]} with one thread, {many[i]} with {threads}");
        // The crowd really walked (not a crowd that never moved, which would match trivially).
        Assert.True(one.Take(300).Zip(one.Skip(300 * (Samples - 1))).Count(p => Vector3.Distance(p.First.pos, p.Second.pos) > 3f) > 200);
    }
}
