using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// Base of box and sphere colliders. A collider takes part in the physics step while it is enabled
/// and its object is active; its layer is its object's layer.
/// Things to be aware of:
/// - Contact callbacks go to the behaviours on the collider's object and, when the collider belongs
///   to a body on another object (a parent), to the behaviours there too. They reach behaviours that
///   are switched off as long as their object is active, so a script can switch itself back on from
///   a contact.
/// - Trigger pairs need a body on at least one side; kinematic bodies count. Solid pairs report a
///   collision only when one side is a dynamic (non-kinematic) body.
/// - Deactivating an object or disabling a collider ends its contacts at the next physics step: the
///   other side gets its trigger exit then, with this collider already switched off (test
///   <c>other.enabled</c> / <c>other.gameObject.activeInHierarchy</c> to tell "left" from "gone").
///   Destroying ends contacts without any exit. Switching back on starts every contact afresh.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            settings++;
        }
    }

    /// <summary>
    /// Goes up whenever a field the physics step copies or places the shape by changes (the trigger
    /// flag, the centre and size): the step looks at an unchanged collider's fields no further.
    /// </summary>
    [NotCloned] internal int settings;
    [NotCloned] private int _builtSettings;

    // A setting changes when its bits do: -0 after +0 is a change (the shape is placed with it), a
    // NaN written again is not.
    private protected void SetSetting(ref Vector3 field, Vector3 value)
    {
        if (MathUtil.SameBits(field, value)) return;
        field = value;
        settings++;
    }

    private protected void SetSetting(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value)) return;
        field = value;
        settings++;
    }

    [NotCloned] internal PhysicsSystem? system;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal int id;
    [NotCloned] internal bool dying;
    [NotCloned] internal WorldShape shape;
    [NotCloned] internal bool shapeValid;
    [NotCloned] private int _shapeVersion = int.MinValue;
    [NotCloned] private Transform? _shapeTransform;
    /// <summary>The object's transform (it never changes), held here so the step need not go through the object.</summary>
    [NotCloned] internal Transform? ownTransform;
    // The world matrix taken with the version, so the shape can be placed later, on any thread,
    // by the pose it had when it was found stale (the transform may have moved again since).
    [NotCloned] private Matrix4x4 _shapePose;
    /// <summary>Found stale and not placed yet.</summary>
    [NotCloned] internal bool shapePending;
    [NotCloned] internal Rigidbody? body;
    [NotCloned] private int _bodyEpoch = -1;
    [NotCloned] private Transform? _bodyParent;
    [NotCloned] private Rigidbody? _nearestBody;
    // Per-step scratch owned by the physics system.
    [NotCloned] internal int layerIndex;
    [NotCloned] internal int nextInBody = -1;
    [NotCloned] internal int queryStamp;
    [NotCloned] internal ContactHints hints;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Refresh();
        }
    }

    /// <summary>The body this collider moves with: a <see cref="Rigidbody"/> on its object or on the nearest ancestor that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (slot >= 0 && system is not null) return ResolveBody(system.bodyEpoch);
            return IsDestroyed ? null : GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>World-space bounding box of the collider.</summary>
    public Bounds bounds
    {
        get
        {
            RefreshShape();
            return shape.Bounds;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return MathUtil.IsFinite(position) ? ShapeMath.ClosestPoint(shape, position) : shape.Center;
    }

    /// <summary>The point of the collider's bounding box nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        RefreshShape();
        return MathUtil.IsFinite(position) ? Vector3.Clamp(position, shape.Min, shape.Max) : shape.Center;
    }

    /// <summary>Casts a ray against this collider alone (whether or not it is enabled).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        RefreshShape();
        if (!shapeValid || ray.direction == Vector3.Zero || !MathUtil.IsFinite(ray.origin)) return false;
        if (!ShapeMath.Raycast(shape, ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
        hitInfo = new RaycastHit { point = ray.GetPoint(t), normal = n, distance = t, collider = this };
        return true;
    }

    // ---- engine side ----

    internal override void ActivationChanged() => Refresh();

    internal override void EngineDestroyed()
    {
        dying = true;
        Refresh();
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        var go = gameObject;
        bool want = _enabled && !dying && !IsPendingDestroy && !go.IsDestroyed && go.activeInHierarchy;
        if (want == slot >= 0) return;
        system ??= World.GetSystem<PhysicsSystem>();
        if (want)
        {
            _shapeVersion = int.MinValue;
            ownTransform = go.transform;
            system.AddCollider(this);
        }
        else
        {
            system.RemoveCollider(this, silent: dying || IsPendingDestroy);
        }
    }

    internal Rigidbody? ResolveBody(int epoch)
    {
        var parent = (ownTransform ?? transform).parent;
        if (_bodyEpoch != epoch || !ReferenceEquals(parent, _bodyParent))
        {
            _bodyEpoch = epoch;
            _bodyParent = parent;
            // A body met last time on this very object, still there, is still the nearest (this
            // object is asked first, and a body added later comes after it), so bodies joining and
            // leaving elsewhere cost no walk up the hierarchy.
            var b = _nearestBody is { IsDestroyed: false } n && ReferenceEquals(n.gameObject, gameObject) ? n : GetComponentInParent<Rigidbody>();
            _nearestBody = b;
            body = b is not null && b.slot >= 0 ? b : null;
        }
        return body;
    }

    /// <summary>Starts loading the transform and body the physics step reads next (a hint only; changes nothing).</summary>
    internal void WarmLinks()
    {
        MemoryHint.Object(_shapeTransform, 256);
        MemoryHint.Object(body, 256);
    }

    /// <summary>Starts loading the transform's parent, which a dirty world matrix reads (a hint only).</summary>
    internal void WarmParent() => MemoryHint.Object(_shapeTransform?.parent, 256);

    /// <summary>The next level up (a weapon's hit volume hangs from a hand, the hand from an arm).</summary>
    internal void WarmGrandparent() => MemoryHint.Object(_shapeTransform?.parent?.parent, 256);

    /// <summary>Rebuilds the placed shape when the pose or the size changed since the last time.</summary>
    internal void RefreshShape()
    {
        if (ShapeStale() || shapePending) BuildPlacedShape();
    }

    /// <summary>
    /// Whether the pose or the size changed since the shape was placed (or last found stale); then
    /// takes the pose's version and world matrix, and <see cref="BuildPlacedShape"/> places the shape
    /// by them, now or later.
    /// </summary>
    internal bool ShapeStale()
    {
        var t = _shapeTransform;
        if (t is not null && t.Version == _shapeVersion && settings == _builtSettings) return false;
        t = ownTransform ?? transform;
        _shapeVersion = t.Version;
        _shapeTransform = t;
        _shapePose = t.localToWorldMatrix;
        shapePending = true;
        return true;
    }

    /// <summary>
    /// Places the shape by the pose <see cref="ShapeStale"/> took, now or later in the step (the
    /// transform may have moved again since).
    /// </summary>
    internal void BuildPlacedShape()
    {
        _builtSettings = settings;
        shapeValid = BuildShape(in _shapePose, out shape);
        shapePending = false;
    }

    /// <summary>
    /// <see cref="BuildPlacedShape"/> for a collider whose size fields are usable, from any thread
    /// (the physics step places many at once on the worker threads); false, leaving the shape
    /// pending, when they are not, as placing it then warns through the world's log.
    /// </summary>
    internal bool TryPlaceQuietly()
    {
        if (!SizeUsable()) return false;
        BuildPlacedShape();
        return true;
    }

    /// <summary>Whether the size fields are finite and not negative (<see cref="BuildShape"/> then has nothing to warn about).</summary>
    private protected abstract bool SizeUsable();

    /// <summary>Places the shape by the object's world matrix; false when the pose or size is unusable (non-finite).</summary>
    private protected abstract bool BuildShape(in Matrix4x4 pose, out WorldShape s);

    private protected void WarnOnce(string what) =>
        World.Log.WarningOnce($"collider-{what}-{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}",
            $"{GetType().Name} on '{name}': {what}");
}
