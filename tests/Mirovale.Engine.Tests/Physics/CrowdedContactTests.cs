using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// A volume touched by more colliders at once than the step keeps notes of per collider hears
/// every enter and exit exactly once, whatever order the others come and go in.
/// </summary>
public class CrowdedContactTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(30)]
    public void A_crowded_volume_hears_each_enter_and_exit_once(int crowd)
    {
        using var host = new GameHost();
        var hub = Make.Box("Hub", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6), trigger: true);
        var hubProbe = hub.Probe();
        var walkers = new List<(GameObject go, ContactProbe probe)>();
        for (int i = 0; i < crowd; i++)
        {
            // Inside the hub, touching one another in a row, so each walker has contacts of its own too.
            var go = Make.Box("W" + i, new Vector3(-2.5f + 5f * i / crowd, 0.5f, (i % 3 - 1) * 0.5f), new Vector3(0.6f, 1, 0.6f), trigger: true);
            go.Body(kinematic: true);
            walkers.Add((go, go.Probe()));
        }
        host.StepFrames(0.02f);
        Assert.Equal(crowd, hubProbe.Count("enter:"));
        var rng = new System.Random(crowd);
        var outside = new HashSet<int>();
        for (int round = 0; round < 6 * crowd; round++)
        {
            int k = rng.Next(crowd);
            var t = walkers[k].go.transform;
            bool leaving = !outside.Contains(k);
            int enters = hubProbe.Count("enter:"), exits = hubProbe.Count("exit:");
            t.position = leaving ? t.position + new Vector3(0, 0, 20) : t.position - new Vector3(0, 0, 20);
            if (leaving) outside.Add(k); else outside.Remove(k);
            host.StepFrames(0.02f);
            Assert.Equal(enters + (leaving ? 0 : 1), hubProbe.Count("enter:"));
            Assert.Equal(exits + (leaving ? 1 : 0), hubProbe.Count("exit:"));
            Assert.Equal(leaving ? "exit:W" + k : "enter:W" + k, hubProbe.events[^1]);
        }
        // What the hub heard adds up to who is inside now, and each walker agrees.
        Assert.Equal(crowd - outside.Count, hubProbe.Count("enter:") - hubProbe.Count("exit:"));
        foreach (var (go, probe) in walkers)
        {
            int inHub = probe.events.Count(e => e == "enter:Hub") - probe.events.Count(e => e == "exit:Hub");
            Assert.Equal(outside.Contains(walkers.FindIndex(w => w.go == go)) ? 0 : 1, inHub);
        }
    }
}
