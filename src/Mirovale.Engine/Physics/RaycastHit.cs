using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>What a ray cast reports about the nearest collider it met.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit body's object when the collider belongs to a body, else the collider's own.</summary>
    public readonly Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
}
