using System.Numerics;
using System.Reflection;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

/// <summary>
/// A collider switched off and on again between two steps while it touches something: the contact
/// ends (an exit) and starts afresh (an enter) at the next step, once, and the physics keeps no trace
/// of the old contact.
/// </summary>
public class ToggledColliderTests
{
    private const float Step = 0.02f;

    public enum Others { None, Stay, End, Begin }

    [Theory]
    [InlineData(false, Others.None)] // the earlier made of the two switched, no other contacts
    [InlineData(true, Others.None)]  // the later made one switched
    [InlineData(false, Others.Stay)] // other contacts made after the pair go on
    [InlineData(true, Others.End)]   // other contacts end in the same step
    [InlineData(false, Others.Begin)] // other contacts begin in the same step, found after the pair
    [InlineData(true, Others.Begin)]
    public void A_collider_switched_off_and_on_between_steps_gets_one_exit_and_one_enter(bool switchSecond, Others others)
    {
        using var host = new GameHost();
        var first = Make.Box("First", Vector3.Zero, Vector3.One, trigger: true);
        first.Body(kinematic: true);
        var second = Make.Box("Second", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
        second.Body(kinematic: true);
        var firstProbe = first.Probe();
        var secondProbe = second.Probe();
        const int Pairs = 4;
        var movers = new List<GameObject>();
        for (int i = 0; i < (others == Others.None ? 0 : Pairs); i++)
        {
            // Pairs far from the first two, touching unless they are to meet later.
            var a = Make.Box("OtherA" + i, new Vector3(10 + 4 * i, 0, 0), Vector3.One, trigger: true);
            a.Body(kinematic: true);
            float gap = others == Others.Begin ? 2.5f : 0.5f;
            movers.Add(Make.Box("OtherB" + i, new Vector3(10 + gap + 4 * i, 0, 0), Vector3.One, trigger: true));
        }
        host.StepFrames(Step);
        Assert.Equal(["enter:Second"], firstProbe.events);
        Assert.Equal(["enter:First"], secondProbe.events);
        var system = host.World.GetSystem<PhysicsSystem>();

        var switched = (switchSecond ? second : first).GetComponent<BoxCollider>()!;
        switched.enabled = false;
        switched.enabled = true;
        if (others == Others.End)
            foreach (var m in movers) m.transform.position += new Vector3(0, 5, 0);
        if (others == Others.Begin)
            foreach (var m in movers) m.transform.position -= new Vector3(2f, 0, 0);
        for (int i = 0; i < 5; i++) host.StepFrames(Step);

        Assert.Equal(["enter:Second", "exit:Second", "enter:Second"], firstProbe.events);
        Assert.Equal(["enter:First", "exit:First", "enter:First"], secondProbe.events);
        int expected = 1 + (others is Others.Stay or Others.Begin ? Pairs : 0);
        Assert.Equal(expected, system.ContactCount);
        // Every contact has one entry in the pair map, and no more.
        Assert.Equal(expected, PairMapEntries(system));
    }

    private static int PairMapEntries(PhysicsSystem system)
    {
        var map = typeof(PhysicsSystem).GetField("_pairIndex", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(system)!;
        return (int)map.GetType().GetProperty("Count")!.GetValue(map)!;
    }
}
