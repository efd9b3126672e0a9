/*
 * Keeps a scene node's component list, tag, layer and activation state, and tells its world about
 * changes to them. Construction attaches the transform and registers the node; components then
 * join through one of the add paths, which attach, list and count each one before its creation
 * step. Activation is stored twice: the node's own flag, and a cached result that also takes in
 * the parent's. SetActive changes the first, then RefreshActiveInHierarchy recomputes the second
 * and carries any change to the components and down through the child transforms. Look-ups scan
 * the component list in order and leave out destroyed entries, recursing into children or walking
 * up parents where asked.
 */
namespace Mirovale.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a layer, an activation flag, a <see cref="Transform"/>
/// and components. Created in the current world (see <see cref="World.Current"/>).
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform at index 0, and added components follow in the order they
    /// were attached, which is the order look-ups see.
    /// </summary>
    internal readonly List<Component> components;
    internal long serial;
    internal int registryIndex = -1;
    /// <summary>
    /// The scene property reads this from the root of the hierarchy alone, so the value held by a
    /// parented object does not decide its scene.
    /// </summary>
    internal Scene? sceneOwner;
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public World World { get; }
    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(World.RequireCurrent(), name, null) { }

    public GameObject(string name, params Type[] componentTypes) : this(World.RequireCurrent(), name, null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(World world, string name, Scene? scene, int componentCapacity = 4)
    {
        components = new List<Component>(Math.Max(1, componentCapacity));
        World = world;
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // The transform is attached and listed before registration, so the world receives an
        // object that already has one. A new node has no parent, so its own flag alone then gives
        // the hierarchy state.
        world.RegisterObject(this, scene);
        _activeInHierarchy = _activeSelf;
    }

    public string tag
    {
        get => _tag;
        set
        {
            value ??= "Untagged";
            if (_tag == value) return;
            // The world is given both the old and the new tag while the field still holds the old
            // one. A null has become "Untagged" by now, and an unchanged tag never gets here.
            World.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            World.NoteLayerChange();
        }
    }
    private int _layer;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene this object's root lives in.</summary>
    public Scene? scene
    {
        get
        {
            var root = transform.root.gameObject;
            return root.sceneOwner;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public void SetActive(bool value)
    {
        if (IsDestroyed)
        {
            World.Log.Warning($"SetActive({value}) on destroyed object '{name}' ignored");
            return;
        }
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// The raw setters store a flag without telling components, children or the world, so the
    /// caller has to keep the two flags consistent.
    /// </summary>
    internal void SetActiveRaw(bool v) => _activeSelf = v;
    internal void SetActiveInHierarchyRaw(bool v) => _activeInHierarchy = v;

    internal void RefreshActiveInHierarchy()
    {
        var parent = transform.parent;
        // Reads the parent's cached flag, so the parent must be up to date first. With activeSelf
        // true under an inactive parent the result is false, and SetActive on such a child changes
        // only its own flag.
        bool now = _activeSelf && (parent is null || parent.gameObject._activeInHierarchy) && !IsDestroyed;
        // Descendants depend on this node only through the cached value, so when it is unchanged
        // the whole subtree can be left alone.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        World.NoteTagListChange();
        if (!now) World.OnObjectDeactivated(this);
        // Indexing with a fresh Count lets a callback add components without the exception a
        // foreach would raise; those added are visited too.
        for (int i = 0; i < components.Count; i++)
            components[i].ActivationChanged();
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.RefreshActiveInHierarchy();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>
    /// Adds a component whose fields <paramref name="setup"/> fills before its creation step runs, the
    /// way a scene's stored values are in place before <c>Awake</c>. Scene builders use it.
    /// </summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        if (IsDestroyed) World.Log.Error($"AddComponent<{typeof(T).Name}> on destroyed object '{name}'");
        c.Attach(this);
        components.Add(c);
        World.CountCreated(c);
        // An exception from the set-up is logged and swallowed: the component stays attached, with
        // whatever fields were filled so far, and its creation step still runs.
        try { setup(c); }
        catch (Exception e) { World.Log.Exception(e, name, $"{typeof(T).Name} set-up"); }
        World.OnComponentCreated(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its only one.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not an addable component type");
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) World.Log.Error($"AddComponent<{c.GetType().Name}> on destroyed object '{name}'");
        c.Attach(this);
        components.Add(c);
        World.CountCreated(c);
        World.OnComponentCreated(c);
        return c;
    }

    /// <summary>
    /// Attaches and counts like the ordinary path but does not call World.OnComponentCreated, so
    /// the caller is responsible for the creation step.
    /// </summary>
    internal void AttachClonedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        World.CountCreated(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which GetComponentsInChildren relies on to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node cannot have active descendants, so the search can give up on the entire
        // subtree here.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            // Depth first: everything under the first child is searched before the second child,
            // so a deep match there wins over a shallower one in a later sibling.
            var r = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, so its own component wins over an ancestor's; activation
        // is not considered.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => components;

    /// <summary>Calls the named operation on every live behaviour of this object.</summary>
    public void SendMessage(string methodName, object? arg = null) =>
        MessageDispatch.Send(this, methodName, arg, requireReceiver: false);

    // ---- static conveniences in the current world ----

    public static GameObject? Find(string nameOrPath) => World.RequireCurrent().Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => World.RequireCurrent().FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.RequireCurrent().FindGameObjectsWithTag(tag);
}
