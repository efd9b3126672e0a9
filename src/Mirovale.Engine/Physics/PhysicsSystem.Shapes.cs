namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // Colliders whose pose or size changed since the last step are placed again; in a battle that is
    // nearly every one. Their poses are brought up to date and taken one by one on the calling
    // thread (a world matrix may need its parent's) and the colliders noted; the shapes are placed
    // later from the poses taken, many at once on the worker threads, each collider writing only its
    // own shape and proxy. A dynamic body's move in the step takes its pose again before they are
    // placed, so its shapes are placed once. (Placing them in a pass of their own used to lose to
    // waking the workers; with workers that watch for the frame's calls it pays from a few hundred.)

    /// <summary>Shapes to place before the pass goes to the worker threads (each takes some tens of nanoseconds).</summary>
    private const int ParallelPlaceShapes = 384;
    /// <summary>Noted colliders a worker takes at a time.</summary>
    private const int PlaceChunk = 96;

    private int[] _staleShapes = new int[256];
    private int _staleCount;
    private ShapePlacing? _placing;
    /// <summary>Noted shapes the quiet pass left pending (rare: a size that warns).</summary>
    private int _placesLeft;

    private sealed class ShapePlacing(PhysicsSystem owner) : IRangeWork
    {
        public void Run(int from, int to) => owner.PlaceQuietly(from, to);
    }

    private void NoteStaleShape(int slot)
    {
        if (_staleCount == _staleShapes.Length) Array.Resize(ref _staleShapes, Math.Max(_staleShapes.Length * 2, colliders.Capacity));
        _staleShapes[_staleCount++] = slot;
    }

    /// <summary>
    /// Takes the collider's pose again after its body moved (<see cref="Collider.ShapeStale"/>) and
    /// notes it once, for <see cref="PlaceStaleShapes"/>.
    /// </summary>
    private void RetakeBodyPoses(Rigidbody b)
    {
        for (int ci = b.firstCollider; ci >= 0; ci = colliders[ci]!.nextInBody)
        {
            var c = colliders[ci]!;
            bool noted = c.shapePending;
            if (c.ShapeStale() && !noted) NoteStaleShape(ci);
        }
    }

    /// <summary>Places every shape noted in this step that no move placed since, by the pose taken last.</summary>
    private void PlaceStaleShapes()
    {
        int count = _staleCount;
        if (count >= ParallelPlaceShapes && World.Workers.Threads > 1)
            World.Workers.For(_placing ??= new ShapePlacing(this), count, PlaceChunk);
        else PlaceQuietly(0, count);
        // What was left: shapes whose sizes warn as they are placed, here on the calling thread.
        for (int k = 0; k < count && _placesLeft > 0; k++)
        {
            int slot = _staleShapes[k];
            var c = colliders[slot]!;
            if (!c.shapePending) continue;
            c.BuildPlacedShape();
            CopyShape(slot, c);
            _placesLeft--;
        }
        _staleCount = 0;
        _placesLeft = 0;
    }

    /// <summary>One run of the noted colliders; reads only their own fields and writes only their shapes and proxies.</summary>
    private void PlaceQuietly(int from, int to)
    {
        var stale = _staleShapes;
        for (int k = from; k < to; k++)
        {
            if (k + PlaceAhead < to) MemoryHint.Object(colliders[stale[k + PlaceAhead]], 512);
            int slot = stale[k];
            var c = colliders[slot]!;
            if (!c.shapePending) continue;
            if (c.TryPlaceQuietly()) CopyShape(slot, c);
            else Interlocked.Increment(ref _placesLeft);
        }
    }

    private const int PlaceAhead = 6;

    private void CopyShape(int slot, Collider c)
    {
        ref var px = ref _proxies[slot];
        px.Valid = c.shapeValid;
        px.Min = c.shape.Min;
        px.Max = c.shape.Max;
    }
}
