namespace Mirovale.Engine.Animation;

/// <summary>
/// Steps the world's live animators after the frame updates (scaled clock unless an animator asks
/// for real time). Animators that become live during the pass start with the next frame.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private Animator?[] _items = new Animator?[64];
    private int _count, _holes;

    public override int Order => 50;

    /// <summary>Animators being stepped (live: enabled, on an active object, with a controller or not).</summary>
    public int Count => _count - _holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        a.systemSlot = _count;
        _items[_count++] = a;
    }

    internal void Remove(Animator a)
    {
        if (a.systemSlot < 0) return;
        _items[a.systemSlot] = null;
        a.systemSlot = -1;
        _holes++;
    }

    protected internal override void AfterUpdate(float dt, float unscaledDt)
    {
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try { a.Step(a.useUnscaledTime ? unscaledDt : dt); }
            catch (Exception e) { World.Log.Exception(e, a.name, "Animator"); }
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a is null) continue;
            a.systemSlot = w;
            _items[w++] = a;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
