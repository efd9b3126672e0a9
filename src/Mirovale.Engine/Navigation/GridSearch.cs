using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past blocked corners) for an agent radius,
/// resumable: <see cref="Run"/> expands at most the given number of cells and can be called again
/// next frame. When the goal cannot be reached the search ends at the expanded cell nearest to it.
/// The octile distance is the heuristic; ties go to the cell nearer the goal, which keeps open-field
/// searches close to a straight line of expansions.
/// </summary>
internal sealed class GridSearch
{
    public enum Status { Idle, Running, Found, Partial }

    private struct Node
    {
        public float F;
        public int Cell;
    }

    private const float Diagonal = 1.41421356f;
    /// <summary>
    /// A little over 1: the search heads for the goal more eagerly and expands far fewer cells around
    /// obstacles, for paths at most this much longer than the shortest (smoothing takes most of it back).
    /// </summary>
    private const float HeuristicWeight = 1.15f;
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavGrid _g;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private Node[] _heap = new Node[1024];
    private int _heapCount;
    private int _stamp;
    private int _start, _goal, _gx, _gz;
    private float _radius;
    private int _best;
    private float _bestH;
    private int _expanded;

    public GridSearch(NavGrid g)
    {
        _g = g;
        int n = g.Count;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    public Status State { get; private set; }
    public int End => State == Status.Found ? _goal : _best;
    public int Expanded => _expanded;

    public void Begin(int start, int goal, float radius)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _start = start;
        _goal = goal;
        _radius = radius;
        _gz = goal / _g.Width;
        _gx = goal - _gz * _g.Width;
        _heapCount = 0;
        _expanded = 0;
        _cost[start] = 0;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _best = start;
        _bestH = H(start);
        Push(start, _bestH);
        State = Status.Running;
    }

    public void Cancel() => State = Status.Idle;

    private float H(int cell)
    {
        int z = cell / _g.Width, x = cell - z * _g.Width;
        int dx = Math.Abs(x - _gx), dz = Math.Abs(z - _gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>Expands cells until the search ends or <paramref name="budget"/> runs out (it is reduced by the work done).</summary>
    // Runs only when a path is asked for, with long loops: compiled optimised at once, so the first
    // searches of a big battle do not stall on replacing a quick version mid-loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public Status Run(ref int budget)
    {
        if (State != Status.Running) return State;
        var g = _g;
        int w = g.Width;
        while (budget > 0)
        {
            if (_heapCount == 0) return State = Status.Partial;
            var node = Pop();
            int cell = node.Cell;
            if (_closed[cell] == _stamp) continue;
            _closed[cell] = _stamp;
            budget--;
            _expanded++;
            if (cell == _goal) return State = Status.Found;
            float h = H(cell);
            if (h < _bestH) { _bestH = h; _best = cell; }
            int z = cell / w, x = cell - z * w;
            float c0 = _cost[cell];
            // Orthogonal neighbours first; a diagonal step needs both orthogonal cells beside it open.
            bool e = Open(x + 1, z), wv = Open(x - 1, z), n = Open(x, z + 1), s = Open(x, z - 1);
            for (int k = 0; k < 8; k++)
            {
                bool ok = k switch
                {
                    0 => e, 1 => wv, 2 => n, 3 => s,
                    4 => e && n, 5 => e && s, 6 => wv && n, _ => wv && s,
                };
                if (!ok) continue;
                int nx = x + Dx[k], nz = z + Dz[k];
                if (k >= 4 && !Open(nx, nz)) continue;
                int nb = nz * w + nx;
                if (_closed[nb] == _stamp) continue;
                float nc = c0 + (k < 4 ? 1f : Diagonal);
                if (_seen[nb] == _stamp && nc >= _cost[nb]) continue;
                _seen[nb] = _stamp;
                _cost[nb] = nc;
                _parent[nb] = cell;
                float hn = H(nb);
                Push(nb, nc + hn * HeuristicWeight);
            }
        }
        return State;
    }

    private bool Open(int x, int z) => _g.InGrid(x, z) && _g.Passable(z * _g.Width + x, _radius);

    /// <summary>Cells from the start to the end of the search, written into <paramref name="into"/>; returns the count.</summary>
    public int Trace(ref int[] into)
    {
        int n = 0;
        for (int c = End; c >= 0; c = _parent[c]) n++;
        if (into.Length < n) into = new int[Math.Max(n, into.Length * 2)];
        int i = n;
        for (int c = End; c >= 0; c = _parent[c]) into[--i] = c;
        return n;
    }

    private void Push(int cell, float f)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].F <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = new Node { F = f, Cell = cell };
    }

    private Node Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int m = r < _heapCount && _heap[r].F < _heap[l].F ? r : l;
            if (_heap[m].F >= last.F) break;
            _heap[i] = _heap[m];
            i = m;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }
}

/// <summary>Turns a chain of cells into the few corners an agent walks: drop straight runs, then skip every corner the line of sight allows.</summary>
internal static class PathSmoother
{
    private const int LookAhead = 12;

    /// <summary>
    /// Writes corners (after <paramref name="from"/>, ending at <paramref name="goal"/>) into
    /// <paramref name="corners"/>; returns the count. <paramref name="work"/> grows by the cells the
    /// line-of-sight checks visited.
    /// </summary>
    public static int Smooth(NavGrid g, int[] cells, int count, Vector2 from, Vector2 goal, float radius,
        ref Vector2[] corners, ref int[] turns, ref int work)
    {
        // Turn points: the cells where the direction of the chain changes.
        if (turns.Length < count + 1) turns = new int[Math.Max(count + 1, turns.Length * 2)];
        int nt = 0;
        int w = g.Width;
        for (int i = 1; i < count - 1; i++)
        {
            int d1 = cells[i] - cells[i - 1], d2 = cells[i + 1] - cells[i];
            if (d1 != d2) turns[nt++] = cells[i];
        }
        int n = 0;
        var anchor = from;
        int k = 0;
        while (k < nt)
        {
            // The farthest turn point (or the goal) visible from the anchor.
            if (Visible(g, anchor, goal, radius, ref work)) break;
            // The farthest of the next few turn points in sight (looking from far to near finds it in one
            // check on open ground, and skips the zigzag a grid path makes between rocks).
            int j = k;
            for (int t = Math.Min(nt - 1, k + LookAhead); t > k; t--)
                if (Visible(g, anchor, Center(g, turns[t], w), radius, ref work)) { j = t; break; }
            var c = Center(g, turns[j], w);
            Add(ref corners, ref n, c);
            anchor = c;
            k = j + 1;
        }
        Add(ref corners, ref n, goal);
        return n;
    }

    private static Vector2 Center(NavGrid g, int cell, int w)
    {
        int z = cell / w;
        return g.Center2(cell - z * w, z);
    }

    private static bool Visible(NavGrid g, Vector2 a, Vector2 b, float radius, ref int work)
    {
        bool ok = g.LineClear(a, b, radius, out _, out int cells);
        work += cells;
        return ok;
    }

    private static void Add(ref Vector2[] corners, ref int n, Vector2 c)
    {
        if (n == corners.Length) Array.Resize(ref corners, Math.Max(4, corners.Length * 2));
        corners[n++] = c;
    }
}
