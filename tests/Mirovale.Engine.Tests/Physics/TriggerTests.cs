/*
 * Checks when enter and exit callbacks are raised as bodies meet trigger volumes, move through
 * them, are switched off, destroyed or cloned. A test creates a GameHost, builds objects with
 * Make, attaches probes before the first step, then alternates changes with StepFrames and
 * compares what the probes heard. A probe's events hold "enter:" or "exit:" with the other
 * object's name, in the order heard. Contacts last from step to step, so an event marks a change
 * and not a state. The final test measures instead how many candidate pairs the search considers.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

public class TriggerTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Kinematic_mover_through_a_static_volume_enters_and_exits_exactly_once_per_pass(bool moverTrigger, bool volumeTrigger)
    {
        using var host = new GameHost();
        var volume = Make.Box("Volume", Vector3.Zero, new Vector3(2, 2, 2), volumeTrigger);
        var volumeProbe = volume.Probe();
        var mover = Make.Box("Mover", new Vector3(-5, 0, 0), Vector3.One, moverTrigger);
        mover.Body(kinematic: true);
        var moverProbe = mover.Probe();

        // Two passes through the volume, 0.1 per step: each pass is one enter and one exit on both sides.
        for (int pass = 0; pass < 2; pass++)
        {
            float dir = pass == 0 ? 1 : -1;
            // With half sizes of 1 and 0.5, the two overlap while the mover's x is between about
            // -1.5 and 1.5. A hundred moves of 0.1 carry it from -5 to 5, clear on both sides, and
            // the second pass brings it back.
            for (int i = 0; i < 100; i++)
            {
                mover.transform.position += new Vector3(0.1f * dir, 0, 0);
                host.StepFrames(Step);
            }
        }
        Assert.Equal(["enter:Mover", "exit:Mover", "enter:Mover", "exit:Mover"], volumeProbe.events);
        Assert.Equal(["enter:Volume", "exit:Volume", "enter:Volume", "exit:Volume"], moverProbe.events);
    }

    /// <summary>
    /// The boxes overlap by half, but neither has a Rigidbody, and such a pair raises no callbacks.
    /// </summary>
    [Fact]
    public void Two_static_volumes_without_a_body_report_nothing()
    {
        using var host = new GameHost();
        var a = Make.Box("A", Vector3.Zero, Vector3.One, trigger: true).Probe();
        var b = Make.Box("B", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true).Probe();
        host.StepFrames(Step, Step, Step);
        Assert.Empty(a.events);
        Assert.Empty(b.events);
    }

    [Fact]
    public void Kinematic_units_with_trigger_volumes_meet_each_other()
    {
        using var host = new GameHost();
        var left = Make.Box("Left", new Vector3(-3, 0, 0), Vector3.One, trigger: true);
        left.Body(kinematic: true);
        var right = Make.Sphere("Right", new Vector3(3, 0, 0), 0.5f, trigger: true);
        right.Body(kinematic: true);
        var lp = left.Probe();
        var rp = right.Probe();
        // The centres start 6 apart, close by 0.2 a step and touch at 1, after about 25 steps. At
        // 28 they are still 0.4 apart, so no exit is due. One side moves by MovePosition and the
        // other by its transform; both ways must count.
        for (int i = 0; i < 28; i++)
        {
            left.GetComponent<Rigidbody>()!.MovePosition(left.transform.position + new Vector3(0.1f, 0, 0));
            right.transform.position -= new Vector3(0.1f, 0, 0);
            host.StepFrames(Step);
        }
        Assert.Equal(["enter:Right"], lp.events);
        Assert.Equal(["enter:Left"], rp.events);
    }

    [Fact]
    public void Deactivating_inside_a_volume_raises_one_exit_on_the_other_side_and_reactivation_enters_afresh()
    {
        using var host = new GameHost();
        var volume = Make.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var vp = volume.Probe();
        var unit = Make.Box("Unit", Vector3.Zero, Vector3.One);
        unit.Body(kinematic: true);
        var up = unit.Probe();
        host.StepFrames(Step);
        Assert.Equal(["enter:Unit"], vp.events);

        unit.SetActive(false);
        // The exit is due at the next step; the further steps show that it is not repeated.
        host.StepFrames(Step, Step, Step);
        Assert.Equal(["enter:Unit", "exit:Unit"], vp.events);
        Assert.Equal(["enter:Volume"], up.events); // an inactive object hears nothing
        var exitedCollider = unit.GetComponent<BoxCollider>();
        Assert.False(exitedCollider!.gameObject.activeInHierarchy); // how a receiver tells "gone" from "walked out"

        unit.SetActive(true);
        host.StepFrames(Step);
        Assert.Equal(["enter:Unit", "exit:Unit", "enter:Unit"], vp.events);
        // Unit hears two enters with no exit between them, so a receiver that balances enters
        // against exits must reset itself when its object is deactivated.
        Assert.Equal(["enter:Volume", "enter:Volume"], up.events);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts_on_both_sides()
    {
        using var host = new GameHost();
        var volume = Make.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var vp = volume.Probe();
        var blade = Make.Box("Blade", Vector3.Zero, Vector3.One, trigger: true);
        blade.Body(kinematic: true);
        var bp = blade.Probe();
        host.StepFrames(Step);
        // The collider is off but its object stays active, so Blade hears an exit too, unlike a
        // deactivated object.
        blade.GetComponent<BoxCollider>()!.enabled = false;
        host.StepFrames(Step, Step);
        Assert.Equal(["enter:Blade", "exit:Blade"], vp.events);
        Assert.Equal(["enter:Volume", "exit:Volume"], bp.events);
        blade.GetComponent<BoxCollider>()!.enabled = true;
        host.StepFrames(Step);
        Assert.Equal(3, vp.events.Count);
    }

    [Fact]
    public void Destroying_an_object_inside_a_volume_raises_no_exit_on_either_side()
    {
        using var host = new GameHost();
        var volume = Make.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var vp = volume.Probe();
        var unit = Make.Box("Unit", Vector3.Zero, Vector3.One);
        unit.Body(kinematic: true);
        var up = unit.Probe();
        host.StepFrames(Step);
        // Destroying drops the contact silently, so a receiver that keeps a list of who is inside
        // gets no exit to remove the entry by. The contact count of 0 shows that the physics has
        // let go of the pair.
        host.World.Destroy(unit);
        host.StepFrames(Step, Step, Step);
        Assert.Equal(["enter:Unit"], vp.events);
        Assert.Equal(["enter:Volume"], up.events);
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().ContactCount);
    }

    [Fact]
    public void Deactivating_then_destroying_in_the_same_frame_raises_no_exit()
    {
        using var host = new GameHost();
        var vp = Make.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).Probe();
        var unit = Make.Box("Unit", Vector3.Zero, Vector3.One);
        unit.Body(kinematic: true);
        host.StepFrames(Step);
        // Deactivation alone would give Volume an exit at the next step. No step runs before the
        // destroy, and the destroy wins.
        unit.SetActive(false);
        host.World.Destroy(unit);
        host.StepFrames(Step, Step);
        Assert.Equal(["enter:Unit"], vp.events);
    }

    [Fact]
    public void A_callback_that_destroys_and_deactivates_mid_step_leaves_no_stale_contact()
    {
        using var host = new GameHost();
        var tower = Make.Box("Tower", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var tp = tower.Probe();
        var gate = Make.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var gp = gate.Probe();
        var a = Make.Box("A", new Vector3(0.2f, 0, 0), Vector3.One);
        a.Body(kinematic: true);
        var b = Make.Box("B", new Vector3(-0.2f, 0, 0), Vector3.One);
        b.Body(kinematic: true);
        // The tower swallows whatever touches it, the way towers remove enemy units.
        tp.onEnter = other =>
        {
            // This runs in the middle of a step, while Gate's callbacks for the same objects may
            // still be due.
            if (other.name == "A") other.gameObject.SetActive(false);
            else host.World.Destroy(other.gameObject);
        };
        host.StepFrames(Step, Step, Step, Step);
        Assert.Equal(1, tp.Count("enter:A"));
        Assert.Equal(1, tp.Count("enter:B"));
        Assert.Equal(1, tp.Count("exit:A"));   // deactivated: it left
        Assert.Equal(0, tp.Count("exit:B"));   // destroyed: no exit
        // The gate met both in the same step; whatever it heard of A is balanced, and B never "left".
        Assert.InRange(gp.Count("enter:A"), 0, 1);
        // Gate may hear of A before Tower switches it off or not at all, so 0 or 1 enters are
        // accepted, but an enter must have its exit.
        Assert.Equal(gp.Count("enter:A"), gp.Count("exit:A"));
        Assert.Equal(0, gp.Count("exit:B"));
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().ContactCount);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Callbacks_reach_the_object_of_the_body_when_the_collider_sits_on_a_child()
    {
        using var host = new GameHost();
        var unit = new GameObject("Unit");
        unit.Body(kinematic: true);
        var unitProbe = unit.Probe();
        var hitbox = Make.Box("Hitbox", Vector3.Zero, Vector3.One, trigger: true);
        hitbox.transform.SetParent(unit.transform);
        var childProbe = hitbox.Probe();
        var volume = Make.Box("Volume", Vector3.Zero, Vector3.One, trigger: true).Probe();
        host.StepFrames(Step);
        Assert.Equal(["enter:Volume"], unitProbe.events);
        Assert.Equal(["enter:Volume"], childProbe.events);
        // Hitbox has no body of its own, so its collider belongs to Unit's body and both objects
        // hear the contact. Volume is told the name of the collider's object, not the body's.
        Assert.Equal(["enter:Hitbox"], volume.events);
        Assert.Same(unit.GetComponent<Rigidbody>(), hitbox.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_switched_off_behaviour_still_hears_contacts_while_its_object_is_active()
    {
        using var host = new GameHost();
        var volume = Make.Box("Volume", Vector3.Zero, Vector3.One, trigger: true);
        var probe = volume.Probe();
        probe.enabled = false;
        Make.Box("Unit", Vector3.Zero, Vector3.One).Body(kinematic: true);
        host.StepFrames(Step);
        // A behaviour's enabled flag does not hold back contact callbacks; the active state of its
        // object does.
        Assert.Equal(["enter:Unit"], probe.events);
    }

    [Fact]
    public void A_clone_made_inside_a_volume_starts_its_own_contact()
    {
        using var host = new GameHost();
        var vp = Make.Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), trigger: true).Probe();
        var unit = Make.Box("Unit", Vector3.Zero, Vector3.One);
        var rb = unit.Body(kinematic: false, gravity: false);
        rb.velocity = new Vector3(0, 0, 0.001f);
        host.StepFrames(Step);
        // The copy lands at x = 1, inside Volume, which reaches to 2. It takes over neither the
        // velocity nor the contact of its source, so Volume hears a new enter for it and nothing
        // more for Unit. The rename comes before the step, so the event carries the new name.
        var copy = host.World.Instantiate(unit, new Vector3(1, 0, 0), Quaternion.Identity);
        copy.name = "Copy";
        Assert.Equal(Vector3.Zero, copy.GetComponent<Rigidbody>()!.velocity);
        host.StepFrames(Step);
        Assert.Equal(["enter:Unit", "enter:Copy"], vp.events);
    }

    [Fact]
    public void Resting_on_the_ground_a_trigger_unit_touches_it_once()
    {
        using var host = new GameHost();
        var ground = Make.Ground();
        var gp = ground.Probe();
        var units = new List<ContactProbe>();
        for (int i = 0; i < 20; i++)
        {
            var u = Make.Box("U" + i, new Vector3(i * 3 - 30, 0.5f, 0), Vector3.One, trigger: true);
            u.Body(kinematic: true);
            units.Add(u.Probe());
        }
        for (int i = 0; i < 10; i++)
        {
            // The units slide 2 in all with their undersides at y = 0. The contact has to last
            // through the moves, or further enters would follow.
            foreach (var u in units) u.transform.position += new Vector3(0, 0, 0.2f);
            host.StepFrames(Step);
        }
        Assert.All(units, u => Assert.Equal(["enter:Ground"], u.events));
        // The bare "enter:" matches whatever the name, so this is the total: 20 units, one enter
        // from each.
        Assert.Equal(20, gp.Count("enter:"));
    }

    [Fact]
    public void Candidate_pairs_grow_with_the_number_of_bodies_not_its_square()
    {
        using var host = new GameHost();
        var sys = host.World.GetSystem<PhysicsSystem>();
        int Candidates(int n)
        {
            // Clears the boxes of an earlier call and steps once, so that the count returned comes
            // from the new lattice alone.
            foreach (var go in host.World.FindObjectsOfType<BoxCollider>()) host.World.Destroy(go.gameObject);
            host.StepFrames(Step);
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            // Lays the boxes in rows of side: 20 by 20 for 400, 60 by 60 for 3600. Spacing of 1.5
            // leaves gaps of 0.5, so the pairs counted are near neighbours the search looked at,
            // not contacts.
            for (int i = 0; i < n; i++)
                Make.Box("b", new Vector3(i % side * 1.5f, 0, i / side * 1.5f), Vector3.One, trigger: true).Body(kinematic: true);
            host.StepFrames(Step);
            return sys.LastCandidatePairs;
        }
        // Pairing all with all would give 79,800 and 6,478,200 pairs, about 81 times as many, far
        // outside the 6 to 12 times allowed below.
        int small = Candidates(400), big = Candidates(3600);
        // Neighbours in a lattice: a few per body. Nine times the bodies, about nine times the pairs.
        Assert.InRange(big, small * 6, small * 12);
        Assert.True(big < 3600 * 8, $"{big} candidate pairs for 3600 bodies");
    }
}
