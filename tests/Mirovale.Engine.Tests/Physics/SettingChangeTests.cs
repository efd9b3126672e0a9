using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// The physics step keeps what it copied of a collider (layer, trigger flag, size) from step to step
/// and looks again only when told something changed. A change made between two steps must count in
/// the very next step, whichever field it was and however many other colliders are about.
/// </summary>
public class SettingChangeTests
{
    private const float Step = 0.02f;

    /// <summary>A: the collider changed; B: the one that hears about it; before and after: what B heard by then.</summary>
    private sealed record Case(Action<GameObject, GameObject> Setup, Action<GameObject, GameObject> Change, string[] Before, string[] After, int Steps = 1);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        // A kinematic solid resting in a static solid says nothing; as a trigger it enters.
        ["trigger flag on"] = new(
            (a, b) => a.GetComponent<BoxCollider>()!.isTrigger = false,
            (a, b) => a.GetComponent<BoxCollider>()!.isTrigger = true,
            [], ["enter:A"]),
        ["trigger flag off"] = new(
            (a, b) => { },
            (a, b) => a.GetComponent<BoxCollider>()!.isTrigger = false,
            ["enter:A"], ["enter:A", "exit:A"]),
        ["size"] = new(
            (a, b) => a.transform.position = new Vector3(-2f, 0, 0),
            (a, b) => a.GetComponent<BoxCollider>()!.size = new Vector3(4f, 1f, 1f),
            [], ["enter:A"]),
        ["centre"] = new(
            (a, b) => a.transform.position = new Vector3(-2f, 0, 0),
            (a, b) => a.GetComponent<BoxCollider>()!.center = new Vector3(2f, 0, 0),
            [], ["enter:A"]),
        ["sphere radius"] = new(
            (a, b) => Sphere(a, new Vector3(-2f, 0, 0), 0.4f),
            (a, b) => a.GetComponent<SphereCollider>()!.radius = 2f,
            [], ["enter:A"]),
        ["sphere centre"] = new(
            (a, b) => Sphere(a, new Vector3(-2f, 0, 0), 0.4f),
            (a, b) => a.GetComponent<SphereCollider>()!.center = new Vector3(2f, 0, 0),
            [], ["enter:A"]),
        ["layer into a layer that meets"] = new(
            (a, b) => { Physics.IgnoreLayerCollision(8, 9); a.layer = 8; b.layer = 9; },
            (a, b) => a.layer = 0,
            [], ["enter:A"]),
        ["layer into an ignored one"] = new(
            (a, b) => { Physics.IgnoreLayerCollision(8, 9); b.layer = 9; },
            (a, b) => a.layer = 8,
            ["enter:A"], ["enter:A", "exit:A"]),
        ["layer of the other side"] = new(
            (a, b) => { Physics.IgnoreLayerCollision(8, 9); a.layer = 8; b.layer = 9; },
            (a, b) => b.layer = 8,
            [], ["enter:A"]),
        ["collider switched off"] = new(
            (a, b) => { },
            (a, b) => a.GetComponent<BoxCollider>()!.enabled = false,
            ["enter:A"], ["enter:A", "exit:A"]),
        ["collider switched back on"] = new(
            (a, b) => a.GetComponent<BoxCollider>()!.enabled = false,
            (a, b) => a.GetComponent<BoxCollider>()!.enabled = true,
            [], ["enter:A"]),
        // A kinematic solid in a static solid is quiet; made dynamic it collides.
        ["kinematic off"] = new(
            (a, b) => a.GetComponent<BoxCollider>()!.isTrigger = false,
            (a, b) => a.GetComponent<Rigidbody>()!.isKinematic = false,
            [], ["collide:A"]),
        // The collider made just before A is destroyed: from the step after, A takes over its place
        // in the step's lists, and what was copied of the other must not stick to A.
        ["place taken over"] = new(
            (a, b) => b.layer = 10,
            (a, b) => Objects.Destroy(GameObject.Find("Gone")),
            ["enter:A"], ["enter:A"], Steps: 3),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    private static void Sphere(GameObject a, Vector3 at, float radius)
    {
        a.GetComponent<BoxCollider>()!.enabled = false;
        var s = a.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = true;
        a.transform.position = at;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_setting_changed_between_two_steps_counts_in_the_next_one(string name)
    {
        var c = Cases[name];
        using var host = new GameHost();
        Physics.IgnoreLayerCollision(8, 10);
        // Others about, before and after A in the step's lists, so A's entries are not the only ones.
        for (int i = 0; i < 20; i++) Make.Box("early" + i, new Vector3(10 + i * 3, 0, 0), Vector3.One, trigger: true).Body(kinematic: true);
        // Made just like A (as many settings written), but on a layer B ignores.
        Make.Box("Gone", new Vector3(30, 0, 30), Vector3.One, trigger: true, layer: 8);
        var a = Make.Box("A", Vector3.Zero, Vector3.One, trigger: true);
        a.Body(kinematic: true).useGravity = false;
        var b = Make.Box("B", new Vector3(0.5f, 0, 0), Vector3.One);
        var probe = b.Probe();
        for (int i = 0; i < 20; i++) Make.Box("late" + i, new Vector3(10 + i * 3, 0, 5), Vector3.One, trigger: true).Body(kinematic: true);
        c.Setup(a, b);
        host.StepFrames(Step, Step);
        Assert.Equal(c.Before, probe.events);
        c.Change(a, b);
        for (int i = 0; i < c.Steps; i++) host.StepFrames(Step);
        Assert.Equal(c.After, probe.events);
    }
}
