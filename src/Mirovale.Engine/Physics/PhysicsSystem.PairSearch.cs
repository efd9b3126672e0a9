namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // The pair search runs in two passes. The first walks the grid's buckets (and the large
    // colliders' rows) in parts, on the world's worker threads. Only a dynamic body with a solid
    // collider is pushed while pairs are searched; a pair with no such body on either side is
    // tested there in full, since its answer depends only on the shapes placed when the step began,
    // and its contact slot from earlier steps is looked up there too. A pair with a pushed side is
    // only noted. The second pass, on the calling thread, goes through the parts in order, records
    // the touching pairs and tests the noted ones, so contacts, pushes and events come in the same
    // order as one walk over every bucket gives them, whatever the thread count.

    private enum FoundKind : byte
    {
        /// <summary>A trigger pair that overlaps; <see cref="Found.Pair"/> is its contact slot or -1.</summary>
        Touching,
        /// <summary>A pair with a side that may be pushed, tested when its turn comes.</summary>
        Moving,
        /// <summary>The same from a large collider's row, where the other side's shape may turn unusable first.</summary>
        MovingLarge,
    }

    private struct Found
    {
        public int A, B, Pair;
        public FoundKind Kind;
    }

    /// <summary>Slots a large collider's row is cut into, so its parts spread over the threads.</summary>
    private const int LargeRowPart = 256;
    // Rough costs in steps of the bucket walk's inner loop, for cutting the search into even chunks:
    // an entry in a crowd has two or three exact tests to make, a slot in a large row one.
    private const int EntryCost = 80;
    private const int LargeRowCost = LargeRowPart * 40;

    /// <summary>A run of parts searched by one thread, with what it found in search order.</summary>
    private sealed class SearchChunk
    {
        public Found[] Found = new Found[256];
        public int Count, Candidates, FromPart, ToPart;

        public void Add(int sa, int sb, int pair, FoundKind kind)
        {
            if (Count == Found.Length) Array.Resize(ref Found, Found.Length * 2);
            ref var f = ref Found[Count++];
            f.A = sa;
            f.B = sb;
            f.Pair = pair;
            f.Kind = kind;
        }
    }

    private SearchChunk[] _chunks = [];
    private int _chunkCount, _rowParts;
    private PairSearchWork? _searchWork;

    private sealed class PairSearchWork(PhysicsSystem owner) : IRangeWork
    {
        public void Run(int from, int to)
        {
            for (int c = from; c < to; c++) owner.SearchChunkOf(owner._chunks[c]);
        }
    }

    /// <summary>Room for what the search finds, grown with the colliders rather than in the middle of a battle.</summary>
    private void GrowSearchChunks(int colliderCapacity)
    {
        // More chunks than threads, so a thread that finishes early takes another.
        int threads = World.Workers.Threads;
        int want = threads == 1 ? 1 : Math.Min(threads * 4, 32);
        if (_chunks.Length < want)
        {
            int old = _chunks.Length;
            Array.Resize(ref _chunks, want);
            for (int c = old; c < want; c++) _chunks[c] = new SearchChunk();
        }
        // A crowded battle finds two or three touching pairs a collider (a large collider's row one a
        // slot), not quite evenly spread over the chunks; more grows on demand.
        int room = Math.Max(1024, colliderCapacity * 8 / want);
        foreach (var chunk in _chunks)
            if (chunk.Found.Length < room) chunk.Found = new Found[room];
    }

    private void FindContacts()
    {
        if (_chunks.Length == 0) GrowSearchChunks(colliders.Capacity);
        _rowParts = (colliders.SlotCount + LargeRowPart - 1) / LargeRowPart;
        int parts = _usedCount + _largeCount * _rowParts;
        CutIntoChunks(parts);
        World.Workers.For(_searchWork ??= new PairSearchWork(this), _chunkCount, minChunk: 1);

        _candidates = 0;
        var proxies = _proxies;
        for (int c = 0; c < _chunkCount; c++)
        {
            var chunk = _chunks[c];
            _candidates += chunk.Candidates;
            var found = chunk.Found;
            for (int f = 0; f < chunk.Count; f++)
            {
                ref var hit = ref found[f];
                if (hit.Kind == FoundKind.Touching)
                {
                    Record(colliders[hit.A]!, colliders[hit.B]!, PairKind.Trigger, default, default, default, 0f, hit.Pair);
                    continue;
                }
                ref var a = ref proxies[hit.A];
                ref var b = ref proxies[hit.B];
                if (hit.Kind == FoundKind.MovingLarge && !b.Valid) continue;
                if (Worth(ref a, ref b)) TestPair(hit.A, hit.B, ref a, ref b);
            }
        }
        LastCandidatePairs = _candidates;
    }

    /// <summary>Splits the parts into runs of about equal work.</summary>
    private void CutIntoChunks(int parts)
    {
        int chunks = Math.Min(_chunks.Length, Math.Max(1, parts));
        long total = 0;
        for (int u = 0; u < _usedCount; u++) total += PartCost(u);
        total += (long)(parts - _usedCount) * LargeRowCost;
        long done = 0;
        int part = 0;
        for (int c = 0; c < chunks; c++)
        {
            var chunk = _chunks[c];
            chunk.FromPart = part;
            long goal = total * (c + 1) / chunks;
            while (part < parts && (done < goal || c == chunks - 1))
            {
                done += part < _usedCount ? PartCost(part) : LargeRowCost;
                part++;
            }
            chunk.ToPart = part;
        }
        _chunkCount = chunks;
    }

    private long PartCost(int bucket)
    {
        long k = _bucketStart[bucket + 1] - _bucketStart[bucket];
        return k * (k + 1) / 2 + k * EntryCost;
    }

    private void SearchChunkOf(SearchChunk chunk)
    {
        chunk.Count = 0;
        chunk.Candidates = 0;
        for (int part = chunk.FromPart; part < chunk.ToPart; part++) SearchPart(part, chunk);
    }

    /// <summary>One part of the first pass: a bucket, or a run of slots against one large collider.</summary>
    private void SearchPart(int part, SearchChunk into)
    {
        int candidates = 0;
        var proxies = _proxies;
        if (part < _usedCount)
        {
            // Each entry with the ones after it in the bucket's chain.
            var entries = _inBuckets;
            float m = MathF.Max(0f, contactOffset);
            int end = _bucketStart[part + 1];
            for (int i = _bucketStart[part]; i < end; i++)
            {
                ref var first = ref entries[i];
                int cx = first.Cx, cz = first.Cz;
                int sa = first.Collider;
                ref var a = ref proxies[sa];
                // Boxes apart on the ground plane even with the contact margin rule the pair out
                // before the colliders' proxies are read. (The same sums as the full test, with the
                // larger of its two margins, so it never rules out a pair the full test would keep.)
                float maxX = first.MaxX + m, maxZ = first.MaxZ + m;
                bool firstMoves = first.Moves;
                for (int j = i + 1; j < end; j++)
                {
                    ref var second = ref entries[j];
                    bool moving = firstMoves || second.Moves;
                    if (!moving &&
                        (second.MinX > maxX || first.MinX > second.MaxX + m || second.MinZ > maxZ || first.MinZ > second.MaxZ + m)) continue;
                    if (second.Cx != cx || second.Cz != cz) continue;
                    int sb = second.Collider;
                    ref var b = ref proxies[sb];
                    // Each pair is tested in the first cell both share.
                    if (Math.Max(a.CellX0, b.CellX0) != cx || Math.Max(a.CellZ0, b.CellZ0) != cz) continue;
                    if (moving) into.Add(sa, sb, -1, FoundKind.Moving);
                    else if (Worth(ref a, ref b))
                    {
                        candidates++;
                        if (TestStill(sa, sb, ref a, ref b, out int pair)) into.Add(sa, sb, pair, FoundKind.Touching);
                    }
                }
            }
        }
        else
        {
            int row = part - _usedCount;
            int sl = _large[row / _rowParts];
            int from = row % _rowParts * LargeRowPart, to = Math.Min(colliders.SlotCount, from + LargeRowPart);
            ref var big = ref proxies[sl];
            for (int i = from; i < to; i++)
            {
                ref var c = ref proxies[i];
                if (i == sl) continue;
                // Large against large once: from the one earlier in the list.
                if (c.Large && i < sl) continue;
                if (big.Moves || c.Moves)
                {
                    into.Add(sl, i, -1, FoundKind.MovingLarge);
                    continue;
                }
                if (!c.Valid || !Worth(ref big, ref c)) continue;
                candidates++;
                if (TestStill(sl, i, ref big, ref c, out int pair)) into.Add(sl, i, pair, FoundKind.Touching);
            }
        }
        into.Candidates += candidates;
    }

    /// <summary>
    /// The exact test of a pair with no side pushed during the search (the first pass's share of <see cref="TestPair"/>):
    /// only trigger pairs report anything then. True when they overlap, with their contact slot or -1.
    /// </summary>
    private bool TestStill(int sa, int sb, ref Proxy pa, ref Proxy pb, out int pair)
    {
        pair = -1;
        if (!pa.Trigger && !pb.Trigger) return false;
        var a = colliders[sa]!;
        var b = colliders[sb]!;
        if (!ShapeMath.Overlap(a.shape, b.shape)) return false;
        pair = PairSlot(a, b);
        return true;
    }
}
