namespace Mirovale.Engine;

/// <summary>Base of box and sphere colliders. The physics world owns overlap tracking.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>What a solid contact reports to <see cref="MonoBehaviour.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

/// <summary>A body moved by the physics step (dynamic) or by code (kinematic).</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    public float mass = 1f;
    public System.Numerics.Vector3 velocity;
}
