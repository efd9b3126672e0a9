/*
 * Checks that lookups by tag return objects in creation order, whatever the order of tagging, and
 * stay right while many objects are destroyed in one frame. The larger test attaches a Watcher to
 * every unit; its OnDestroy stores what a lookup returns at that moment, and the test afterwards
 * compares each snapshot with the expected list.
 */
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class TagTests
{
    [Fact]
    public void Untagged_objects_are_found_in_creation_order_and_leave_when_tagged_or_destroyed()
    {
        using var host = new GameHost();
        var a = new GameObject("a");
        var b = new GameObject("b") { tag = "Soldier" };
        var c = new GameObject("c");
        // Only one-letter names are kept, so any other untagged object in the world would not
        // disturb the comparison.
        Assert.Equal([a, c], host.World.FindGameObjectsWithTag("Untagged").Where(g => g.name.Length == 1));
        Assert.Same(b, host.World.FindWithTag("Soldier"));

        c.tag = "Soldier";
        b.tag = "Untagged";
        // b joins the untagged objects last but was created after a, so it comes second.
        Assert.Equal([a, b], host.World.FindGameObjectsWithTag("Untagged").Where(g => g.name.Length == 1));
        Assert.Equal([c], host.World.FindGameObjectsWithTag("Soldier"));

        Objects.Destroy(a);
        Objects.Destroy(c);
        host.Step();
        Assert.Equal([b], host.World.FindGameObjectsWithTag("Untagged").Where(g => g.name.Length == 1));
        Assert.Empty(host.World.FindGameObjectsWithTag("Soldier"));
    }

    private sealed class Watcher : MonoBehaviour
    {
        public static readonly List<(GameObject Dying, GameObject[] Seen)> Seen = new();
        public GameObject? retagOnDestroy;

        protected override void OnDestroy()
        {
            // The snapshot is taken before the retagging below, so the first one still lists the
            // unit that is about to become a "Hero". The list is static and has to be cleared by
            // the test.
            Seen.Add((gameObject, World.FindGameObjectsWithTag("Soldier")));
            if (retagOnDestroy is not null) retagOnDestroy.tag = "Hero";
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_a_parent_of_many_tagged_units_in_one_frame_keeps_every_order(bool lastFirst)
    {
        using var host = new GameHost();
        Watcher.Seen.Clear();
        var field = new GameObject("field").transform;
        var units = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var unit = new GameObject("u" + i) { tag = "Soldier" };
            unit.transform.SetParent(field);
            new GameObject("body").transform.SetParent(unit.transform);
            unit.AddComponent<Watcher>();
            units.Add(unit);
        }
        // Indices 3, 10, 17 up to 297 stay: 43 units, scattered so that removals leave gaps all
        // through the list. The other 257 die.
        var standing = units.Where((_, i) => i % 7 == 3).ToList();
        var dying = units.Except(standing).ToList();
        if (lastFirst) dying.Reverse();
        // The first unit to die retags u10 while the frame's destruction is under way, so the tag
        // lists change in the middle of the clearing.
        dying[0].GetComponent<Watcher>()!.retagOnDestroy = standing[1];
        foreach (var u in dying) Objects.Destroy(u);
        host.Step();

        // OnDestroy follows the order of the Destroy calls, forwards or backwards.
        Assert.Equal(dying, Watcher.Seen.Select(s => s.Dying));
        // Each OnDestroy sees the tagged objects not yet destroyed, in creation order.
        for (int k = 0; k < dying.Count; k++)
        {
            // Includes the unit now dying. It is also filtered out of the snapshot below, so the
            // test leaves open whether a lookup still finds an object during its own OnDestroy.
            var gone = dying.Take(k + 1).ToHashSet();
            var expected = units.Where(u => !gone.Contains(u) && (k == 0 || !ReferenceEquals(u, standing[1]))).ToList();
            Assert.Equal(expected, Watcher.Seen[k].Seen.Where(g => !ReferenceEquals(g, dying[k])));
        }
        // The surviving children keep their order under the parent as well.
        Assert.Equal(standing.Select(u => u.transform), Enumerable.Range(0, field.childCount).Select(field.GetChild));
        Assert.Equal(standing.Where(u => !ReferenceEquals(u, standing[1])), host.World.FindGameObjectsWithTag("Soldier"));
        Assert.Equal([standing[1]], host.World.FindGameObjectsWithTag("Hero"));
        Assert.Same(standing[0], host.World.FindWithTag("Soldier"));
    }
}
