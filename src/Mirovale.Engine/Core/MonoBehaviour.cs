using System.Collections;

namespace Mirovale.Engine;

/// <summary>
/// Base of the game's components.
/// Things to be aware of:
/// - <see cref="Awake"/> runs as soon as the component exists (added, or its object cloned), whether
///   or not the object is active. Subclasses that override it without calling base skip the base step.
/// - <see cref="Start"/> runs once, before the first frame in which the behaviour is live (enabled and
///   its object active). A behaviour created during a frame's update starts at the next frame.
/// - Only the frame callbacks a class overrides are dispatched; the engine notes them once per class.
/// - Waiting routines stop when the object is deactivated or destroyed; invocations run on while the
///   object is inactive and stop when it is destroyed.
/// </summary>
/// <summary>The three frame passes over the behaviours.</summary>
public enum FramePass { Fixed, Update, Late }

public abstract class MonoBehaviour : Behaviour
{
    internal bool started;
    internal bool awoken;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal BehaviourTypeInfo? typeInfo;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Called when the application quits (the game saves its profile here).</summary>
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// A hint from a frame pass, a few behaviours before this one's turn: start fetching what the
    /// <paramref name="pass"/>'s callback will read (<see cref="MemoryHint"/>): at <paramref name="depth"/> 0
    /// the objects this behaviour refers to, at depth 1 (nearer its turn, when those have arrived) what
    /// they refer to. It must change nothing and throw nothing; the callback may not follow after all.
    /// </summary>
    protected internal virtual void PrefetchParts(FramePass pass, int depth) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- waiting routines ----

    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => World.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    // ---- delayed and repeating invocations, by operation name ----

    public void Invoke(string methodName, float delay) => World.Invocations.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        World.Invocations.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke() => World.Invocations.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Invocations.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.Invocations.IsInvoking(this, methodName);
    public bool IsInvoking() => World.Invocations.IsInvoking(this, null);

    // ---- conveniences that read like the game's own code ----

    public static void print(object? message) => Debug.Log(message);
}
