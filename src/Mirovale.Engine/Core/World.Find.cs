namespace Mirovale.Engine;

public sealed partial class World
{
    /// <summary>
    /// An active object by name, or by a path whose first name is a root object ("Canvas/Panel/goldTxt").
    /// Searches the loaded scenes in creation order.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var g in _objects)
            {
                if (g is null || g.IsDestroyed || g.transform.parent is not null || g.name != rootName || !InLoadedScene(g)) continue;
                var t = g.transform.Find(rest);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var g in _objects)
            if (g is not null && !g.IsDestroyed && g.activeInHierarchy && g.name == nameOrPath && InLoadedScene(g)) return g;
        return null;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag == UntaggedTag)
        {
            foreach (var g in _objects)
                if (g is not null && !g.IsDestroyed && g.activeInHierarchy && g.tag == UntaggedTag && InLoadedScene(g)) return g;
            return null;
        }
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var g in list)
            if (!g.IsDestroyed && g.activeInHierarchy && InLoadedScene(g)) return g;
        return null;
    }

    /// <summary>All active objects with the tag, in creation order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        FindGameObjectsWithTag(tag, result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> with the active objects with the tag, in creation order (no allocation).</summary>
    // Called a few times a second over thousands of soldiers: compiled optimised at once, so a big
    // battle does not stall on replacing its first quick version in the middle of the loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        if (tag == UntaggedTag)
        {
            foreach (var g in _objects)
                if (g is not null && !g.IsDestroyed && g.activeInHierarchy && g.tag == UntaggedTag && InLoadedScene(g)) into.Add(g);
            return;
        }
        if (!_byTag.TryGetValue(tag, out var list)) return;
        foreach (var g in list)
            if (!g.IsDestroyed && g.activeInHierarchy && InLoadedScene(g)) into.Add(g);
    }

    /// <summary>
    /// The first live component of type T in the loaded scenes (inactive ones too when asked): first
    /// in creation order of the objects, then in the order of the object's components.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (CensusFor(typeof(T)) is { } types) return FirstByCensus<T>(types, includeInactive);
        foreach (var g in _objects)
        {
            if (g is null || g.IsDestroyed || (!includeInactive && !g.activeInHierarchy) || !InLoadedScene(g)) continue;
            var comps = g.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T t || c.IsDestroyed || c.IsPendingDestroy) continue;
                if (!includeInactive && c is Behaviour b && !b.enabled) continue;
                return t;
            }
        }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes, in the order of <see cref="FindObjectOfType{T}"/>.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        if (CensusFor(typeof(T)) is { } types) return AllByCensus<T>(types, includeInactive);
        var list = new List<T>();
        foreach (var g in _objects)
        {
            if (g is null || g.IsDestroyed || (!includeInactive && !g.activeInHierarchy) || !InLoadedScene(g)) continue;
            foreach (var c in g.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { enabled: false })) list.Add(t);
        }
        return list.ToArray();
    }
}

/// <summary>Object-level conveniences that read like the game's own code, on the current world.</summary>
public static class Objects
{
    public static T Instantiate<T>(T original) where T : EngineObject => World.RequireCurrent().Instantiate(original);
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => World.RequireCurrent().Instantiate(original, parent);
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        World.RequireCurrent().Instantiate(original, position, rotation, parent);
    public static void Destroy(EngineObject? o, float delay = 0f) => World.RequireCurrent().Destroy(o, delay);
    public static void DontDestroyOnLoad(GameObject go) => World.RequireCurrent().DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.RequireCurrent().FindObjectOfType<T>(includeInactive);
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.RequireCurrent().FindObjectsOfType<T>(includeInactive);
}
