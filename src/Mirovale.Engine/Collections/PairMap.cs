namespace Mirovale.Engine;

/// <summary>
/// A map from 64-bit keys to ints with open addressing and linear probing: one flat array, so a
/// lookup touches one or two cache lines. Removal shifts the run back, so no tombstones pile up.
/// Allocates only when it grows.
/// </summary>
internal sealed class PairMap
{
    private struct Slot
    {
        public long Key;
        public int Value;
        public bool Used;
    }

    private Slot[] _slots;
    private int _mask;
    private int _shift;

    public PairMap(int capacity = 256)
    {
        int n = 16;
        while (n < capacity * 2) n *= 2;
        _slots = new Slot[n];
        _mask = n - 1;
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)n);
    }

    public int Count { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> keys at once, so filling up to that allocates nothing.</summary>
    public void EnsureCapacity(int count)
    {
        while (count * 2 > _slots.Length) Grow();
    }

    private int Home(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> _shift);

    public bool TryGetValue(long key, out int value)
    {
        var slots = _slots;
        for (int i = Home(key); ; i = (i + 1) & _mask)
        {
            ref var s = ref slots[i];
            if (!s.Used) { value = 0; return false; }
            if (s.Key == key) { value = s.Value; return true; }
        }
    }

    public bool ContainsKey(long key) => TryGetValue(key, out _);

    /// <summary>Sets the key's value; true when the key was not there before.</summary>
    public bool Set(long key, int value)
    {
        if ((Count + 1) * 2 > _slots.Length) Grow();
        var slots = _slots;
        for (int i = Home(key); ; i = (i + 1) & _mask)
        {
            ref var s = ref slots[i];
            if (!s.Used) { s.Used = true; s.Key = key; s.Value = value; Count++; return true; }
            if (s.Key == key) { s.Value = value; return false; }
        }
    }

    public bool Remove(long key)
    {
        var slots = _slots;
        int i = Home(key);
        while (true)
        {
            if (!slots[i].Used) return false;
            if (slots[i].Key == key) break;
            i = (i + 1) & _mask;
        }
        // Shift later members of the run back into the hole when their home allows it.
        int hole = i;
        for (int j = (i + 1) & _mask; slots[j].Used; j = (j + 1) & _mask)
        {
            int home = Home(slots[j].Key);
            bool movable = hole <= j ? home <= hole || home > j : home <= hole && home > j;
            if (!movable) continue;
            slots[hole] = slots[j];
            hole = j;
        }
        slots[hole] = default;
        Count--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(_slots);
        Count = 0;
    }

    private void Grow()
    {
        var old = _slots;
        _slots = new Slot[old.Length * 2];
        _mask = _slots.Length - 1;
        _shift--;
        Count = 0;
        foreach (var s in old)
            if (s.Used) Set(s.Key, s.Value);
    }
}
