/*
 * Keeps a list of timed calls and makes those that are due whenever Run is called, comparing them
 * with the world's scaled time. Add resolves the method name to an operation up front, so Run only
 * has to call it. Cancelling marks entries, and Run drops the marked ones after its loop. Calls
 * added while Run is looping collect in _pending and are merged at the end, so they wait for a
 * later Run even with no delay.
 */
namespace Mirovale.Engine;

/// <summary>
/// Delayed and repeating calls of a behaviour's operation by name, on the scaled clock.
/// A repeating call with a zero or negative rate runs once.
/// </summary>
public sealed class InvocationScheduler
{
    /// <summary>
    /// A value type: code that changes an entry taken from a list must store it back at its index,
    /// or the change is lost.
    /// </summary>
    private struct Entry
    {
        public MonoBehaviour Target;
        public string Method;
        public NamedOperation? Op;
        public float Due;
        public float Rate;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _pending = new();
    private bool _running;

    internal InvocationScheduler(World world) => _world = world;

    public int Count => _entries.Count + _pending.Count;

    internal void Add(MonoBehaviour target, string method, float delay, float rate)
    {
        var op = (target.typeInfo ??= BehaviourTypeInfo.Of(target.GetType())).Operation(method);
        if (op is null)
        {
            _world.Log.Error($"Trying to invoke '{method}' on '{target.name}': no such operation on {target.GetType().Name}");
            return;
        }
        // A negative delay counts as zero, making the call due at the next Run.
        var e = new Entry { Target = target, Method = method, Op = op, Due = _world.Time.time + MathF.Max(0f, delay), Rate = rate };
        (_running ? _pending : _entries).Add(e);
    }

    internal void Cancel(MonoBehaviour target, string? method)
    {
        Cancel(_entries, target, method);
        Cancel(_pending, target, method);
    }

    /// <summary>
    /// A null method matches every entry of the target.
    /// </summary>
    private static void Cancel(List<Entry> list, MonoBehaviour target, string? method)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (ReferenceEquals(e.Target, target) && (method is null || e.Method == method))
            {
                e.Cancelled = true;
                list[i] = e;
            }
        }
    }

    internal bool IsInvoking(MonoBehaviour target, string? method)
    {
        foreach (var e in _entries) if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        foreach (var e in _pending) if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method is null || e.Method == method)) return true;
        return false;
    }

    internal void Run()
    {
        _running = true;
        float now = _world.Time.time;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; _entries[i] = e; continue; }
            if (now < e.Due) continue;
            if (e.Rate > 0f)
            {
                // At most one call per frame; a long frame does not queue a burst.
                e.Due += e.Rate;
                // With Due 1 and Rate 0.5, a run at 1.2 sets the next call to 1.5; a run at 3
                // finds 1.5 already past and sets 3.5.
                if (e.Due <= now) e.Due = now + e.Rate;
            }
            else e.Cancelled = true;
            // Stored before the call, so a Cancel made inside it marks the stored entry and is not
            // overwritten. A one-time call is already marked by then, so IsInvoking no longer
            // reports it.
            _entries[i] = e;
            try { e.Op!.Call(e.Target, null); }
            catch (Exception ex) { _world.Log.Exception(ex, e.Target.name, e.Method); }
        }
        _running = false;
        _entries.RemoveAll(static e => e.Cancelled);
        if (_pending.Count > 0) { _entries.AddRange(_pending); _pending.Clear(); }
    }
}
