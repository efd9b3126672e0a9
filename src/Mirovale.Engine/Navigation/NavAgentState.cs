using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// What the navigation system knows of one live agent while it walks: where it stands on the mesh,
/// its velocity, its destination, its path and where the path request stands. The system keeps
/// these side by side, one per agent slot; the agent's own fields are only its settings.
/// </summary>
internal struct NavAgentState
{
    public bool onMesh;
    public Vector2 pos;
    public float groundY;
    public Vector2 vel;
    public Vector2 prefVel;
    /// <summary>Where the system last put the object (a different position means code moved it).</summary>
    public Vector3 lastWritten;
    public Rigidbody? body;

    // The destination as asked, and where it lands on the part of the mesh the agent can reach.
    public bool hasDestination;
    public Vector3 requested;
    public bool destDirty;
    public Vector2 goal;
    public bool goalPartial;
    public int goalVersion;
    public Vector3 projectedFor;
    public int projectedVersion;
    public float projectedRadius;

    // The path and the request for it.
    public Vector2[] corners;
    public int cornerCount;
    public int cornerIndex;
    public bool pathReady;
    public NavMeshPathStatus status;
    public bool requestQueued;
    /// <summary>How far the end of the path may move and stay in sight of the last leg.</summary>
    public float slack;
    public float remaining;
    public float effRadius;

    // Arrival.
    public bool arrived;
    public bool crowdStop;
    public float bestRemaining;
    public float stalled;

    /// <summary>What an agent that is not live reads: no path, no destination, not on the mesh.</summary>
    public static readonly NavAgentState Idle = Fresh(null);

    /// <summary>A newly live agent's state; keeps the corner buffer of the slot it takes over.</summary>
    public static NavAgentState Fresh(Vector2[]? corners) => new()
    {
        lastWritten = new Vector3(float.NaN),
        projectedFor = new Vector3(float.NaN),
        projectedVersion = -1,
        corners = corners ?? new Vector2[16],
        status = NavMeshPathStatus.PathInvalid,
        bestRemaining = float.PositiveInfinity,
    };

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        pathReady = false;
        cornerCount = 0;
        requestQueued = false;
        destDirty = false;
        status = NavMeshPathStatus.PathInvalid;
        remaining = 0;
        crowdStop = false;
    }

    /// <summary>Length of the path still ahead, from the agent's position through the corners left.</summary>
    public readonly float RemainingAlong()
    {
        if (!pathReady || cornerCount == 0) return 0f;
        float d = Vector2.Distance(pos, corners[cornerIndex]);
        for (int i = cornerIndex + 1; i < cornerCount; i++) d += Vector2.Distance(corners[i - 1], corners[i]);
        return d;
    }
}
