/*
 * Checks that the world's look-ups by type keep up with components as they are made, copied,
 * switched off and destroyed. The fixed tests pin single rules: base types and interfaces match,
 * inactive ones need asking for, and results follow object creation order, then component order.
 * The last test drives random operations from a seed and, after each one, has Agree work out the
 * answers by a plain walk over its own list of objects. That list must stay in creation order, or
 * the comparison means nothing.
 */
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class FindByTypeTests
{
    /// <summary>
    /// The kinds differ in what a look-up can match: SubMarker answers for Marker and IMarker,
    /// Other for IMarker without being a Marker, and Plain for neither. Still derives straight from
    /// Component, so it carries the interface but has no enabled switch.
    /// </summary>
    private interface IMarker { }
    private class Marker : MonoBehaviour, IMarker { }
    private sealed class SubMarker : Marker { }
    private sealed class Other : MonoBehaviour, IMarker { }
    private sealed class Plain : MonoBehaviour { }
    private sealed class Still : Component, IMarker { }

    private static readonly Type[] Kinds = [typeof(Marker), typeof(SubMarker), typeof(Other), typeof(Plain), typeof(Still)];

    [Fact]
    public void Look_ups_by_type_follow_components_made_cloned_and_destroyed()
    {
        using var host = new GameHost();
        var world = host.World;
        Assert.Null(world.FindObjectOfType<Marker>());
        Assert.Empty(world.FindObjectsOfType<IMarker>());

        var a = new GameObject("a").AddComponent<SubMarker>();
        Assert.Same(a, world.FindObjectOfType<Marker>());
        Assert.Same(a, world.FindObjectOfType<IMarker>());

        // Destroying the source right after copying leaves the copy as the one Marker once the
        // step has run, so the look-up must have learned of a component that came from Instantiate
        // and not from AddComponent.
        var copy = Objects.Instantiate(a.gameObject).GetComponent<SubMarker>()!;
        Objects.Destroy(a.gameObject);
        host.Step();
        Assert.Same(copy, world.FindObjectOfType<Marker>());

        // Removes the component and leaves its object standing, which is why a Transform can still
        // be found below.
        Objects.Destroy(copy);
        host.Step();
        Assert.Null(world.FindObjectOfType<IMarker>());
        Assert.NotNull(world.FindObjectOfType<Transform>());
    }

    [Fact]
    public void An_inactive_component_is_found_only_when_inactive_ones_are_asked_for()
    {
        using var host = new GameHost();
        var go = new GameObject("off");
        var m = go.AddComponent<Marker>();
        go.SetActive(false);
        Assert.Null(host.World.FindObjectOfType<Marker>());
        Assert.Same(m, host.World.FindObjectOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void The_first_found_follows_object_creation_order_then_component_order_across_types()
    {
        using var host = new GameHost();
        var world = host.World;
        var early = new GameObject("early");
        var late = new GameObject("late");
        var other = late.AddComponent<Other>();
        // Added afterwards, but to the older object: a walk over the objects meets it first.
        var sub = early.AddComponent<SubMarker>();
        var marker = late.AddComponent<Marker>();
        Assert.Same(sub, world.FindObjectOfType<IMarker>());
        Assert.Equal(new IMarker[] { sub, other, marker }, world.FindObjectsOfType<IMarker>());
        Assert.Equal(new Marker[] { sub, marker }, world.FindObjectsOfType<Marker>());

        // On one object the component order decides; switched off, the next one answers.
        var first = early.AddComponent<Other>();
        Assert.Equal(new IMarker[] { sub, first, other, marker }, world.FindObjectsOfType<IMarker>());
        // Disabling one component hides it alone, while switching the object off hides both on it.
        // When early comes back on, sub is still disabled, so first answers and not sub.
        sub.enabled = false;
        Assert.Same(first, world.FindObjectOfType<IMarker>());
        Assert.Same(sub, world.FindObjectOfType<IMarker>(includeInactive: true));
        early.SetActive(false);
        Assert.Same(other, world.FindObjectOfType<IMarker>());
        early.SetActive(true);
        Assert.Same(first, world.FindObjectOfType<IMarker>());
    }

    [Fact]
    public void After_most_of_a_type_is_destroyed_the_rest_and_the_new_ones_keep_their_order()
    {
        using var host = new GameHost();
        var markers = Enumerable.Range(0, 300).Select(i => new GameObject("m" + i).AddComponent<Marker>()).ToList();
        // Keeps m3, m8, m13 and so on up to m298: 60 of 300 remain, spread evenly, so survivors
        // must close up over gaps without changing order.
        for (int i = 0; i < markers.Count; i++)
            if (i % 5 != 3) Objects.Destroy(markers[i].gameObject);
        host.Step();
        var kept = markers.Where((_, i) => i % 5 == 3).ToList();
        // A newer one, and one added to the oldest object still standing.
        var newer = new GameObject("newer").AddComponent<Marker>();
        // Made last but sits on m3, so it belongs right after kept[0] and before m8, while the
        // marker on the newer object goes to the end.
        var onOld = kept[0].gameObject.AddComponent<SubMarker>();
        var expected = new List<Marker> { kept[0], onOld };
        expected.AddRange(kept.Skip(1));
        expected.Add(newer);
        Assert.Equal(expected, host.World.FindObjectsOfType<Marker>());
        // Hides both markers on m3, so the first answer is kept[1], on m8.
        kept[0].gameObject.SetActive(false);
        Assert.Same(kept[1], host.World.FindObjectOfType<Marker>());
    }

    private sealed class LooksAround : MonoBehaviour
    {
        public Other? seenInAwake;
        protected override void Awake() => seenInAwake = World.FindObjectOfType<Other>();
    }

    [Fact]
    public void A_copy_being_made_is_seen_whole_from_its_first_creation_step()
    {
        using var host = new GameHost();
        var template = new GameObject("template");
        // Switched off while it is put together, so the child and its Other are in place before
        // the template becomes active.
        template.SetActive(false);
        template.AddComponent<LooksAround>();
        new GameObject("part").transform.SetParent(template.transform, false);
        template.transform.GetChild(0).gameObject.AddComponent<Other>();
        template.SetActive(true);
        var copy = Objects.Instantiate(template);
        Objects.Destroy(template);
        // The copy's Awake ran before its child's, and the template (active) is still there this frame.
        var looker = copy.GetComponent<LooksAround>()!;
        // Two Others may match here, and the template's is the older, so the copy's look-up must
        // return that one. This has to be read before the step, which removes the template and
        // leaves the copy's Other as the answer.
        Assert.Same(template.transform.GetChild(0).GetComponent<Other>(), looker.seenInAwake);
        host.Step();
        Assert.Same(copy.transform.GetChild(0).GetComponent<Other>(), host.World.FindObjectOfType<Other>());
    }

    /// <summary>
    /// Random making, copying, destroying, switching off and on, and adding to older objects: after
    /// every step each look-up answers what a plain walk over the objects in creation order answers.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Look_ups_answer_as_a_walk_over_every_object_whatever_happened(int seed)
    {
        using var host = new GameHost();
        // A fixed seed repeats the same run of operations, so the step number in a failure message
        // can be reached again.
        var rng = new System.Random(seed);
        var made = new List<GameObject>(); // every object of the test, in creation order

        // Adds a parent before its children, matching the order in which case 0 makes them. A
        // copied tree is noted the same way, so the expected answers rely on Instantiate creating
        // parents first.
        void Note(GameObject root)
        {
            made.Add(root);
            for (int i = 0; i < root.transform.childCount; i++) Note(root.transform.GetChild(i).gameObject);
        }

        void AddSome(GameObject go)
        {
            int n = rng.Next(1, 4);
            for (int i = 0; i < n; i++) go.AddComponent(Kinds[rng.Next(Kinds.Length)]);
        }

        for (int step = 0; step < 300; step++)
        {
            var live = made.Where(g => !g.IsDestroyed).ToList();
            // With nothing alive the choice falls to making an object, as the other cases that
            // pick from live would have an empty list. Otherwise 7 and 8 both fall to the default,
            // so about two in nine operations run a step.
            int op = live.Count == 0 ? 0 : rng.Next(9);
            switch (op)
            {
                case 0:
                {
                    var go = new GameObject("made" + step);
                    AddSome(go);
                    if (rng.Next(2) == 0)
                    {
                        var child = new GameObject("child" + step);
                        child.transform.SetParent(go.transform, false);
                        AddSome(child);
                    }
                    Note(go);
                    break;
                }
                case 1:
                {
                    // An object whose destruction is still waiting for the step is not yet
                    // IsDestroyed, so it can be picked here and in the other cases.
                    var source = live[rng.Next(live.Count)];
                    if (source.transform.parent is null) Note(Objects.Instantiate(source));
                    break;
                }
                case 2: Objects.Destroy(live[rng.Next(live.Count)]); break;
                case 3:
                {
                    // Leaves the Transform out, since removing that alone is not what this case
                    // tries.
                    var comps = live[rng.Next(live.Count)].GetComponents<Component>().Where(c => c is not Transform).ToArray();
                    if (comps.Length > 0) Objects.Destroy(comps[rng.Next(comps.Length)]);
                    break;
                }
                case 4: live[rng.Next(live.Count)].SetActive(rng.Next(2) == 0); break;
                case 5:
                {
                    var behaviours = live[rng.Next(live.Count)].GetComponents<Behaviour>();
                    if (behaviours.Length > 0) behaviours[rng.Next(behaviours.Length)].enabled = rng.Next(2) == 0;
                    break;
                }
                case 6: live[rng.Next(live.Count)].AddComponent(Kinds[rng.Next(Kinds.Length)]); break;
                default: host.Step(); break;
            }
            // Compared after each operation and not just after a step, so the answers are also
            // checked while destructions are pending.
            Agree<Marker>(host.World, made, step);
            Agree<SubMarker>(host.World, made, step);
            Agree<IMarker>(host.World, made, step);
            Agree<Other>(host.World, made, step);
            Agree<MonoBehaviour>(host.World, made, step);
            Agree<Behaviour>(host.World, made, step);
        }
        // Guards against a run in which nothing was ever destroyed, which would pass without
        // testing removal.
        Assert.Contains(made, g => g.IsDestroyed);
    }

    /// <summary>
    /// Works out the expected answers for one type with and without inactive components, skipping
    /// objects that are destroyed or, unless asked for, inactive in the hierarchy.
    /// </summary>
    private static void Agree<T>(World world, List<GameObject> made, int step) where T : class
    {
        foreach (bool inactive in new[] { false, true })
        {
            T? first = null;
            var all = new List<T>();
            foreach (var g in made)
            {
                if (g.IsDestroyed || (!inactive && !g.activeInHierarchy)) continue;
                foreach (var c in g.GetComponents<Component>())
                {
                    if (c is not T t || c.IsDestroyed) continue;
                    if (!inactive && c is Behaviour { enabled: false }) continue;
                    all.Add(t);
                    // The two look-ups differ for a component awaiting destruction: the list still
                    // holds it, the single answer passes over it. With x pending and y after it,
                    // the list is x, y and the first is y.
                    if (first is null && !c.IsPendingDestroy) first = t;
                }
            }
            // Compares identity, so two nulls agree when nothing matches.
            Assert.True(ReferenceEquals(first, world.FindObjectOfType<T>(inactive)), $"step {step}: first {typeof(T).Name}, inactive {inactive}");
            Assert.Equal(all, world.FindObjectsOfType<T>(inactive));
        }
    }
}
