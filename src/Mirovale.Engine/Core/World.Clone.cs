using System.Numerics;

namespace Mirovale.Engine;

public sealed partial class World
{
    /// <summary>A copy of the object (or of a component's object) in the active scene, keeping the original's local pose.</summary>
    public T Instantiate<T>(T original) where T : EngineObject => InstantiateCore(original, null, null, null);

    /// <summary>A copy under <paramref name="parent"/>, keeping the original's local pose relative to it.</summary>
    public T Instantiate<T>(T original, Transform? parent) where T : EngineObject => InstantiateCore(original, parent, null, null);

    /// <summary>A copy at a world position and rotation, optionally under a parent.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        InstantiateCore(original, parent, position, rotation);

    private T InstantiateCore<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (original is null || original.IsDestroyed)
        {
            Log.Error($"Instantiate: the template{(original is null ? "" : $" '{original.name}'")} is missing or destroyed");
            return null!;
        }
        GameObject sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be cloned"),
        };
        if (parent is not null && parent.IsDestroyed) parent = null;

        // One map serves every copy (its room kept); a copy made while another is being copied gets its own.
        bool shared = !_cloneMapInUse;
        var map = shared ? _cloneMap : new CloneMap();
        _cloneMapInUse = true;
        GameObject copy;
        EngineObject result;
        try
        {
            var scene = parent?.gameObject.scene ?? ActiveSceneForNewObjects ?? Scenes.GetActiveScene();
            copy = CopyStructure(sourceObject, map, scene);
            if (parent is not null)
            {
                parent.AddChildRaw(copy.transform);
            }
            if (position is { } p) copy.transform.position = p;
            if (rotation is { } r) copy.transform.rotation = r;
            CopyFields(sourceObject, map);
            RefreshActivation(copy);
            result = copy;
            if (original is Component component)
            {
                map.TryGet(component, out var comp);
                result = comp;
            }
        }
        finally
        {
            if (shared)
            {
                map.Clear();
                _cloneMapInUse = false;
            }
        }
        // The creation steps may make copies of their own, with the map free again.
        RunCreation(copy);
        return (T)result;
    }

    private readonly CloneMap _cloneMap = new();
    private bool _cloneMapInUse;

    private GameObject CopyStructure(GameObject src, CloneMap map, Scene? scene)
    {
        // Room for exactly what arrives, so a copy's lists do not grow (and leave garbage) on the way.
        var go = new GameObject(this, src.name, scene, componentCapacity: src.components.Count);
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveRaw(src.activeSelf);
        go.transform.CopyPoseFrom(src.transform);
        map.Add(src, go);
        map.Add(src.transform, go.transform);
        if (go.transform.children.Capacity < src.transform.children.Count) go.transform.children.Capacity = src.transform.children.Count;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AttachClonedComponent(cc);
            map.Add(c, cc);
        }
        foreach (var child in src.transform.children)
        {
            if (child.IsDestroyed) continue;
            var cgo = CopyStructure(child.gameObject, map, scene);
            go.transform.AddChildRaw(cgo.transform);
        }
        return go;
    }

    private void CopyFields(GameObject src, CloneMap map)
    {
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            map.TryGet(c, out var cc);
            if (!c.CustomClone(cc, map))
            {
                var stop = c is MonoBehaviour ? typeof(MonoBehaviour) : c is Behaviour ? typeof(Behaviour) : typeof(Component);
                FieldCopier.For(c.GetType(), stop).Copy(c, cc, map);
            }
            if (c is Behaviour b) ((Behaviour)cc).enabledRaw = b.enabled;
        }
        foreach (var child in src.transform.children)
            if (!child.IsDestroyed) CopyFields(child.gameObject, map);
    }

    private static void RefreshActivation(GameObject go)
    {
        go.SetActiveInHierarchyRaw(go.activeSelf && (go.transform.parent is null || go.transform.parent.gameObject.activeInHierarchy));
        foreach (var ch in go.transform.children) RefreshActivation(ch.gameObject);
    }

    private void RunCreation(GameObject go)
    {
        // Snapshots of the lists, as creation steps may add or remove components and children.
        int parts = PushParts(go);
        for (int i = parts, end = _partTop; i < end; i++)
        {
            var c = _partSnaps[i].Part;
            if (c is Transform) continue;
            try { c.OnCloned(); }
            catch (Exception e) { Log.Exception(e, go.name, $"{c.GetType().Name}.OnCloned"); }
            OnComponentCreated(c);
        }
        PopParts(parts);
        int from = PushChildren(go.transform);
        for (int i = from, end = _childTop; i < end; i++) RunCreation(_childSnaps[i].gameObject);
        PopChildren(from);
    }
}
