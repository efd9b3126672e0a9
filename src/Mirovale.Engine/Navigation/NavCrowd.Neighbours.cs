using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Mirovale.Engine.Navigation;

// Who is near whom: agents sorted into unit cells each step, the nearest neighbours and the touching
// pairs found ring by ring, and the round obstacles that do not carve.
internal sealed partial class NavCrowd
{
    /// <summary>Sorts the agents by cell (counting sort), so a cell's agents sit side by side in memory, in crowd order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        var sortX = _sortX.AsSpan(0, n);
        var sortZ = _sortZ.AsSpan(0, n);
        var sortR = _sortR.AsSpan(0, n);
        var sortIndex = _sortIndex.AsSpan(0, n);
        start.Clear();
        for (int k = 0; k < pos.Length; k++)
        {
            int c = CellOf(pos[k]);
            cellOf[k] = c;
            start[c]++;
        }
        // Each cell's end, then filled from the back, last agent first: each end steps back to the
        // cell's start and every cell keeps its agents in crowd order.
        for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
        for (int k = cellOf.Length - 1; k >= 0; k--)
        {
            int at = --start[cellOf[k]];
            sortX[at] = pos[k].X;
            sortZ[at] = pos[k].Y;
            sortR[at] = rad[k];
            sortIndex[at] = k;
        }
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
        ref float sortX = ref MemoryMarshal.GetArrayDataReference(_sortX);
        ref float sortZ = ref MemoryMarshal.GetArrayDataReference(_sortZ);
        ref float sortR = ref MemoryMarshal.GetArrayDataReference(_sortR);
        ref int sortIndex = ref MemoryMarshal.GetArrayDataReference(_sortIndex);
        ReadOnlySpan<int> start = _cellStart;
        ref int nb = ref _nb[k * MaxNeighbours];
        ref float nbd = ref _nbd[k * MaxNeighbours];
        ref int touch = ref _touch[k * MaxTouch];
        int count = 0, touches = 0;
        float r2 = range * range;
        float px = p.X, pz = p.Y;
        float rk = _crad[k];
        float touchReach = rk + _maxRadius + TouchMargin;
        var vpx = Vector128.Create(px);
        var vpz = Vector128.Create(pz);
        var vrk = Vector128.Create(rk);
        var vk = Vector128.Create(k);
        var vr2 = Vector128.Create(r2);
        var vmargin = Vector128.Create(TouchMargin);
        Span<float> laneD2 = stackalloc float[Lanes];
        ref float d2s = ref laneD2[0];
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
            // No cell of this ring lies more than ring cells from p along either axis, so while twice
            // the square of one more than that is within reach, nothing in it can be left out: skip the sums.
            bool cut = trim && 2f * (ring + 1) * (ring + 1) > reach2;
            for (int z = Math.Max(0, z0), ze = Math.Min(h - 1, z1); z <= ze; z++)
            {
                // This row's part of the ring: one run of cells, or the two cells at its sides.
                int row = z * w, si, se, next = 0, nextEnd = 0;
                float room = float.PositiveInfinity;
                if (cut)
                {
                    float gz = Gap(z, cz);
                    room = reach2 - gz * gz;
                    if (room < 0f) continue;
                }
                if (z == z0 || z == z1)
                {
                    int a = xs, b = xe;
                    if (cut)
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
                    if (x0 >= 0 && !(cut && Sq(Gap(x0, cx)) > room)) { si = start[row + x0]; se = start[row + x0 + 1]; }
                    if (x1 < w && !(cut && Sq(Gap(x1, cx)) > room)) { next = start[row + x1]; nextEnd = start[row + x1 + 1]; }
                }
                while (true)
                {
                    // Four agents at a time: each lane does one agent's float operations in the same
                    // order as for one agent alone, so the distances come out bit for bit the same;
                    // then the lanes that can join a list do so in order.
                    for (; si < se; si += Lanes)
                    {
                        uint live = se - si >= Lanes ? (1u << Lanes) - 1 : (1u << (se - si)) - 1;
                        var dx = vpx - Vector128.LoadUnsafe(ref sortX, (nuint)si);
                        var dz = vpz - Vector128.LoadUnsafe(ref sortZ, (nuint)si);
                        var vd2 = dx * dx + dz * dz;
                        var vj = Vector128.LoadUnsafe(ref sortIndex, (nuint)si);
                        uint later = Vector128.GreaterThan(vj, vk).ExtractMostSignificantBits() & live;
                        if (later != 0 && touches < MaxTouch)
                        {
                            var t = vrk + Vector128.LoadUnsafe(ref sortR, (nuint)si) + vmargin;
                            for (uint hit = Vector128.LessThan(vd2, t * t).ExtractMostSignificantBits() & later; hit != 0 && touches < MaxTouch; hit &= hit - 1)
                                Unsafe.Add(ref touch, touches++) = Unsafe.Add(ref sortIndex, si + BitOperations.TrailingZeroCount(hit));
                        }
                        uint near = ~(Vector128.GreaterThan(vd2, vr2).ExtractMostSignificantBits() | Vector128.Equals(vj, vk).ExtractMostSignificantBits()) & live;
                        // A full list takes none that are not nearer than its farthest at the start (which only comes nearer).
                        if (count == maxK && near != 0) near &= ~Vector128.GreaterThanOrEqual(vd2, Vector128.Create(Unsafe.Add(ref nbd, count - 1))).ExtractMostSignificantBits();
                        if (near == 0) continue;
                        vd2.StoreUnsafe(ref d2s);
                        for (; near != 0; near &= near - 1)
                        {
                            int lane = BitOperations.TrailingZeroCount(near);
                            float d2 = Unsafe.Add(ref d2s, lane);
                            if (count == maxK && d2 >= Unsafe.Add(ref nbd, count - 1)) continue;
                            int j = Unsafe.Add(ref sortIndex, si + lane);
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

    private const int Lanes = 4;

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

    /// <summary>How readily an agent is pushed: not at all when it does not avoid, a little when it stands.</summary>
    private float Weight(int k)
    {
        byte f = _cflags[k];
        if ((f & Avoids) == 0) return 0f;
        if ((f & Holds) != 0) return 0.25f;
        return (f & Rests) != 0 ? 0.5f : 1f;
    }
}
