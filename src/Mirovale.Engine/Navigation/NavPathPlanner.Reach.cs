using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirovale.Engine.Navigation;

// Where an agent can get to: cells labelled by connected region per agent size, destinations
// projected onto the agent's own region, and immediate path queries outside the budget.
internal sealed partial class NavPathPlanner
{
    // Reachability per agent size: cells labelled by connected region, rebuilt after the mesh changes.
    private sealed class RegionMap
    {
        public int Key = -1;
        public int Version = -1;
        /// <summary>When the map was last asked for (the least recently asked gives way to a new size).</summary>
        public long LastUsed;
        /// <summary>The radius the map was made for (its key in eighths of a cell).</summary>
        public float Radius;
        public int[] Labels = [];
        public int Regions;
        /// <summary>Per region, five numbers: its passable cells, then its first and last column and row.</summary>
        public int[] Boxes = new int[5 * 256];

        public int RegionSize(int region) => (uint)region < (uint)Regions ? Boxes[5 * region] : 0;
    }

    /// <summary>Agent sizes whose maps are kept at once; made with the grid, so a new size allocates nothing.</summary>
    private const int KeptSizes = 6;
    /// <summary>Regions up to this many cells are searched through their own cells for a destination's projection.</summary>
    private const int PocketCells = 4096;

    private RegionMap[] _regions = [];
    private long _regionAsks;
    private int[] _flood = [];
    // Runs of passable cells along the rows (first cell, one past the last, the run joined to),
    // sized for the most runs a grid can have.
    private int[] _runStart = [], _runEnd = [], _runParent = [];

    /// <summary>The region maps and their scratch, made once for a grid's size.</summary>
    private void MakeRegionMaps(NavGrid? g)
    {
        if (g is null)
        {
            _regions = [];
            _flood = _runStart = _runEnd = _runParent = [];
            return;
        }
        if (_regions.Length != KeptSizes) _regions = new RegionMap[KeptSizes];
        for (int i = 0; i < KeptSizes; i++)
        {
            var m = _regions[i] ??= new RegionMap();
            m.Key = -1;
            m.Version = -1;
            m.LastUsed = 0;
            if (m.Labels.Length != g.Count) m.Labels = new int[g.Count];
        }
        if (_flood.Length != g.Count) _flood = new int[g.Count];
        int runs = (g.Width + 1) / 2 * g.Height;
        if (_runStart.Length != runs)
        {
            _runStart = new int[runs];
            _runEnd = new int[runs];
            _runParent = new int[runs];
        }
    }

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
        if (size <= PocketCells)
        {
            // A small pocket (fenced in by rocks): look through its own cells, in cell order, not the whole field.
            cell = -1;
            float best = float.PositiveInfinity;
            var box = map.Boxes;
            int b = 5 * region, w = g.Width;
            for (int z = box[b + 3], z1 = box[b + 4]; z <= z1 && size > 0; z++)
                for (int x = box[b + 1], x1 = box[b + 2]; x <= x1; x++)
                {
                    int c = z * w + x;
                    if (map.Labels[c] != region || !g.Passable(c, map.Radius)) continue;
                    float d2 = Vector2.DistanceSquared(want, g.ClosestInCell(x, z, want));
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
        RegionMap? map = null, idle = null;
        foreach (var m in _regions)
        {
            if (m.Key == key) { map = m; break; }
            if (idle is null || m.LastUsed < idle.LastUsed) idle = m;
        }
        if (map is null)
        {
            // The size asked for least recently gives way; its arrays serve the new one.
            map = idle!;
            map.Key = key;
            map.Version = -1;
        }
        map.LastUsed = ++_regionAsks;
        if (map.Version == g.Version) return map;
        map.Radius = key * g.CellSize / 8f;
        Label(g, map);
        map.Version = g.Version;
        return map;
    }

    /// <summary>
    /// Labels the connected passable cells of the map's size by region (numbered in the order of
    /// each region's first cell), with the moves the search allows: a diagonal step needs both
    /// side cells open, so regions are those of side-by-side steps, found as runs of open cells
    /// along the rows joined where they share a column with a run of the row before. Run only when
    /// an agent size is new or the mesh changed, so it is compiled optimised at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Label(NavGrid g, RegionMap map)
    {
        float r = map.Radius;
        var labels = map.Labels;
        int w = g.Width, h = g.Height;
        var first = _runStart;
        var end = _runEnd;
        var parent = _runParent;
        int runs = 0, before = 0, beforeEnd = 0;
        for (int z = 0; z < h; z++)
        {
            int row = z * w, rowFirst = runs, below = row - w, p = before;
            int x = 0;
            while (x < w)
            {
                while (x < w && !g.Passable(row + x, r)) x++;
                if (x == w) break;
                int from = x;
                while (x < w && g.Passable(row + x, r)) x++;
                first[runs] = row + from;
                end[runs] = row + x;
                parent[runs] = runs;
                while (p < beforeEnd && end[p] - below <= from) p++;
                for (int q = p; q < beforeEnd && first[q] - below < x; q++) Join(parent, runs, q);
                runs++;
            }
            before = rowFirst;
            beforeEnd = runs;
        }
        // Number the regions in run order: a run's parent comes before it, so it is numbered already
        // (the parent array takes the numbers in place).
        Array.Fill(labels, -1);
        int regions = 0;
        var boxes = map.Boxes;
        for (int j = 0; j < runs; j++)
        {
            int pj = parent[j];
            int label = pj == j ? regions++ : parent[pj];
            parent[j] = label;
            int b = 5 * label;
            int fz = first[j] / w, fx = first[j] - fz * w, lx = end[j] - 1 - fz * w;
            if (pj == j)
            {
                if (boxes.Length < b + 5) Array.Resize(ref map.Boxes, boxes.Length * 2);
                boxes = map.Boxes;
                boxes[b] = 0;
                boxes[b + 1] = fx;
                boxes[b + 2] = lx;
                boxes[b + 3] = fz;
            }
            boxes[b] += end[j] - first[j];
            if (fx < boxes[b + 1]) boxes[b + 1] = fx;
            if (lx > boxes[b + 2]) boxes[b + 2] = lx;
            boxes[b + 4] = fz;
            labels.AsSpan(first[j], end[j] - first[j]).Fill(label);
        }
        map.Regions = regions;
        // Cells one can stand on but too tight for this size take the region of the nearest roomy
        // cell (by steps), so an agent squeezed against a wall still knows where it can get to.
        int qh = 0, qt = 0;
        for (int j = 0; j < runs; j++)
            for (int c = first[j], e = end[j]; c < e; c++)
                if (HasTightNeighbour(g, c, labels)) _flood[qt++] = c;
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
    }

    private static void Join(int[] parent, int a, int b)
    {
        a = Root(parent, a);
        b = Root(parent, b);
        if (a == b) return;
        // The earlier run is the root, so every parent comes before its child.
        if (a < b) parent[b] = a;
        else parent[a] = b;
    }

    private static int Root(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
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
