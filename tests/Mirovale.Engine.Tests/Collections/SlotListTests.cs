/*
 * Checks how SlotList files items by index: adding writes the index into an int the item owns,
 * removing goes by that int, empties the slot and resets it to -1, and the other items stay put
 * until Compact closes the gaps. Walk prints the slots as text, with "_" for an empty one, so a
 * test can compare the whole layout at once.
 */
namespace Mirovale.Engine.Tests.Collections;

public class SlotListTests
{
    private sealed class Item(string name)
    {
        public readonly string Name = name;
        public int Slot = -1;
        public override string ToString() => Name;
    }

    private static string Walk(SlotList<Item> list) =>
        string.Join(",", Enumerable.Range(0, list.SlotCount).Select(i => list[i]?.Name ?? "_"));

    [Fact]
    public void Removal_leaves_a_hole_and_compaction_closes_it_in_order_and_tells_each_moved_item()
    {
        var list = new SlotList<Item>(4);
        var items = "abcdef".Select(c => new Item(c.ToString())).ToArray();
        foreach (var it in items) list.Add(it, ref it.Slot);
        Assert.Equal([0, 1, 2, 3, 4, 5], items.Select(i => i.Slot));
        Assert.True(list.Capacity >= 6);

        list.Remove(ref items[1].Slot);
        list.Remove(ref items[4].Slot);
        Assert.Equal(-1, items[1].Slot);
        Assert.Equal("a,_,c,d,_,f", Walk(list));
        Assert.Equal(4, list.Count);
        Assert.Equal(2, list.Holes);

        var moved = new List<string>();
        // The callback has to store the new index, or Slot would go on naming the old place. It
        // hears only of real moves: a stays at 0 and is not reported, while c goes from 2 to 1, d
        // from 3 to 2 and f from 5 to 3.
        Assert.True(list.Compact((it, slot) => { it.Slot = slot; moved.Add($"{it.Name}{slot}"); }));
        Assert.Equal("a,c,d,f", Walk(list));
        Assert.Equal(["c1", "d2", "f3"], moved);
        Assert.All(items.Where(i => i.Slot >= 0), it => Assert.Same(it, list[it.Slot]));
        Assert.False(list.Compact((_, _) => throw new InvalidOperationException("nothing should move")));
    }

    [Fact]
    public void A_walk_over_the_slots_read_at_its_start_survives_adds_and_removes_made_during_it()
    {
        var list = new SlotList<Item>(4);
        var items = "abcd".Select(c => new Item(c.ToString())).ToArray();
        foreach (var it in items) list.Add(it, ref it.Slot);
        var late = new Item("late");
        var seen = new List<string>();
        // Read once, so late, appended at index 4, lies past n = 4 and is not visited; c is
        // removed before its turn, so its slot reads null.
        int n = list.SlotCount;
        for (int i = 0; i < n; i++)
        {
            var it = list[i];
            if (it is null) continue;
            seen.Add(it.Name);
            if (it.Name == "a") { list.Remove(ref items[2].Slot); list.Add(late, ref late.Slot); }
            if (it.Name == "b") list.Remove(ref items[1].Slot); // removes itself
        }
        Assert.Equal(["a", "b", "d"], seen);
        Assert.Equal("a,_,_,d,late", Walk(list));
    }

    [Fact]
    public void Adding_twice_removing_twice_and_removing_a_stranger_change_nothing()
    {
        var list = new SlotList<Item>();
        var a = new Item("a");
        list.Add(a, ref a.Slot);
        list.Add(a, ref a.Slot);
        Assert.Equal(1, list.Count);

        int stranger = -1;
        list.Remove(ref stranger);
        list.RemoveAt(7);
        list.Remove(ref a.Slot);
        list.Remove(ref a.Slot);
        list.RemoveAt(0);
        Assert.Equal(0, list.Count);
        Assert.Equal(1, list.Holes);

        list.Clear();
        Assert.Equal(0, list.SlotCount);
        Assert.Equal(0, list.Holes);
    }
}
