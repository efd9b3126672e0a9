namespace Mirovale.Engine;

public sealed partial class World
{
    private long _paceMark;
    private int _paceSeen = -1;
    // Full collections: how many had started when none was running, and the last finished
    // background and blocking ones then (to tell when a running one has finished).
    private int _fullAccounted = -1;
    private const int WaitLimit = 16;
    private long _backgroundDone, _blockingDone;

    /// <summary>
    /// Bytes this world's thread may allocate before the world collects the young garbage itself at
    /// the end of a frame; 0 leaves collections to the runtime (the default; the game sets
    /// <see cref="WorldOptions.GameCollectionPace"/>).
    /// Why: a unit copy stays alive until its stage ends, so nearly every byte of the copies made in a
    /// fight survives its first collection. Left to itself the runtime waits for tens of megabytes
    /// and then copies them all at once (30-40 ms in one frame of a gate map); collected every
    /// megabyte, each collection moves about that much (a few milliseconds). The total work and the
    /// memory stay about the same; steady frames, which allocate nothing, never collect.
    /// While a full collection runs in the background the world waits: a young collection asked
    /// for then would wait for the whole background one to finish (tens of milliseconds).
    /// </summary>
    public long CollectionPace { get; set; }

    /// <summary>Collections the world started itself (the pace reached).</summary>
    public int PacedCollections { get; private set; }

    /// <summary>Frames whose due collection waited for a full one running in the background.</summary>
    public int PaceWaits { get; private set; }

    private void PaceCollections()
    {
        if (CollectionPace <= 0) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        int seen = GC.CollectionCount(0);
        if (seen != _paceSeen)
        {
            // A collection came on its own (or this is the first paced frame): count from here.
            _paceSeen = seen;
            _paceMark = now;
            return;
        }
        if (now - _paceMark < CollectionPace) return;
        // The wait has a limit: should a full collection seem to run for ever (or the frames pile up
        // garbage much faster than it ends), the young garbage is collected all the same.
        if (now - _paceMark < WaitLimit * CollectionPace && FullCollectionRunning())
        {
            PaceWaits++;
            return;
        }
        // Both young generations: what survives goes to the old one, so the next collection
        // again finds only about a pace's worth of survivors.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
        PacedCollections++;
        _paceSeen = GC.CollectionCount(0);
        _paceMark = GC.GetAllocatedBytesForCurrentThread();
    }

    // Asked only when a collection is due (the answer's look-ups allocate a little).
    private bool FullCollectionRunning()
    {
        int full = GC.CollectionCount(2);
        if (full == _fullAccounted) return false;
        long background = GC.GetGCMemoryInfo(GCKind.Background).Index, blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        // The first time, or one has finished since: none is running now.
        if (_fullAccounted < 0 || background != _backgroundDone || blocking != _blockingDone)
        {
            _fullAccounted = full;
            _backgroundDone = background;
            _blockingDone = blocking;
            return false;
        }
        return true;
    }
}
