/*
 * Keeps the registered scene builders, the loaded scenes and the active one, and changes them
 * through queued operations. A request only adds an AsyncOperation holding a closure; Tick counts
 * its frames down, then runs the closure, which calls LoadNow or UnloadNow, and completes it. A
 * builder has to be registered before its index is requested, or the request logs an error and
 * returns null. The static SceneManager holds no state and forwards to the current world's
 * registry.
 */
namespace Mirovale.Engine;

/// <summary>
/// The world's scenes. Scenes are built by code: content registers a builder per build index.
/// Loads and unloads are asynchronous: requested in one frame, they complete at the start of a
/// later frame (after <see cref="LoadFrames"/> frames), so callers poll once per frame.
/// </summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _builders = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<AsyncOperation> _ops = new();
    private Scene? _active;

    internal SceneRegistry(World world)
    {
        _world = world;
        // Never added to _loaded, so it is absent from sceneCount and the lookups, and a Single
        // load leaves its objects alone.
        Persistent = new Scene(world, -1, "DontDestroyOnLoad") { isLoaded = true };
    }

    /// <summary>Frames a load takes before completing (at least 1).</summary>
    public int LoadFrames { get; set; } = 2;

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;
    public int sceneCount => _loaded.Count;

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    /// <summary>
    /// Registering an index again replaces its builder; scenes already built stay as they are.
    /// </summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _builders[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    public Scene? GetActiveScene() => _active;

    public void SetActiveScene(Scene scene)
    {
        if (scene.isLoaded) _active = scene;
    }

    /// <summary>
    /// The same index can be loaded more than once; the earliest loaded scene wins.
    /// </summary>
    public Scene? GetSceneByBuildIndex(int index)
    {
        foreach (var s in _loaded) if (s.buildIndex == index) return s;
        return null;
    }

    public Scene? GetSceneAt(int i) => i >= 0 && i < _loaded.Count ? _loaded[i] : null;

    /// <summary>Builds a scene right now (used for the first scene at start-up).</summary>
    public Scene? LoadNow(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var b))
        {
            _world.Log.Error($"Scene with build index {buildIndex} is not registered");
            return null;
        }
        var scene = new Scene(_world, buildIndex, b.Name);
        // Listed and marked loaded before the builder runs, so the builder can already look the
        // scene up or make it active.
        _loaded.Add(scene);
        scene.isLoaded = true;
        _world.NoteTagListChange();
        // Takes over only when nothing is active; an additive load leaves the current active scene
        // in place.
        _active ??= scene;
        var previous = _world.ActiveSceneForNewObjects;
        _world.ActiveSceneForNewObjects = scene;
        // A builder that throws is logged, not passed on: the scene stays loaded with whatever was
        // built, and sceneLoaded is still raised. The finally restores the previous target for new
        // objects, or the active scene when there was none, as at start-up.
        try { b.Build(scene); }
        catch (Exception e) { _world.Log.Exception(e, b.Name, "scene build"); }
        finally { _world.ActiveSceneForNewObjects = previous ?? _active; }
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            _world.Log.Error($"Scene with build index {buildIndex} is not registered");
            return null;
        }
        var op = new AsyncOperation { framesLeft = Math.Max(1, LoadFrames) };
        op.work = () =>
        {
            // Old scenes go in the same tick as the load, not at the request. The copy is needed
            // because UnloadNow removes from _loaded, and with the active scene gone LoadNow makes
            // the new one active.
            if (mode == LoadSceneMode.Single)
                foreach (var s in _loaded.ToArray()) UnloadNow(s);
            LoadNow(buildIndex);
        };
        _ops.Add(op);
        return op;
    }

    public AsyncOperation? UnloadSceneAsync(int buildIndex)
    {
        var scene = GetSceneByBuildIndex(buildIndex);
        if (scene is null)
        {
            _world.Log.Warning($"UnloadSceneAsync: scene {buildIndex} is not loaded");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        // One frame regardless of LoadFrames, so an unload can finish before a load requested
        // ahead of it.
        var op = new AsyncOperation { framesLeft = 1 };
        op.work = () => UnloadNow(scene);
        _ops.Add(op);
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        // Two unloads may be queued for one scene; the second does nothing here, so sceneUnloaded
        // is raised once, though both operations complete.
        if (!scene.isLoaded) return;
        foreach (var root in scene.GetRootGameObjects()) _world.DestroyNow(root);
        scene.isLoaded = false;
        _world.NoteTagListChange();
        _loaded.Remove(scene);
        // Falls back to the longest-loaded remaining scene, or null when none is left.
        if (ReferenceEquals(_active, scene)) _active = _loaded.Count > 0 ? _loaded[0] : null;
        if (ReferenceEquals(_world.ActiveSceneForNewObjects, scene)) _world.ActiveSceneForNewObjects = _active;
        sceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(GameObject go)
    {
        // Ownership is set on the root, so passing a child moves its whole hierarchy.
        var root = go.transform.root.gameObject;
        root.sceneOwner = Persistent;
        _world.NoteTagListChange();
    }

    /// <summary>Advances pending operations; runs at the start of each frame.</summary>
    internal void Tick()
    {
        if (_ops.Count == 0) return;
        // Indexed because closures and completed handlers may request further operations, and
        // appending to _ops would break a foreach. Finished ones are removed after the loop for
        // the same reason.
        for (int i = 0; i < _ops.Count; i++)
        {
            var op = _ops[i];
            op.framesLeft--;
            if (op.framesLeft > 0)
            {
                // With LoadFrames at 3, progress reads 0.45, then 0.9, and the third tick does the
                // work.
                op.progress = MathF.Min(0.9f, op.progress + 0.45f);
                continue;
            }
            // Resetting to 1 brings the operation back to this check on every tick until
            // activation is allowed.
            if (!op.allowSceneActivation) { op.progress = 0.9f; op.framesLeft = 1; continue; }
            op.work?.Invoke();
            op.Complete();
        }
        _ops.RemoveAll(static o => o.isDone);
    }

    /// <summary>
    /// Lazy over the live list, so loading or unloading a scene while enumerating makes the next
    /// step throw.
    /// </summary>
    internal IEnumerable<Scene> AllForSearch()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }
}

/// <summary>Game-code access to the current world's scenes.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each call, so a change of current world takes effect at once.
    /// </summary>
    private static SceneRegistry S => World.RequireCurrent().Scenes;

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) => S.LoadSceneAsync(buildIndex, mode);
    public static AsyncOperation? UnloadSceneAsync(int buildIndex) => S.UnloadSceneAsync(buildIndex);
    public static AsyncOperation UnloadSceneAsync(Scene scene) => S.UnloadSceneAsync(scene);
    public static Scene? GetActiveScene() => S.GetActiveScene();
    public static Scene? GetSceneByBuildIndex(int index) => S.GetSceneByBuildIndex(index);
    public static int sceneCount => S.sceneCount;
    public static Scene? GetSceneAt(int i) => S.GetSceneAt(i);
}
