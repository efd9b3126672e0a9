namespace Mirovale.Engine;

/// <summary>
/// An engine system that belongs to one world (physics, navigation, animation, tweens, particles).
/// It is created on first use through <see cref="World.GetSystem{T}"/> and stepped at fixed places
/// of the frame. Lower <see cref="Order"/> runs first within a stage.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Once, right after the system joined its world.</summary>
    protected internal virtual void Attached() { }

    /// <summary>At the start of each frame, after input was read and before the fixed steps (the interface's pointer events).</summary>
    protected internal virtual void FrameStart(float dt, float unscaledDt) { }

    /// <summary>Inside each fixed step, after the behaviours' fixed updates (physics runs here).</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the behaviours' frame updates, before waiting routines resume (agents, animators, tweens).</summary>
    protected internal virtual void AfterUpdate(float dt, float unscaledDt) { }

    /// <summary>After the late updates (particles, cameras, anything drawn).</summary>
    protected internal virtual void LateFrame(float dt, float unscaledDt) { }

    /// <summary>
    /// Up to <paramref name="copies"/> copies of <paramref name="template"/> may be switched on later
    /// (a pool makes them ahead, switched off): the system makes room for their components now, so
    /// their first switch-on in the middle of a battle allocates nothing.
    /// </summary>
    protected internal virtual void MakeRoomFor(GameObject template, int copies) { }

    /// <summary>An object got a new parent (its whole hierarchy moved with it).</summary>
    protected internal virtual void ParentChanged(Transform moved) { }
}

public sealed partial class World
{
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private WorldSystem[] _systems = [];

    // Units ask for their systems every step: each system type gets a small number once, so the
    // look-up is an array read instead of a hash of the type.
    private static int _systemKeys;
    private WorldSystem?[] _systemsByKey = new WorldSystem?[16];

    private static class SystemKey<T> where T : WorldSystem
    {
        public static readonly int Index = Interlocked.Increment(ref _systemKeys) - 1;
    }

    /// <summary>The world's instance of system T, created and attached on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        int key = SystemKey<T>.Index;
        var byKey = _systemsByKey;
        if ((uint)key < (uint)byKey.Length && byKey[key] is T found) return found;
        return AddSystem<T>(key);
    }

    private T AddSystem<T>(int key) where T : WorldSystem, new()
    {
        if (!_systemsByType.TryGetValue(typeof(T), out var s))
        {
            s = new T { World = this };
            _systemsByType[typeof(T)] = s;
            _systems = _systems.Append(s).OrderBy(x => x.Order).ToArray();
            s.Attached();
        }
        if (key >= _systemsByKey.Length) Array.Resize(ref _systemsByKey, Math.Max(key + 1, _systemsByKey.Length * 2));
        _systemsByKey[key] = s;
        return (T)s;
    }

    public bool HasSystem<T>() where T : WorldSystem => _systemsByType.ContainsKey(typeof(T));

    internal void OnParentChanged(Transform moved)
    {
        var systems = _systems;
        for (int i = 0; i < systems.Length; i++) systems[i].ParentChanged(moved);
    }
}
