using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// A body moved by the physics step (dynamic) or by code (kinematic). Its colliders are those on its
/// object and on children that have no body of their own.
/// Things to be aware of:
/// - A dynamic body falls under <see cref="Physics.gravity"/> (when <see cref="useGravity"/>), is
///   pushed out of solid colliders and stops against them; it does not spin from contacts.
/// - A kinematic body goes only where code puts it: set the transform, or <see cref="MovePosition"/>
///   / <see cref="MoveRotation"/> (taken at the next physics step, as tweens on bodies do). Forces on
///   it are ignored. Kinematic bodies pass through static and kinematic solids.
/// - Fast dynamic bodies are swept against solid colliders, so a falling meteor does not tunnel
///   through thin ground.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private float _drag;

    public bool useGravity = true;

    [NotCloned] private Vector3 _velocity;
    [NotCloned] internal Vector3 forceSum, accelerationSum;
    [NotCloned] internal bool hasMovePosition, hasMoveRotation;
    [NotCloned] internal Vector3 movePosition;
    [NotCloned] internal Quaternion moveRotation = Quaternion.Identity;
    /// <summary>Velocity of a kinematic body over its last step (what it brings into a contact).</summary>
    [NotCloned] internal Vector3 kinematicVelocity;
    /// <summary>Velocity of a dynamic body at the end of its last step before contacts took speed away.</summary>
    [NotCloned] internal Vector3 arrivalVelocity;
    [NotCloned] internal PhysicsSystem? system;
    [NotCloned] internal int slot = -1;
    [NotCloned] internal int firstCollider = -1;
    [NotCloned] internal bool hasSolid;

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            forceSum = accelerationSum = Vector3.Zero;
            kinematicVelocity = Vector3.Zero;
        }
    }

    /// <summary>Kilograms; must be positive.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Warn("mass must be a positive number", value); return; }
            _mass = value;
        }
    }

    /// <summary>Air resistance: the share of velocity lost per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Warn("drag must be zero or more", value); return; }
            _drag = value;
        }
    }

    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!MathUtil.IsFinite(value)) { Warn("velocity must be finite", value); return; }
            _velocity = value;
        }
    }

    /// <summary>The body's world position (its object's); setting it moves the body at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set { hasMovePosition = false; transform.position = value; }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set { hasMoveRotation = false; transform.rotation = value; }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force)) { Warn("force must be finite", force); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: accelerationSum += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) { Warn("MovePosition needs a finite position", position); return; }
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathUtil.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Warn("MoveRotation needs a finite rotation", rotation); return; }
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    // ---- engine side ----

    internal override void ActivationChanged() => Refresh();

    internal override void EngineDestroyed() => Refresh();

    private void Refresh()
    {
        var go = gameObject;
        bool want = !IsPendingDestroy && !IsDestroyed && !go.IsDestroyed && go.activeInHierarchy;
        if (want == slot >= 0) return;
        system ??= World.GetSystem<PhysicsSystem>();
        if (want) system.AddBody(this);
        else system.RemoveBody(this);
    }

    internal void SetVelocityRaw(Vector3 v) => _velocity = v;

    private void Warn(string what, object value) =>
        World.Log.WarningOnce($"body-{what}-{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}",
            $"Rigidbody on '{name}': {what} (got {value}); ignored");
}
