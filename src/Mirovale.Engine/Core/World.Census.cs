namespace Mirovale.Engine;

// The live components of each concrete type, in the order a walk over every object meets them
// (objects in creation order, then each object's components in order), so a look-up by type reads
// the few components of the types it asks for instead of walking every object: game code asks for
// singletons once per unit it sets up, and a singleton that is there but switched off (or absent)
// would otherwise cost a walk over the whole battle each time.
public sealed partial class World
{
    private readonly Dictionary<Type, TypeCensus> _census = new();
    private readonly Dictionary<Type, (int Version, TypeCensus[] Types)> _assignable = new();
    private int _typeSetVersion;

    /// <summary>
    /// The components of one concrete type from the moment they join an object until they are
    /// destroyed. A removed one leaves a hole that a later compaction closes, so a death in a
    /// battle of thousands costs no shift of the list.
    /// </summary>
    private sealed class TypeCensus(int number)
    {
        /// <summary>From 1 on, in the order the types were first met (what a counted component keeps).</summary>
        public readonly int Number = number;
        public readonly List<Component?> Members = new();
        public int Live, Holes;
        private long _tailSerial;

        public void Add(Component c)
        {
            long serial = c.gameObject.serial;
            // Almost always on the newest object: it goes last. (The tail serial may belong to a
            // member removed since; every member left is no newer, so appending stays in order.)
            if (serial >= _tailSerial)
            {
                c.censusSlot = Members.Count;
                Members.Add(c);
                _tailSerial = serial;
                Live++;
                return;
            }
            // On an older object: after every member of that object and of the objects before it.
            int at = Members.Count;
            while (at > 0 && (Members[at - 1] is not { } m || m.gameObject.serial > serial)) at--;
            Members.Insert(at, c);
            for (int i = at; i < Members.Count; i++)
                if (Members[i] is { } moved) moved.censusSlot = i;
            Live++;
        }

        public void Remove(Component c)
        {
            int slot = c.censusSlot;
            if (slot < 0 || slot >= Members.Count || !ReferenceEquals(Members[slot], c)) return;
            Members[slot] = null;
            c.censusSlot = -1;
            Live--;
            Holes++;
        }

        private bool NeedsCompact => Holes >= 64 && Holes > Members.Count / 2;
        private bool _compactQueued;

        /// <summary>True the first time since the last compaction that the holes are worth closing.</summary>
        public bool QueueCompact()
        {
            if (_compactQueued || !NeedsCompact) return false;
            _compactQueued = true;
            return true;
        }

        public void CompactIfWorth()
        {
            _compactQueued = false;
            if (NeedsCompact) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < Members.Count; r++)
            {
                if (Members[r] is not { } m) continue;
                m.censusSlot = w;
                Members[w++] = m;
            }
            Members.RemoveRange(w, Members.Count - w);
            Holes = 0;
        }
    }

    /// <summary>
    /// Counted as soon as it is on its object, before its creation step: a look-up made from an Awake
    /// while a copy is being made sees the copy's other components, as the walk over objects does.
    /// </summary>
    internal void CountCreated(Component c)
    {
        if (c.censusNumber != 0 || c is Transform) return;
        var t = c.GetType();
        if (!_census.TryGetValue(t, out var census))
        {
            _census[t] = census = new TypeCensus(_censusByNumber.Count + 1);
            _censusByNumber.Add(census);
            _typeSetVersion++;
        }
        // Past the numbers a part can keep (never met in a game), the rest are found by type.
        c.censusNumber = (ushort)Math.Min(census.Number, ushort.MaxValue);
        census.Add(c);
    }

    // Each census by its number, so a counted part finds its census without a look-up by type:
    // clearing the field counts off thousands of parts in one pass.
    private readonly List<TypeCensus> _censusByNumber = new();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void CountDestroyed(Component c)
    {
        if (c.censusNumber == 0) return;
        var census = c.censusNumber < ushort.MaxValue ? _censusByNumber[c.censusNumber - 1] : _census[c.GetType()];
        c.censusNumber = 0;
        census.Remove(c);
        if (census.QueueCompact()) _censusToCompact.Add(census);
    }

    // Lists closed up once the destroy pass is over rather than in the middle of it: clearing the
    // field empties the census of every unit part, and closing up after each half would touch the
    // survivors again and again.
    private readonly List<TypeCensus> _censusToCompact = new(64);

    private void CompactCensus()
    {
        if (_censusToCompact.Count == 0) return;
        foreach (var census in _censusToCompact) census.CompactIfWorth();
        _censusToCompact.Clear();
    }

    /// <summary>The census of every concrete type assignable to <paramref name="wanted"/> met so far; null when only a walk answers (transforms are not counted).</summary>
    private TypeCensus[]? CensusFor(Type wanted)
    {
        // Transforms come with their objects and are not counted: asking for one always walks.
        if (wanted.IsAssignableFrom(typeof(Transform))) return null;
        if (!_assignable.TryGetValue(wanted, out var entry) || entry.Version != _typeSetVersion)
        {
            var types = new List<TypeCensus>();
            foreach (var (t, census) in _census)
                if (wanted.IsAssignableFrom(t)) types.Add(census);
            entry = (_typeSetVersion, types.ToArray());
            _assignable[wanted] = entry;
        }
        return entry.Types;
    }

    /// <summary>True when <paramref name="a"/> comes before <paramref name="b"/> in a walk over every object's components.</summary>
    private static bool WalkOrderBefore(Component a, Component b)
    {
        long sa = a.gameObject.serial, sb = b.gameObject.serial;
        if (sa != sb) return sa < sb;
        var comps = a.gameObject.components;
        return comps.IndexOf(a) < comps.IndexOf(b);
    }

    private static readonly Comparison<Component> WalkOrder = static (a, b) =>
        ReferenceEquals(a, b) ? 0 : WalkOrderBefore(a, b) ? -1 : 1;

    // What the look-ups by type accept, as the walk over objects did.
    private bool FoundByType(Component c, bool includeInactive, bool skipPendingDestroy)
    {
        var g = c.gameObject;
        if (g is null || g.IsDestroyed || (!includeInactive && !g.activeInHierarchy) || !InLoadedScene(g)) return false;
        if (c.IsDestroyed || (skipPendingDestroy && c.IsPendingDestroy)) return false;
        return includeInactive || c is not Behaviour { enabled: false };
    }

    /// <summary>The first live component assignable to T in walk order, read from the census.</summary>
    private T? FirstByCensus<T>(TypeCensus[] types, bool includeInactive) where T : class
    {
        Component? best = null;
        foreach (var census in types)
        {
            if (census.Live == 0) continue;
            var members = census.Members;
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i] is not { } c) continue;
                // Past the best so far in walk order: nothing later in this list can come first.
                if (best is not null && c.gameObject.serial > best.gameObject.serial) break;
                if (!FoundByType(c, includeInactive, skipPendingDestroy: true)) continue;
                if (best is null || WalkOrderBefore(c, best)) best = c;
                break;
            }
        }
        return best as T;
    }

    /// <summary>Every live component assignable to T in walk order, read from the census.</summary>
    private T[] AllByCensus<T>(TypeCensus[] types, bool includeInactive) where T : class
    {
        var found = new List<Component>();
        int typesFound = 0;
        foreach (var census in types)
        {
            if (census.Live == 0) continue;
            int before = found.Count;
            foreach (var c in census.Members)
                if (c is not null && FoundByType(c, includeInactive, skipPendingDestroy: false)) found.Add(c);
            if (found.Count > before) typesFound++;
        }
        // Each type's members are in walk order already; several types interleave.
        if (typesFound > 1) found.Sort(WalkOrder);
        var result = new T[found.Count];
        for (int i = 0; i < result.Length; i++) result[i] = (T)(object)found[i];
        return result;
    }
}
