using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// The composed walkable grid of a world: which cells can be stood on (baked minus carved), their
/// ground height, and each cell's clearance (distance to the nearest cell that cannot be stood on).
/// Agents path through cells whose clearance covers their radius, so one grid serves every size.
/// Things to be aware of:
/// - Cell (x, z) covers [Origin + (x, z) * CellSize, + CellSize); index = z * Width + x.
/// - Outside the grid counts as blocked, so agents keep their radius from the mesh edge too.
/// - <see cref="Version"/> changes whenever walkability changes (bake or carve).
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Clearance is exact up to this distance and capped beyond (keeps carving updates local).</summary>
    public const float ClearanceCap = 6f;

    public readonly Vector2 Origin;
    public readonly float CellSize;
    public readonly int Width, Height;
    public readonly byte[] Baked;
    public readonly ushort[] Carved;
    public readonly float[] Ground;
    public readonly float[] Clearance;
    public int Version;
    private readonly int _capCells;
    // Scratch for the distance transform (squared cell distances), sized for the whole grid.
    private readonly double[] _dist;
    private readonly double[] _f, _d, _z;
    private readonly int[] _v;

    public NavGrid(Vector2 origin, float cellSize, int width, int height)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        int n = width * height;
        Baked = new byte[n];
        Carved = new ushort[n];
        Ground = new float[n];
        Clearance = new float[n];
        _capCells = (int)MathF.Ceiling(ClearanceCap / cellSize) + 1;
        _dist = new double[n];
        int line = Math.Max(width, height) + 3;
        _f = new double[line];
        _d = new double[line];
        _z = new double[line + 1];
        _v = new int[line];
    }

    public int Count => Width * Height;

    public bool Walkable(int i) => Baked[i] != 0 && Carved[i] == 0;

    public bool Passable(int i, float radius) => Clearance[i] >= radius && Baked[i] != 0 && Carved[i] == 0;

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    public int CellX(float wx) => (int)MathF.Floor((wx - Origin.X) / CellSize);
    public int CellZ(float wz) => (int)MathF.Floor((wz - Origin.Y) / CellSize);

    /// <summary>Index of the cell under a world point, or -1 outside the grid.</summary>
    public int IndexOf(Vector3 p)
    {
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Z - Origin.Y) / CellSize;
        if (!(fx >= 0) || !(fz >= 0) || fx >= Width || fz >= Height) return -1;
        return (int)fz * Width + (int)fx;
    }

    public Vector3 Center(int i)
    {
        int z = i / Width, x = i - z * Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, Ground[i], Origin.Y + (z + 0.5f) * CellSize);
    }

    public Vector2 Center2(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    public Vector2 Min => Origin;
    public Vector2 Max => Origin + new Vector2(Width * CellSize, Height * CellSize);

    // ---- clearance ----

    public void RecomputeAllClearance() => RecomputeClearance(0, 0, Width - 1, Height - 1);

    /// <summary>After walkability changed in [x0..x1] x [z0..z1]: every cell within the cap of it may have a new clearance.</summary>
    public void RecomputeAround(int x0, int z0, int x1, int z1)
    {
        int c = _capCells;
        RecomputeClearance(Math.Max(0, x0 - c), Math.Max(0, z0 - c), Math.Min(Width - 1, x1 + c), Math.Min(Height - 1, z1 + c));
    }

    /// <summary>
    /// Recomputes clearance for cells in [x0..x1] x [z0..z1]. Blocked cells farther than the cap
    /// cannot change a capped value, so the transform runs on the region widened by the cap only.
    /// Exact Euclidean distances (two passes of the 1D lower-envelope transform).
    /// </summary>
    public void RecomputeClearance(int x0, int z0, int x1, int z1)
    {
        int c = _capCells;
        int wx0 = Math.Max(0, x0 - c), wz0 = Math.Max(0, z0 - c);
        int wx1 = Math.Min(Width - 1, x1 + c), wz1 = Math.Min(Height - 1, z1 + c);
        int w = wx1 - wx0 + 1, h = wz1 - wz0 + 1;
        if (w <= 0 || h <= 0) return;
        const double Inf = 1e18;
        // Columns first: squared distance along z, with a blocked border just outside the window.
        for (int x = 0; x < w; x++)
        {
            _f[0] = 0;
            for (int z = 0; z < h; z++)
                _f[z + 1] = Walkable((wz0 + z) * Width + wx0 + x) ? Inf : 0.0;
            _f[h + 1] = 0;
            Transform1D(h + 2);
            for (int z = 0; z < h; z++) _dist[z * w + x] = _d[z + 1];
        }
        // Then rows, on top of the column results.
        float cap = ClearanceCap, cs = CellSize;
        for (int z = 0; z < h; z++)
        {
            _f[0] = 0;
            for (int x = 0; x < w; x++) _f[x + 1] = _dist[z * w + x];
            _f[w + 1] = 0;
            Transform1D(w + 2);
            int gz = wz0 + z;
            if (gz < z0 || gz > z1) continue;
            for (int x = 0; x < w; x++)
            {
                int gx = wx0 + x;
                if (gx < x0 || gx > x1) continue;
                int i = gz * Width + gx;
                double d2 = _d[x + 1];
                Clearance[i] = d2 <= 0 ? 0f : MathF.Min(cap, (float)Math.Sqrt(d2) * cs - cs * 0.5f);
            }
        }
    }

    /// <summary>Squared distance transform of _f[0..n) into _d (Felzenszwalb and Huttenlocher).</summary>
    private void Transform1D(int n)
    {
        var f = _f; var d = _d; var v = _v; var z = _z;
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s;
            while (true)
            {
                int p = v[k];
                s = (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
                if (s > z[k]) break;
                k--;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    // ---- lines ----

    /// <summary>
    /// Walks the cells a segment crosses (ground plane). True when all of them are passable for the
    /// radius; <paramref name="minClearance"/> is the smallest clearance met; <paramref name="cells"/> the
    /// number of cells visited (the work done).
    /// </summary>
    public bool LineClear(Vector2 a, Vector2 b, float radius, out float minClearance, out int cells) =>
        LineClear(a, b, radius, out minClearance, out cells, out _);

    /// <summary>
    /// As above; <paramref name="endSlack"/> is how far the end point may move while the segment from
    /// the same start stays clear: a point a fraction t along the line moves t times as far, so room
    /// near the start counts for more than room near the end.
    /// </summary>
    public bool LineClear(Vector2 a, Vector2 b, float radius, out float minClearance, out int cells, out float endSlack)
    {
        minClearance = ClearanceCap;
        endSlack = float.PositiveInfinity;
        cells = 0;
        float ax = (a.X - Origin.X) / CellSize, az = (a.Y - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Y - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while (true)
        {
            cells++;
            if (!InGrid(x, z)) { minClearance = 0; return false; }
            int i = z * Width + x;
            float c = Clearance[i];
            if (c < minClearance) minClearance = c;
            if (!Passable(i, radius)) { endSlack = 0; return false; }
            // The line leaves this cell at fraction tLeave of its length (the next crossing), the
            // farthest along it gets inside the cell.
            float tLeave = Math.Clamp(MathF.Min(tx, tz), 1e-3f, 1f);
            float room = (c - radius) / tLeave;
            if (room < endSlack) endSlack = room;
            if ((x == ex && z == ez) || --guard < 0) return true;
            // Through a corner exactly: both side cells must be clear too, so nothing slips between blocks.
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                if (!InGrid(x + sx, z) || !Passable(z * Width + x + sx, radius)) { minClearance = 0; return false; }
                if (!InGrid(x, z + sz) || !Passable((z + sz) * Width + x, radius)) { minClearance = 0; return false; }
                x += sx; z += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz) { x += sx; tx += tdx; }
            else { z += sz; tz += tdz; }
        }
    }

    /// <summary>
    /// The nearest cell to a point (ground plane) that satisfies <paramref name="accept"/>, searching
    /// outward ring by ring up to <paramref name="maxDistance"/>; -1 when none.
    /// </summary>
    public int Nearest<TFilter>(Vector2 p, float maxDistance, in TFilter accept) where TFilter : struct, ICellFilter
    {
        float fx = (p.X - Origin.X) / CellSize, fz = (p.Y - Origin.Y) / CellSize;
        // Start from the grid cell nearest to the point (the point may lie outside).
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1), cz = Math.Clamp((int)MathF.Floor(fz), 0, Height - 1);
        var cc = Center2(cx, cz);
        float offset = Vector2.Distance(p, cc);
        int maxRing = (int)MathF.Min(Math.Max(Width, Height), MathF.Ceiling(maxDistance / CellSize) + 1);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Nothing in this ring can beat the best found once the ring is farther away than it.
            float ringNear = (ring - 1) * CellSize - offset;
            if (best >= 0 && ringNear > 0 && ringNear * ringNear > bestD2) break;
            if (ringNear > maxDistance) break;
            int z0 = cz - ring, z1 = cz + ring, x0 = cx - ring, x1 = cx + ring;
            for (int z = Math.Max(0, z0); z <= Math.Min(Height - 1, z1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += Math.Max(1, step))
                {
                    if (!InGrid(x, z)) continue;
                    int i = z * Width + x;
                    if (!accept.Accept(this, i)) continue;
                    float d2 = Vector2.DistanceSquared(p, ClosestInCell(x, z, p));
                    if (d2 <= bestD2) { bestD2 = d2; best = i; }
                }
            }
        }
        return best;
    }

    /// <summary>The point of the cell nearest to p, pulled a hair towards the centre so it lies inside the cell, not on its edge.</summary>
    public Vector2 InsidePoint(int index, Vector2 p)
    {
        int z = index / Width, x = index - z * Width;
        var q = ClosestInCell(x, z, p);
        return q == p ? q : q + (Center2(x, z) - q) * 0.02f;
    }

    /// <summary>The point of cell (x, z) nearest to p (on the ground plane).</summary>
    public Vector2 ClosestInCell(int x, int z, Vector2 p)
    {
        float minX = Origin.X + x * CellSize, minZ = Origin.Y + z * CellSize;
        return new Vector2(Math.Clamp(p.X, minX, minX + CellSize), Math.Clamp(p.Y, minZ, minZ + CellSize));
    }
}

internal interface ICellFilter
{
    bool Accept(NavGrid g, int index);
}

internal readonly struct WalkableFilter : ICellFilter
{
    public bool Accept(NavGrid g, int i) => g.Walkable(i);
}

internal readonly struct PassableFilter(float radius) : ICellFilter
{
    public bool Accept(NavGrid g, int i) => g.Passable(i, radius);
}

internal readonly struct RegionFilter(float radius, int[] regions, int region) : ICellFilter
{
    public bool Accept(NavGrid g, int i) => g.Passable(i, radius) && regions[i] == region;
}
