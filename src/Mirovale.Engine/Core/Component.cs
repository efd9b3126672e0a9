namespace Mirovale.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    internal GameObject? gameObjectOrNull => _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;

    public new string name
    {
        get => _gameObject?.name ?? "";
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void SendMessage(string methodName, object? arg = null) => gameObject.SendMessage(methodName, arg);

    /// <summary>Called when the object's activation in the hierarchy changes, and when the component is being destroyed.</summary>
    internal virtual void ActivationChanged() { }

    /// <summary>The destroy pass switching the component off (a behaviour first leaves the live ones).</summary>
    internal virtual void SwitchOffForDestroy() => ActivationChanged();

    /// <summary>Called by the engine right after the component is created or cloned.</summary>
    internal virtual void EngineCreated() { }

    /// <summary>Counted among the world's live components of its type (the number of its census; 0 when not counted), at this place in its type's list.</summary>
    internal ushort censusNumber;

    /// <summary>
    /// Set while the final destruction runs so that a behaviour's re-enables during OnDestroy are
    /// ignored. On every component, so marking a tree for destruction writes its parts without
    /// first reading what kind each one is.
    /// </summary>
    internal bool IsPendingDestroyFinal;
    internal int censusSlot = -1;

    /// <summary>Called by the engine when the component is finally destroyed.</summary>
    internal virtual void EngineDestroyed() { }

    /// <summary>Copy hook for engine components whose state is not plain fields. Returns false to use the field copier.</summary>
    internal virtual bool CustomClone(Component target, CloneMap map) => false;

    /// <summary>Called on the copy after all fields were copied and remapped; lets a component rebuild caches.</summary>
    protected internal virtual void OnCloned() { }

    public override string ToString() => $"{(_gameObject?.name ?? "?")} ({GetType().Name})";
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool live;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshLive();
        }
    }

    internal bool enabledRaw { set => _enabled = value; }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => live;

    internal override void ActivationChanged() => RefreshLive();

    internal override void SwitchOffForDestroy()
    {
        RefreshLive();
        ActivationChanged();
    }

    /// <summary>Engine components (agents, animators, ...) hook here to join or leave their system.</summary>
    internal virtual void LiveChanged(bool isLive) { }

    internal void RefreshLive()
    {
        bool now = _enabled && !IsDestroyed && !IsPendingDestroyFinal && gameObject.activeInHierarchy && created;
        if (now == live) return;
        live = now;
        World.OnBehaviourLiveChanged(this, now);
    }

    /// <summary>Set once the creation step ran; before that the behaviour is never live.</summary>
    internal bool created;
}
