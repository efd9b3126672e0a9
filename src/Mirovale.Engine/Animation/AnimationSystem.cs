namespace Mirovale.Engine.Animation;

/// <summary>
/// Steps the world's live animators after the frame updates (scaled clock unless an animator asks
/// for real time). Animators that become live during the pass start with the next frame.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly SlotList<Animator> _items = new();

    public override int Order => 50;

    private const int PrefetchAhead = 8;

    /// <summary>Animators being stepped (live: enabled, on an active object, with a controller or not).</summary>
    public int Count => _items.Count;

    internal void Add(Animator a) => _items.Add(a, ref a.systemSlot);

    internal void Remove(Animator a) => _items.Remove(ref a.systemSlot);

    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        int n = _items.SlotCount;
        for (int i = 0; i < n; i++)
        {
            // Animators lie scattered on the heap: fetch a few ahead so the waits overlap.
            if (i + PrefetchAhead < n) MemoryHint.Object(_items[i + PrefetchAhead], 128);
            var a = _items[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try { a.Step(a.useUnscaledTime ? unscaledDt : dt); }
            catch (Exception e) { World.Log.Exception(e, a.name, "Animator"); }
        }
        _items.Compact(static (a, slot) => a.systemSlot = slot);
    }
}
