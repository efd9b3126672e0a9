using System.Reflection;

namespace Mirovale.Engine.UI;

/// <summary>How a stored call passes its argument.</summary>
public enum CallArgument { None, Dynamic, Bool, Int, Float, String }

/// <summary>
/// A call stored with an event and copied with its object: the target component and the name of
/// one of its public operations, with an optional fixed argument. When a template is cloned, a
/// target inside the template points at the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public Component? target;
    public string methodName = "";
    public CallArgument argument;
    public bool boolArgument;
    public int intArgument;
    public float floatArgument;
    public string? stringArgument;

    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private Type? _resolvedFor;
    [NonSerialized] private object?[]? _args;

    /// <summary>Runs the call; <paramref name="dynamic"/> is the event's own value for dynamic calls.</summary>
    internal void Run(object? dynamic, Type? dynamicType)
    {
        if (target is null || target.IsDestroyed)
        {
            World.Current?.Log.Warning($"event call '{methodName}': its target is missing or destroyed");
            return;
        }
        var type = target.GetType();
        if (_method is null || _resolvedFor != type) Resolve(type, dynamicType);
        if (_method is null)
        {
            target.World.Log.Error($"event call: '{type.Name}' on '{target.name}' has no public operation '{methodName}' taking {Describe(dynamicType)}");
            return;
        }
        _args ??= new object?[_method.GetParameters().Length];
        if (_args.Length == 1)
            _args[0] = argument switch
            {
                CallArgument.Dynamic => dynamic,
                CallArgument.Bool => boolArgument,
                CallArgument.Int => intArgument,
                CallArgument.Float => floatArgument,
                CallArgument.String => stringArgument,
                _ => null,
            };
        _method.Invoke(target, _args);
    }

    private void Resolve(Type type, Type? dynamicType)
    {
        _resolvedFor = type;
        _args = null;
        Type[] sig = argument switch
        {
            CallArgument.Dynamic when dynamicType is not null => [dynamicType],
            CallArgument.Bool => [typeof(bool)],
            CallArgument.Int => [typeof(int)],
            CallArgument.Float => [typeof(float)],
            CallArgument.String => [typeof(string)],
            _ => Type.EmptyTypes,
        };
        _method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public, sig);
    }

    private string Describe(Type? dynamicType) => argument switch
    {
        CallArgument.None => "no argument",
        CallArgument.Dynamic => dynamicType?.Name ?? "no argument",
        _ => argument.ToString().ToLowerInvariant(),
    };
}

/// <summary>
/// An interface event (a button's click). Things to be aware of:
/// - Listeners added in code (<see cref="AddListener"/>) live with this instance and are not copied
///   when the object is cloned; stored calls (<see cref="AddPersistentListener(Component, string)"/>)
///   are copied and point at the copies.
/// - A listener that throws is logged with its object's name; the other listeners still run.
/// - Listeners added or removed while the event runs take effect at its next run.
/// </summary>
[Serializable]
public class UiEvent
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action>? _listeners;
    [NonSerialized] private Action[] _snapshot = [];
    [NonSerialized] private bool _dirty;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        (_listeners ??= new()).Add(call);
        _dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (_listeners?.Remove(call) == true) _dirty = true;
    }

    /// <summary>Removes the listeners added in code; stored calls stay, as they belong to the object's set-up.</summary>
    public void RemoveAllListeners()
    {
        if (_listeners is { Count: > 0 }) { _listeners.Clear(); _dirty = true; }
    }

    public int ListenerCount => _listeners?.Count ?? 0;
    public int GetPersistentEventCount() => persistentCalls.Count;

    public void AddPersistentListener(Component target, string methodName) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.None });

    public void AddPersistentListener(Component target, string methodName, bool value) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.Bool, boolArgument = value });

    public void AddPersistentListener(Component target, string methodName, int value) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.Int, intArgument = value });

    public void AddPersistentListener(Component target, string methodName, float value) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.Float, floatArgument = value });

    public void AddPersistentListener(Component target, string methodName, string value) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.String, stringArgument = value });

    public void Invoke()
    {
        for (int i = 0; i < persistentCalls.Count; i++)
        {
            var call = persistentCalls[i];
            try { call.Run(null, null); }
            catch (Exception e) { UiEvents.Report(e, call.target, call.methodName); }
        }
        if (_listeners is null) return;
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snap = _snapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](); }
            catch (Exception e) { UiEvents.Report(e, snap[i].Target as Component, snap[i].Method.Name); }
        }
    }
}

/// <summary>An interface event with a value (a toggle's new state, the pointer's data).</summary>
[Serializable]
public class UiEvent<T>
{
    public List<PersistentCall> persistentCalls = new();
    [NonSerialized] private List<Action<T>>? _listeners;
    [NonSerialized] private Action<T>[] _snapshot = [];
    [NonSerialized] private bool _dirty;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        (_listeners ??= new()).Add(call);
        _dirty = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (_listeners?.Remove(call) == true) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners is { Count: > 0 }) { _listeners.Clear(); _dirty = true; }
    }

    public int ListenerCount => _listeners?.Count ?? 0;
    public int GetPersistentEventCount() => persistentCalls.Count;

    /// <summary>A stored call that receives the event's value (a toggle handler taking the new state).</summary>
    public void AddPersistentListener(Component target, string methodName) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.Dynamic });

    /// <summary>A stored call to an operation without arguments.</summary>
    public void AddPersistentVoidListener(Component target, string methodName) =>
        persistentCalls.Add(new PersistentCall { target = target, methodName = methodName, argument = CallArgument.None });

    public void Invoke(T value)
    {
        for (int i = 0; i < persistentCalls.Count; i++)
        {
            var call = persistentCalls[i];
            try { call.Run(value, typeof(T)); }
            catch (Exception e) { UiEvents.Report(e, call.target, call.methodName); }
        }
        if (_listeners is null) return;
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snap = _snapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](value); }
            catch (Exception e) { UiEvents.Report(e, snap[i].Target as Component, snap[i].Method.Name); }
        }
    }
}

internal static class UiEvents
{
    internal static void Report(Exception e, Component? target, string what)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        var log = (target is { IsDestroyed: false } ? target.World : World.Current)?.Log;
        log?.Exception(e, target?.name ?? "?", what);
    }
}
