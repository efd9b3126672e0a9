/*
 * Builds a small tree of objects, lets one callback change it during its destruction and compares
 * the recorded callbacks and survivors with one expected line. Part makes each node with a
 * Meddler, which writes its label to the shared Events list and then runs the action the test gave
 * it. The test clears Events, wires the action for the named case, destroys the root and steps the
 * host, because Destroy takes effect in the step. It then turns Events into two halves plus a list
 * of what is left.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// The destroy pass switches a tree off, calls its OnDestroy callbacks and finishes it, each walk
/// going over what each object holds when the walk reaches it; callbacks that move, add or remove
/// parts of the tree meanwhile must see the same order and leave the same survivors whatever the
/// walks keep their lists in. A copy's creation steps walk the same way.
/// </summary>
[Collection("static recorder")]
public class DestroyWalkTests
{
    /// <summary>
    /// Static, so tests running side by side would mix their entries; the xUnit collection on the
    /// class keeps its members from running in parallel.
    /// </summary>
    private static readonly List<string> Events = new();

    private sealed class Meddler : MonoBehaviour
    {
        public string label = "";
        public Action<Meddler>? onDisable, onDestroy;

        protected override void OnDisable()
        {
            Events.Add(label + ":OnDisable");
            onDisable?.Invoke(this);
        }

        protected override void OnDestroy()
        {
            Events.Add(label + ":OnDestroy");
            onDestroy?.Invoke(this);
        }
    }

    private static Meddler Part(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var m = go.AddComponent<Meddler>();
        m.label = name;
        return m;
    }

    /// <summary>
    /// The tree is R holding A, B and C, with A1 under A. Parts added during the OnDestroy walk
    /// (B1, C2) get no OnDisable entry, since the switch-off walk is already over. When C takes A1
    /// in its OnDisable, A1 has already been switched off, so just the second half changes: A1
    /// moves from after A to after C.
    /// </summary>
    public static TheoryData<string, string> Cases() => new()
    {
        { "none", "R:OnDisable A:OnDisable A1:OnDisable B:OnDisable C:OnDisable | R:OnDestroy A:OnDestroy A1:OnDestroy B:OnDestroy C:OnDestroy | left: none" },
        { "B adds a child when destroyed", "R:OnDisable A:OnDisable A1:OnDisable B:OnDisable C:OnDisable | R:OnDestroy A:OnDestroy A1:OnDestroy B:OnDestroy B1:OnDestroy C:OnDestroy | left: none" },
        { "A gives C another part when destroyed", "R:OnDisable A:OnDisable A1:OnDisable B:OnDisable C:OnDisable | R:OnDestroy A:OnDestroy A1:OnDestroy B:OnDestroy C:OnDestroy C2:OnDestroy | left: none" },
        { "C takes A1 under it when switched off", "R:OnDisable A:OnDisable A1:OnDisable B:OnDisable C:OnDisable | R:OnDestroy A:OnDestroy B:OnDestroy C:OnDestroy A1:OnDestroy | left: none" },
        { "A1 destroys B's part when destroyed", "R:OnDisable A:OnDisable A1:OnDisable B:OnDisable C:OnDisable | R:OnDestroy A:OnDestroy A1:OnDestroy B:OnDestroy C:OnDestroy | left: none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_that_change_the_tree_meanwhile_see_the_same_walk(string meddling, string expected)
    {
        using var host = new GameHost();
        Events.Clear();
        var r = Part("R", null);
        var a = Part("A", r.transform);
        var a1 = Part("A1", a.transform);
        var b = Part("B", r.transform);
        var c = Part("C", r.transform);
        var all = new List<GameObject> { r.gameObject, a.gameObject, a1.gameObject, b.gameObject, c.gameObject };
        switch (meddling)
        {
            case "B adds a child when destroyed": b.onDestroy = _ => all.Add(Part("B1", b.transform).gameObject); break;
            case "A gives C another part when destroyed":
                a.onDestroy = _ =>
                {
                    var extra = c.gameObject.AddComponent<Meddler>();
                    extra.label = "C2";
                };
                break;
            case "C takes A1 under it when switched off": c.onDisable = _ => a1.transform.SetParent(c.transform, false); break;
            // Destroys the component, not its object, while B's own turn is still to come;
            // B:OnDestroy must still appear once.
            case "A1 destroys B's part when destroyed": a1.onDestroy = _ => Objects.Destroy(b); break;
        }
        host.Step();
        Objects.Destroy(r.gameObject);
        host.Step();
        // An OnDisable arriving after the first OnDestroy would land in the second half and fail
        // the comparison, so the split also checks that the walks don't mix.
        int split = Events.FindIndex(e => e.EndsWith(":OnDestroy", StringComparison.Ordinal));
        var off = split < 0 ? Events : Events.Take(split);
        var gone = split < 0 ? [] : Events.Skip(split);
        var left = all.Where(g => !g.IsDestroyed).Select(g => g.name + (g.transform.parent is { } p ? "<" + p.name : "")).ToList();
        string got = $"{string.Join(" ", off)} | {string.Join(" ", gone)} | left: {(left.Count == 0 ? "none" : string.Join(" ", left))}";
        Assert.Equal(expected, got);
    }
}
