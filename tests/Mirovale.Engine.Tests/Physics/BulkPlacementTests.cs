using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// A step with many moved colliders places their shapes together, on the worker threads when there
/// are several. Every moved shape must be where its object is in that very step, whichever way it
/// moved (set by code, carried by a kinematic body, flown by a dynamic one), and colliders with
/// unusable sizes among them must warn once each and be handled as when placed alone.
/// </summary>
public class BulkPlacementTests
{
    private const float Step = 0.02f;
    private const int Walkers = 600;

    private enum Kind { Plain, Kinematic, Dynamic, Sphere, NegativeSize, NaNCenter, NegativeRadius }

    private static Kind KindOf(int i) => i switch
    {
        _ when i % 97 == 5 => Kind.NegativeSize,
        _ when i % 89 == 7 => Kind.NaNCenter,
        _ when i % 83 == 9 => Kind.NegativeRadius,
        _ => (Kind)(i % 4),
    };

    /// <summary>The walkers cross a thin wall at x = 5, a unit a step; the wall's callbacks, step by step.</summary>
    private static (List<string> log, Log warnings) Run(int threads)
    {
        using var host = new GameHost(simulationThreads: threads);
        var log = new List<string>();
        var wall = Make.Box("Wall", new Vector3(5f, 0, Walkers * 1.5f), new Vector3(0.2f, 2f, Walkers * 3f + 4f), trigger: true);
        var probe = wall.Probe();
        var moved = new List<Transform>();
        for (int i = 0; i < Walkers; i++)
        {
            var kind = KindOf(i);
            // A dynamic walker flies in the first step too.
            var at = new Vector3(kind == Kind.Dynamic ? -1f : 0f, 0, i * 3f);
            GameObject go = kind switch
            {
                Kind.Sphere => Make.Sphere("w" + i, at, 0.5f, trigger: true),
                Kind.NegativeRadius => Make.Sphere("w" + i, at, -0.5f, trigger: true),
                _ => Make.Box("w" + i, at, Vector3.One, trigger: true),
            };
            if (kind == Kind.NegativeSize) go.GetComponent<BoxCollider>()!.size = new Vector3(1f, -1f, 1f);
            if (kind == Kind.NaNCenter) go.GetComponent<BoxCollider>()!.center = new Vector3(float.NaN, 0, 0);
            if (kind == Kind.Dynamic) go.Body(kinematic: false, gravity: false).velocity = new Vector3(1f / Step, 0, 0);
            else
            {
                go.Body(kinematic: true);
                moved.Add(go.transform);
            }
        }
        host.StepFrames(Step);
        for (int step = 1; step <= 8; step++)
        {
            foreach (var t in moved) t.position += Vector3.UnitX;
            host.StepFrames(Step);
            foreach (var e in probe.events) log.Add($"{step} {e}");
            probe.events.Clear();
        }
        return (log, host.World.Log);
    }

    [Fact]
    public void Shapes_placed_together_are_where_their_objects_are_and_bad_sizes_warn_once_each()
    {
        var alone = Run(threads: 1);
        // Every usable walker (a negative size counts as zero along that axis) touches the wall in
        // the step it reaches x = 5, and leaves it in the next; the unusable one never does.
        var expected = Enumerable.Range(0, Walkers).Where(i => KindOf(i) != Kind.NaNCenter).ToList();
        Assert.Equal(expected.Select(i => "w" + i).Order(), alone.log.Where(e => e.StartsWith("5 enter:")).Select(e => e[8..]).Order());
        Assert.Equal(expected.Select(i => "w" + i).Order(), alone.log.Where(e => e.StartsWith("6 exit:")).Select(e => e[7..]).Order());
        Assert.Equal(expected.Count * 2, alone.log.Count);

        var spread = Run(threads: 5);
        Assert.Equal(alone.log, spread.log);
        int Count(Kind k) => Enumerable.Range(0, Walkers).Count(i => KindOf(i) == k);
        foreach (var warnings in new[] { alone.warnings, spread.warnings })
        {
            Assert.Equal(Count(Kind.NegativeSize), warnings.CountContaining("negative size"));
            Assert.Equal(Count(Kind.NaNCenter), warnings.CountContaining("not a finite number"));
            Assert.Equal(Count(Kind.NegativeRadius), warnings.CountContaining("negative radius"));
        }
    }
}
