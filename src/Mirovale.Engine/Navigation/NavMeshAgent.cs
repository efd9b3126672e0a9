using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination, around obstacles and around other
/// agents. Moves on the frame update (after the behaviours' updates), on the scaled clock.
/// Things to be aware of:
/// - <see cref="SetDestination"/> only asks: the path comes later (<see cref="pathPending"/>), at most
///   <see cref="NavMesh.pathfindingIterationsPerFrame"/> of search work per frame for all agents. Until
///   then the agent keeps to its previous path. Calling it every step with a slowly moving target is
///   cheap: small moves of the destination are taken without a new search.
/// - A destination that cannot be reached (inside a blocked area, on a separate island, off the mesh)
///   becomes the nearest reachable point; <see cref="pathStatus"/> is then <see cref="NavMeshPathStatus.PathPartial"/>.
/// - The agent stops once <see cref="remainingDistance"/> is within <see cref="stoppingDistance"/>.
/// - <see cref="radius"/> grows with the object's scale (largest of x and z).
/// - An agent placed away from the mesh is snapped to the nearest walkable point within a few units;
///   farther away it is off the mesh (<see cref="isOnNavMesh"/> false) and does not move.
/// - Switching it off (or deactivating its object) forgets its path.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    /// <summary>Degrees per second the object turns towards where it walks.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>Slow down before the destination instead of stopping at full speed.</summary>
    public bool autoBraking = true;
    /// <summary>Look for a new path when carving blocks the current one.</summary>
    public bool autoRepath = true;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object above the mesh.</summary>
    public float baseOffset;
    /// <summary>0 (most important) to 99: agents give way to more important ones.</summary>
    public int avoidancePriority = 50;
    public ObstacleAvoidanceType obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    public bool updatePosition = true;
    public bool updateRotation = true;
    private bool _isStopped;

    [NotCloned] internal NavMeshSystem? system;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal bool onMesh;
    [NotCloned] internal Vector2 pos;
    [NotCloned] internal float groundY;
    [NotCloned] internal Vector2 vel;
    [NotCloned] internal Vector2 prefVel;
    [NotCloned] internal Vector3 lastWritten = new(float.NaN);
    [NotCloned] internal bool hasDestination;
    [NotCloned] internal Vector3 requested;
    [NotCloned] internal Vector2 goal;
    [NotCloned] internal float goalY;
    [NotCloned] internal bool goalPartial;
    [NotCloned] internal int goalVersion;
    [NotCloned] internal bool destDirty;
    [NotCloned] internal Vector2[] corners = new Vector2[16];
    [NotCloned] internal int cornerCount;
    [NotCloned] internal int cornerIndex;
    [NotCloned] internal bool pathReady;
    [NotCloned] internal NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    [NotCloned] internal bool requestQueued;
    [NotCloned] internal int requestId;
    [NotCloned] internal float slack;
    [NotCloned] internal float remaining;
    [NotCloned] internal bool arrived;
    [NotCloned] internal bool crowdStop;
    [NotCloned] internal float bestRemaining = float.PositiveInfinity;
    [NotCloned] internal float stalled;
    [NotCloned] internal float effRadius;
    [NotCloned] internal Rigidbody? body;
    [NotCloned] internal Vector3 projectedFor = new(float.NaN);
    [NotCloned] internal int projectedVersion = -1;
    [NotCloned] internal float projectedRadius;

    /// <summary>Hold still (keeping the path) while true.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public bool isOnNavMesh => slot >= 0 && onMesh;

    /// <summary>The destination as asked (or the agent's own position when it has none).</summary>
    public Vector3 destination
    {
        get => hasDestination ? requested : transform.position;
        set => SetDestination(value);
    }

    /// <summary>
    /// True while the agent waits for a path: from the first <see cref="SetDestination"/> until a path
    /// exists, and while a new search for a moved destination runs (it follows the old path meanwhile).
    /// </summary>
    public bool pathPending => requestQueued || (destDirty && !pathReady && slot >= 0);

    public bool hasPath => pathReady && cornerCount > 0;

    public NavMeshPathStatus pathStatus => status;

    /// <summary>Distance left along the path to its end (straight-line while the path is pending; 0 with no destination).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasDestination) return 0f;
            if (!pathReady && pathPending) return Vector2.Distance(pos, new Vector2(requested.X, requested.Z));
            return remaining;
        }
    }

    /// <summary>The agent's current velocity on the ground plane (y = 0).</summary>
    public Vector3 velocity
    {
        get => new(vel.X, 0f, vel.Y);
        set
        {
            if (!MathUtil.IsFinite(value)) { Warn("velocity", $"velocity must be finite (got {value})"); return; }
            vel = new Vector2(value.X, value.Z);
        }
    }

    /// <summary>Where the agent wants to go at its own pace, before giving way to others.</summary>
    public Vector3 desiredVelocity => new(prefVel.X, 0f, prefVel.Y);

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => pathReady && cornerIndex < cornerCount
        ? new Vector3(corners[cornerIndex].X, groundY, corners[cornerIndex].Y)
        : transform.position;

    /// <summary>The agent's position on the mesh (what the object follows when <see cref="updatePosition"/>).</summary>
    public Vector3 nextPosition => onMesh ? new Vector3(pos.X, groundY + baseOffset, pos.Y) : transform.position;

    /// <summary>Asks for a path to <paramref name="target"/>; false when the agent is not on the mesh or the point is not a number.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathUtil.IsFinite(target)) { Warn("destination", $"SetDestination({target}) needs a finite point"); return false; }
        if (!isActiveAndEnabled || !isOnNavMesh)
        {
            World.Log.ErrorOnce($"agent-offmesh-{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}",
                $"SetDestination on '{name}': the agent must be enabled, active and on the navigation mesh");
            return false;
        }
        requested = target;
        hasDestination = true;
        destDirty = true;
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        pathReady = false;
        cornerCount = 0;
        requestQueued = false;
        destDirty = false;
        status = NavMeshPathStatus.PathInvalid;
        remaining = 0;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="newPosition"/> at once; forgets the path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!MathUtil.IsFinite(newPosition)) { Warn("warp", $"Warp({newPosition}) needs a finite point"); return false; }
        var sys = system ??= World.GetSystem<NavMeshSystem>();
        ResetPath();
        vel = Vector2.Zero;
        if (slot < 0) { transform.position = newPosition; return false; }
        return sys.Place(this, newPosition, NavMeshSystem.WarpDistance);
    }

    /// <summary>Moves by <paramref name="offset"/> over the mesh at once (sliding along its edges).</summary>
    public void Move(Vector3 offset)
    {
        if (!MathUtil.IsFinite(offset)) { Warn("move", $"Move({offset}) needs a finite offset"); return; }
        if (!isOnNavMesh) return;
        system!.MoveAgent(this, new Vector2(offset.X, offset.Z));
    }

    /// <summary>A path to <paramref name="targetPosition"/> at once, for this agent's radius (no budget; the agent does not follow it).</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        var sys = system ??= World.GetSystem<NavMeshSystem>();
        return sys.CalculatePath(nextPosition, targetPosition, EffectiveRadius(), path);
    }

    internal float EffectiveRadius()
    {
        var s = transform.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float r = float.IsFinite(radius) && radius > 0 ? radius : 0f;
        return r * (float.IsFinite(k) ? k : 1f);
    }

    internal override void LiveChanged(bool isLive)
    {
        var sys = system ??= World.GetSystem<NavMeshSystem>();
        if (isLive) sys.AddAgent(this);
        else
        {
            sys.RemoveAgent(this);
            ResetPath();
            vel = Vector2.Zero;
        }
    }

    internal void Warn(string kind, string what) =>
        World.Log.WarningOnce($"agent-{kind}-{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}", $"NavMeshAgent on '{name}': {what}; ignored");
}
