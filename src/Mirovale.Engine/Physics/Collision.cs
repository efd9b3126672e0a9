using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }
    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>Gap between the shapes (negative when they interpenetrate).</summary>
    public float separation { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>
/// What a solid contact reports to <see cref="MonoBehaviour.OnCollisionEnter"/>: the other side.
/// The physics step hands the same two objects to every collision callback in turn, so a battle's
/// contacts make no garbage: read what you need during the callback (or keep the collider, the
/// contact point, the velocity), not the object itself.
/// </summary>
public sealed class Collision
{
    private ContactPoint _contact;

    public Collision(Collider collider) : this(collider, null, new ContactPoint(collider.transform.position, Vector3.UnitY, 0f, collider, collider), Vector3.Zero) { }

    internal Collision(Collider other, Rigidbody? otherBody, ContactPoint contact, Vector3 relativeVelocity) =>
        Set(other, otherBody, contact, relativeVelocity);

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(collider))]
    internal void Set(Collider other, Rigidbody? otherBody, ContactPoint contact, Vector3 relativeVelocity)
    {
        collider = other;
        rigidbody = otherBody;
        _contact = contact;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; }
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; private set; }
    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;
    /// <summary>This side's velocity minus the other side's, just before they met.</summary>
    public Vector3 relativeVelocity { get; private set; }
    public int contactCount => 1;
    public ContactPoint GetContact(int index) => index == 0 ? _contact : throw new ArgumentOutOfRangeException(nameof(index));
    public ContactPoint[] contacts => [_contact];
}
