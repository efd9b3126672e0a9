using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // The pair search runs in two passes. The first walks the grid's buckets (and the large
    // colliders' rows) in parts, on the world's worker threads. Only a dynamic body with a solid
    // collider is pushed while pairs are searched; a pair with no such body on either side is
    // tested there in full, since its answer depends only on the shapes placed when the step began,
    // and its contact slot from earlier steps is looked up there too (a trigger contact that goes
    // on is marked seen there and then). A pair with a pushed side is only noted. The second pass,
    // on the calling thread, goes through the parts in order, records the other touching pairs and
    // tests the noted ones, so contacts, pushes and events come in the same order as one walk over
    // every bucket gives them, whatever the thread count.

    private enum FoundKind : byte
    {
        /// <summary>A trigger pair that overlaps and was not a trigger contact already; <see cref="Found.Pair"/> is its contact slot or -1.</summary>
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
    /// <summary>The least work (about a fifth of a millisecond) worth handing to the workers.</summary>
    private const long ParallelSearchCost = 150_000;

    /// <summary>A run of parts searched by one thread, with what it found in search order.</summary>
    private sealed class SearchChunk
    {
        public Found[] Found = new Found[256];
        public int Count, Candidates, FromPart, ToPart;
    }

    /// <summary>
    /// What one thread is finding, held in its own locals while it searches: the chunks sit side by
    /// side in memory, and counting in them would make the threads fight over cache lines.
    /// </summary>
    private ref struct Finds
    {
        public Found[] Found;
        public int Count, Candidates;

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

    /// <summary>The search's chunks handed to the worker threads one at a time.</summary>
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
        // Many more chunks than threads, so the threads finish close together.
        int threads = World.Workers.Threads;
        int want = threads == 1 ? 1 : Math.Min(threads * 8, 64);
        if (_chunks.Length < want)
        {
            int old = _chunks.Length;
            Array.Resize(ref _chunks, want);
            for (int c = old; c < want; c++) _chunks[c] = new SearchChunk();
        }
        // A crowded battle finds two or three touching pairs a collider (a large collider's row one a
        // slot). The chunks are cut by the work, not by what they find, so one may find four times
        // its share or more (a chunk of large rows finds a pair a slot; 1,000 units a side found
        // 2,203 in one chunk of 16): room for eight times the share of one of 16, and more grows on demand.
        int room = Math.Max(1024, colliderCapacity * 16 / Math.Min(want, 16));
        foreach (var chunk in _chunks)
            if (chunk.Found.Length < room) chunk.Found = new Found[room];
    }

    private void FindContacts()
    {
        if (_chunks.Length == 0) GrowSearchChunks(colliders.Capacity);
        _rowParts = (colliders.SlotCount + LargeRowPart - 1) / LargeRowPart;
        int parts = _usedCount + _largeCount * _rowParts;
        CutIntoChunks(parts);
        if (_chunkCount == 1) SearchChunkOf(_chunks[0]);
        else
        {
            var work = _searchWork ??= new PairSearchWork(this);
            World.Workers.For(work, _chunkCount, minChunk: 1, maxChunks: _chunkCount);
        }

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
        long total = 0;
        for (int u = 0; u < _usedCount; u++) total += PartCost(u);
        total += (long)(parts - _usedCount) * LargeRowCost;
        // Waking the workers costs about as much as a small search: that stays on the calling thread.
        int chunks = total < ParallelSearchCost ? 1 : Math.Min(_chunks.Length, Math.Max(1, parts));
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
        LastSearchChunks = chunks;
    }

    private long PartCost(int bucket)
    {
        long k = _bucketStart[bucket + 1] - _bucketStart[bucket];
        return k * (k + 1) / 2 + k * EntryCost;
    }

    private void SearchChunkOf(SearchChunk chunk)
    {
        var finds = new Finds { Found = chunk.Found };
        for (int part = chunk.FromPart; part < chunk.ToPart; part++) SearchPart(part, ref finds);
        chunk.Found = finds.Found;
        chunk.Count = finds.Count;
        chunk.Candidates = finds.Candidates;
    }

    /// <summary>One part of the first pass: a bucket, or a run of slots against one large collider.</summary>
    private void SearchPart(int part, ref Finds into)
    {
        int candidates = 0;
        var proxies = _proxies;
        if (part < _usedCount)
        {
            // Each entry with the ones after it in the bucket's chain, a few at a time. Boxes apart
            // on the ground plane even with the contact margin rule a pair out before the
            // colliders' proxies are read (the same sums as the full test, with the larger of its
            // two margins, so it never rules out a pair the full test would keep); so does another
            // cell in the same bucket. The pairs left are taken in the chain's order.
            var e = _inBuckets;
            ref float minXs = ref MemoryMarshal.GetArrayDataReference(e.MinX);
            ref float maxXs = ref MemoryMarshal.GetArrayDataReference(e.MaxX);
            ref float minZs = ref MemoryMarshal.GetArrayDataReference(e.MinZ);
            ref float maxZs = ref MemoryMarshal.GetArrayDataReference(e.MaxZ);
            ref int cxs = ref MemoryMarshal.GetArrayDataReference(e.Cx);
            ref int czs = ref MemoryMarshal.GetArrayDataReference(e.Cz);
            ref int movess = ref MemoryMarshal.GetArrayDataReference(e.Moves);
            int end = _bucketStart[part + 1];
            for (int i = _bucketStart[part]; i < end; i++)
            {
                int cx = e.Cx[i], cz = e.Cz[i];
                int sa = e.Collider[i];
                int firstMoves = e.Moves[i];
                ref var a = ref proxies[sa];
                var minX = Vector128.Create(e.MinX[i]);
                var maxX = Vector128.Create(e.MaxX[i]);
                var minZ = Vector128.Create(e.MinZ[i]);
                var maxZ = Vector128.Create(e.MaxZ[i]);
                var cellX = Vector128.Create(cx);
                var cellZ = Vector128.Create(cz);
                var firstMovesV = Vector128.Create(firstMoves);
                for (int j = i + 1; j < end; j += Lanes)
                {
                    nuint at = (nuint)j;
                    var apart = Vector128.GreaterThan(Vector128.LoadUnsafe(ref minXs, at), maxX) |
                                Vector128.GreaterThan(minX, Vector128.LoadUnsafe(ref maxXs, at)) |
                                Vector128.GreaterThan(Vector128.LoadUnsafe(ref minZs, at), maxZ) |
                                Vector128.GreaterThan(minZ, Vector128.LoadUnsafe(ref maxZs, at));
                    var moving = firstMovesV | Vector128.LoadUnsafe(ref movess, at);
                    var sameCell = Vector128.Equals(Vector128.LoadUnsafe(ref cxs, at), cellX) &
                                   Vector128.Equals(Vector128.LoadUnsafe(ref czs, at), cellZ);
                    uint keep = Vector128.AndNot(sameCell, Vector128.AndNot(apart.AsInt32(), moving)).ExtractMostSignificantBits();
                    if (end - j < Lanes) keep &= (1u << (end - j)) - 1;
                    while (keep != 0)
                    {
                        int k = j + BitOperations.TrailingZeroCount(keep);
                        keep &= keep - 1;
                        int sb = e.Collider[k];
                        ref var b = ref proxies[sb];
                        // Each pair is tested in the first cell both share.
                        if (Math.Max(a.CellX0, b.CellX0) != cx || Math.Max(a.CellZ0, b.CellZ0) != cz) continue;
                        if ((firstMoves | e.Moves[k]) != 0) into.Add(sa, sb, -1, FoundKind.Moving);
                        else if (Worth(ref a, ref b))
                        {
                            candidates++;
                            if (TestStill(sa, sb, ref a, ref b, out int pair) && !Refreshed(pair)) into.Add(sa, sb, pair, FoundKind.Touching);
                        }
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
                if (TestStill(sl, i, ref big, ref c, out int pair) && !Refreshed(pair)) into.Add(sl, i, pair, FoundKind.Touching);
            }
        }
        into.Candidates += candidates;
    }

    /// <summary>
    /// A trigger contact that goes on is only marked seen in this step, here on the search's thread
    /// (each pair is found once, and only its own contact is written); the calling thread records
    /// the rest in order: contacts that begin or turn from solid to trigger, with their events.
    /// </summary>
    private bool Refreshed(int pair)
    {
        if (pair < 0) return false;
        if (_pairs[pair].Kind != PairKind.Trigger) return false;
        _pairSeen[pair] = _step;
        return true;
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
