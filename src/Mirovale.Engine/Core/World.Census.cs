namespace Mirovale.Engine;

// How many components of each concrete type are alive, so a look-up by type for something that is
// not there (a singleton of a scene that is not loaded) answers at once instead of walking every
// object; game code asks for such singletons once per unit it sets up.
public sealed partial class World
{
    private readonly Dictionary<Type, int> _liveByType = new();
    private readonly Dictionary<Type, (int Version, Type[] Types)> _assignable = new();
    private int _typeSetVersion;

    private void CountCreated(Component c)
    {
        if (c.counted) return;
        c.counted = true;
        var t = c.GetType();
        if (_liveByType.TryGetValue(t, out int n)) _liveByType[t] = n + 1;
        else
        {
            _liveByType[t] = 1;
            _typeSetVersion++;
        }
    }

    private void CountDestroyed(Component c)
    {
        if (!c.counted) return;
        c.counted = false;
        var t = c.GetType();
        if (_liveByType.TryGetValue(t, out int n)) _liveByType[t] = n - 1;
    }

    /// <summary>False when no component assignable to <paramref name="wanted"/> is alive in the world.</summary>
    private bool AnyAlive(Type wanted)
    {
        // Transforms come with their objects and are not counted: asking for one always searches.
        if (wanted.IsAssignableFrom(typeof(Transform))) return true;
        if (!_assignable.TryGetValue(wanted, out var entry) || entry.Version != _typeSetVersion)
        {
            var types = new List<Type>();
            foreach (var t in _liveByType.Keys)
                if (wanted.IsAssignableFrom(t)) types.Add(t);
            entry = (_typeSetVersion, types.ToArray());
            _assignable[wanted] = entry;
        }
        foreach (var t in entry.Types)
            if (_liveByType[t] > 0) return true;
        return false;
    }
}
