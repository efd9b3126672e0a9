/*
 * Checks two things a world owns: what it closes when it ends, and the analytics events it gathers
 * from several threads. Resource writes its name into a list shared with the test, so the list
 * shows both that each one was closed and in which order.
 */
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class WorldResourceTests
{
    private sealed class Resource(List<string> closed, string name, bool fail = false) : IDisposable
    {
        public void Dispose()
        {
            // Recorded before the throw, so a resource that fails to close still shows in the
            // list.
            closed.Add(name);
            if (fail) throw new IOException("disk gone");
        }
    }

    [Fact]
    public void Resources_handed_to_the_world_are_closed_when_it_ends_even_if_one_fails()
    {
        var closed = new List<string>();
        var host = new GameHost();
        host.World.DisposeWithWorld(new Resource(closed, "analytics file", fail: true));
        host.World.DisposeWithWorld(new Resource(closed, "cache"));
        Assert.Empty(closed);
        host.Dispose();
        Assert.Equal(["analytics file", "cache"], closed);
    }

    [Fact]
    public void The_analytics_sink_keeps_events_from_any_thread_in_order_per_thread()
    {
        using var host = new GameHost();
        var sink = host.World.Analytics;
        Parallel.For(0, 4, t =>
        {
            for (int i = 0; i < 250; i++) sink.Add(new AnalyticsEvent($"t{t}", [new AnalyticsParameter("i", i)], default));
        });
        Assert.Equal(1000, sink.Events.Count);
        // The four loops may interleave freely, so order is compared within one name only: 0 to
        // 249 for each.
        for (int t = 0; t < 4; t++)
            Assert.Equal(Enumerable.Range(0, 250).Select(i => (double)i), sink.Events.Where(e => e.Name == $"t{t}").Select(e => e.Parameters[0].Number));
    }
}
