namespace Mirovale.Engine;

/// <summary>A loaded scene: a build index, a name and its root objects.</summary>
public sealed class Scene
{
    private readonly World _world;

    internal Scene(World world, int buildIndex, string name)
    {
        _world = world;
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; }

    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        _world.CollectRoots(this, list);
        return list.ToArray();
    }

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>A scene load or unload in progress; poll <see cref="isDone"/> once per frame.</summary>
public sealed class AsyncOperation
{
    internal int framesLeft;
    internal Action? work;

    public bool isDone { get; internal set; }

    /// <summary>0 to 1; a load stays at 0.9 until its last frame, as loading screens expect.</summary>
    public float progress { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}

public enum LoadSceneMode { Single, Additive }
