using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Mirovale.Engine;

/// <summary>
/// Maps originals to copies during one clone and copies field values by the clone rules:
/// value types, strings and shared assets ([SharedOnClone]) are copied as they are; references to engine objects inside the cloned hierarchy
/// are remapped to the copies (others are kept); arrays and lists become new containers with their
/// elements treated the same way; instances of [Serializable] classes are copied deeply; everything
/// else (delegates, dictionaries, other classes), readonly fields and fields marked [NonSerialized]
/// or [NotCloned] keep the value the copy's constructor gave them.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>Forgets every pair, keeping the room: the world reuses one map for copy after copy.</summary>
    internal void Clear()
    {
        bool large = _map.Count > 4096;
        _map.Clear();
        // After a very large copy (a whole scene), clearing that room each time would cost more than it saves.
        if (large) _map.TrimExcess(256);
    }

    public bool TryGet<T>(T original, out T copy) where T : class
    {
        if (_map.TryGetValue(original, out var c)) { copy = (T)c; return true; }
        copy = original;
        return false;
    }

    /// <summary>Copy of an engine object when it is inside the cloned hierarchy, else the original.</summary>
    public object? RemapEngine(object? o)
    {
        if (o is null) return null;
        return _map.TryGetValue(o, out var c) ? c : o;
    }

    /// <summary>New container or deep copy of a serializable object, with its contents remapped.</summary>
    public object? RemapDeep(object? o)
    {
        if (o is null) return null;
        if (o is EngineObject) return RemapEngine(o);
        if (_map.TryGetValue(o, out var done)) return done;
        var type = o.GetType();
        bool plainItems = FieldCopier.HoldsPlainItems(type);
        if (type.IsArray && plainItems)
        {
            // Numbers, vectors and texts are copied as they are: one block copy, no boxing per element.
            var dst = ((Array)o).Clone();
            _map[o] = dst;
            return dst;
        }
        if (type.IsArray)
        {
            var src = (Array)o;
            var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
            _map[o] = dst;
            for (int i = 0; i < src.Length; i++) dst.SetValue(RemapElement(src.GetValue(i)), i);
            return dst;
        }
        if (plainItems)
        {
            // The list's own copying constructor: the same items and room for exactly them, no boxing.
            var dst = FieldCopier.CopyList(type, o);
            _map[o] = dst;
            return dst;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)o;
            var dst = (IList)Activator.CreateInstance(type, src.Count)!;
            _map[o] = dst;
            foreach (var item in src) dst.Add(RemapElement(item));
            return dst;
        }
        if (FieldCopier.IsDeepCopied(type))
        {
            var copy = FieldCopier.NewInstance(type);
            _map[o] = copy;
            FieldCopier.For(type, stopAt: null).Copy(o, copy, this);
            return copy;
        }
        return o;
    }

    private object? RemapElement(object? item)
    {
        if (item is null) return null;
        if (item is EngineObject) return RemapEngine(item);
        var t = item.GetType();
        if (t.IsValueType || t == typeof(string)) return item;
        return FieldCopier.Classify(t) == FieldCopier.Kind.Skip ? item : RemapDeep(item);
    }
}

internal sealed class FieldCopier
{
    internal enum Kind { Value, Engine, Deep, Skip }

    private static readonly ConcurrentDictionary<(Type, Type?), FieldCopier> Cache = new();
    private readonly Action<object, object, CloneMap> _copy;

    private FieldCopier(Action<object, object, CloneMap> copy) => _copy = copy;

    public void Copy(object src, object dst, CloneMap map) => _copy(src, dst, map);

    public static FieldCopier For(Type type, Type? stopAt) => Cache.GetOrAdd((type, stopAt), static k => Build(k.Item1, k.Item2));

    public static bool IsDeepCopied(Type t) =>
        !t.IsValueType && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(Delegate).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> Constructors = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object>> ListCopiers = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainItems = new();

    /// <summary>
    /// An array or list whose items are values or texts: a clone copies them as they are (as the
    /// item-by-item copy would), so the container is copied whole. Cached: the type questions allocate.
    /// </summary>
    public static bool HoldsPlainItems(Type container) => PlainItems.GetOrAdd(container, static t =>
    {
        var item = t.IsArray ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
        return item is not null && (item.IsValueType || item == typeof(string));
    });

    public static object NewInstance(Type t)
    {
        // Looked up once per type: the look-up itself allocates.
        var ctor = Constructors.GetOrAdd(t, static t => t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>A new list of the same type holding the same items (for items copied by value).</summary>
    public static object CopyList(Type listType, object list) => ListCopiers.GetOrAdd(listType, static lt =>
    {
        var item = lt.GetGenericArguments()[0];
        var src = Expression.Parameter(typeof(object), "src");
        var ctor = lt.GetConstructor([typeof(IEnumerable<>).MakeGenericType(item)])!;
        return Expression.Lambda<Func<object, object>>(Expression.New(ctor, Expression.Convert(src, lt)), src).Compile();
    })(list);

    public static Kind Classify(Type t)
    {
        if (t.IsValueType || t == typeof(string) || t.IsDefined(typeof(SharedOnCloneAttribute), false)) return Kind.Value;
        if (typeof(EngineObject).IsAssignableFrom(t)) return Kind.Engine;
        if (t.IsArray) return Kind.Deep;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return Kind.Deep;
        if (IsDeepCopied(t)) return Kind.Deep;
        // Fields typed as an interface or object may hold an engine object or a serializable one.
        if (t.IsInterface || t == typeof(object)) return Kind.Deep;
        return Kind.Skip;
    }

    private static FieldCopier Build(Type type, Type? stopAt)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        var remapEngine = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapEngine))!;
        var remapDeep = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapDeep))!;
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
#pragma warning disable SYSLIB0050 // the NotSerialized flag is how [NonSerialized] fields are recognised
                if (f.IsInitOnly || (f.Attributes & FieldAttributes.NotSerialized) != 0 || f.IsDefined(typeof(NotClonedAttribute), false)) continue;
#pragma warning restore SYSLIB0050
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var kind = Classify(f.FieldType);
                Expression? value = kind switch
                {
                    Kind.Value => Expression.Field(s, f),
                    Kind.Engine => Expression.Convert(Expression.Call(map, remapEngine, Expression.Field(s, f)), f.FieldType),
                    Kind.Deep => Expression.Convert(Expression.Call(map, remapDeep, Expression.Field(s, f)), f.FieldType),
                    _ => null,
                };
                if (value is not null) body.Add(Expression.Assign(Expression.Field(d, f), value));
            }
        }
        var lambda = Expression.Lambda<Action<object, object, CloneMap>>(Expression.Block([s, d], body), src, dst, map);
        return new FieldCopier(lambda.Compile());
    }
}
