using System.Runtime.InteropServices;

namespace Mirovale.Engine;

public sealed partial class World
{
    private readonly List<GameObject?> _objects = new(1024);
    private int _objectHoles;
    private long _serial;
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    // The frame's queues start with room for a battle's worth (a wave of deaths, a volley switched on).
    private readonly List<MonoBehaviour> _startQueue = new(256);
    // Behaviours receiving each kind of frame callback; holes left by removal close after the frame.
    private readonly SlotList<MonoBehaviour> _updates = new(256), _fixedUpdates = new(256), _lateUpdates = new(256);
    private readonly List<EngineObject> _destroyQueue = new(256);
    private readonly List<EngineObject> _destroyBatch = new(256);
    private readonly List<(EngineObject Target, float At)> _delayedDestroys = new();

    /// <summary>Objects alive now (not destroyed), active or not.</summary>
    public int ObjectCount => _objects.Count - _objectHoles;

    internal void RegisterObject(GameObject go, Scene? scene)
    {
        go.serial = ++_serial;
        go.registryIndex = _objects.Count;
        _objects.Add(go);
        go.sceneOwner = scene ?? ActiveSceneForNewObjects ?? Scenes.GetActiveScene();
        if (go.tag != UntaggedTag) TagList(go.tag).Add(go);
        NoteTagListChange();
    }

    // Most objects are untagged (every part of every unit): they get no tag list of their own, so
    // making, retagging and destroying them never walks a list of thousands. Looking up "Untagged"
    // scans the registry instead.
    private const string UntaggedTag = "Untagged";

    private List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        return list;
    }

    internal void RetagObject(GameObject go, string oldTag, string newTag)
    {
        NoteTagListChange();
        CloseTagListHoles();
        if (oldTag != UntaggedTag) TagList(oldTag).Remove(go);
        if (newTag == UntaggedTag) return;
        var list = TagList(newTag);
        // Keep creation order inside each tag list.
        int i = list.Count;
        while (i > 0 && list[i - 1].serial > go.serial) i--;
        list.Insert(i, go);
    }

    internal void CollectRoots(Scene scene, List<GameObject> into)
    {
        foreach (var g in _objects)
            if (g is not null && !g.IsDestroyed && g.transform.parent is null && ReferenceEquals(g.sceneOwner, scene))
                into.Add(g);
    }

    private bool InLoadedScene(GameObject go)
    {
        var s = go.scene;
        return s is null || s.isLoaded;
    }

    // ---- lifecycle ----

    internal void OnComponentCreated(Component c)
    {
        CountCreated(c);
        c.EngineCreated();
        if (c is MonoBehaviour mb) RunCreationStep(mb);
        else if (c is Behaviour b) { b.created = true; b.RefreshLive(); }
        else c.ActivationChanged();
    }

    private void RunCreationStep(MonoBehaviour mb)
    {
        mb.typeInfo ??= BehaviourTypeInfo.Of(mb.GetType());
        mb.created = true;
        if (!mb.awoken)
        {
            mb.awoken = true;
            try { mb.CallAwake(); }
            catch (Exception e) { Log.Exception(e, mb.name, $"{mb.GetType().Name}.Awake"); }
        }
        if (!mb.IsDestroyed && !mb.IsPendingDestroy) mb.RefreshLive();
    }

    internal void OnBehaviourLiveChanged(Behaviour b, bool live)
    {
        b.LiveChanged(live);
        if (b is not MonoBehaviour mb) return;
        var info = mb.typeInfo!;
        if (live)
        {
            try { mb.CallOnEnable(); }
            catch (Exception e) { Log.Exception(e, mb.name, $"{mb.GetType().Name}.OnEnable"); }
            if (!mb.live) return; // switched off again inside OnEnable
            if (info.HasUpdate) _updates.Add(mb, ref mb.updateSlot);
            if (info.HasFixedUpdate) _fixedUpdates.Add(mb, ref mb.fixedSlot);
            if (info.HasLateUpdate) _lateUpdates.Add(mb, ref mb.lateSlot);
            if (!mb.started) _startQueue.Add(mb);
        }
        else
        {
            _updates.Remove(ref mb.updateSlot);
            _fixedUpdates.Remove(ref mb.fixedSlot);
            _lateUpdates.Remove(ref mb.lateSlot);
            try { mb.CallOnDisable(); }
            catch (Exception e) { Log.Exception(e, mb.name, $"{mb.GetType().Name}.OnDisable"); }
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        // Waiting routines end when their object goes inactive.
        Coroutines.StopAllOn(go);
    }

    private void ProcessStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may create objects that queue more starts; those run in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var mb = _startQueue[i];
            if (mb.started || !mb.live || mb.IsDestroyed) continue;
            mb.started = true;
            try { mb.CallStart(); }
            catch (Exception e) { Log.Exception(e, mb.name, $"{mb.GetType().Name}.Start"); }
        }
        _startQueue.Clear();
    }

    /// <summary>
    /// Up to <paramref name="copies"/> copies of <paramref name="template"/> may be switched on later
    /// (a pool makes them ahead, switched off): makes room for them now in the frame lists and every
    /// system's registries, so their first switch-on in the middle of a battle allocates nothing.
    /// </summary>
    public void MakeRoomFor(GameObject template, int copies)
    {
        if (copies <= 0) return;
        int behaviours = template.GetComponentsInChildren<MonoBehaviour>(includeInactive: true).Length * copies;
        _updates.EnsureCapacity(_updates.SlotCount + behaviours);
        _fixedUpdates.EnsureCapacity(_fixedUpdates.SlotCount + behaviours);
        _lateUpdates.EnsureCapacity(_lateUpdates.SlotCount + behaviours);
        _startQueue.EnsureCapacity(_startQueue.Count + behaviours);
        foreach (var s in _systems) s.MakeRoomFor(template, copies);
    }

    // ---- destruction ----

    /// <summary>Destroys an object or a component at the end of this frame (or after a scaled delay).</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null) return;
        if (target.IsDestroyed)
        {
            Log.Warning($"Destroy: '{target.name}' was already destroyed");
            return;
        }
        if (target is Transform)
        {
            Log.Error($"Destroy: a transform cannot be destroyed on its own ('{target}')");
            return;
        }
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.time + delay));
            return;
        }
        if (target.IsPendingDestroy) return;
        target.IsPendingDestroy = true;
        _destroyQueue.Add(target);
    }

    private void ProcessDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0) return;
        float now = Time.time;
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (t, at) = _delayedDestroys[i];
            if (now < at) continue;
            _delayedDestroys.RemoveAt(i);
            if (!t.IsDestroyed && !t.IsPendingDestroy) { t.IsPendingDestroy = true; _destroyQueue.Add(t); }
        }
    }

    private void ProcessDestroyQueue()
    {
        // OnDestroy may destroy more; keep going until the queue is empty.
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _destroyBatch;
            batch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t.IsDestroyed) continue;
                if (t is GameObject go) DestroyNow(go);
                else if (t is Component c) DestroyComponentNow(c);
            }
            batch.Clear();
        }
        CloseTagListHoles();
        CompactCensus();
    }

    // The destroy walk runs in bulk only when the field is cleared, a few times a battle: compiled
    // optimised at once, or the first clear would run its quick first version over thousands of parts.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkFinal(go);
        // Switch everything off first (OnDisable, contacts end without exit events), then OnDestroy.
        go.transform.DetachForDestroy();
        DeactivateForDestroy(go);
        CallOnDestroy(go);
        FinishDestroy(go);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void MarkFinal(GameObject go)
    {
        go.IsPendingDestroy = true;
        // Writes only: the parts need not be loaded before the walk goes on.
        foreach (var c in CollectionsMarshal.AsSpan(go.components))
        {
            c.IsPendingDestroy = true;
            c.IsPendingDestroyFinal = true;
        }
        foreach (var ch in CollectionsMarshal.AsSpan(go.transform.children)) MarkFinal(ch.gameObject);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void DeactivateForDestroy(GameObject go)
    {
        Coroutines.StopAllOn(go);
        foreach (var c in go.components) c.SwitchOffForDestroy();
        int from = PushChildren(go.transform);
        for (int i = from, end = _childTop; i < end; i++) DeactivateForDestroy(_childSnaps[i].gameObject);
        PopChildren(from);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void CallOnDestroy(GameObject go)
    {
        int parts = PushParts(go);
        for (int i = parts, end = _partTop; i < end; i++)
        {
            if (_partSnaps[i].Part is MonoBehaviour mb && mb.awoken)
            {
                try { mb.CallOnDestroy(); }
                catch (Exception e) { Log.Exception(e, go.name, $"{mb.GetType().Name}.OnDestroy"); }
            }
        }
        PopParts(parts);
        int from = PushChildren(go.transform);
        for (int i = from, end = _childTop; i < end; i++) CallOnDestroy(_childSnaps[i].gameObject);
        PopChildren(from);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void FinishDestroy(GameObject go)
    {
        int from = PushChildren(go.transform);
        for (int i = from, end = _childTop; i < end; i++) FinishDestroy(_childSnaps[i].gameObject);
        PopChildren(from);
        foreach (var c in go.components)
        {
            c.EngineDestroyed();
            c.IsDestroyed = true;
            CountDestroyed(c);
        }
        go.IsDestroyed = true;
        NoteTagListChange();
        if (go.registryIndex >= 0)
        {
            _objects[go.registryIndex] = null;
            go.registryIndex = -1;
            _objectHoles++;
        }
        if (go.tag != UntaggedTag && _byTag.TryGetValue(go.tag, out var list)) NoteTagListHole(list);
    }

    // A destroyed object stays in its tag list until the destroy pass ends (every reader skips
    // destroyed objects), and each list is then closed up once, keeping its order: clearing the
    // field destroys hundreds of tagged units in one pass, and removing each one from a list of
    // hundreds would walk the list each time.
    private readonly List<List<GameObject>> _tagListsWithHoles = new(8);

    private void NoteTagListHole(List<GameObject> list)
    {
        foreach (var l in _tagListsWithHoles)
            if (ReferenceEquals(l, list)) return;
        _tagListsWithHoles.Add(list);
    }

    private void CloseTagListHoles()
    {
        if (_tagListsWithHoles.Count == 0) return;
        foreach (var list in _tagListsWithHoles) list.RemoveAll(static g => g.IsDestroyed);
        _tagListsWithHoles.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) { b.IsPendingDestroyFinal = true; b.RefreshLive(); }
        c.IsPendingDestroy = true;
        c.ActivationChanged();
        if (c is MonoBehaviour mb && mb.awoken)
        {
            Coroutines.StopAll(mb);
            try { mb.CallOnDestroy(); }
            catch (Exception e) { Log.Exception(e, c.name, $"{mb.GetType().Name}.OnDestroy"); }
        }
        c.EngineDestroyed();
        c.IsDestroyed = true;
        CountDestroyed(c);
        c.gameObject.components.Remove(c);
    }

    private void CompactRegistry()
    {
        if (_objectHoles < 256 || _objectHoles < _objects.Count / 4) return;
        int w = 0;
        for (int r = 0; r < _objects.Count; r++)
        {
            var g = _objects[r];
            if (g is null) continue;
            g.registryIndex = w;
            _objects[w++] = g;
        }
        _objects.RemoveRange(w, _objects.Count - w);
        _objectHoles = 0;
    }

    /// <summary>Keeps an object (its root) alive across scene loads and unloads.</summary>
    public void DontDestroyOnLoad(GameObject go) => Scenes.MoveToPersistent(go);

    private void ForEachLiveBehaviour(Action<MonoBehaviour> action, string what)
    {
        foreach (var g in _objects.ToArray())
        {
            if (g is null || g.IsDestroyed) continue;
            foreach (var c in g.components.ToArray())
                if (c is MonoBehaviour mb && mb.live)
                {
                    try { action(mb); }
                    catch (Exception e) { Log.Exception(e, g.name, what); }
                }
        }
    }
}
