namespace Mirovale.Engine;

/// <summary>
/// An ordered list of registered items where each item remembers its own slot. Things to be aware of:
/// - Removing leaves a hole (the slot reads as none) instead of moving the others, so a pass walking
///   the slots may add or remove items as it goes: items added during the pass sit past the end it
///   read at the start, removed ones read as none.
/// - <see cref="Compact"/> closes the holes between passes and keeps the order of the items; it
///   reports each item that moved so the item can store its new slot.
/// - Allocates only when it grows.
/// </summary>
public sealed class SlotList<T> where T : class
{
    private T?[] _items;
    private int _end, _holes;

    public SlotList(int capacity = 64) => _items = new T?[Math.Max(capacity, 4)];

    /// <summary>Called for each item that changes slot during <see cref="Compact"/>.</summary>
    public delegate void SlotMoved(T item, int slot);

    /// <summary>Items registered now (holes not counted).</summary>
    public int Count => _end - _holes;

    /// <summary>Slots in use, holes included: walk 0 to this and skip the empty ones.</summary>
    public int SlotCount => _end;

    /// <summary>Slots available before the list grows (for arrays kept in step with the slots).</summary>
    public int Capacity => _items.Length;

    public int Holes => _holes;

    /// <summary>The item in a slot, or none for a hole.</summary>
    public T? this[int slot] => _items[slot];

    /// <summary>The slots in use, holes included (valid until the next add or compaction).</summary>
    public ReadOnlySpan<T?> Slots => new(_items, 0, _end);

    /// <summary>Makes room for <paramref name="slots"/> slots in use (holes included), so adding up to that allocates nothing.</summary>
    public void EnsureCapacity(int slots)
    {
        int n = _items.Length;
        while (n < slots) n *= 2;
        if (n != _items.Length) Array.Resize(ref _items, n);
    }

    /// <summary>Appends the item and returns its slot.</summary>
    public int Add(T item)
    {
        if (_end == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_end] = item;
        return _end++;
    }

    /// <summary>Adds the item unless its slot field says it is in already (-1 means out).</summary>
    public void Add(T item, ref int slot)
    {
        if (slot < 0) slot = Add(item);
    }

    /// <summary>Empties the item's slot and sets its slot field to -1.</summary>
    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        RemoveAt(slot);
        slot = -1;
    }

    /// <summary>Adds or removes the item so that its presence matches <paramref name="present"/>.</summary>
    public void Set(T item, ref int slot, bool present)
    {
        if (present) Add(item, ref slot);
        else Remove(ref slot);
    }

    /// <summary>Empties a slot; out-of-range slots and holes are ignored.</summary>
    public void RemoveAt(int slot)
    {
        if ((uint)slot >= (uint)_end || _items[slot] is null) return;
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes the holes, keeping the order; false when there were none.</summary>
    public bool Compact(SlotMoved moved)
    {
        if (_holes == 0) return false;
        int w = 0;
        for (int r = 0; r < _end; r++)
        {
            var item = _items[r];
            if (item is null) continue;
            if (r != w)
            {
                _items[w] = item;
                moved(item, w);
            }
            w++;
        }
        Array.Clear(_items, w, _end - w);
        _end = w;
        _holes = 0;
        return true;
    }

    /// <summary>Forgets every item (their own slot fields are the caller's to reset).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _end = 0;
        _holes = 0;
    }
}
