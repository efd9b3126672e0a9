namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    // Colliders whose pose or size changed since the last step are placed again; in a battle that is
    // nearly every one. Their poses are brought up to date and taken one by one on the calling
    // thread (a world matrix may need its parent's), and each shape is placed while its collider is
    // at hand; a dynamic body's are left for after the moves. (Placing them on the worker threads in
    // a pass of their own was slower: the second walk over the colliders and waking the workers
    // cost more than the placing, 0.55-0.7 ms against 0.3 ms at 1,000 units a side.)

    private int[] _staleShapes = new int[256];
    private int _staleCount;
    private void NoteStaleShape(int slot)
    {
        if (_staleCount == _staleShapes.Length) Array.Resize(ref _staleShapes, Math.Max(_staleShapes.Length * 2, colliders.Capacity));
        _staleShapes[_staleCount++] = slot;
    }

    /// <summary>Places every shape left for later in this step that no move placed since, by the pose taken when it was noted.</summary>
    private void PlaceStaleShapes()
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
    }

    private void CopyShape(int slot, Collider c)
    {
        ref var px = ref _proxies[slot];
        px.Valid = c.shapeValid;
        px.Min = c.shape.Min;
        px.Max = c.shape.Max;
    }
}
