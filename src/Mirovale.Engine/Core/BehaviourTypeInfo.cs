/*
 * Reflects over behaviour classes once and keeps the outcome, so callbacks and by-name calls need
 * no repeated member searches. A static cache holds one BehaviourTypeInfo per class, and each of
 * those caches the NamedOperation built for every name asked for. MessageDispatch.Send walks a
 * game object's components, fetches the operation for the name from the behaviour's type info and
 * calls it with the optional argument. PrepareEvents fills the same cache ahead of time from an
 * animator controller's events.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovale.Engine;

/// <summary>
/// What the engine learns about a behaviour class once: which frame callbacks it overrides and the
/// operations that can be called by name (invocations, animation events, messages).
/// </summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();
    /// <summary>
    /// Null is stored for a name the class lacks, so a failed search is not repeated either.
    /// </summary>
    private readonly ConcurrentDictionary<string, NamedOperation?> _operations = new();

    public readonly Type Type;
    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate;
    public readonly bool HasTrigger, HasCollision;

    private BehaviourTypeInfo(Type t)
    {
        Type = t;
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
        HasTrigger = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerExit");
        HasCollision = Overrides(t, "OnCollisionEnter");
    }

    /// <summary>
    /// Threads racing on a new type may each run the constructor, but all of them get the one
    /// instance that was stored.
    /// </summary>
    public static BehaviourTypeInfo Of(Type t) => Cache.GetOrAdd(t, static t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type t, string method)
    {
        for (var c = t; c is not null && c != typeof(MonoBehaviour); c = c.BaseType)
        {
            var m = c.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition is where a virtual method was first declared, so an override
            // leads back to MonoBehaviour, while an unrelated or hiding method of the same name
            // leads to its own class and does not count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour)) return true;
        }
        return false;
    }

    // Animator controllers whose event operations were looked up on this type already.
    private readonly ConcurrentDictionary<Animation.AnimatorController, bool> _preparedFor = new();

    /// <summary>
    /// Looks up, once per controller, every operation the controller's clip events call, so the
    /// first event of a kind (a cavalry's first strike) does not find and bind it mid-battle.
    /// </summary>
    public void PrepareEvents(Animation.AnimatorController controller)
    {
        // TryAdd picks the one thread that prepares a controller. Another may return before that
        // work is done, which is harmless because Operation builds whatever is still missing.
        if (_preparedFor.ContainsKey(controller) || !_preparedFor.TryAdd(controller, true)) return;
        foreach (var state in controller.states)
            foreach (var e in state.events)
                Operation(e.Operation);
    }

    /// <summary>The operation with that name taking no argument or one argument, or null.</summary>
    public NamedOperation? Operation(string name) =>
        // Look up first: the factory closure would otherwise be allocated on every call (animation events, messages).
        _operations.TryGetValue(name, out var op) ? op : _operations.GetOrAdd(name, static (n, t) => NamedOperation.Build(t, n), Type);
}

/// <summary>A named operation of a behaviour class, callable without reflection per call.</summary>
internal sealed class NamedOperation
{
    private readonly Action<object>? _noArg;
    private readonly Action<object, object?>? _withArg;
    private readonly Type? _argType;
    /// <summary>
    /// Set only when the parameterless method returns an enumerator. It creates the enumerator
    /// without starting it, whereas _noArg starts it as a coroutine.
    /// </summary>
    public readonly Func<object, System.Collections.IEnumerator>? Routine;

    private NamedOperation(Action<object>? noArg, Action<object, object?>? withArg, Type? argType,
        Func<object, System.Collections.IEnumerator>? routine)
    {
        _noArg = noArg; _withArg = withArg; _argType = argType; Routine = routine;
    }

    /// <summary>
    /// When both forms exist, a null argument picks the parameterless one and 5 picks the other.
    /// With only the one-argument form, null goes there after conversion; with only the
    /// parameterless form, the argument is dropped.
    /// </summary>
    public void Call(object target, object? arg)
    {
        if (_withArg is not null && (_noArg is null || arg is not null))
        {
            _withArg(target, ConvertArg(arg));
            return;
        }
        _noArg?.Invoke(target);
    }

    private object? ConvertArg(object? arg)
    {
        // Null cannot be unboxed to a value type, so an int parameter receives 0; a reference
        // parameter keeps the null.
        if (_argType is null || arg is null) return arg is null && _argType is { IsValueType: true } ? Activator.CreateInstance(_argType) : arg;
        if (_argType.IsInstanceOfType(arg)) return arg;
        // The text "2.5" becomes 2.5 for a float parameter whatever the machine's culture. A
        // failed conversion, such as "abc" for an int, falls back to 0 (null for reference types)
        // and the call still happens.
        try { return _argType.IsEnum ? Enum.ToObject(_argType, arg) : Convert.ChangeType(arg, _argType, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return _argType.IsValueType ? Activator.CreateInstance(_argType) : null; }
    }

    public static NamedOperation? Build(Type type, string name)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? none = null, one = null;
        // Runs from the derived class towards the base and keeps the first match of each form, so
        // the most derived wins. Going class by class also finds private methods of base classes,
        // which a single search on the derived type would not return.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(F | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1) one ??= m;
            }
        }
        if (none is null && one is null) return null;
        Action<object>? a0 = null;
        Action<object, object?>? a1 = null;
        Func<object, System.Collections.IEnumerator>? routine = null;
        if (none is not null)
        {
            if (typeof(System.Collections.IEnumerator).IsAssignableFrom(none.ReturnType))
            {
                var m = none;
                routine = o => (System.Collections.IEnumerator)m.Invoke(o, null)!;
                // Invoking the method alone would only create the enumerator and run none of its
                // body.
                a0 = o => { if (o is MonoBehaviour mb) mb.StartCoroutine(routine(o)); };
            }
            else a0 = Wrap0(type, none);
        }
        if (one is not null) a1 = Wrap1(type, one);
        return new NamedOperation(a0, a1, one?.GetParameters()[0].ParameterType, routine);
    }

    private static Action<object> Wrap0(Type owner, MethodInfo m)
    {
        // The declaring type is known only at run time, so the generic helper is closed over it by
        // reflection, once per built operation.
        var helper = typeof(NamedOperation).GetMethod(nameof(MakeAction0), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Action<object>)helper.Invoke(null, [m])!;
    }

    private static Action<object> MakeAction0<T>(MethodInfo m)
    {
        if (m.ReturnType == typeof(void))
        {
            var d = (Action<T>)m.CreateDelegate(typeof(Action<T>));
            return o => d((T)o);
        }
        // A method with a return value does not fit Action<T>, so it is invoked by reflection and
        // its result dropped.
        return o => m.Invoke(o, null);
    }

    private static Action<object, object?> Wrap1(Type owner, MethodInfo m)
    {
        var p = m.GetParameters()[0].ParameterType;
        if (m.ReturnType != typeof(void)) return (o, a) => m.Invoke(o, [a]);
        var helper = typeof(NamedOperation).GetMethod(nameof(MakeAction1), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!, p);
        return (Action<object, object?>)helper.Invoke(null, [m])!;
    }

    private static Action<object, object?> MakeAction1<T, TArg>(MethodInfo m)
    {
        var d = (Action<T, TArg>)m.CreateDelegate(typeof(Action<T, TArg>));
        // The cast unboxes and needs the exact type, which is why Call passes the argument through
        // ConvertArg first.
        return (o, a) => d((T)o, (TArg)a!);
    }
}

/// <summary>Calls a named operation on an object's live behaviours.</summary>
internal static class MessageDispatch
{
    /// <returns>How many behaviours received the call.</returns>
    public static int Send(GameObject go, string methodName, object? arg, bool requireReceiver)
    {
        int received = 0;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MonoBehaviour mb || !mb.live) continue;
            var op = (mb.typeInfo ??= BehaviourTypeInfo.Of(mb.GetType())).Operation(methodName);
            if (op is null) continue;
            // Counted before the call, so a behaviour whose operation throws still counts as a
            // receiver; the exception is logged and the remaining behaviours get their turn.
            received++;
            try { op.Call(mb, arg); }
            catch (Exception e) { go.World.Log.Exception(e, go.name, methodName); }
        }
        if (received == 0 && requireReceiver)
            go.World.Log.WarningOnce($"nomsg-{go.name}-{methodName}", $"'{go.name}' has no receiver for '{methodName}'");
        return received;
    }
}
