using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // Uniform grid on the x-z plane, rebuilt every step. Cells live in a hash table so the field can
    // be any size; each entry is one collider in one cell. Colliders spanning many cells (the ground)
    // are kept apart and tested against everything instead.
    private const int LargeCells = 64;
    private const int CellLimit = 1 << 20;

    // One collider in one cell, and the bucket it went into (numbered in the order buckets were
    // first met).
    private struct Entry
    {
        public int Collider, Cx, Cz, Bucket;
    }

    private Entry[] _entries = new Entry[1024];
    private int _entryCount;
    // The entries again, bucket by bucket: bucket u (in the order buckets were first met) owns
    // [_bucketStart[u].._bucketStart[u + 1]) of the arrays in _inBuckets, its entries newest first.
    private BucketEntries _inBuckets = new(1024);
    /// <summary>Lanes the pair search compares at once; the bucket arrays have this much room past the last entry.</summary>
    private const int Lanes = 4;

    /// <summary>
    /// The bucketed entries one field to an array, so the pair search compares a few entries at
    /// once: a copy of the collider's box on the ground plane as the step began (its maxima with the
    /// contact margin added), the cell, the collider and whether it moves during the search (-1) or
    /// not (0). The search reads entries one after the other and rejects most pairs without touching
    /// the colliders' proxies. (Only dynamic bodies with solid colliders are pushed during the search,
    /// so their copies are not trusted.)
    /// </summary>
    private sealed class BucketEntries(int capacity)
    {
        public float[] MinX = new float[capacity + Lanes], MaxX = new float[capacity + Lanes];
        public float[] MinZ = new float[capacity + Lanes], MaxZ = new float[capacity + Lanes];
        public int[] Cx = new int[capacity + Lanes], Cz = new int[capacity + Lanes];
        public int[] Collider = new int[capacity + Lanes], Moves = new int[capacity + Lanes];
        public int Capacity => Collider.Length - Lanes;
    }
    private int[] _bucketStart = new int[2049];
    private int[] _bucketFill = new int[2049];
    /// <summary>A bucket of the hash table: the build that last met it, and its number in that build (read together).</summary>
    private struct BucketMark
    {
        public int Stamp, Ordinal;
    }
    private BucketMark[] _bucketMarks = new BucketMark[2048];
    private int _usedCount;
    private int _buildStamp;
    private int[] _large = new int[16];
    private int _largeCount;
    private int _queryStamp;
    private readonly List<int> _queryResult = new(64);

    private int CellOf(float v)
    {
        float c = MathF.Floor(v / _cellSize);
        if (!(c > -CellLimit)) return -CellLimit;
        if (c > CellLimit) return CellLimit;
        return (int)c;
    }

    private int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)(_bucketMarks.Length - 1));

    private void BuildGrid()
    {
        _entryCount = 0;
        _largeCount = 0;
        // Entries are counted into buckets as they are made, by the table the last build left; if
        // there are too many for it, the table grows and they are counted again, as they would have
        // been into the grown table from the start.
        _buildStamp++;
        _usedCount = 0;
        for (int i = 0; i < colliders.SlotCount; i++)
        {
            ref var px = ref _proxies[i];
            if (!px.Valid) continue;
            int x0 = CellOf(px.Min.X), x1 = CellOf(px.Max.X);
            int z0 = CellOf(px.Min.Z), z1 = CellOf(px.Max.Z);
            px.CellX0 = x0;
            px.CellZ0 = z0;
            long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
            px.Large = cells > LargeCells;
            if (px.Large)
            {
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
                    ref var e = ref _entries[_entryCount++];
                    e.Collider = i;
                    e.Cx = x;
                    e.Cz = z;
                    e.Bucket = CountIntoBucket(x, z);
                }
        }
        int want = _bucketMarks.Length;
        while (want < _entryCount * 2) want *= 2;
        if (want != _bucketMarks.Length)
        {
            _bucketMarks = new BucketMark[want];
            _buildStamp++;
            _usedCount = 0;
            for (int e = 0; e < _entryCount; e++)
            {
                ref var entry = ref _entries[e];
                entry.Bucket = CountIntoBucket(entry.Cx, entry.Cz);
            }
        }
        // Then lay the entries out bucket by bucket, newest first within a bucket.
        int w = 0;
        for (int u = 0; u < _usedCount; u++)
        {
            _bucketStart[u] = w;
            w += _bucketFill[u];
            _bucketFill[u] = _bucketStart[u];
        }
        _bucketStart[_usedCount] = w;
        if (_inBuckets.Capacity < _entryCount) _inBuckets = new BucketEntries(_entries.Length);
        var into = _inBuckets;
        // The margin the pair search adds to a box's maxima, added here once (the same sum).
        float m = MathF.Max(0f, contactOffset);
        var proxies = _proxies;
        for (int e = _entryCount - 1; e >= 0; e--)
        {
            ref var entry = ref _entries[e];
            ref var px = ref proxies[entry.Collider];
            int k = _bucketFill[entry.Bucket]++;
            into.MinX[k] = px.Min.X;
            into.MaxX[k] = px.Max.X + m;
            into.MinZ[k] = px.Min.Z;
            into.MaxZ[k] = px.Max.Z + m;
            into.Cx[k] = entry.Cx;
            into.Cz[k] = entry.Cz;
            into.Collider[k] = entry.Collider;
            into.Moves[k] = px.Moves ? -1 : 0;
        }
    }

    /// <summary>One more entry in the cell's bucket, numbering the bucket when it is first met; returns its number.</summary>
    private int CountIntoBucket(int cx, int cz)
    {
        ref var mark = ref _bucketMarks[Bucket(cx, cz)];
        if (mark.Stamp != _buildStamp)
        {
            mark.Stamp = _buildStamp;
            if (_usedCount + 1 >= _bucketStart.Length)
            {
                Array.Resize(ref _bucketStart, _bucketStart.Length * 2);
                Array.Resize(ref _bucketFill, _bucketStart.Length);
            }
            mark.Ordinal = _usedCount;
            _bucketFill[_usedCount++] = 0;
        }
        int u = mark.Ordinal;
        _bucketFill[u]++;
        return u;
    }

    /// <summary>
    /// Colliders (slots) whose cells meet the box, plus every large one, each once, into
    /// <see cref="_queryResult"/>. Uses the grid of the last build.
    /// </summary>
    private List<int> QueryGrid(Vector3 min, Vector3 max)
    {
        _queryResult.Clear();
        int stamp = ++_queryStamp;
        for (int i = 0; i < _largeCount; i++)
        {
            int s = _large[i];
            colliders[s]!.queryStamp = stamp;
            _queryResult.Add(s);
        }
        int x0 = CellOf(min.X), x1 = CellOf(max.X), z0 = CellOf(min.Z), z1 = CellOf(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            // A huge query box: every collider is cheaper than every cell.
            for (int i = 0; i < colliders.SlotCount; i++)
            {
                var c = colliders[i];
                if (c is null || c.queryStamp == stamp) continue;
                c.queryStamp = stamp;
                _queryResult.Add(i);
            }
            return _queryResult;
        }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                int b = Bucket(x, z);
                ref var mark = ref _bucketMarks[b];
                if (mark.Stamp != _buildStamp) continue;
                int u = mark.Ordinal;
                var entries = _inBuckets;
                for (int k = _bucketStart[u], end = _bucketStart[u + 1]; k < end; k++)
                {
                    if (entries.Cx[k] != x || entries.Cz[k] != z) continue;
                    int s = entries.Collider[k];
                    var c = colliders[s];
                    if (c is null || c.queryStamp == stamp) continue;
                    c.queryStamp = stamp;
                    _queryResult.Add(s);
                }
            }
        return _queryResult;
    }

    /// <summary>Earliest hit of the body's solid colliders moving by <paramref name="move"/> against static and kinematic solids.</summary>
    private bool SweepBody(Rigidbody b, Vector3 move, out float toi, out Vector3 normal, out bool impact)
    {
        toi = 1f;
        normal = default;
        impact = false;
        bool hit = false;
        for (int ci = b.firstCollider; ci >= 0; ci = colliders[ci]!.nextInBody)
        {
            var c = colliders[ci]!;
            if (c.isTrigger || !c.shapeValid) continue;
            var min = Vector3.Min(c.shape.Min, c.shape.Min + move);
            var max = Vector3.Max(c.shape.Max, c.shape.Max + move);
            var found = QueryGrid(min, max);
            for (int k = 0; k < found.Count; k++)
            {
                var o = colliders[found[k]]!;
                if (o.isTrigger || !o.shapeValid || ReferenceEquals(o.body, b)) continue;
                if (o.body is { isKinematic: false }) continue; // dynamic against dynamic: the contact pass handles it
                if (!LayersCollide(c.layerIndex, o.layerIndex)) continue;
                if (o.shape.Max.X < min.X || o.shape.Min.X > max.X || o.shape.Max.Y < min.Y || o.shape.Min.Y > max.Y ||
                    o.shape.Max.Z < min.Z || o.shape.Min.Z > max.Z) continue;
                if (ShapeMath.Sweep(c.shape, move, o.shape, out float t, out var n) && t < toi)
                {
                    toi = t;
                    normal = n;
                    hit = true;
                    impact = !_pairIndex.ContainsKey(Key(c, o));
                }
            }
        }
        return hit;
    }
}
