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

    /// <summary>The system's run-time state of this agent (an idle copy while the agent is not live).</summary>
    private ref readonly NavAgentState State => ref slot >= 0 ? ref system!.StateOf(slot) : ref NavAgentState.Idle;

    /// <summary>Hold still (keeping the path) while true.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    public bool isOnNavMesh => slot >= 0 && State.onMesh;

    /// <summary>A hint for a pass over many units: starts fetching this agent's run-time state (<see cref="MemoryHint"/>).</summary>
    public void PrefetchState()
    {
        if (slot >= 0 && system is { } s) MemoryHint.Field(ref s.StateOf(slot), 128);
    }

    /// <summary>The destination as asked (or the agent's own position when it has none).</summary>
    public Vector3 destination
    {
        get => State.hasDestination ? State.requested : transform.position;
        set => SetDestination(value);
    }

    /// <summary>
    /// True while the agent waits for a path: from the first <see cref="SetDestination"/> until a path
    /// exists, and while a new search for a moved destination runs (it follows the old path meanwhile).
    /// </summary>
    public bool pathPending => State.requestQueued || (State.destDirty && !State.pathReady && slot >= 0);

    public bool hasPath => State.pathReady && State.cornerCount > 0;

    public NavMeshPathStatus pathStatus => State.status;

    /// <summary>Distance left along the path to its end (straight-line while the path is pending; 0 with no destination).</summary>
    public float remainingDistance
    {
        get
        {
            ref readonly var s = ref State;
            if (!s.hasDestination) return 0f;
            if (!s.pathReady && pathPending) return Vector2.Distance(s.pos, new Vector2(s.requested.X, s.requested.Z));
            return s.remaining;
        }
    }

    /// <summary>The agent's current velocity on the ground plane (y = 0).</summary>
    public Vector3 velocity
    {
        get => new(State.vel.X, 0f, State.vel.Y);
        set
        {
            if (!MathUtil.IsFinite(value)) { Warn("velocity", $"velocity must be finite (got {value})"); return; }
            if (slot >= 0) system!.StateOf(slot).vel = new Vector2(value.X, value.Z);
        }
    }

    /// <summary>Where the agent wants to go at its own pace, before giving way to others.</summary>
    public Vector3 desiredVelocity => new(State.prefVel.X, 0f, State.prefVel.Y);

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget
    {
        get
        {
            ref readonly var s = ref State;
            return s.pathReady && s.cornerIndex < s.cornerCount
                ? new Vector3(s.corners[s.cornerIndex].X, s.groundY, s.corners[s.cornerIndex].Y)
                : transform.position;
        }
    }

    /// <summary>The agent's position on the mesh (what the object follows when <see cref="updatePosition"/>).</summary>
    public Vector3 nextPosition => State.onMesh ? new Vector3(State.pos.X, State.groundY + baseOffset, State.pos.Y) : transform.position;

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
        ref var s = ref system!.StateOf(slot);
        s.requested = target;
        s.hasDestination = true;
        s.destDirty = true;
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        if (slot >= 0) system!.StateOf(slot).ResetPath();
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="newPosition"/> at once; forgets the path.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (!MathUtil.IsFinite(newPosition)) { Warn("warp", $"Warp({newPosition}) needs a finite point"); return false; }
        var sys = system ??= World.GetSystem<NavMeshSystem>();
        if (slot < 0) { transform.position = newPosition; return false; }
        ref var s = ref sys.StateOf(slot);
        s.ResetPath();
        s.vel = Vector2.Zero;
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
        else sys.RemoveAgent(this); // its path and velocity go with its state
    }

    internal void Warn(string kind, string what) =>
        World.Log.WarningOnce($"agent-{kind}-{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}", $"NavMeshAgent on '{name}': {what}; ignored");
}
