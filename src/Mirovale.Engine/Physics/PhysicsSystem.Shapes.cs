namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // Colliders whose pose or size changed since the last step are placed again; in a battle that is
    // nearly every one. Their poses are brought up to date and taken one by one on the calling
    // thread (a world matrix may need its parent's), then the shapes are placed together, on the
    // worker threads when there are many: each reads and writes only its own collider and proxy.

    private int[] _staleShapes = new int[256];
    private int _staleCount;
    private ShapeWork? _shapeWork;

    private sealed class ShapeWork(PhysicsSystem owner) : IRangeWork
    {
        public void Run(int from, int to)
        {
            var stale = owner._staleShapes;
            for (int k = from; k < to; k++)
            {
                int slot = stale[k];
                var c = owner.colliders[slot]!;
                // Placed already by a move in this step.
                if (!c.shapePending) continue;
                // A size that would warn is placed afterwards on the calling thread, where the log is.
                if (!c.SizeUsable())
                {
                    stale[k] = ~slot;
                    continue;
                }
                c.BuildPlacedShape();
                owner.CopyShape(slot, c);
            }
        }
    }

    private void NoteStaleShape(int slot)
    {
        if (_staleCount == _staleShapes.Length) Array.Resize(ref _staleShapes, Math.Max(_staleShapes.Length * 2, colliders.Capacity));
        _staleShapes[_staleCount++] = slot;
    }

    /// <summary>Shapes a worker places at the least: placing one is quick, and waking a worker is not.</summary>
    private const int ShapesPerChunk = 1024;

    /// <summary>Places every shape noted stale in this step, by the pose taken when it was noted.</summary>
    private void PlaceStaleShapes()
    {
        if (_staleCount == 0) return;
        if (World.Workers.Threads == 1 || _staleCount < 2 * ShapesPerChunk)
        {
            for (int k = 0; k < _staleCount; k++)
            {
                int slot = _staleShapes[k];
                var c = colliders[slot]!;
                if (!c.shapePending) continue;
                c.BuildPlacedShape();
                CopyShape(slot, c);
            }
            _staleCount = 0;
            return;
        }
        World.Workers.For(_shapeWork ??= new ShapeWork(this), _staleCount, minChunk: ShapesPerChunk);
        for (int k = 0; k < _staleCount; k++)
        {
            int slot = _staleShapes[k];
            if (slot >= 0) continue;
            var c = colliders[~slot]!;
            c.BuildPlacedShape();
            CopyShape(~slot, c);
        }
        _staleCount = 0;
    }

    private void CopyShape(int slot, Collider c)
    {
        ref var px = ref _proxies[slot];
        px.Valid = c.shapeValid;
        px.Min = c.shape.Min;
        px.Max = c.shape.Max;
    }
}
