using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// The path side of navigation: takes new destinations (projected onto the part of the mesh the
/// agent can reach, small moves taken without a search), queues path requests and serves them in
/// order within the per-frame search budget, remembers recent paths for neighbours bound the same
/// way, and searches paths again when carving cuts them. Also answers immediate path queries.
/// </summary>
internal sealed partial class NavPathPlanner
{
    private readonly NavMeshSystem _nav;
    private NavGrid? _grid;
    private GridSearch? _search;
    private NavMeshAgent?[] _queue = new NavMeshAgent?[64];
    private int _queueHead, _queueCount;
    private NavMeshAgent? _searching;
    private int _searchGoalVersion;
    private int _agentsSeenVersion;
    private int[] _cells = new int[256];
    private int[] _turns = new int[64];
    private Vector2[] _corners = new Vector2[16];
    private GridSearch? _immediate;
    private NavGrid? _immediateGrid;
    private int[] _immediateCells = new int[256];
    private int[] _immediateTurns = new int[64];
    private Vector2[] _immediateCorners = new Vector2[16];
    private Vector3[] _immediatePoints = new Vector3[16];

    public NavPathPlanner(NavMeshSystem nav) => _nav = nav;

    public int PathsLastFrame { get; private set; }
    public long PathsTotal { get; private set; }
    public int IterationsLastFrame { get; private set; }
    public int PendingRequests => _queueCount;

    /// <summary>A new grid (or none): searches under way end, region maps are made again.</summary>
    public void MeshReplaced(NavGrid? g)
    {
        _search?.Cancel();
        _searching = null;
        _grid = g;
        _search = g is null ? null : new GridSearch(g);
        MakeRegionMaps(g);
    }

    public void AgentLeft(NavMeshAgent a)
    {
        if (ReferenceEquals(_searching, a)) { _search?.Cancel(); _searching = null; }
    }

    public void BeginFrame()
    {
        PathsLastFrame = 0;
        IterationsLastFrame = 0;
    }

    /// <summary>This frame's path work: react to mesh changes, take new destinations, serve the queue.</summary>
    public void Plan()
    {
        if (_grid!.Version != _agentsSeenVersion) MeshChanged();
        var agents = _nav.Agents;
        for (int i = 0; i < agents.SlotCount; i++)
        {
            var a = agents[i];
            if (a is null) continue;
            ref var s = ref _nav.StateOf(i);
            if (s.destDirty) UpdateDestination(a, ref s);
        }
        ServeRequests();
    }

    // ---- destinations ----

    /// <summary>
    /// Takes a new destination: projects it onto the part of the mesh the agent can reach, then
    /// either moves the end of the current path (when the last leg stays clear) or queues a search.
    /// </summary>
    private void UpdateDestination(NavMeshAgent a, ref NavAgentState s)
    {
        s.destDirty = false;
        if (!s.onMesh || !s.hasDestination) return;
        var g = _grid!;
        float r = a.EffectiveRadius();
        // The same point asked again (a castle, a tower): its projection onto the reachable mesh still holds.
        if (s.requested == s.projectedFor && s.projectedVersion == g.Version && s.projectedRadius == r && s.cornerCount > 0) return;
        s.effRadius = r;
        var want = new Vector2(s.requested.X, s.requested.Z);
        int goalCell = ReachableNear(s.pos, want, ref r);
        s.projectedFor = s.requested;
        s.projectedVersion = g.Version;
        s.projectedRadius = s.effRadius;
        if (goalCell < 0)
        {
            s.status = NavMeshPathStatus.PathInvalid;
            s.pathReady = false;
            s.cornerCount = 0;
            return;
        }
        var goal = g.InsidePoint(goalCell, want);
        s.goalPartial = Vector2.Distance(goal, want) > g.CellSize * 0.75f;
        if (Vector2.DistanceSquared(s.goal, goal) > 0.01f) { s.bestRemaining = float.PositiveInfinity; s.stalled = 0f; }
        s.goal = goal;
        s.goalVersion++;
        if (s.pathReady && !s.requestQueued && s.cornerCount > 0)
        {
            ref var end = ref s.corners[s.cornerCount - 1];
            float moved = Vector2.Distance(end, goal);
            if (moved < 1e-5f) return;
            if (moved <= s.slack)
            {
                // The last leg had room to spare around it: the new end is still in sight.
                s.slack -= moved;
                end = goal;
                s.status = s.goalPartial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
                return;
            }
            var from = s.cornerIndex >= s.cornerCount - 1 ? s.pos : s.corners[s.cornerCount - 2];
            if (g.LineClear(from, goal, r, out _, out _, out float endSlack))
            {
                end = goal;
                s.slack = MathF.Max(0f, endSlack);
                s.status = s.goalPartial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
                return;
            }
        }
        Enqueue(a, ref s);
    }

    // ---- the request queue ----

    public void Enqueue(NavMeshAgent a, ref NavAgentState s)
    {
        if (s.requestQueued) return;
        s.requestQueued = true;
        if (_queueCount == _queue.Length)
        {
            var bigger = new NavMeshAgent?[_queue.Length * 2];
            for (int i = 0; i < _queueCount; i++) bigger[i] = _queue[(_queueHead + i) % _queue.Length];
            _queue = bigger;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = a;
        _queueCount++;
    }

    private void Dequeue()
    {
        _queue[_queueHead] = null;
        _queueHead = (_queueHead + 1) % _queue.Length;
        _queueCount--;
    }

    /// <summary>Serves queued requests in order until this frame's search budget is spent; a long search resumes next frame.</summary>
    private void ServeRequests()
    {
        var g = _grid!;
        var search = _search!;
        int budget = _nav.pathfindingIterationsPerFrame;
        int start = budget;
        while (budget > 0 && _queueCount > 0)
        {
            var a = _queue[_queueHead]!;
            if (a.slot < 0 || !Wants(ref _nav.StateOf(a)))
            {
                if (ReferenceEquals(_searching, a)) { search.Cancel(); _searching = null; }
                if (a.slot >= 0) _nav.StateOf(a).requestQueued = false;
                Dequeue();
                continue;
            }
            ref var s = ref _nav.StateOf(a);
            float r = s.effRadius;
            if (!ReferenceEquals(_searching, a))
            {
                // A straight line is the best path when it is clear; no search needed.
                bool clear = g.LineClear(s.pos, s.goal, r, out _, out int cells, out float endSlack);
                budget -= 1 + cells / 8;
                if (clear)
                {
                    DirectPaths++;
                    _corners[0] = s.goal;
                    SetPath(ref s, _corners, 1, s.goalPartial);
                    s.slack = MathF.Max(0f, endSlack);
                    Dequeue();
                    continue;
                }
                if (Reuse(in s, r, ref budget, out int reused))
                {
                    ReusedPaths++;
                    SetPath(ref s, _corners, reused, s.goalPartial);
                    s.slack = 0f;
                    Dequeue();
                    continue;
                }
                int from = StartCell(s.pos, r);
                int goalCell = g.IndexOf(new Vector3(s.goal.X, 0, s.goal.Y));
                if (from < 0 || goalCell < 0)
                {
                    r = 0f;
                    from = g.IndexOf(new Vector3(s.pos.X, 0, s.pos.Y));
                    if (from < 0 || goalCell < 0) { FailPath(ref s); Dequeue(); continue; }
                }
                search.Begin(from, goalCell, r);
                Searches++;
                _searching = a;
                _searchGoalVersion = s.goalVersion;
                _searchRadius = r;
            }
            var state = search.Run(ref budget);
            if (state == GridSearch.Status.Running) break;
            int n = search.Trace(ref _cells);
            bool found = state == GridSearch.Status.Found;
            int endCell = search.End;
            int ez = endCell / g.Width;
            var end = found ? s.goal : g.Center2(endCell - ez * g.Width, ez);
            if (found && s.goalVersion != _searchGoalVersion)
            {
                // The destination moved while the search ran: use what was found, reconcile next frame.
                end = g.Center2(endCell - ez * g.Width, ez);
                s.destDirty = true;
            }
            int work = 0;
            int m = PathSmoother.Smooth(g, _cells, n, s.pos, end, _searchRadius, ref _corners, ref _turns, ref work);
            budget -= work / 8;
            if (found) Remember(s.pos, end, _searchRadius, _corners, m);
            SetPath(ref s, _corners, m, s.goalPartial || !found);
            s.slack = 0f;
            _searching = null;
            Dequeue();
        }
        IterationsLastFrame = start - budget; // the last step may run a little over
    }

    private static bool Wants(ref NavAgentState s) => s.requestQueued && s.onMesh && s.hasDestination;

    private float _searchRadius;

    public long DirectPaths { get; private set; }
    public long ReusedPaths { get; private set; }
    public long Searches { get; private set; }

    // Recently found paths. Agents of a group start near one another and head to nearby points, so a
    // new request can often take a recent path over: walk to one of its first corners, follow it,
    // and leave it from its last corner for its own goal, each leg checked by line of sight.
    private const int CacheSize = 32;
    private const float ReuseReach = 3f;

    private sealed class CachedPath
    {
        public int Version = -1;
        public float Radius;
        public Vector2 Start, Goal;
        public Vector2[] Corners = new Vector2[16];
        public int Count;
    }

    private readonly CachedPath[] _cache = CreateCache();
    private int _cacheNext;

    private static CachedPath[] CreateCache()
    {
        var c = new CachedPath[CacheSize];
        for (int i = 0; i < c.Length; i++) c[i] = new CachedPath();
        return c;
    }

    private void Remember(Vector2 start, Vector2 goal, float radius, Vector2[] corners, int count)
    {
        if (count < 2) return;
        var e = _cache[_cacheNext];
        _cacheNext = (_cacheNext + 1) % CacheSize;
        e.Version = _grid!.Version;
        e.Radius = radius;
        e.Start = start;
        e.Goal = goal;
        if (e.Corners.Length < count) e.Corners = new Vector2[Math.Max(count, e.Corners.Length * 2)];
        Array.Copy(corners, e.Corners, count);
        e.Count = count;
    }

    /// <summary>Tries to build the agent's path from a remembered one; true when it did (corners in _corners).</summary>
    private bool Reuse(in NavAgentState s, float r, ref int budget, out int count)
    {
        count = 0;
        var g = _grid!;
        float reach2 = ReuseReach * ReuseReach;
        for (int k = 0; k < CacheSize; k++)
        {
            var e = _cache[(_cacheNext - 1 - k + CacheSize) % CacheSize];
            if (e.Version != g.Version || e.Radius != r || e.Count < 2) continue;
            if (Vector2.DistanceSquared(e.Start, s.pos) > reach2 || Vector2.DistanceSquared(e.Goal, s.goal) > reach2) continue;
            int last = e.Count - 2; // the corner before the remembered goal
            int join = -1;
            for (int c = Math.Min(1, last); c >= 0 && join < 0; c--)
            {
                bool seen = g.LineClear(s.pos, e.Corners[c], r, out _, out int cells);
                budget -= 1 + cells / 8;
                if (seen) join = c;
            }
            if (join < 0) continue;
            bool leaves = g.LineClear(e.Corners[last], s.goal, r, out _, out int cells2);
            budget -= 1 + cells2 / 8;
            if (!leaves) continue;
            for (int c = join; c <= last; c++) AddCorner(ref count, e.Corners[c]);
            AddCorner(ref count, s.goal);
            return true;
        }
        return false;
    }

    private void AddCorner(ref int n, Vector2 c)
    {
        if (n == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[n++] = c;
    }

    private void SetPath(ref NavAgentState s, Vector2[] corners, int count, bool partial)
    {
        if (s.corners.Length < count) s.corners = new Vector2[Math.Max(count, s.corners.Length * 2)];
        Array.Copy(corners, s.corners, count);
        s.cornerCount = count;
        s.cornerIndex = 0;
        s.pathReady = true;
        s.requestQueued = false;
        s.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        s.remaining = s.RemainingAlong();
        s.bestRemaining = float.PositiveInfinity;
        s.stalled = 0f;
        PathsLastFrame++;
        PathsTotal++;
    }

    private static void FailPath(ref NavAgentState s)
    {
        s.requestQueued = false;
        s.pathReady = false;
        s.cornerCount = 0;
        s.status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>After a bake or a carve: agents on cells that closed move off them; paths that now cross closed cells are searched again.</summary>
    private void MeshChanged()
    {
        var g = _grid!;
        _agentsSeenVersion = g.Version;
        var agents = _nav.Agents;
        for (int i = 0; i < agents.SlotCount; i++)
        {
            var a = agents[i];
            if (a is null) continue;
            ref var s = ref _nav.StateOf(i);
            if (!s.onMesh)
            {
                _nav.Place(a, a.transform.position, NavMeshSystem.SnapDistance);
                continue;
            }
            if (!_nav.ChangedAll && !Near(in s, _nav.ChangedMin, _nav.ChangedMax)) continue;
            int cell = g.IndexOf(new Vector3(s.pos.X, 0, s.pos.Y));
            if (cell < 0 || !g.Walkable(cell)) _nav.Place(a, new Vector3(s.pos.X, s.groundY, s.pos.Y), NavMeshSystem.SnapDistance);
            if (s.pathReady && a.autoRepath && !s.requestQueued && !PathStillClear(in s)) Enqueue(a, ref s);
            s.slack = 0f;
        }
    }

    /// <summary>Whether the agent or any part of its remaining path lies in the box.</summary>
    private static bool Near(in NavAgentState s, Vector2 min, Vector2 max)
    {
        var lo = s.pos;
        var hi = s.pos;
        if (s.pathReady)
            for (int i = s.cornerIndex; i < s.cornerCount; i++)
            {
                lo = Vector2.Min(lo, s.corners[i]);
                hi = Vector2.Max(hi, s.corners[i]);
            }
        return lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y;
    }

    private bool PathStillClear(in NavAgentState s)
    {
        var g = _grid!;
        float r = s.effRadius;
        var from = s.pos;
        for (int i = s.cornerIndex; i < s.cornerCount; i++)
        {
            if (!g.LineClear(from, s.corners[i], r, out _, out _)) return false;
            from = s.corners[i];
        }
        return true;
    }
}
