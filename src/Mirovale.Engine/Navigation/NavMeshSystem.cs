using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// The world's navigation: the mesh composed from the baked surfaces and the carving obstacles,
/// the agents and their run-time state. Runs after the behaviours' frame updates. Each frame:
/// obstacles carve, the path planner takes the destinations that changed (small moves without a
/// search) and serves queued requests within the per-frame budget, then the crowd steers every
/// agent along its path, gives way to its neighbours and moves. Nothing is allocated in a steady frame.
/// </summary>
public sealed class NavMeshSystem : WorldSystem
{
    /// <summary>How far an agent that comes alive (or a rebake) may be moved to reach the mesh.</summary>
    internal const float SnapDistance = 3f;
    internal const float WarpDistance = 1000f;

    private float _prediction = 2f;
    private int _iterations = 100;
    private NavGrid? _grid;
    private int _gridVersions;
    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly SlotList<NavMeshAgent> _agents = new(64);
    /// <summary>Run-time state of each agent, by the agent's slot.</summary>
    private NavAgentState[] _states = new NavAgentState[64];
    private readonly SlotList<NavMeshAgent>.SlotMoved _agentMoved;
    private readonly SlotList<NavMeshObstacle> _obstacles = new(16);
    private readonly NavPathPlanner _planner;
    private readonly NavCrowd _crowd;

    public NavMeshSystem()
    {
        _planner = new NavPathPlanner(this);
        _crowd = new NavCrowd(this);
        _agentMoved = (a, slot) =>
        {
            // Swapped, not copied, so each slot keeps a corner buffer of its own.
            (_states[slot], _states[a.slot]) = (_states[a.slot], _states[slot]);
            a.slot = slot;
        };
    }

    public override int Order => 10;

    internal NavGrid? Grid => _grid;
    internal SlotList<NavMeshAgent> Agents => _agents;
    internal SlotList<NavMeshObstacle> Obstacles => _obstacles;
    internal NavPathPlanner Planner => _planner;
    internal ref NavAgentState StateOf(int slot) => ref _states[slot];
    internal ref NavAgentState StateOf(NavMeshAgent a) => ref _states[a.slot];
    /// <summary>Frames stepped so far (agents check their legs on a rota).</summary>
    internal int FrameNumber { get; private set; }

    internal float QueryRadius { get; private set; } = 0.5f;

    /// <summary>Seconds ahead agents look when giving way to each other.</summary>
    public float avoidancePredictionTime
    {
        get => _prediction;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { World.Log.WarningOnce("nav-prediction", $"avoidance prediction time must be positive (got {value}); kept {_prediction}"); return; }
            _prediction = value;
        }
    }

    /// <summary>Search work (cells expanded) allowed per frame across all path requests; at least 1.</summary>
    public int pathfindingIterationsPerFrame
    {
        get => _iterations;
        set
        {
            if (value < 1) { World.Log.WarningOnce("nav-iterations", $"path-finding iterations per frame must be at least 1 (got {value}); kept {_iterations}"); return; }
            _iterations = value;
        }
    }

    public bool HasMesh => _grid is not null;
    public int AgentCount => _agents.Count;
    /// <summary>Path requests finished in the last frame.</summary>
    public int PathsLastFrame => _planner.PathsLastFrame;
    /// <summary>Path requests finished since the world began.</summary>
    public long PathsTotal => _planner.PathsTotal;
    /// <summary>Search work spent in the last frame.</summary>
    public int IterationsLastFrame => _planner.IterationsLastFrame;
    /// <summary>Requests waiting for the search.</summary>
    public int PendingRequests => _planner.PendingRequests;
    /// <summary>Requests answered by a straight line, by a remembered path, and by a search (since the world began).</summary>
    public long DirectPaths => _planner.DirectPaths;
    public long ReusedPaths => _planner.ReusedPaths;
    public long Searches => _planner.Searches;
    /// <summary>Changes whenever walkability changes (bake or carve).</summary>
    public int MeshVersion => _grid?.Version ?? 0;

    // ---- membership ----

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.slot >= 0) return;
        a.slot = _agents.Add(a);
        if (_states.Length < _agents.Capacity) Array.Resize(ref _states, _agents.Capacity);
        ref var s = ref _states[a.slot];
        s = NavAgentState.Fresh(s.corners);
        s.body = a.GetComponent<Rigidbody>();
        if (_grid is not null && !Place(a, a.transform.position, SnapDistance))
            World.Log.WarningOnce($"nav-far-{a.name}", $"NavMeshAgent on '{a.name}' at {a.transform.position} is not close enough to the navigation mesh");
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (a.slot < 0) return;
        _planner.AgentLeft(a);
        _states[a.slot].onMesh = false;
        _states[a.slot].requestQueued = false;
        _agents.Remove(ref a.slot);
    }

    internal void AddObstacle(NavMeshObstacle o)
    {
        if (o.slot >= 0) return;
        o.slot = _obstacles.Add(o);
        o.lastSeenAt = new Vector3(float.NaN);
        o.lastMoveTime = World.Time.time;
    }

    internal void RemoveObstacle(NavMeshObstacle o)
    {
        if (o.slot < 0) return;
        if (o.carved) Uncarve(o);
        _obstacles.Remove(ref o.slot);
    }

    private void Compact()
    {
        _agents.Compact(_agentMoved);
        _obstacles.Compact(static (o, slot) => o.slot = slot);
    }

    // ---- the mesh ----

    internal void SurfaceChanged(NavMeshSurface s)
    {
        bool want = s.isActiveAndEnabled && s.data is not null;
        int i = _surfaces.IndexOf(s);
        if (want && i < 0) _surfaces.Add(s);
        else if (!want && i >= 0) _surfaces.RemoveAt(i);
        else if (!want) return;
        Compose();
    }

    /// <summary>Joins the baked surfaces into one grid, carves, measures clearance and puts the agents on it.</summary>
    private void Compose()
    {
        for (int i = 0; i < _obstacles.SlotCount; i++)
            if (_obstacles[i] is { carved: true } o) o.carved = false; // the old grid goes away with its carving
        if (_surfaces.Count == 0)
        {
            _grid = null;
            _planner.MeshReplaced(null);
            for (int i = 0; i < _agents.SlotCount; i++) if (_agents[i] is not null) _states[i].onMesh = false;
            return;
        }
        float cs = float.PositiveInfinity, query = float.PositiveInfinity;
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (var s in _surfaces)
        {
            var d = s.data!;
            cs = MathF.Min(cs, d.CellSize);
            query = MathF.Min(query, float.IsFinite(s.agentRadius) ? MathF.Max(0f, s.agentRadius) : 0.5f);
            min = Vector2.Min(min, d.Origin);
            max = Vector2.Max(max, d.Max);
        }
        var ext = max - min;
        if (ext.X / cs * (ext.Y / cs) > NavMeshSurface.MaxCells)
        {
            float grown = MathF.Sqrt(ext.X * ext.Y / NavMeshSurface.MaxCells) * 1.01f;
            World.Log.Warning($"navigation mesh of {ext.X:0}x{ext.Y:0} is too many cells at {cs}; using cells of {grown:0.###}");
            cs = grown;
        }
        int w = Math.Max(1, (int)MathF.Ceiling(ext.X / cs - 1e-4f)), h = Math.Max(1, (int)MathF.Ceiling(ext.Y / cs - 1e-4f));
        var g = new NavGrid(min, cs, w, h);
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                var p = g.Center2(x, z);
                float best = float.NaN;
                foreach (var s in _surfaces)
                {
                    float y = s.data!.Sample(p.X, p.Y);
                    if (!float.IsNaN(y) && !(y <= best)) best = y;
                }
                int i = z * w + x;
                if (!float.IsNaN(best)) { g.Baked[i] = 1; g.Ground[i] = best; }
            }
        QueryRadius = query;
        _grid = g;
        _planner.MeshReplaced(g);
        for (int i = 0; i < _obstacles.SlotCount; i++)
            if (_obstacles[i] is { } o && WantsCarve(o)) Carve(o);
        _dirtyValid = false;
        g.RecomputeAllClearance();
        g.Version = ++_gridVersions;
        ChangedAll = true;
        for (int i = 0; i < _agents.SlotCount; i++)
        {
            var a = _agents[i];
            if (a is null) continue;
            ref var s = ref _states[i];
            s.lastWritten = new Vector3(float.NaN);
            if (!Place(a, s.onMesh ? new Vector3(s.pos.X, s.groundY, s.pos.Y) : a.transform.position, SnapDistance))
                World.Log.WarningOnce($"nav-far-{a.name}", $"NavMeshAgent on '{a.name}' is not close enough to the rebuilt navigation mesh");
        }
    }

    /// <summary>Puts an agent on the walkable point nearest <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    internal bool Place(NavMeshAgent a, Vector3 p, float maxDistance)
    {
        var g = _grid;
        ref var s = ref _states[a.slot];
        if (g is null || !MathUtil.IsFinite(p)) { s.onMesh = false; return false; }
        var p2 = new Vector2(p.X, p.Z);
        int cell = g.IndexOf(p);
        Vector2 at;
        if (cell >= 0 && g.Walkable(cell)) at = p2;
        else
        {
            cell = g.Nearest(p2, maxDistance, new WalkableFilter());
            if (cell < 0) { s.onMesh = false; return false; }
            at = g.InsidePoint(cell, p2);
        }
        s.pos = at;
        s.groundY = g.Ground[cell];
        s.onMesh = true;
        WriteBack(a, ref s, force: true);
        return true;
    }

    /// <summary>Puts the object where the agent stands on the mesh (unless it moves itself).</summary>
    internal static void WriteBack(NavMeshAgent a, ref NavAgentState s, bool force)
    {
        if (!a.updatePosition) return;
        float off = float.IsFinite(a.baseOffset) ? a.baseOffset : 0f;
        var p = new Vector3(s.pos.X, s.groundY + off, s.pos.Y);
        if (!force && Vector3.DistanceSquared(p, s.lastWritten) < 1e-12f) return;
        var t = a.transform;
        t.position = p;
        // An object without a parent stands where it is put (its world position is the value written,
        // at most with the sign of a zero changed, which no distance sees), so reading it back, which
        // works out its matrix now and again after the turn that follows, is needed only under a parent.
        s.lastWritten = t.parent is null && MathUtil.IsFinite(p) ? p : t.position;
    }

    internal void MoveAgent(NavMeshAgent a, Vector2 delta)
    {
        var g = _grid;
        if (g is null) return;
        ref var s = ref _states[a.slot];
        s.effRadius = a.EffectiveRadius();
        NavCrowd.MoveWithin(ref s, g, delta);
        WriteBack(a, ref s, force: false);
    }

    // ---- carving ----

    private int _dirtyX0, _dirtyZ0, _dirtyX1, _dirtyZ1;
    private bool _dirtyValid;
    /// <summary>The area the last mesh change can have touched (everything when <see cref="ChangedAll"/>).</summary>
    internal Vector2 ChangedMin { get; private set; }
    internal Vector2 ChangedMax { get; private set; }
    internal bool ChangedAll { get; private set; } = true;

    private bool WantsCarve(NavMeshObstacle o)
    {
        if (!o.carving) return false;
        if (!o.carveOnlyStationary) return true;
        float wait = float.IsFinite(o.carvingTimeToStationary) ? o.carvingTimeToStationary : 0.5f;
        return World.Time.time - o.lastMoveTime >= wait;
    }

    private void UpdateCarving()
    {
        var g = _grid!;
        float now = World.Time.time;
        for (int i = 0; i < _obstacles.SlotCount; i++)
        {
            var o = _obstacles[i];
            if (o is null) continue;
            var p = o.transform.position;
            if (!(Vector3.DistanceSquared(p, o.lastSeenAt) < 1e-8f))
            {
                if (!float.IsNaN(o.lastSeenAt.X)) o.lastMoveTime = now;
                o.lastSeenAt = p;
            }
            bool want = WantsCarve(o);
            if (o.carved && (!want || !ReferenceEquals(o.carvedGrid, g) || Moved(o))) Uncarve(o);
            if (want && !o.carved) Carve(o);
        }
        if (_dirtyValid)
        {
            g.RecomputeAround(_dirtyX0, _dirtyZ0, _dirtyX1, _dirtyZ1);
            g.Version = ++_gridVersions;
            _dirtyValid = false;
            // Paths away from the change (and its reach on clearance) cannot have been cut by it.
            float m = NavGrid.ClearanceCap;
            ChangedMin = g.Min + new Vector2(_dirtyX0, _dirtyZ0) * g.CellSize - new Vector2(m);
            ChangedMax = g.Min + new Vector2(_dirtyX1 + 1, _dirtyZ1 + 1) * g.CellSize + new Vector2(m);
            ChangedAll = false;
        }
    }

    private static bool Moved(NavMeshObstacle o)
    {
        float th = float.IsFinite(o.carvingMoveThreshold) ? MathF.Max(0f, o.carvingMoveThreshold) : 0.1f;
        var t = o.transform;
        return Vector3.Distance(t.position, o.carvedAt) > th || MathUtil.Angle(t.rotation, o.carvedRotation) > 1f;
    }

    private void Carve(NavMeshObstacle o)
    {
        var g = _grid!;
        o.Footprint(out o.carveCenter, out o.carveAxisX, out o.carveHalf, out o.carveRound);
        o.carvedAt = o.transform.position;
        o.carvedRotation = o.transform.rotation;
        o.carvedGrid = g;
        o.carved = true;
        Stamp(g, o, +1);
    }

    private void Uncarve(NavMeshObstacle o)
    {
        o.carved = false;
        if (o.carvedGrid is { } g && ReferenceEquals(g, _grid)) Stamp(g, o, -1);
        o.carvedGrid = null;
    }

    /// <summary>Adds or takes one carve mark on every cell whose centre lies in the obstacle's recorded footprint.</summary>
    private void Stamp(NavGrid g, NavMeshObstacle o, int delta)
    {
        var c = o.carveCenter;
        var ax = o.carveAxisX;
        var az = new Vector2(-ax.Y, ax.X);
        var h = o.carveHalf;
        float ex = o.carveRound ? h.X : MathF.Abs(ax.X) * h.X + MathF.Abs(az.X) * h.Y;
        float ez = o.carveRound ? h.X : MathF.Abs(ax.Y) * h.X + MathF.Abs(az.Y) * h.Y;
        if (!float.IsFinite(ex + ez + c.X + c.Y)) return;
        int x0 = Math.Max(0, g.CellX(c.X - ex)), x1 = Math.Min(g.Width - 1, g.CellX(c.X + ex));
        int z0 = Math.Max(0, g.CellZ(c.Y - ez)), z1 = Math.Min(g.Height - 1, g.CellZ(c.Y + ez));
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var d = g.Center2(x, z) - c;
                bool inside = o.carveRound
                    ? d.LengthSquared() <= h.X * h.X
                    : MathF.Abs(Vector2.Dot(d, ax)) <= h.X && MathF.Abs(Vector2.Dot(d, az)) <= h.Y;
                if (!inside) continue;
                int i = z * g.Width + x;
                g.Carved[i] = (ushort)Math.Max(0, g.Carved[i] + delta);
            }
        if (!_dirtyValid) { _dirtyX0 = x0; _dirtyZ0 = z0; _dirtyX1 = x1; _dirtyZ1 = z1; _dirtyValid = true; }
        else
        {
            _dirtyX0 = Math.Min(_dirtyX0, x0); _dirtyZ0 = Math.Min(_dirtyZ0, z0);
            _dirtyX1 = Math.Max(_dirtyX1, x1); _dirtyZ1 = Math.Max(_dirtyZ1, z1);
        }
    }

    // ---- the frame ----

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        FrameNumber++;
        _planner.BeginFrame();
        Compact();
        if (_grid is null) return;
        UpdateCarving();
        _planner.Plan();
        if (dt > 0f) _crowd.Step(dt);
    }

    internal bool CalculatePath(Vector3 source, Vector3 target, float radius, NavMeshPath path) =>
        _planner.CalculatePath(source, target, radius, path);

    // ---- queries ----

    /// <summary>Whether the mesh cell under the point can be stood on (baked walkable and not carved).</summary>
    public bool IsWalkable(Vector3 p)
    {
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(p)) return false;
        int c = g.IndexOf(p);
        return c >= 0 && g.Walkable(c);
    }

    /// <summary>Room around the mesh cell under the point: how wide an agent (radius) fits there, up to a few units; 0 off the mesh.</summary>
    public float ClearanceAt(Vector3 p)
    {
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(p)) return 0f;
        int c = g.IndexOf(p);
        return c >= 0 ? g.Clearance[c] : 0f;
    }

    /// <summary>Side of the mesh cells (0 without a mesh).</summary>
    public float CellSize => _grid?.CellSize ?? 0f;

    internal bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(source) || !(maxDistance >= 0)) return false;
        var p2 = new Vector2(source.X, source.Z);
        int cell = g.Nearest(p2, MathF.Min(maxDistance, 1e6f), new WalkableFilter());
        if (cell < 0) return false;
        var at = g.InsidePoint(cell, p2);
        var pos = new Vector3(at.X, g.Ground[cell], at.Y);
        float d = Vector3.Distance(pos, source);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = pos, normal = Vector3.UnitY, distance = d, hit = true, mask = 1 };
        return true;
    }

    internal bool Raycast(Vector3 source, Vector3 target, out NavMeshHit hit)
    {
        hit = new NavMeshHit { position = target, normal = Vector3.UnitY, distance = Vector3.Distance(source, target), hit = false, mask = 1 };
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(source) || !MathUtil.IsFinite(target))
        {
            hit.position = source;
            hit.distance = 0;
            hit.hit = true;
            return true;
        }
        // Step along the segment cell by cell; the first step that leaves the walkable cells is the hit.
        var a = new Vector2(source.X, source.Z);
        var b = new Vector2(target.X, target.Z);
        float len = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (g.CellSize * 0.25f)));
        var last = a;
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            int cell = g.IndexOf(new Vector3(p.X, 0, p.Y));
            if (cell < 0 || !g.Walkable(cell))
            {
                int lc = g.IndexOf(new Vector3(last.X, 0, last.Y));
                hit.position = new Vector3(last.X, lc >= 0 ? g.Ground[lc] : source.Y, last.Y);
                hit.distance = Vector2.Distance(a, last);
                hit.hit = true;
                return true;
            }
            last = p;
        }
        return false;
    }
}
