/*
 * Builds small scenes for navigation tests and measures results on the ground plane. Field lays
 * down ground and walls and then bakes a surface over them, and Agent places a walker at a chosen
 * point. Flat and ToBox leave height out, so an agent's vertical offset does not change a measured
 * distance.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Navigation;

internal static class Nav
{
    /// <summary>A square field of ground (top at height 0) with a surface baked over it.</summary>
    public static NavMeshSurface Field(float size = 40f, params (Vector3 center, Vector3 size)[] walls)
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        foreach (var (c, s) in walls) Wall(c, s);
        var surface = new GameObject("Surface").AddComponent<NavMeshSurface>();
        // The bake comes last so that the ground and the walls already exist when it runs.
        surface.BuildNavMesh();
        return surface;
    }

    public static GameObject Wall(Vector3 center, Vector3 size)
    {
        var w = new GameObject("Wall");
        w.transform.position = center;
        w.AddComponent<BoxCollider>().size = size;
        return w;
    }

    public static NavMeshAgent Agent(Vector3 at, float radius = 0.5f, float speed = 3.5f, string name = "Agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        a.speed = speed;
        return a;
    }

    public static float Flat(Vector3 a, Vector3 b) => MathUtil.DistanceXZ(a, b);

    /// <summary>Distance on the ground plane from a point to an axis-aligned box footprint.</summary>
    public static float ToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        // Zero while the point is within the footprint on this axis. With centre 0, size 2 and p.X
        // = 3 it gives 3 - 1 = 2.
        float dx = MathF.Max(0, MathF.Abs(p.X - center.X) - size.X / 2);
        float dz = MathF.Max(0, MathF.Abs(p.Z - center.Z) - size.Z / 2);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
