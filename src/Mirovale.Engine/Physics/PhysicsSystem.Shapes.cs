namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // Colliders whose pose or size changed since the last step are placed again; in a battle that is
    // nearly every one. Their poses are brought up to date one by one on the calling thread (a
    // world matrix may need its parent's), then the shapes are placed on the worker threads: each
    // reads only its own collider and transform and writes only its own shape and proxy.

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

    private void PlaceStaleShapes()
    {
        World.Workers.For(_shapeWork ??= new ShapeWork(this), _staleCount, minChunk: 128);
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
