using System.Numerics;

namespace Mirovale.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,
    /// <summary>No path (no navigation mesh under the start).</summary>
    PathInvalid,
}

/// <summary>How carefully an agent steers around other agents.</summary>
public enum ObstacleAvoidanceType
{
    /// <summary>It does not steer around others (others still steer around it).</summary>
    NoObstacleAvoidance,
    LowQualityObstacleAvoidance,
    MedQualityObstacleAvoidance,
    GoodQualityObstacleAvoidance,
    HighQualityObstacleAvoidance,
}

public enum NavMeshObstacleShape { Capsule, Box }

/// <summary>Which colliders a <see cref="NavMeshSurface"/> bakes from.</summary>
public enum CollectObjects
{
    /// <summary>Every static collider in the loaded scenes.</summary>
    All,
    /// <summary>Static colliders inside the surface's box (<see cref="NavMeshSurface.center"/>, <see cref="NavMeshSurface.size"/>).</summary>
    Volume,
    /// <summary>Static colliders on the surface's object and its children.</summary>
    Children,
}

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public bool hit;
    public int mask;
}

/// <summary>A path as corners from the start to the end, with its status.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] cornerBuffer = new Vector3[8];
    internal int cornerCount;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; use <see cref="GetCornersNonAlloc"/> in per-frame code).</summary>
    public Vector3[] corners => cornerBuffer.AsSpan(0, cornerCount).ToArray();

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerCount);
        Array.Copy(cornerBuffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        cornerCount = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Set(ReadOnlySpan<Vector3> points, NavMeshPathStatus s)
    {
        if (cornerBuffer.Length < points.Length) cornerBuffer = new Vector3[points.Length];
        points.CopyTo(cornerBuffer);
        cornerCount = points.Length;
        status = s;
    }
}

/// <summary>
/// Game-code access to the current world's navigation: global settings and queries on the mesh.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    public static NavMeshSystem System => World.RequireCurrent().GetSystem<NavMeshSystem>();

    /// <summary>How far ahead (seconds) agents look when steering around one another.</summary>
    public static float avoidancePredictionTime
    {
        get => System.avoidancePredictionTime;
        set => System.avoidancePredictionTime = value;
    }

    /// <summary>Path-finding work allowed per frame (cells expanded); requests beyond it wait for later frames.</summary>
    public static int pathfindingIterationsPerFrame
    {
        get => System.pathfindingIterationsPerFrame;
        set => System.pathfindingIterationsPerFrame = value;
    }

    /// <summary>The nearest point on the mesh within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(sourcePosition, out hit, maxDistance);

    /// <summary>Walks the mesh from source towards target; true (with the point) when an edge of the mesh is in the way.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        System.Raycast(sourcePosition, targetPosition, out hit);

    /// <summary>A path at once (no per-frame budget), for agents of the mesh's query radius.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        System.CalculatePath(sourcePosition, targetPosition, System.QueryRadius, path);
}
