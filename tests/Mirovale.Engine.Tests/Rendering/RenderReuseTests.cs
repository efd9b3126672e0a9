using System.Numerics;
using System.Runtime.InteropServices;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Rendering;

/// <summary>
/// The render list reuses what did not change since the last build: where renderers and units were
/// placed, the parts' final colours, the list of groups, each near unit's block of parts. Two worlds
/// hold the same scene and receive the same random changes frame after frame (moves, turns, scale,
/// colours, hidden parts, materials, model swaps, switching off, re-parenting into and out of units,
/// copies, destruction, group spheres, shadows switched, parts turning inside a unit; effects
/// bursting, emitting, stopped, cleared, switched off, copied and destroyed), seen by a camera that
/// draws every layer and one that leaves a layer out; one reuses, the other works everything out
/// afresh each build, and every frame both must list exactly the same instances, pictures, shadows
/// and particles in each view.
/// </summary>
public class RenderReuseTests
{
    private static readonly Model Arrow = new ModelBuilder("arrow")
        .Box("shaft", new Vector3(0.04f, 0.04f, 0.8f), Vector3.Zero, Color.white)
        .Box("head", new Vector3(0.09f, 0.09f, 0.16f), new Vector3(0, 0, 0.46f), Color.gray)
        .Build();

    private sealed class Scene
    {
        public required GameHost Host;
        public required RenderSystem System;
        public required Transform Army;
        public readonly List<GameObject> Units = new();
        public readonly List<GameObject> Loose = new();
        public readonly List<ParticleSystem> Effects = new();
    }

    private static Scene Make(bool reuse)
    {
        var (host, sys) = RenderListTests.Scene();
        sys.ReuseUnchanged = reuse;
        var scene = new Scene { Host = host, System = sys, Army = new GameObject("army").transform };
        // Near the camera, beyond the far distance, and out of view to the side.
        for (int i = 0; i < 12; i++)
            scene.Units.Add(RenderGroupTests.Unit(scene.Army, new Vector3(i % 4 * 3 - 4, 0, i / 4 * 20)).Unit);
        scene.Units.Add(RenderGroupTests.Unit(scene.Army, new Vector3(300, 0, 0)).Unit);
        // About the far distance, where a step turns a unit far or near.
        for (int i = 0; i < 6; i++) scene.Units.Add(RenderGroupTests.Unit(scene.Army, new Vector3(i - 3, 0, 15 + i * 0.6f)).Unit);
        // Along the side of the view, where the size of a unit's sphere decides whether it is drawn.
        for (float x = 4.5f; x <= 9f; x += 0.75f) scene.Units.Add(RenderGroupTests.Unit(scene.Army, new Vector3(x, 0, 4)).Unit);
        for (int i = 0; i < 10; i++)
        {
            var shot = new GameObject("shot");
            shot.transform.position = new Vector3(i - 5, 1, i * 4);
            var look = new GameObject("Look");
            look.transform.SetParent(shot.transform, false);
            look.AddComponent<MeshRenderer>().model = i % 3 == 0 ? RenderListTests.Unit : Arrow;
            scene.Loose.Add(shot);
        }
        // A second view that leaves out layer 5: some units' roots (so their far looks), some units'
        // bodies and some shots' looks are on it.
        var side = new GameObject("Side Camera");
        side.transform.position = new Vector3(6, 8, -10);
        side.transform.eulerAngles = new Vector3(35, -20, 0);
        var sideCam = side.AddComponent<Camera>();
        sideCam.depth = 1;
        sideCam.cullingMask = ~(1 << 5);
        for (int i = 0; i < scene.Units.Count; i += 4) scene.Units[i].layer = 5;
        for (int i = 1; i < scene.Units.Count; i += 4) scene.Units[i].transform.GetChild(0).gameObject.layer = 5;
        for (int i = 0; i < scene.Loose.Count; i += 3) RendererOf(scene.Loose[i]).gameObject.layer = 5;
        // Effects that burst now and then, stream, or stay idle until told.
        for (int i = 0; i < 8; i++)
        {
            var ps = new GameObject("puff").AddComponent<ParticleSystem>();
            ps.transform.position = new Vector3(i - 4, 1, 6);
            ps.loop = i % 3 != 0;
            ps.rateOverTime = i % 2 == 0 ? 0f : 20f;
            ps.startLifetime = 0.1f + i * 0.08f;
            ps.playOnAwake = i % 4 != 3;
            if (i % 2 == 0) ps.bursts = [new ParticleBurst { time = 0.05f, count = 3 + i }];
            scene.Effects.Add(ps);
        }
        return scene;
    }

    private static MeshRenderer RendererOf(GameObject go) => go.GetComponentsInChildren<MeshRenderer>(true)[0];

    /// <summary>One random change to an effect, the same in both worlds.</summary>
    private static void ChangeEffect(Scene s, System.Random rng)
    {
        int k = rng.Next(s.Effects.Count);
        var ps = s.Effects[k];
        if (ps.IsDestroyed)
        {
            s.Effects.RemoveAt(k);
            return;
        }
        switch (rng.Next(9))
        {
            case 0: ps.Emit(1 + rng.Next(4)); break;
            case 1: ps.Stop(true, clear: rng.Next(2) == 0); break;
            case 2: ps.Clear(); break;
            case 3: ps.Play(); break;
            case 4: ps.enabled = !ps.enabled; break;
            case 5: ps.gameObject.SetActive(!ps.gameObject.activeSelf); break;
            case 6: s.Effects.Add(Objects.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!); break;
            case 7:
                s.Effects.RemoveAt(k);
                Objects.Destroy(ps.gameObject);
                break;
            default: break;
        }
    }

    /// <summary>One random change, the same in both worlds: the random source is rewound for each.</summary>
    private static void Change(Scene s, System.Random rng)
    {
        s.Host.World.MakeCurrent();
        if (rng.Next(4) == 0 && s.Effects.Count > 0)
        {
            ChangeEffect(s, rng);
            return;
        }
        var pool = rng.Next(2) == 0 ? s.Units : s.Loose;
        if (pool.Count == 0) return;
        int k = rng.Next(pool.Count);
        var go = pool[k];
        if (go.IsDestroyed)
        {
            pool.RemoveAt(k); // a shot that went down with its unit
            return;
        }
        var t = go.transform;
        var r = RendererOf(go);
        var c = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 1f);
        switch (rng.Next(20))
        {
            case 0: t.position += new Vector3(rng.Next(-4, 5), 0, rng.Next(-12, 13)); break;
            case 16: t.position += new Vector3(0, 0, rng.Next(2) == 0 ? -2 : 2); break;
            case 1: t.Rotate(new Vector3(0, rng.Next(-90, 90), rng.Next(-30, 30))); break;
            case 2: go.SetActive(!go.activeSelf); break;
            case 3: r.SetPartColor(0, c); break;
            case 4: r.SetPartVisible(rng.Next(r.partCount), rng.Next(2) == 0); break;
            case 5: r.material.color = c; break;
            case 6: r.model = r.model == Arrow ? RenderListTests.Unit : Arrow; break;
            case 7: r.enabled = !r.enabled; break;
            case 8: t.localScale = Vector3.One * (0.5f + rng.Next(4) * 0.5f); break;
            case 9:
                // A shot sticks in a unit (now drawn with it, far or near) or falls out again.
                var unit = s.Units[rng.Next(s.Units.Count)].transform;
                if (pool == s.Loose) t.SetParent(t.parent is null ? unit.GetChild(0) : null, true);
                break;
            case 10:
                if (t.GetComponent<RenderGroup>() is { } g)
                {
                    g.radius = 0.5f + rng.Next(4);
                    g.farDistance = 10f + rng.Next(4) * 10f;
                }
                break;
            case 11:
                pool.Add(Objects.Instantiate(go, t.parent));
                break;
            case 12:
                pool.RemoveAt(k);
                Objects.Destroy(go);
                break;
            case 13: r.SetAllPartColors(c); break;
            case 14: r.ShowOnly(r.model!.GetPart(rng.Next(r.partCount)).name, rng.Next(2) == 0); break;
            case 15:
                if (pool[rng.Next(pool.Count)] is { IsDestroyed: false } other) r.material = new Material(RendererOf(other).material); // another's tint
                break;
            case 17: r.castShadows = !r.castShadows; break;
            case 18:
                // A part inside the unit moves on its own (a swung arm), its root stays.
                if (t.childCount > 0) t.GetChild(0).Rotate(new Vector3(rng.Next(-40, 40), 0, rng.Next(-20, 20)));
                break;
            default: break; // a frame where this one stands still
        }
    }

    private static void AssertSameList(RenderFrame reused, RenderFrame fresh, int frame)
    {
        Assert.Equal(fresh.Count, reused.Count);
        for (int v = 0; v < fresh.Count; v++)
        {
            RenderView a = reused[v], b = fresh[v];
            Assert.Equal(b.Batches.Count, a.Batches.Count);
            for (int i = 0; i < b.Batches.Count; i++)
            {
                Assert.Same(b.Batches[i].Mesh, a.Batches[i].Mesh);
                Assert.True(b.Batches[i].Span.SequenceEqual(a.Batches[i].Span), $"frame {frame}: instances of {b.Batches[i].Mesh.name} differ");
            }
            Assert.True(b.Shadows.SequenceEqual(a.Shadows), $"frame {frame}: shadows differ");
            Assert.True(MemoryMarshal.AsBytes(b.Particles).SequenceEqual(MemoryMarshal.AsBytes(a.Particles)), $"frame {frame}: particles differ");
            Assert.Equal(b.TexturedCount, a.TexturedCount);
            Assert.Equal(b.InstanceCount, a.InstanceCount);
            Assert.Equal(b.TriangleCount, a.TriangleCount);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void What_is_reused_from_the_last_build_lists_exactly_what_a_fresh_build_lists(int seed)
    {
        var reused = Make(reuse: true);
        var fresh = Make(reuse: false);
        using var _ = reused.Host;
        using var __ = fresh.Host;
        var rng = new System.Random(seed);
        int drawn = 0, puffs = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            int state = rng.Next();
            int changes = frame % 5 == 0 ? 0 : 1 + rng.Next(3); // some frames change nothing at all
            foreach (var s in new[] { reused, fresh })
            {
                var local = new System.Random(state);
                for (int i = 0; i < changes; i++) Change(s, local);
                s.Host.Step();
                s.System.Build();
            }
            AssertSameList(reused.System.Frame, fresh.System.Frame, frame);
            drawn += reused.System.Frame[0].InstanceCount;
            puffs += reused.System.Frame[0].ParticleCount;
        }
        Assert.True(puffs > 240, $"the effects should keep drawing particles, drew {puffs} in all");
        Assert.True(drawn > 240 * 10, $"the scene should keep drawing things, drew {drawn} instances in all");
    }
}
