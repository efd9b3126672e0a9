using System.Numerics;

namespace Mirovale.Engine.Navigation;

// Where an agent can get to: cells labelled by connected region per agent size, destinations
// projected onto the agent's own region, and immediate path queries outside the budget.
internal sealed partial class NavPathPlanner
{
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

    /// <summary>
    /// The cell nearest <paramref name="want"/> that the agent can reach with its radius, or -1.
    /// An agent wedged in a gap narrower than itself searches as a point instead (radius becomes 0).
    /// </summary>
    private int ReachableNear(Vector2 pos, Vector2 want, ref float r)
    {
        var g = _grid!;
        int start = g.IndexOf(new Vector3(pos.X, 0, pos.Y));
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
    private int StartCell(Vector2 pos, float r)
    {
        var g = _grid!;
        int own = g.IndexOf(new Vector3(pos.X, 0, pos.Y));
        if (own >= 0 && g.Passable(own, r)) return own;
        return g.Nearest(pos, r * 2f + g.CellSize * 2f, new PassableFilter(r));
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
            // The oldest size gives way; its arrays are kept for the new one.
            if (_regions.Count >= 6) { map = _regions[0]; _regions.RemoveAt(0); }
            else map = new RegionMap();
            map.Key = key;
            map.Version = -1;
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

    // ---- immediate paths ----

    public bool CalculatePath(Vector3 source, Vector3 target, float radius, NavMeshPath path)
    {
        if (path is null) return false;
        path.ClearCorners();
        var g = _grid;
        if (g is null || !MathUtil.IsFinite(source) || !MathUtil.IsFinite(target)) return false;
        var from = new Vector2(source.X, source.Z);
        var want = new Vector2(target.X, target.Z);
        int s = g.IndexOf(source);
        if (s < 0 || !g.Passable(s, radius)) s = g.Nearest(from, radius * 2f + g.CellSize * 2f, new PassableFilter(radius));
        if (s < 0) { radius = 0; s = g.Nearest(from, NavMeshSystem.SnapDistance, new WalkableFilter()); }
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
