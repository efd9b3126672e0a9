using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>Puts unit templates together: named child objects, each a visible piece or a joint.</summary>
internal static class UnitKit
{
    /// <summary>An empty child (a joint, a slot, a group).</summary>
    public static GameObject Node(string name, Transform parent, Vector3 localPosition = default, Vector3 euler = default, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (euler != default) go.transform.localRotation = MathUtil.Euler(euler);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A child that shows a model.</summary>
    public static GameObject Piece(string name, Transform parent, Model model, Vector3 localPosition = default, Vector3 euler = default, bool active = true, float scale = 1f)
    {
        var go = Node(name, parent, localPosition, euler, active);
        if (scale != 1f) go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshRenderer>().model = model;
        return go;
    }

    /// <summary>A one-part model of a mesh placed at an offset (so the object's origin can be a joint).</summary>
    public static Model One(string name, Mesh mesh, Color color, Vector3 offset = default, Vector3 euler = default) =>
        new ModelBuilder(name).Add(name, mesh, offset, color, euler).Build();

    /// <summary>
    /// An inactive unit template tagged "Soldier" whose first component is the unit itself: the target
    /// finder looks every unit up by it, every frame, so it is met first. (The template's own creation
    /// step finds none of the parts added later; every copy's does, as a copy is complete before it
    /// is created.)
    /// </summary>
    public static GameObject UnitRoot<T>(string name, Transform shelf) where T : Human, new()
    {
        var go = new GameObject(name) { tag = FindTarget.SoldierTag };
        go.transform.SetParent(shelf, false);
        go.SetActive(false);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A trigger box: a unit's body volume or a weapon's hit volume.</summary>
    public static BoxCollider Trigger(GameObject go, Vector3 size, Vector3 center, bool enabled = true)
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.center = center;
        c.isTrigger = true;
        c.enabled = enabled;
        return c;
    }

    /// <summary>The kinematic body every unit has.</summary>
    public static Rigidbody Body(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return rb;
    }

    /// <summary>
    /// A hit volume's own kinematic body: its contacts then reach only the weapon (not the wielder's
    /// body-contact reaction), and it never touches its own wielder's body volume as one body.
    /// </summary>
    public static void HitVolumeBody(GameObject go) => Body(go);

    public static NavMeshAgent Agent(GameObject go, float radius)
    {
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        return a;
    }
}

internal static class ModelBuilderParts
{
    /// <summary>One piece at a position in the model's space, turned by Euler degrees.</summary>
    public static ModelBuilder Part(this ModelBuilder b, string name, Mesh mesh, Vector3 position, Color color, Vector3 euler = default) =>
        b.Add(name, mesh, position, color, euler);
}
