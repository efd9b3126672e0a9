using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mirovale.Engine.Navigation;

// Who is near whom: agents sorted into unit cells each step, the nearest neighbours and the touching
// pairs found ring by ring, the round obstacles that do not carve, and the push that clears overlaps.
internal sealed partial class NavCrowd
{
    /// <summary>One agent as the cell grid holds it: where it stands, its radius and its crowd index, side by side.</summary>
    private struct Member
    {
        public Vector2 Pos;
        public float Radius;
        public int Index;
    }

    /// <summary>Sorts the agents by cell (counting sort), so a cell's agents sit side by side in memory, in crowd order.</summary>
    private void BuildCells(NavGrid g, int n)
    {
        var size = g.Max - g.Min;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / AgentCell)), h = Math.Max(1, (int)MathF.Ceiling(size.Y / AgentCell));
        if (w != _cellsW || h != _cellsH || _cellStart.Length != w * h + 1)
        {
            _cellsW = w;
            _cellsH = h;
            _cellStart = new int[w * h + 1];
        }
        _cellsOrigin = g.Min;
        var start = _cellStart.AsSpan();
        var cellOf = _cnext.AsSpan(0, n);
        var pos = _cpos.AsSpan(0, n);
        var rad = _crad.AsSpan(0, n);
        var sorted = _sorted.AsSpan(0, n);
        start.Clear();
        for (int k = 0; k < pos.Length; k++)
        {
            int c = CellOf(pos[k]);
            cellOf[k] = c;
            start[c + 1]++;
        }
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        // Scatter, using the cell's running end; then shift back.
        for (int k = 0; k < cellOf.Length; k++)
        {
            int at = start[cellOf[k]]++;
            ref var m = ref sorted[at];
            m.Pos = pos[k];
            m.Radius = rad[k];
            m.Index = k;
        }
        for (int c = start.Length - 1; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;
    }

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - _cellsOrigin.X) / AgentCell), 0, _cellsW - 1);
        int z = Math.Clamp((int)((p.Y - _cellsOrigin.Y) / AgentCell), 0, _cellsH - 1);
        return z * _cellsW + x;
    }

    /// <summary>
    /// The nearest agents (up to <paramref name="maxK"/>) within <paramref name="range"/>, nearest
    /// first, into _nb; and every later agent close enough to touch, into _touch. Scans rings of cells
    /// outward and stops as soon as nothing farther out can change either list, which in a crowd is
    /// after the first ring or two. A ring's top and bottom rows are each one run of the sorted
    /// agents, its sides one cell each. Equal distances keep the order met (ring, row, column, crowd
    /// index), so the lists never depend on anything but the positions. Reads only the sorted cells
    /// and writes only agent <paramref name="k"/>'s lists: agents can be served in any order, at once.
    /// </summary>
    private int Neighbours(int k, Vector2 p, float range, int maxK)
    {
        // The inner loop reads through plain references: every index stays within what BuildCells
        // sorted (the runs come from the cell starts), the lists within their fixed sizes.
        ref Member sorted = ref MemoryMarshal.GetArrayDataReference(_sorted);
        ReadOnlySpan<int> start = _cellStart;
        ref int nb = ref _nb[k * MaxNeighbours];
        ref float nbd = ref _nbd[k * MaxNeighbours];
        ref int touch = ref _touch[k * MaxTouch];
        int count = 0, touches = 0;
        float r2 = range * range;
        float px = p.X, pz = p.Y;
        float rk = _crad[k];
        float touchReach = rk + _maxRadius + TouchMargin;
        int w = _cellsW, h = _cellsH;
        float cx = (p.X - _cellsOrigin.X) / AgentCell, cz = (p.Y - _cellsOrigin.Y) / AgentCell;
        int ox = Math.Clamp((int)cx, 0, w - 1), oz = Math.Clamp((int)cz, 0, h - 1);
        int maxRing = Math.Max(w, h);
        // Cells wholly beyond both the range and the touching reach are left out of the ring: every
        // agent in them would be passed over anyway, so what is found, and in what order, stays.
        // A cell's agents lie inside it, in cell units, except agents off the grid, which are kept in
        // its edge cells: so only for an agent standing on the grid, and with a margin for rounding.
        bool trim = cx >= 0f && cx < w && cz >= 0f && cz < h;
        float reach = (MathF.Max(range, touchReach) + TrimMargin) / AgentCell, reach2 = reach * reach;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            int z0 = oz - ring, z1 = oz + ring, x0 = ox - ring, x1 = ox + ring;
            int xs = Math.Max(0, x0), xe = Math.Min(w - 1, x1);
            for (int z = Math.Max(0, z0), ze = Math.Min(h - 1, z1); z <= ze; z++)
            {
                // This row's part of the ring: one run of cells, or the two cells at its sides.
                int row = z * w, si, se, next = 0, nextEnd = 0;
                float room = float.PositiveInfinity;
                if (trim)
                {
                    float gz = Gap(z, cz);
                    room = reach2 - gz * gz;
                    if (room < 0f) continue;
                }
                if (z == z0 || z == z1)
                {
                    int a = xs, b = xe;
                    if (trim)
                    {
                        float half = MathF.Sqrt(room);
                        a = Math.Max(a, (int)MathF.Ceiling(cx - half - 1f));
                        b = Math.Min(b, (int)MathF.Floor(cx + half));
                    }
                    if (a > b) continue;
                    si = start[row + a];
                    se = start[row + b + 1];
                }
                else
                {
                    si = se = 0;
                    if (x0 >= 0 && !(trim && Sq(Gap(x0, cx)) > room)) { si = start[row + x0]; se = start[row + x0 + 1]; }
                    if (x1 < w && !(trim && Sq(Gap(x1, cx)) > room)) { next = start[row + x1]; nextEnd = start[row + x1 + 1]; }
                }
                while (true)
                {
                    for (; si < se; si++)
                    {
                        ref readonly var m = ref Unsafe.Add(ref sorted, si);
                        int j = m.Index;
                        if (j == k) continue;
                        // The squared distance written out: the same sum, without waiting on a dot-product instruction.
                        float dx = px - m.Pos.X, dz = pz - m.Pos.Y;
                        float d2 = dx * dx + dz * dz;
                        if (j > k && touches < MaxTouch)
                        {
                            float t = rk + m.Radius + TouchMargin;
                            if (d2 < t * t) Unsafe.Add(ref touch, touches++) = j;
                        }
                        if (d2 > r2) continue;
                        if (count == maxK && d2 >= Unsafe.Add(ref nbd, count - 1)) continue;
                        int at = count < maxK ? count++ : count - 1;
                        while (at > 0 && Unsafe.Add(ref nbd, at - 1) > d2)
                        {
                            Unsafe.Add(ref nb, at) = Unsafe.Add(ref nb, at - 1);
                            Unsafe.Add(ref nbd, at) = Unsafe.Add(ref nbd, at - 1);
                            at--;
                        }
                        Unsafe.Add(ref nb, at) = j;
                        Unsafe.Add(ref nbd, at) = d2;
                    }
                    if (next >= nextEnd) break;
                    si = next;
                    se = nextEnd;
                    next = nextEnd;
                }
            }
            // Everything within this distance of p has been seen.
            float seen = ring * AgentCell;
            if (seen < touchReach) continue;
            if (seen >= range) break;
            if (count == maxK && Unsafe.Add(ref nbd, count - 1) <= seen * seen) break;
        }
        _nbCount[k] = count;
        _touchCount[k] = touches;
        return count;
    }

    // Far more than the rounding of positions in cell units, far less than a cell.
    private const float TrimMargin = 0.01f;

    /// <summary>How far (in cells) the point at c lies outside cell column (or row) x.</summary>
    private static float Gap(int x, float c) => MathF.Max(0f, MathF.Max(x - c, c - (x + 1)));

    private static float Sq(float v) => v * v;

    private void GatherDiscs()
    {
        _discCount = 0;
        var obstacles = _nav.Obstacles;
        for (int i = 0; i < obstacles.SlotCount; i++)
        {
            var o = obstacles[i];
            if (o is null || o.carving) continue;
            o.Footprint(out var c, out _, out var half, out _);
            if (_discCount == _discPos.Length)
            {
                Array.Resize(ref _discPos, _discCount * 2);
                Array.Resize(ref _discRad, _discCount * 2);
            }
            _discPos[_discCount] = c;
            _discRad[_discCount] = MathF.Max(half.X, half.Y);
            _discCount++;
        }
    }

    /// <summary>Resolves remaining overlaps: each pair moves apart by the overlap, the still-standing side moving less.</summary>
    /// <returns>Whether another pass is worth it (some overlap was more than a sliver).</returns>
    private bool Separate(NavGrid g, int n, float dt)
    {
        // Positions stay put until every pair has been looked at: read them from the packed copy
        // (the steering left each agent's there, and each push below updates it).
        var pos = _spos.AsSpan(0, n);
        var pushes = _cpush.AsSpan(0, n);
        var rad = _crad.AsSpan(0, n);
        var weight = _cweight.AsSpan(0, n);
        pushes.Clear();
        bool any = false;
        float worst = 0f;
        for (int k = 0; k < pos.Length; k++)
        {
            var p = pos[k];
            float rk = rad[k];
            float wk = weight[k];
            var touches = _touch.AsSpan(k * MaxTouch, _touchCount[k]);
            for (int t = 0; t < touches.Length; t++)
            {
                int j = touches[t];
                float min = rk + rad[j];
                var d = p - pos[j];
                float d2 = d.LengthSquared();
                if (d2 >= min * min) continue;
                float dist = MathF.Sqrt(d2);
                Vector2 dir;
                if (dist > 1e-5f) dir = d / dist;
                else
                {
                    float ang = (k * 31 + j * 17 & 1023) * (MathF.Tau / 1024f);
                    dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                }
                float wj = weight[j];
                float sum = wk + wj;
                float sk = sum > 0 ? wk / sum : 0.5f;
                float overlap = min - dist;
                pushes[k] += dir * (overlap * sk);
                pushes[j] -= dir * (overlap * (1f - sk));
                any = true;
                worst = MathF.Max(worst, overlap / min);
            }
            for (int dd = 0; dd < _discCount; dd++)
            {
                var d = p - _discPos[dd];
                float min = rk + _discRad[dd];
                float d2 = d.LengthSquared();
                if (d2 >= min * min) continue;
                float dist = MathF.Sqrt(d2);
                var dir = dist > 1e-5f ? d / dist : Vector2.UnitX;
                pushes[k] += dir * (min - dist);
                any = true;
                worst = MathF.Max(worst, (min - dist) / min);
            }
        }
        if (!any) return false;
        for (int k = 0; k < n; k++)
        {
            var push = _cpush[k];
            if (push == Vector2.Zero) continue;
            // A pile of agents cloned onto one spot would all be pushed by everyone at once and scatter;
            // a bounded step per pass untangles it over a few frames instead.
            float len = push.Length(), most = _crad[k] * 0.5f;
            if (len > most) push *= most / len;
            int cell = _scell[k];
            if (!MoveWithin(in _cells, ref pos[k], ref cell, rad[k], push)) continue;
            _scell[k] = cell;
            if (cell >= 0) _sground[k] = cell;
        }
        return worst > 0.01f;
    }

    /// <summary>How readily an agent is pushed: not at all when it does not avoid, a little when it stands.</summary>
    private float Weight(int k)
    {
        byte f = _cflags[k];
        if ((f & Avoids) == 0) return 0f;
        if ((f & Holds) != 0) return 0.25f;
        return (f & Rests) != 0 ? 0.5f : 1f;
    }
}
