using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// The pair search spreads over the world's worker threads. A crowd of every kind of collider
/// (static solids and volumes, kinematic triggers, dynamic balls pushed about by contacts,
/// dynamic trigger shots, a large slab under it all) stepped with one thread and with several
/// must hear the same callbacks in the same order and end in the same places, bit for bit.
/// </summary>
public class ThreadCountTests
{
    /// <summary>Writes every callback of its object into a log shared by the whole scene.</summary>
    public sealed class SharedLog : MonoBehaviour
    {
        public List<string> log = null!;

        protected override void OnTriggerEnter(Collider other) => log.Add($"{name} enter {other.name}");
        protected override void OnTriggerExit(Collider other) => log.Add($"{name} exit {other.name}");

        protected override void OnCollisionEnter(Collision collision)
        {
            var c = collision.GetContact(0);
            log.Add($"{name} collide {collision.gameObject.name} {c.point.X:R} {c.point.Y:R} {c.point.Z:R} {c.normal.Y:R} {collision.relativeVelocity.Y:R}");
        }
    }

    private static (List<string> log, List<Vector3> poses, int contacts, int chunks) Run(int seed, float cell, int threads)
    {
        using var host = new GameHost(seed, simulationThreads: threads);
        Assert.Equal(threads, host.World.Workers.Threads);
        var physics = host.World.GetSystem<PhysicsSystem>();
        physics.cellSize = cell;
        var log = new List<string>();
        var rng = new System.Random(seed);
        Make.Ground().AddComponent<SharedLog>().log = log;
        var movers = new List<(Transform t, Vector3 v)>();
        var all = new List<Transform>();
        // Crowded enough, and enough of them, that the search is worth spreading over the threads.
        for (int i = 0; i < 2100; i++)
        {
            var p = new Vector3(rng.NextSingle() * 36 - 18, rng.NextSingle() * 3, rng.NextSingle() * 36 - 18);
            GameObject go;
            switch (i % 6)
            {
                case 0: // a dynamic ball, pushed by every solid it meets
                    go = Make.Sphere("ball" + i, p + new Vector3(0, 1, 0), 0.2f + rng.NextSingle() * 0.4f);
                    go.Body(kinematic: false);
                    break;
                case 1: // a dynamic trigger shot flying level
                    go = Make.Box("shot" + i, p, new Vector3(0.3f), trigger: true);
                    go.Body(kinematic: false, gravity: false).velocity = new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 6f;
                    break;
                case 2: // a static volume
                    go = Make.Box("volume" + i, p, new Vector3(0.5f + rng.NextSingle() * 2, 1f, 0.5f + rng.NextSingle() * 2), trigger: true);
                    break;
                case 3: // a static solid
                    go = Make.Box("block" + i, p, new Vector3(0.4f + rng.NextSingle(), 0.6f, 0.4f + rng.NextSingle()));
                    break;
                default: // a kinematic walker, turned about the vertical as units are
                    go = Make.Box("walker" + i, p, new Vector3(0.6f, 1.6f, 0.6f), trigger: true);
                    go.transform.rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 6.28f, 0, 0);
                    go.Body(kinematic: true);
                    movers.Add((go.transform, new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.2f));
                    break;
            }
            go.AddComponent<SharedLog>().log = log;
            all.Add(go.transform);
        }
        for (int step = 0; step < 150; step++)
        {
            foreach (var (t, v) in movers)
            {
                var p = t.position + v;
                if (MathF.Abs(p.X) > 19 || MathF.Abs(p.Z) > 19) p = new Vector3(-p.X * 0.9f, p.Y, -p.Z * 0.9f);
                t.position = p;
            }
            host.Step();
        }
        return (log, all.ConvertAll(t => t.position), physics.ContactCount, physics.LastSearchChunks);
    }

    [Theory]
    [InlineData(11, 2f)]
    [InlineData(12, 0.7f)]  // bodies span several cells
    [InlineData(13, 6f)]    // crowded cells
    public void One_thread_and_several_give_the_same_contacts_in_the_same_order(int seed, float cell)
    {
        var one = Run(seed, cell, threads: 1);
        Assert.Equal(1, one.chunks);
        Assert.True(one.log.Count(e => e.Contains(" collide ", StringComparison.Ordinal)) > 10, "balls met solids");
        Assert.True(one.log.Count(e => e.Contains(" exit ", StringComparison.Ordinal)) > 10, "walkers left volumes");
        foreach (int threads in new[] { 2, 5 })
        {
            var many = Run(seed, cell, threads);
            Assert.True(many.chunks > 1, $"with {threads} threads the search was not spread ({many.chunks} chunk)");
            Assert.Equal(one.contacts, many.contacts);
            Assert.Equal(one.log.Count, many.log.Count);
            for (int i = 0; i < one.log.Count; i++)
                Assert.True(one.log[i] == many.log[i], $"{threads} threads, event {i}: '{many.log[i]}' where one thread heard '{one.log[i]}'");
            for (int i = 0; i < one.poses.Count; i++)
                Assert.True(one.poses[i] == many.poses[i], $"{threads} threads, object {i} ended at {many.poses[i]}, not {one.poses[i]}");
        }
    }
}
