/*
 * Measures the frame cost of a crowd that keeps asking for new paths. Run makes a fresh host for
 * each case, and Build lays out ground, optional rocks, the navigation mesh, 50 wandering targets
 * and 1,000 chasing units, in that order because unit placement queries the mesh. The returned
 * Field steps the host through a warm-up and then averages time or bytes over the measured frames.
 * Wanderers move in Update and chasers re-aim in FixedUpdate, so destinations keep changing
 * throughout.
 */
using System.Diagnostics;
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// 1,000 agents chasing moving targets, the way units chase enemies: every fixed step each one sets
/// its destination to its target's position (stopping at melee range), with the settings the units
/// use (low-quality avoidance, 2 s prediction, 5,000 search iterations per frame). On an open field
/// and on a field strewn with rocks; then the same crowd as full units (kinematic body, trigger box
/// and agent) for physics and navigation together. Frames of 1/60 s.
/// </summary>
public sealed class NavigationSuite : IBenchSuite
{
    public IEnumerable<string> Names =>
    [
        "nav.agents.1000.open.ms", "nav.agents.1000.obstacles.ms", "nav.paths_per_frame", "nav.searches_per_frame",
        "physics_nav.1000.ms", "physics_nav.1000.alloc_bytes",
    ];

    /// <summary>Sets its agent's destination to its target every fixed step, as the unit logic does.</summary>
    private sealed class Chaser : MonoBehaviour
    {
        public Transform? target;
        public NavMeshAgent? agent;

        protected override void FixedUpdate()
        {
            // An agent that is off the mesh is given no destination; it is asked again at the next
            // fixed step.
            if (agent is not null && target is not null && agent.isOnNavMesh) agent.SetDestination(target.position);
        }
    }

    /// <summary>Wanders over the field, turning now and then.</summary>
    private sealed class Wanderer : MonoBehaviour
    {
        public float half, speed = 2.5f;
        public Vector3 dir = Vector3.UnitX;
        public int seed;

        protected override void Update()
        {
            var p = transform.position + dir * (speed * Time.deltaTime);
            // Turns on crossing the edge, and also every 180 frames, offset by the seed so that
            // the targets do not all turn together: seed 37 turns at frames 143, 323 and so on.
            if (MathF.Abs(p.X) > half || MathF.Abs(p.Z) > half || (Time.frameCount + seed) % 180 == 0)
            {
                // The angle depends on seed and frame alone, so runs repeat. If the new heading
                // leads out again, the next frame picks another.
                float a = (seed * 2.399963f + Time.frameCount * 0.37f) % MathF.Tau;
                dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                p = Vector3.Clamp(p, new Vector3(-half, 0, -half), new Vector3(half, 0, half));
            }
            transform.position = p;
        }
    }

    public void Run(BenchReport report)
    {
        if (report.Wants("nav.agents.1000.open.ms"))
        {
            using var host = new GameHost();
            var f = Build(host, rocks: false, bodies: false);
            report.Add("nav.agents.1000.open.ms", f.MeasureMs(300, 600), "ms/frame");
        }
        if (report.Wants("nav.agents.1000.obstacles.ms") || report.Wants("nav.paths_per_frame") || report.Wants("nav.searches_per_frame"))
        {
            using var host = new GameHost();
            var f = Build(host, rocks: true, bodies: false);
            var nav = NavMesh.System;
            long paths0 = 0, searches0 = 0;
            // The counters are running totals. Reading them after the 300 warm-up frames leaves
            // just the 600 measured ones, so the divisors below must match the frame count passed
            // here.
            double ms = f.MeasureMs(300, 600, () => { paths0 = nav.PathsTotal; searches0 = nav.Searches; });
            report.Add("nav.agents.1000.obstacles.ms", ms, "ms/frame");
            report.Add("nav.paths_per_frame", (nav.PathsTotal - paths0) / 600.0, "paths/frame");
            report.Add("nav.searches_per_frame", (nav.Searches - searches0) / 600.0, "searches/frame");
        }
        if (report.Wants("physics_nav.1000"))
        {
            using var host = new GameHost();
            var f = Build(host, rocks: true, bodies: true);
            report.Add("physics_nav.1000.ms", f.MeasureMs(300, 600), "ms/frame");
            // Goes on in the same world, so the bytes are counted over frames 1,201 to 1,800.
            report.Add("physics_nav.1000.alloc_bytes", f.MeasureBytes(300, 600), "bytes/frame");
        }
    }

    private sealed class Field(GameHost host)
    {
        public double MeasureMs(int warmup, int frames, Action? afterWarmup = null)
        {
            for (int i = 0; i < warmup; i++) host.Step();
            afterWarmup?.Invoke();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) host.Step();
            return sw.Elapsed.TotalMilliseconds / frames;
        }

        public double MeasureBytes(int warmup, int frames)
        {
            for (int i = 0; i < warmup; i++) host.Step();
            // Counts what this thread allocates; allocations on other threads would not show in
            // the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) host.Step();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        }
    }

    private static Field Build(GameHost host, bool rocks, bool bodies)
    {
        const float half = 30f;
        // The fixed seed repeats the layout from run to run. Each rock takes five draws, so the
        // open field places its targets and units differently from the rocky ones, while bodies
        // take none, so both rocky cases start from the same layout.
        var rng = new System.Random(42);
        var ground = new GameObject("Ground");
        // The box is 1 high, so its top lies at y = 0, where targets and units are placed.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(half * 2, 1, half * 2);
        if (rocks)
            for (int i = 0; i < 40; i++)
            {
                var rock = new GameObject("Rock");
                rock.transform.position = new Vector3((float)rng.NextDouble() * 50 - 25, 1, (float)rng.NextDouble() * 50 - 25);
                rock.transform.rotation = MathUtil.Euler(0, (float)rng.NextDouble() * 90, 0);
                rock.AddComponent<BoxCollider>().size = new Vector3(1 + (float)rng.NextDouble() * 3, 2, 1 + (float)rng.NextDouble() * 3);
            }
        // Built once ground and rocks are in place and before any unit exists: the placement loop
        // below needs the mesh, and the units' own boxes are not there yet.
        new GameObject("Surface").AddComponent<NavMeshSurface>().BuildNavMesh();
        NavMesh.avoidancePredictionTime = 2f;
        NavMesh.pathfindingIterationsPerFrame = 5000;

        var targets = new Transform[50];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = new GameObject("Target" + i);
            t.transform.position = new Vector3((float)rng.NextDouble() * 50 - 25, 0, (float)rng.NextDouble() * 50 - 25);
            var w = t.AddComponent<Wanderer>();
            w.half = 27f;
            w.seed = i * 37;
            float a = (float)rng.NextDouble() * MathF.Tau;
            w.dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            targets[i] = t.transform;
        }
        for (int i = 0; i < 1000; i++)
        {
            var u = new GameObject("Unit" + i);
            Vector3 p;
            // Draws again until the point is walkable, so no unit starts inside a rock. This
            // relies on the mesh having walkable ground within 28 of the centre.
            do p = new Vector3((float)rng.NextDouble() * 56 - 28, 0, (float)rng.NextDouble() * 56 - 28);
            while (!NavMesh.System.IsWalkable(p));
            u.transform.position = p;
            if (bodies)
            {
                var box = u.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(0.8f, 1.8f, 0.8f);
                // Half the height of 1.8, so the box stands on the ground instead of being sunk in
                // it.
                box.center = new Vector3(0, 0.9f, 0);
                u.AddComponent<Rigidbody>().isKinematic = true;
            }
            var agent = u.AddComponent<NavMeshAgent>();
            agent.radius = 0.4f;
            agent.stoppingDistance = 1f;
            agent.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance;
            var c = u.AddComponent<Chaser>();
            c.agent = agent;
            // Each target gets 20 chasers: units 0, 50, 100 and so on share target 0.
            c.target = targets[i % targets.Length];
        }
        return new Field(host);
    }
}
