using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// Something agents keep out of. With <see cref="carving"/> it cuts its footprint out of the
/// navigation mesh while it is enabled (paths go around it); without, agents steer around it as
/// they do around each other (a box counts as the circle around its longer side).
/// Carving is redone when the obstacle has moved more than <see cref="carvingMoveThreshold"/>; with
/// <see cref="carveOnlyStationary"/> it carves only after standing still for
/// <see cref="carvingTimeToStationary"/> seconds.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public float radius = 0.5f;
    public float height = 2f;
    public bool carving;
    public bool carveOnlyStationary = true;
    public float carvingMoveThreshold = 0.1f;
    public float carvingTimeToStationary = 0.5f;

    [NotCloned] internal NavMeshSystem? system;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal bool carved;
    [NotCloned] internal Vector2 carveCenter, carveAxisX, carveHalf;
    [NotCloned] internal bool carveRound;
    [NotCloned] internal Vector3 carvedAt;
    [NotCloned] internal Quaternion carvedRotation;
    [NotCloned] internal Vector3 lastSeenAt = new(float.NaN);
    [NotCloned] internal float lastMoveTime;
    [NotCloned] internal NavGrid? carvedGrid;

    internal override void LiveChanged(bool isLive)
    {
        var sys = system ??= World.GetSystem<NavMeshSystem>();
        if (isLive) sys.AddObstacle(this);
        else sys.RemoveObstacle(this);
    }

    /// <summary>The footprint on the ground plane: a centre, a turned rectangle or a circle.</summary>
    internal void Footprint(out Vector2 c, out Vector2 axisX, out Vector2 half, out bool round)
    {
        var t = transform;
        var s = t.lossyScale;
        var wc = t.TransformPoint(center);
        c = new Vector2(wc.X, wc.Z);
        if (shape == NavMeshObstacleShape.Capsule)
        {
            float r = MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            axisX = Vector2.UnitX;
            half = new Vector2(r, r);
            round = true;
            return;
        }
        var ax = t.TransformDirection(Vector3.UnitX);
        var a2 = new Vector2(ax.X, ax.Z);
        axisX = a2.LengthSquared() > 1e-8f ? Vector2.Normalize(a2) : Vector2.UnitX;
        half = new Vector2(MathF.Abs(size.X * s.X), MathF.Abs(size.Z * s.Z)) * 0.5f;
        round = false;
    }
}
