using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class FindByTypeTests
{
    private interface IMarker { }
    private class Marker : MonoBehaviour, IMarker { }
    private sealed class SubMarker : Marker { }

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

        var copy = Objects.Instantiate(a.gameObject).GetComponent<SubMarker>()!;
        Objects.Destroy(a.gameObject);
        host.Step();
        Assert.Same(copy, world.FindObjectOfType<Marker>());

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
}
