using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// Many bodies wandering through one another for many steps: after every step, the contacts the
/// callbacks describe must be exactly the overlaps a brute-force check finds.
/// </summary>
public class ContactBookkeepingTests
{
    public sealed class Tracker : MonoBehaviour
    {
        public readonly HashSet<Collider> inside = new();
        public int faults;

        protected override void OnTriggerEnter(Collider other)
        {
            if (!inside.Add(other)) faults++;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (!inside.Remove(other)) faults++;
        }

        // An inactive object hears no exits; its contacts start afresh when it comes back.
        protected override void OnDisable() => inside.Clear();
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 0.7f)]   // cells smaller than the bodies: every pair spans several cells
    [InlineData(3, 9f)]     // cells much larger: crowded cells
    public void Callbacks_track_the_true_overlaps_step_after_step(int seed, float cell)
    {
        using var host = new GameHost(seed);
        host.World.GetSystem<PhysicsSystem>().cellSize = cell;
        var rng = new System.Random(seed);
        var bodies = new List<(GameObject go, Collider col, Tracker t, Vector3 v, bool body)>();
        for (int i = 0; i < 100; i++)
        {
            var p = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 2, rng.NextSingle() * 20 - 10);
            GameObject go = i % 3 == 0
                ? Make.Sphere("S" + i, p, 0.2f + rng.NextSingle())
                : Make.Box("B" + i, p, new Vector3(0.2f + rng.NextSingle() * 2, 0.5f + rng.NextSingle(), 0.2f + rng.NextSingle() * 2), trigger: i % 2 == 0);
            if (i % 3 == 0) go.GetComponent<Collider>()!.isTrigger = true;
            if (i % 5 != 0) go.Body(kinematic: true); // a fifth are static volumes
            var v = new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.3f;
            bodies.Add((go, go.GetComponent<Collider>()!, go.AddComponent<Tracker>(), v, i % 5 != 0));
        }
        for (int step = 0; step < 120; step++)
        {
            foreach (var b in bodies)
            {
                if (!b.body) continue;
                var p = b.go.transform.position + b.v;
                if (MathF.Abs(p.X) > 11 || MathF.Abs(p.Z) > 11) p = -p * 0.9f;
                b.go.transform.position = p;
            }
            // Now and then one leaves the field for a while, or comes back.
            var pick = bodies[rng.Next(bodies.Count)];
            pick.go.SetActive(!pick.go.activeSelf);
            host.StepFrames(0.02f);

            foreach (var a in bodies)
            {
                Assert.Equal(0, a.t.faults);
                if (!a.go.activeSelf) continue;
                foreach (var b in bodies)
                {
                    if (ReferenceEquals(a.go, b.go)) continue;
                    bool expected = b.go.activeSelf && (a.body || b.body) && (a.col.isTrigger || b.col.isTrigger) && Touch(a.col, b.col);
                    if (expected != a.t.inside.Contains(b.col))
                        Assert.Fail($"step {step}: {a.go.name} and {b.go.name} should {(expected ? "" : "not ")}be in contact");
                }
            }
        }
    }

    private static bool Touch(Collider a, Collider b)
    {
        if (a is SphereCollider sa && b is SphereCollider sb)
            return Vector3.Distance(a.bounds.center, b.bounds.center) <= sa.radius + sb.radius;
        if (a is SphereCollider s1) return Vector3.Distance(b.ClosestPoint(a.bounds.center), a.bounds.center) <= s1.radius;
        if (b is SphereCollider s2) return Vector3.Distance(a.ClosestPoint(b.bounds.center), b.bounds.center) <= s2.radius;
        return a.bounds.Intersects(b.bounds);
    }
}
