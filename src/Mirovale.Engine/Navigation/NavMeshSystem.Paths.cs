using System.Numerics;

namespace Mirovale.Engine.Navigation;

public sealed partial class NavMeshSystem
{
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

    // Reachability per agent size: cells labelled by connected region, rebuilt after the mesh changes.
    private sealed class RegionMap
    {
        public int Key;
        public int Version = -1;
        public int[] Labels = [];
        /// <summary>Passable cells grouped by region: region k owns Cells[Start[k]..Start[k+1]).</summary>
        public int[] Cells = [];
        public int[] Start = [0];

        public int RegionSize(int region) => (uint)region < (uint)(Start.Length - 1) ? Start[region + 1] - Start[region] : 0;
    }

    private readonly List<RegionMap> _regions = new();
    private int[] _flood = [];

    // ---- destinations ----

    /// <summary>
    /// Takes a new destination: projects it onto the part of the mesh the agent can reach, then
    /// either moves the end of the current path (when the last leg stays clear) or queues a search.
    /// </summary>
    private void UpdateDestination(NavMeshAgent a)
    {
        a.destDirty = false;
        if (!a.onMesh || !a.hasDestination) return;
        var g = _grid!;
        float r = a.EffectiveRadius();
        // The same point asked again (a castle, a tower): its projection onto the reachable mesh still holds.
        if (a.requested == a.projectedFor && a.projectedVersion == g.Version && a.projectedRadius == r && a.cornerCount > 0) return;
        a.effRadius = r;
        var want = new Vector2(a.requested.X, a.requested.Z);
        int goalCell = ReachableNear(a, want, ref r);
        a.projectedFor = a.requested;
        a.projectedVersion = g.Version;
        a.projectedRadius = a.effRadius;
        if (goalCell < 0)
        {
            a.status = NavMeshPathStatus.PathInvalid;
            a.pathReady = false;
            a.cornerCount = 0;
            return;
        }
        var goal = g.InsidePoint(goalCell, want);
        a.goalPartial = Vector2.Distance(goal, want) > g.CellSize * 0.75f;
        a.goalY = g.Ground[goalCell];
        if (Vector2.DistanceSquared(a.goal, goal) > 0.01f) { a.bestRemaining = float.PositiveInfinity; a.stalled = 0f; }
        a.goal = goal;
        a.goalVersion++;
        if (a.pathReady && !a.requestQueued && a.cornerCount > 0)
        {
            ref var end = ref a.corners[a.cornerCount - 1];
            float moved = Vector2.Distance(end, goal);
            if (moved < 1e-5f) return;
            if (moved <= a.slack)
            {
                // The last leg had room to spare around it: the new end is still in sight.
                a.slack -= moved;
                end = goal;
                a.status = a.goalPartial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
                return;
            }
            var from = a.cornerIndex >= a.cornerCount - 1 ? a.pos : a.corners[a.cornerCount - 2];
            if (g.LineClear(from, goal, r, out _, out _, out float endSlack))
            {
                end = goal;
                a.slack = MathF.Max(0f, endSlack);
                a.status = a.goalPartial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
                return;
            }
        }
        Enqueue(a);
    }

    /// <summary>
    /// The cell nearest <paramref name="want"/> that the agent can reach with its radius, or -1.
    /// An agent wedged in a gap narrower than itself searches as a point instead (radius becomes 0).
    /// </summary>
    private int ReachableNear(NavMeshAgent a, Vector2 want, ref float r)
    {
        var g = _grid!;
        int start = g.IndexOf(new Vector3(a.pos.X, 0, a.pos.Y));
        if (start < 0 || !g.Walkable(start)) return -1;
        var labels = Regions(r);
        int region = labels[start];
        if (region < 0)
        {
            // Wedged where nothing of its size fits anywhere near: search as a point.
            r = 0f;
            labels = Regions(0f);
            region = labels[start];
            if (region < 0) return -1;
        }
        // Fast answer for the usual case: the destination's own cell is reachable.
        int own = g.IndexOf(new Vector3(want.X, 0, want.Y));
        if (own >= 0 && g.Passable(own, r) && labels[own] == region) return own;
        // Many agents chase the same target, and a target crosses a cell in several frames: the
        // projection is worked out once per cell of the wanted point (and mesh version).
        int key = own >= 0 ? own : -1 - g.CellX(want.X) * 65536 - g.CellZ(want.Y);
        int slot = (int)((uint)HashCode.Combine(key, r, region) % (uint)_projections.Length);
        ref var p = ref _projections[slot];
        if (p.Version == g.Version && p.Key == key && p.Radius == r && p.Region == region) return p.Cell;
        int cell;
        var map = RegionMapFor(r);
        int size = map.RegionSize(region);
        if (size <= 4096)
        {
            // A small pocket (fenced in by rocks): look through its own cells, not the whole field.
            cell = -1;
            float best = float.PositiveInfinity;
            for (int i = map.Start[region], e = map.Start[region + 1]; i < e; i++)
            {
                int c = map.Cells[i];
                int cz = c / g.Width;
                float d2 = Vector2.DistanceSquared(want, g.ClosestInCell(c - cz * g.Width, cz, want));
                if (d2 < best) { best = d2; cell = c; }
            }
        }
        else
        {
            float far = (g.Width + g.Height) * g.CellSize + Vector2.Distance(want, (g.Min + g.Max) * 0.5f);
            cell = g.Nearest(want, far, new RegionFilter(r, labels, region));
        }
        p = new Projection { Version = g.Version, Key = key, Radius = r, Region = region, Cell = cell };
        return cell;
    }

    private struct Projection
    {
        public int Version;
        public int Key;
        public float Radius;
        public int Region;
        public int Cell;
    }

    private readonly Projection[] _projections = CreateProjections();

    private static Projection[] CreateProjections()
    {
        var p = new Projection[256];
        for (int i = 0; i < p.Length; i++) p[i].Version = -1;
        return p;
    }

    /// <summary>Where the agent's search starts: its own cell if its radius fits there, else the nearest cell that fits nearby.</summary>
    private int StartCell(NavMeshAgent a, float r)
    {
        var g = _grid!;
        int own = g.IndexOf(new Vector3(a.pos.X, 0, a.pos.Y));
        if (own >= 0 && g.Passable(own, r)) return own;
        return g.Nearest(a.pos, r * 2f + g.CellSize * 2f, new PassableFilter(r));
    }

    private int[] Regions(float r) => RegionMapFor(r).Labels;

    private RegionMap RegionMapFor(float r)
    {
        var g = _grid!;
        int key = (int)MathF.Ceiling(r / g.CellSize * 8f);
        RegionMap? map = null;
        foreach (var m in _regions) if (m.Key == key) { map = m; break; }
        if (map is null)
        {
            if (_regions.Count >= 6) _regions.RemoveAt(0);
            map = new RegionMap { Key = key };
            _regions.Add(map);
        }
        if (map.Version == g.Version && map.Labels.Length == g.Count) return map;
        if (map.Labels.Length != g.Count) { map.Labels = new int[g.Count]; map.Cells = new int[g.Count]; }
        if (_flood.Length != g.Count) _flood = new int[g.Count];
        float radius = key * g.CellSize / 8f;
        int regions = Label(g, radius, map.Labels);
        // Group the passable cells by region (counting sort).
        if (map.Start.Length < regions + 1) map.Start = new int[regions + 1];
        else Array.Clear(map.Start);
        var start = map.Start;
        for (int c = 0; c < g.Count; c++)
            if (map.Labels[c] >= 0 && g.Passable(c, radius)) start[map.Labels[c] + 1]++;
        for (int k = 0; k < regions; k++) start[k + 1] += start[k];
        var fill = _flood; // free again: the labelling is done
        Array.Copy(start, fill, regions);
        for (int c = 0; c < g.Count; c++)
            if (map.Labels[c] >= 0 && g.Passable(c, radius)) map.Cells[fill[map.Labels[c]]++] = c;
        if (map.Start.Length > regions + 1) Array.Fill(map.Start, start[regions], regions + 1, map.Start.Length - regions - 1);
        map.Version = g.Version;
        return map;
    }

    /// <summary>Flood-fills connected passable cells with the same moves the search allows; returns the number of regions.</summary>
    private int Label(NavGrid g, float r, int[] labels)
    {
        Array.Fill(labels, -1);
        int w = g.Width, h = g.Height, next = 0;
        for (int s = 0; s < labels.Length; s++)
        {
            if (labels[s] >= 0 || !g.Passable(s, r)) continue;
            int head = 0, tail = 0;
            _flood[tail++] = s;
            labels[s] = next;
            while (head < tail)
            {
                int c = _flood[head++];
                int z = c / w, x = c - z * w;
                bool e = x + 1 < w && g.Passable(c + 1, r), wv = x > 0 && g.Passable(c - 1, r);
                bool n = z + 1 < h && g.Passable(c + w, r), so = z > 0 && g.Passable(c - w, r);
                if (e) Visit(c + 1); if (wv) Visit(c - 1); if (n) Visit(c + w); if (so) Visit(c - w);
                if (e && n && g.Passable(c + w + 1, r)) Visit(c + w + 1);
                if (e && so && g.Passable(c - w + 1, r)) Visit(c - w + 1);
                if (wv && n && g.Passable(c + w - 1, r)) Visit(c + w - 1);
                if (wv && so && g.Passable(c - w - 1, r)) Visit(c - w - 1);
            }
            next++;

            void Visit(int c)
            {
                if (labels[c] >= 0) return;
                labels[c] = next;
                _flood[tail++] = c;
            }
        }
        // Cells one can stand on but too tight for this size take the region of the nearest roomy
        // cell (by steps), so an agent squeezed against a wall still knows where it can get to.
        int qh = 0, qt = 0;
        for (int c = 0; c < labels.Length; c++)
            if (labels[c] >= 0 && HasTightNeighbour(g, c, labels)) _flood[qt++] = c;
        while (qh < qt)
        {
            int c = _flood[qh++];
            int z = c / w, x = c - z * w;
            if (x + 1 < w) Spread(c + 1);
            if (x > 0) Spread(c - 1);
            if (z + 1 < h) Spread(c + w);
            if (z > 0) Spread(c - w);

            void Spread(int nb)
            {
                if (labels[nb] >= 0 || !g.Walkable(nb)) return;
                labels[nb] = labels[c];
                _flood[qt++] = nb;
            }
        }
        return next;
    }

    private static bool HasTightNeighbour(NavGrid g, int c, int[] labels)
    {
        int w = g.Width, z = c / w, x = c - z * w;
        return (x + 1 < w && labels[c + 1] < 0 && g.Walkable(c + 1)) || (x > 0 && labels[c - 1] < 0 && g.Walkable(c - 1)) ||
               (z + 1 < g.Height && labels[c + w] < 0 && g.Walkable(c + w)) || (z > 0 && labels[c - w] < 0 && g.Walkable(c - w));
    }

    // ---- the request queue ----

    private void Enqueue(NavMeshAgent a)
    {
        if (a.requestQueued) return;
        a.requestQueued = true;
        a.requestId++;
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
        int budget = _iterations;
        int start = budget;
        while (budget > 0 && _queueCount > 0)
        {
            var a = _queue[_queueHead]!;
            if (a.slot < 0 || !a.requestQueued || !a.onMesh || !a.hasDestination)
            {
                if (ReferenceEquals(_searching, a)) { search.Cancel(); _searching = null; }
                a.requestQueued = false;
                Dequeue();
                continue;
            }
            float r = a.effRadius;
            if (!ReferenceEquals(_searching, a))
            {
                // A straight line is the best path when it is clear; no search needed.
                bool clear = g.LineClear(a.pos, a.goal, r, out _, out int cells, out float endSlack);
                budget -= 1 + cells / 8;
                if (clear)
                {
                    DirectPaths++;
                    _corners[0] = a.goal;
                    SetPath(a, _corners, 1, a.goalPartial);
                    a.slack = MathF.Max(0f, endSlack);
                    Dequeue();
                    continue;
                }
                if (Reuse(a, r, ref budget, out int reused))
                {
                    ReusedPaths++;
                    SetPath(a, _corners, reused, a.goalPartial);
                    a.slack = 0f;
                    Dequeue();
                    continue;
                }
                int s = StartCell(a, r);
                int goalCell = g.IndexOf(new Vector3(a.goal.X, 0, a.goal.Y));
                if (s < 0 || goalCell < 0)
                {
                    r = 0f;
                    s = g.IndexOf(new Vector3(a.pos.X, 0, a.pos.Y));
                    if (s < 0 || goalCell < 0) { FailPath(a); Dequeue(); continue; }
                }
                search.Begin(s, goalCell, r);
                Searches++;
                _searching = a;
                _searchGoalVersion = a.goalVersion;
                _searchRadius = r;
            }
            var state = search.Run(ref budget);
            if (state == GridSearch.Status.Running) break;
            int n = search.Trace(ref _cells);
            bool found = state == GridSearch.Status.Found;
            int endCell = search.End;
            int ez = endCell / g.Width;
            var end = found ? a.goal : g.Center2(endCell - ez * g.Width, ez);
            if (found && a.goalVersion != _searchGoalVersion)
            {
                // The destination moved while the search ran: use what was found, reconcile next frame.
                end = g.Center2(endCell - ez * g.Width, ez);
                a.destDirty = true;
            }
            int work = 0;
            int m = PathSmoother.Smooth(g, _cells, n, a.pos, end, _searchRadius, ref _corners, ref _turns, ref work);
            budget -= work / 8;
            if (found) Remember(a.pos, end, _searchRadius, _corners, m);
            SetPath(a, _corners, m, a.goalPartial || !found);
            a.slack = 0f;
            _searching = null;
            Dequeue();
        }
        IterationsLastFrame = start - budget; // the last step may run a little over
    }

    private float _searchRadius;

    /// <summary>Requests answered by a straight line, by a remembered path, and by a search (since the world began).</summary>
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
    private bool Reuse(NavMeshAgent a, float r, ref int budget, out int count)
    {
        count = 0;
        var g = _grid!;
        float reach2 = ReuseReach * ReuseReach;
        for (int k = 0; k < CacheSize; k++)
        {
            var e = _cache[(_cacheNext - 1 - k + CacheSize) % CacheSize];
            if (e.Version != g.Version || e.Radius != r || e.Count < 2) continue;
            if (Vector2.DistanceSquared(e.Start, a.pos) > reach2 || Vector2.DistanceSquared(e.Goal, a.goal) > reach2) continue;
            int last = e.Count - 2; // the corner before the remembered goal
            int join = -1;
            for (int c = Math.Min(1, last); c >= 0 && join < 0; c--)
            {
                bool seen = g.LineClear(a.pos, e.Corners[c], r, out _, out int cells);
                budget -= 1 + cells / 8;
                if (seen) join = c;
            }
            if (join < 0) continue;
            bool leaves = g.LineClear(e.Corners[last], a.goal, r, out _, out int cells2);
            budget -= 1 + cells2 / 8;
            if (!leaves) continue;
            for (int c = join; c <= last; c++) AddCorner(ref count, e.Corners[c]);
            AddCorner(ref count, a.goal);
            return true;
        }
        return false;
    }

    private void AddCorner(ref int n, Vector2 c)
    {
        if (n == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[n++] = c;
    }

    private void SetPath(NavMeshAgent a, Vector2[] corners, int count, bool partial)
    {
        if (a.corners.Length < count) a.corners = new Vector2[Math.Max(count, a.corners.Length * 2)];
        Array.Copy(corners, a.corners, count);
        a.cornerCount = count;
        a.cornerIndex = 0;
        a.pathReady = true;
        a.requestQueued = false;
        a.status = partial ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete;
        a.remaining = RemainingAlong(a);
        a.bestRemaining = float.PositiveInfinity;
        a.stalled = 0f;
        PathsLastFrame++;
        PathsTotal++;
    }

    private void FailPath(NavMeshAgent a)
    {
        a.requestQueued = false;
        a.pathReady = false;
        a.cornerCount = 0;
        a.status = NavMeshPathStatus.PathInvalid;
    }

    private static float RemainingAlong(NavMeshAgent a)
    {
        if (!a.pathReady || a.cornerCount == 0) return 0f;
        float d = Vector2.Distance(a.pos, a.corners[a.cornerIndex]);
        for (int i = a.cornerIndex + 1; i < a.cornerCount; i++) d += Vector2.Distance(a.corners[i - 1], a.corners[i]);
        return d;
    }

    /// <summary>After a bake or a carve: agents on cells that closed move off them; paths that now cross closed cells are searched again.</summary>
    private void MeshChanged()
    {
        var g = _grid!;
        _agentsSeenVersion = g.Version;
        for (int i = 0; i < _agents.SlotCount; i++)
        {
            var a = _agents[i];
            if (a is null) continue;
            if (!a.onMesh)
            {
                Place(a, a.transform.position, SnapDistance);
                continue;
            }
            if (!_changedAll && !Near(a, _changedMin, _changedMax)) continue;
            int cell = g.IndexOf(new Vector3(a.pos.X, 0, a.pos.Y));
            if (cell < 0 || !g.Walkable(cell)) Place(a, new Vector3(a.pos.X, a.groundY, a.pos.Y), SnapDistance);
            if (a.pathReady && a.autoRepath && !a.requestQueued && !PathStillClear(a)) Enqueue(a);
            a.slack = 0f;
        }
    }

    /// <summary>Whether the agent or any part of its remaining path lies in the box.</summary>
    private static bool Near(NavMeshAgent a, Vector2 min, Vector2 max)
    {
        var lo = a.pos;
        var hi = a.pos;
        if (a.pathReady)
            for (int i = a.cornerIndex; i < a.cornerCount; i++)
            {
                lo = Vector2.Min(lo, a.corners[i]);
                hi = Vector2.Max(hi, a.corners[i]);
            }
        return lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y;
    }

    private bool PathStillClear(NavMeshAgent a)
    {
        var g = _grid!;
        float r = a.effRadius;
        var from = a.pos;
        for (int i = a.cornerIndex; i < a.cornerCount; i++)
        {
            if (!g.LineClear(from, a.corners[i], r, out _, out _)) return false;
            from = a.corners[i];
        }
        return true;
    }

    // ---- immediate paths ----

    internal bool CalculatePath(Vector3 source, Vector3 target, float radius, NavMeshPath path)
    {
        if (path is null) return false;
        path.ClearCorners();
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(source) || !MathUtil.IsFinite(target)) return false;
        var from = new Vector2(source.X, source.Z);
        var want = new Vector2(target.X, target.Z);
        int s = g.IndexOf(source);
        if (s < 0 || !g.Passable(s, radius)) s = g.Nearest(from, radius * 2f + g.CellSize * 2f, new PassableFilter(radius));
        if (s < 0) { radius = 0; s = g.Nearest(from, SnapDistance, new WalkableFilter()); }
        if (s < 0) return false;
        var labels = Regions(radius);
        int goal = g.Nearest(want, (g.Width + g.Height) * g.CellSize + Vector2.Distance(want, from), new RegionFilter(radius, labels, labels[s]));
        if (goal < 0) return false;
        var end = g.InsidePoint(goal, want);
        bool partial = Vector2.Distance(end, want) > g.CellSize * 0.75f;
        // Its own search state, so a budgeted search in progress is untouched.
        if (_immediate is null || !ReferenceEquals(_immediateGrid, g)) { _immediate = new GridSearch(g); _immediateGrid = g; }
        var search = _immediate;
        search.Begin(s, goal, radius);
        int budget = int.MaxValue;
        var st = search.Run(ref budget);
        int n = search.Trace(ref _immediateCells);
        int work = 0;
        int m = PathSmoother.Smooth(g, _immediateCells, n, from, end, radius, ref _immediateCorners, ref _immediateTurns, ref work);
        if (_immediatePoints.Length < m + 1) _immediatePoints = new Vector3[m + 1];
        var pts = _immediatePoints;
        int sc = g.IndexOf(new Vector3(from.X, 0, from.Y));
        pts[0] = new Vector3(from.X, sc >= 0 ? g.Ground[sc] : source.Y, from.Y);
        for (int i = 0; i < m; i++)
        {
            var c2 = _immediateCorners[i];
            int c = g.IndexOf(new Vector3(c2.X, 0, c2.Y));
            pts[i + 1] = new Vector3(c2.X, c >= 0 ? g.Ground[c] : source.Y, c2.Y);
        }
        path.Set(pts.AsSpan(0, m + 1), partial || st != GridSearch.Status.Found ? NavMeshPathStatus.PathPartial : NavMeshPathStatus.PathComplete);
        return true;
    }
}
