/*
 * Times the physics step on a synthetic crowd of 1,000 and then 5,000 bodies and weighs what it
 * allocates. Run builds a fresh host and MovingField for each size; the field's measuring methods
 * alternate Move, which shifts the transforms, with a world step, and count only the step. The
 * system's counters are read once the timed steps end, and the larger field, left standing as it
 * is, then takes the raycasts. Fixed random seeds repeat the same layout, turns and rays from run
 * to run.
 */
using System.Diagnostics;
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// The physics step with many moving kinematic bodies carrying trigger volumes (the way units are
/// built), on one ground slab, at about one unit per 3 square units of field: milliseconds per
/// step, contacts and candidate pairs, and bytes allocated per steady step.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    public IEnumerable<string> Names =>
    [
        "physics.step.1000.ms", "physics.step.5000.ms", "physics.step.1000.alloc_bytes",
        "physics.step.1000.contacts", "physics.step.5000.candidate_pairs", "physics.raycast.5000.us",
    ];

    public void Run(BenchReport report)
    {
        foreach (int n in new[] { 1000, 5000 })
        {
            if (!report.Wants($"physics.step.{n}") && !report.Wants($"physics.raycast.{n}")) continue;
            // Disposed at the end of each pass, so the two sizes never have live hosts at the same
            // time.
            using var host = new GameHost();
            var field = new MovingField(host, n);
            double ms = field.MeasureMs(warmup: 100, steps: 500);
            report.Add($"physics.step.{n}.ms", ms, "ms");
            var sys = host.World.GetSystem<PhysicsSystem>();
            if (n == 1000)
            {
                // Read before MeasureBytes, which steps the world 600 more times and would leave
                // the count of a later step.
                report.Add("physics.step.1000.contacts", sys.ContactCount, "contacts");
                report.Add("physics.step.1000.alloc_bytes", field.MeasureBytes(100, 500), "bytes/step");
            }
            else
            {
                report.Add("physics.step.5000.candidate_pairs", sys.LastCandidatePairs, "pairs");
                var rng = new System.Random(3);
                var sw = Stopwatch.StartNew();
                int hits = 0;
                for (int i = 0; i < 1000; i++)
                {
                    // A ray drifts 6 in x and 9 in z while falling 30 to y = 0, so the farthest
                    // gets there at 59, still inside the field's half width of about 61.2.
                    var from = new Vector3((float)rng.NextDouble() * 100 - 50, 30, (float)rng.NextDouble() * 100 - 50);
                    if (Physics.Raycast(new Ray(from, new Vector3(0.2f, -1, 0.3f)), out _, 100f)) hits++;
                }
                report.Add("physics.raycast.5000.us", sw.Elapsed.TotalMilliseconds * 1000 / 1000, "us/ray");
            }
        }
    }

    /// <summary>Bodies wandering on a square field; each step turns a few of them.</summary>
    internal sealed class MovingField
    {
        private readonly GameHost _host;
        private readonly Transform[] _bodies;
        private readonly Vector3[] _dirs;
        private readonly float _half;
        private readonly System.Random _rng = new(7);

        public MovingField(GameHost host, int n)
        {
            _host = host;
            // A side of sqrt(3n) gives each body 3 square units: 1,000 bodies make a side of about
            // 54.8 and a half of 27.4.
            _half = MathF.Sqrt(n * 3f) / 2f;
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(_half * 2 + 10, 1, _half * 2 + 10);
            _bodies = new Transform[n];
            _dirs = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("Unit" + i);
                go.transform.position = new Vector3(Rand() * _half, 0.5f, Rand() * _half);
                var c = go.AddComponent<BoxCollider>();
                c.isTrigger = true;
                c.size = new Vector3(0.8f, 1.8f, 0.8f);
                go.AddComponent<Rigidbody>().isKinematic = true;
                _bodies[i] = go.transform;
                _dirs[i] = Dir();
            }
        }

        private float Rand() => (float)_rng.NextDouble() * 2 - 1;

        private Vector3 Dir()
        {
            float a = (float)_rng.NextDouble() * MathF.Tau;
            // 3.5 units a second over a 0.02 s step is 0.07 units a step. Move adds this unscaled,
            // so the factor has to match the value passed to Step.
            return new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 3.5f * 0.02f;
        }

        private void Move()
        {
            for (int i = 0; i < _bodies.Length; i++)
            {
                var t = _bodies[i];
                var p = t.position + _dirs[i];
                // The new direction applies from the next step, as p already used the old one. It
                // may still point outwards; the clamp below then holds the body at the edge until
                // another draw turns it inwards.
                if (MathF.Abs(p.X) > _half || MathF.Abs(p.Z) > _half || _rng.Next(50) == 0) _dirs[i] = Dir();
                t.position = Vector3.Clamp(p, new Vector3(-_half, 0.5f, -_half), new Vector3(_half, 0.5f, _half));
                t.rotation = MathUtil.LookRotation(_dirs[i]);
            }
        }

        public double MeasureMs(int warmup, int steps)
        {
            for (int i = 0; i < warmup; i++) { Move(); _host.World.Step(0.02f); }
            var sw = new Stopwatch();
            for (int i = 0; i < steps; i++)
            {
                Move();
                // Start resumes the running total, so the stopwatch sums the steps and leaves Move
                // out.
                sw.Start();
                _host.World.Step(0.02f);
                sw.Stop();
            }
            return sw.Elapsed.TotalMilliseconds / steps;
        }

        public double MeasureBytes(int warmup, int steps)
        {
            for (int i = 0; i < warmup; i++) { Move(); _host.World.Step(0.02f); }
            long total = 0;
            for (int i = 0; i < steps; i++)
            {
                Move();
                // Taken after Move to leave its allocations out; the counter covers this thread
                // only, so memory allocated on other threads is not in the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                _host.World.Step(0.02f);
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return total / (double)steps;
        }
    }
}
