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
        Assert.Equal([a, c], host.World.FindGameObjectsWithTag("Untagged").Where(g => g.name.Length == 1));
        Assert.Same(b, host.World.FindWithTag("Soldier"));

        c.tag = "Soldier";
        b.tag = "Untagged";
        Assert.Equal([a, b], host.World.FindGameObjectsWithTag("Untagged").Where(g => g.name.Length == 1));
        Assert.Equal([c], host.World.FindGameObjectsWithTag("Soldier"));

        Objects.Destroy(a);
        Objects.Destroy(c);
        host.Step();
        Assert.Equal([b], host.World.FindGameObjectsWithTag("Untagged").Where(g => g.name.Length == 1));
        Assert.Empty(host.World.FindGameObjectsWithTag("Soldier"));
    }
}
