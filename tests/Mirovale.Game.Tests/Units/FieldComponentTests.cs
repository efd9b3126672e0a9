/*
 * Tests three independent scene components, each in a fresh GameHost that advances time by a fixed
 * frame length, so that elapsed seconds follow from the number of frames. The scenes are built by
 * hand from the few objects a component needs, and the results are read from the agent, mesh or
 * material it changes.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Units;

/// <summary>The battlefield helpers: the agent/obstacle switch, mesh combining, scrolling water.</summary>
public class FieldComponentTests
{
    [Fact]
    public void An_obstacle_agent_switches_its_agent_off_after_standing_half_a_second_and_walks_again_on_request()
    {
        using var host = new GameHost { FrameTime = 0.02f };
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(40, 1, 40);
        // Lowers the box, which is 1 high, by half its height so that its top lies at y = 0, where
        // the cart stands.
        box.center = new Vector3(0, -0.5f, 0);
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.Children;
        surface.BuildNavMesh();
        var go = new GameObject("Cart");
        var agent = go.AddComponent<NavMeshAgent>();
        var obstacle = go.AddComponent<NavMeshObstacle>();
        var switcher = go.AddComponent<ObstacleAgent>();
        host.Step();
        Assert.False(obstacle.enabled);
        Assert.True(obstacle.carving);
        Assert.False(obstacle.carveOnlyStationary);

        // 21 frames of 0.02 s make 0.42 s, still short of half a second; the ten frames after that
        // bring it to 0.62 s.
        host.Step(20);
        Assert.True(agent.enabled, "moved nothing yet, but not for half a second");
        host.Step(10);
        Assert.False(agent.enabled);

        switcher.SetDestination(new Vector3(5, 0, 5));
        Assert.False(agent.enabled, "the agent comes back one frame later");
        host.Step();
        Assert.True(agent.enabled);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), agent.destination) < 0.3f, $"walking to {agent.destination}");
    }

    [Fact]
    public void Combining_bakes_each_source_at_its_place_into_one_mesh()
    {
        using var host = new GameHost();
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        a.model = Model.FromMesh("cube", Primitives.Box(Vector3.One), Color.red);
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        b.model = Model.FromMesh("cube", Primitives.Box(Vector3.One), Color.blue);
        b.transform.position = new Vector3(10, 0, 0);
        var target = new GameObject("Map").AddComponent<MeshRenderer>();
        var combiner = target.gameObject.AddComponent<CombineMeshMap>();
        combiner.sources = [a, b];
        combiner.target = target;
        combiner.CombineMeshes();
        var mesh = target.model!.GetPart(0).mesh;
        // A box has 12 triangles, so two make 24.
        Assert.Equal(24, mesh.triangleCount);
        // B's centre at 10 plus half its width gives 10.5, while A still sets the lower bound of
        // -0.5. Had B's position not been baked in, the upper bound would be 0.5.
        Assert.Equal(10.5f, mesh.boundsMax.X, 0.001f);
        Assert.Equal(-0.5f, mesh.boundsMin.X, 0.001f);
    }

    [Fact]
    public void Water_scrolls_its_texture_to_one_one_in_forty_seconds_and_back()
    {
        using var host = new GameHost { FrameTime = 0.1f };
        var r = new GameObject("Water").AddComponent<MeshRenderer>();
        r.gameObject.AddComponent<MaterialWater>();
        host.Step();
        host.StepSeconds(20f);
        Assert.Equal(0.5f, r.material.mainTextureOffset.X, 0.02f);
        host.StepSeconds(20f);
        Assert.Equal(1f, r.material.mainTextureOffset.Y, 0.02f);
        // At 50 s the offset has been on its way back for 10 s: 1 - 10/40 = 0.75. A texture that
        // scrolled on would be at 1.25, and one that started over at 0.25.
        host.StepSeconds(10f);
        Assert.Equal(0.75f, r.material.mainTextureOffset.X, 0.02f);
    }
}
