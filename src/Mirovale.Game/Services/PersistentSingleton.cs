namespace Mirovale.Game;

/// <summary>
/// Base of the services bridges: the first instance becomes <see cref="instance"/> and its object
/// survives scene changes; any later one destroys its own object in its creation step (unlike
/// <see cref="MonoSingleton{T}"/>, whose later registrations replace earlier ones).
/// </summary>
public abstract class PersistentSingleton<T> : MonoBehaviour where T : PersistentSingleton<T>
{
    private static readonly WorldStatic<T?> _instance = new(null);

    /// <summary>The live instance, or none.</summary>
    public static T? instance
    {
        get
        {
            var i = _instance.Value;
            return i is null || i.IsDestroyed ? null : i;
        }
    }

    /// <summary>True when this is the live instance (a second one is on its way out).</summary>
    protected bool IsLiveInstance => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            Objects.Destroy(gameObject);
            return;
        }
        _instance.Value = (T)this;
        Objects.DontDestroyOnLoad(gameObject);
    }
}
