/*
 * Shared helpers for the physics tests: builders for boxes, spheres, ground and bodies, and a
 * probe that records contact callbacks. A test builds an object, optionally adds a body and a
 * probe, steps the host and then reads the probe's lists. Events are kept in arrival order as
 * "enter:", "exit:" or "collide:" plus the other object's name, so names should be distinct where
 * a test tells objects apart.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>Writes every contact callback of its object into its own list.</summary>
public sealed class ContactProbe : MonoBehaviour
{
    public readonly List<string> events = new();
    /// <summary>
    /// Holds references to the engine's collision objects, which may be reused for later contacts.
    /// </summary>
    public readonly List<Collision> collisions = new();
    /// <summary>
    /// Runs inside the callback, after the event has been recorded.
    /// </summary>
    public Action<Collider>? onEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        events.Add("enter:" + other.name);
        onEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => events.Add("exit:" + other.name);

    protected override void OnCollisionEnter(Collision collision)
    {
        events.Add("collide:" + collision.gameObject.name);
        collisions.Add(collision);
    }

    /// <summary>
    /// Matches by prefix: "enter:" counts all enters, while "enter:W1" also counts "enter:W12".
    /// </summary>
    public int Count(string prefix) => events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
}

internal static class Make
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The radius is passed on unchecked, so tests can also supply unusable ones.
    /// </summary>
    public static GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(this GameObject go, bool kinematic, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        return rb;
    }

    public static ContactProbe Probe(this GameObject go) => go.AddComponent<ContactProbe>();

    /// <summary>A wide static solid slab whose top face is at height 0.</summary>
    public static GameObject Ground(float thickness = 1f, float width = 100f) =>
        Box("Ground", new Vector3(0, -thickness / 2, 0), new Vector3(width, thickness, width));
}
