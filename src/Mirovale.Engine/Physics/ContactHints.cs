using System.Runtime.CompilerServices;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// A collider's own copy of the pair map's entries for its first few contacts (key and contact
/// slot), kept in step with every change to the map, so the pair search finds a touching pair's
/// slot in the collider it is already reading instead of in the map, which is far away in memory.
/// When the collider has more entries than fit, the map answers for it.
/// </summary>
internal struct ContactHints
{
    public const int Size = 6;

    [InlineArray(Size)]
    private struct Keys { private long _k; }

    [InlineArray(Size)]
    private struct Slots { private int _s; }

    private Keys _keys;
    private Slots _slots;
    private int _count;
    /// <summary>Entries in the map whose key holds this collider's id, kept here or not.</summary>
    private int _entries;

    /// <summary>Every entry of this collider is here: a key not found is not in the map.</summary>
    public readonly bool Complete => _count == _entries;

    public readonly bool TryFind(long key, out int slot)
    {
        for (int i = 0; i < _count; i++)
            if (_keys[i] == key) { slot = _slots[i]; return true; }
        slot = -1;
        return false;
    }

    /// <summary>The map took a new key.</summary>
    public void Added(long key, int slot)
    {
        _entries++;
        if (_count == Size) return;
        _keys[_count] = key;
        _slots[_count] = slot;
        _count++;
    }

    /// <summary>The map gave an existing key a new slot.</summary>
    public void Moved(long key, int slot)
    {
        for (int i = 0; i < _count; i++)
            if (_keys[i] == key) { _slots[i] = slot; return; }
    }

    /// <summary>The map let a key go.</summary>
    public void Removed(long key)
    {
        _entries--;
        for (int i = 0; i < _count; i++)
            if (_keys[i] == key)
            {
                _count--;
                _keys[i] = _keys[_count];
                _slots[i] = _slots[_count];
                return;
            }
    }

    /// <summary>The collider took a new id: no key in the map holds it yet.</summary>
    public void Reset()
    {
        _count = 0;
        _entries = 0;
    }
}
