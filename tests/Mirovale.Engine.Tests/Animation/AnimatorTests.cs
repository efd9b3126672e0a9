/*
 * Pins down how an Animator moves through the states of an AnimatorController and when it calls
 * clip events on the components beside it. Make builds a world with one animated object whose
 * EventSink writes down the calls it receives; tests then set parameters or call Play, advance
 * time with Step or StepFrames, and compare the state, its normalised time and the recorded calls.
 * The two shared controllers, Boss and Marks, are built once and used by many tests, while
 * parameters and playing position belong to each animator. Frames may be longer than a clip, which
 * is how event order and counts over several passes are tested.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Animation;

/// <summary>
/// The order matters: a test passes the number 2 as an event argument and expects Hellhound.
/// </summary>
public enum BossKind { GiantStick, Demon, Hellhound }

/// <summary>Receives clip events the way the game's units do, and writes down what it got.</summary>
public sealed class EventSink : MonoBehaviour
{
    /// <summary>
    /// Calls are added as they arrive, so comparing this list checks order as well as number.
    /// </summary>
    public List<string> calls = new();

    public void Mark(string what) => calls.Add(what);
    public void EventPunching() => calls.Add("EventPunching");
    public void EventClosePunch() => calls.Add("EventClosePunch");
    public void EventDamage(BossKind kind) => calls.Add("EventDamage:" + kind);
    public void EventClose() => calls.Add("EventClose");
    public void SoundMove() => calls.Add("SoundMove");
    /// <summary>
    /// Runs from inside the animator's own event handling and so changes the state while later
    /// events of the same frame are still waiting. SwitchOff does the same by disabling the
    /// animator.
    /// </summary>
    public void GoIdle() { calls.Add("GoIdle"); GetComponent<Animator>()!.Play("Idle"); }
    public void SwitchOff() { calls.Add("SwitchOff"); GetComponent<Animator>()!.enabled = false; }
}

/// <summary>Receives a strike whose operation no other test calls, so its first call is this type's first.</summary>
public sealed class FirstStrike : MonoBehaviour
{
    public int strikes;
    public void EventFirstStrike() => strikes++;
}

public class AnimatorTests
{
    /// <summary>
    /// Driven by two flags. Event takes a share of the clip and EventAtSeconds takes seconds, so in
    /// the 2 s attack EventDamage falls at share 0.5 and EventClose at the end. Attack returns to
    /// Idle only when the clip is over and the flag is cleared.
    /// </summary>
    private static readonly AnimatorController Boss = AnimatorController.Create("Boss")
        .Bool("Running").Bool("Attack")
        .State("Idle", 1f, loop: true)
        .State("Running", 1f, loop: true).Event(0.25f, "SoundMove").Event(0.75f, "SoundMove")
        .State("attack", 2f).EventAtSeconds(1f, "EventDamage", BossKind.Demon).Event(1f, "EventClose")
        .Transition("Idle", "Running", ("Running", true))
        .Transition("Running", "Idle", ("Running", false))
        .FromAnyState("attack", ("Attack", true))
        .TransitionAfter("attack", "Idle", 1f, ("Attack", false))
        .Entry("Idle")
        .Build();

    /// <summary>
    /// Has no transitions, so a state changes only through Play or an event. No entry is named, and
    /// the first state, Loop, serves as one. Clips last 1 s, which makes normalised time equal to
    /// seconds at speed 1. The order of the states is checked by index in a test.
    /// </summary>
    private static readonly AnimatorController Marks = AnimatorController.Create("Marks")
        .State("Loop", 1f, loop: true).Event(0f, "Mark", "a").Event(0.25f, "Mark", "b").Event(0.75f, "Mark", "c")
        .State("Once", 1f).Event(0.5f, "Mark", "half").Event(1f, "Mark", "end")
        .State("Idle", 1f, loop: true)
        .State("Switch", 1f, loop: true).Event(0.2f, "GoIdle").Event(0.4f, "Mark", "after-switch")
        .State("Off", 1f, loop: true).Event(0.2f, "SwitchOff").Event(0.4f, "Mark", "after-off")
        .Build();

    /// <summary>
    /// Puts the sink and the animator on the same object, where events look for their receiver. The
    /// default frame of 0.125 s is exact in binary, so sums of frames land on event times without
    /// rounding error. The caller must dispose the returned host.
    /// </summary>
    private static (GameHost host, Animator animator, EventSink sink) Make(AnimatorController controller, float frame = 0.125f)
    {
        var host = new GameHost { FrameTime = frame };
        host.World.Time.maximumDeltaTime = 10f; // let single frames span whole clips
        var go = new GameObject("unit");
        var sink = go.AddComponent<EventSink>();
        var animator = go.AddComponent<Animator>();
        animator.controller = controller;
        return (host, animator, sink);
    }

    [Fact]
    public void The_operations_a_clip_calls_are_bound_when_the_copy_is_made_so_the_first_event_allocates_nothing()
    {
        var controller = AnimatorController.Create("Strike")
            .State("Strike", 1f, loop: true).Event(0.5f, "EventFirstStrike")
            .Build();
        using var host = new GameHost { FrameTime = 0.125f };
        var template = new GameObject("striker");
        // The template stays inactive so that it never plays; only the copy is switched on and
        // strikes.
        template.SetActive(false);
        template.AddComponent<FirstStrike>();
        template.AddComponent<Animator>().controller = controller;
        var copy = Objects.Instantiate(template);
        copy.SetActive(true);
        var striker = copy.GetComponent<FirstStrike>()!;
        // Two frames bring the clip to 0.25, ahead of the event at 0.5, and let first-frame work
        // happen outside the measured stretch. The next two reach exactly 0.5, so the strike falls
        // inside it.
        host.Step(2);
        // This counter covers the current thread alone, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(2); // the clip passes its middle: the first strike
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, striker.strikes);
        Assert.Equal(0, spent);
    }

    [Fact]
    public void Boolean_parameters_drive_the_transitions()
    {
        var (host, anim, _) = Make(Boss);
        using var _h = host;
        Assert.True(anim.IsInState("Idle"));
        anim.SetBool("Running", true);
        host.Step();
        Assert.True(anim.CurrentState.IsName("Running"));
        Assert.True(anim.GetBool("Running"));
        // Both flags change before one step: from Running the graph could go to Idle or to attack,
        // and the any-state transition to attack is expected to win.
        anim.SetBool("Running", false);
        anim.SetBool("Attack", true);
        host.Step();
        Assert.True(anim.IsInState("attack"));
        // Five frames count, not four, because the frame that entered attack also advanced it: 5 x
        // 0.125 = 0.625 s, and 0.625 / 2 = 0.3125.
        host.Step(4);
        // The any-state transition does not restart the state while its condition keeps holding.
        Assert.Equal(0.3125f, anim.CurrentState.normalizedTime, 4);
        host.Step(20); // the clip has ended; it holds until Attack is cleared
        Assert.True(anim.IsInState("attack"));
        Assert.Equal(1f, anim.CurrentState.normalizedTime);
        anim.SetBool("Attack", false);
        host.Step();
        Assert.True(anim.IsInState("Idle"));
    }

    [Fact]
    public void Play_switches_at_once_and_leaves_a_state_that_is_already_playing_alone()
    {
        var (host, anim, _) = Make(Boss);
        using var _h = host;
        anim.Play("Running");
        Assert.True(anim.IsInState("Running"));
        anim.SetBool("Running", true); // keeps the graph from sending it back to Idle
        host.Step(3);
        // Without a start time, Play on the running state changes nothing, so the position stays
        // at 3 x 0.125 = 0.375.
        anim.Play("Running");
        Assert.Equal(0.375f, anim.CurrentState.normalizedTime, 4);
        anim.Play("Running", 0.5f); // an explicit time always starts over
        Assert.Equal(0.5f, anim.CurrentState.normalizedTime, 4);

        anim.SetBool("Attack", true); // keeps it in attack once the clip is over
        anim.Play("attack");
        host.Step(20); // 2.5 s: the clip (2 s) has finished and holds
        Assert.Equal(1f, anim.CurrentState.poseTime);
        anim.Play("attack"); // a finished clip that does not loop starts again
        Assert.Equal(0f, anim.CurrentState.normalizedTime);
        Assert.Equal(2f, anim.CurrentState.length);

        // Unknown state and parameter names are logged and otherwise ignored; nothing is thrown
        // and the playing state stays.
        anim.Play("NoSuchState");
        Assert.True(anim.IsInState("attack"));
        Assert.True(host.LogContains("no state 'NoSuchState'"));
        anim.SetBool("NoSuchFlag", true);
        Assert.True(host.LogContains("no parameter 'NoSuchFlag'"));
    }

    [Fact]
    public void The_state_it_reports_follows_a_new_controller_no_controller_and_a_copy()
    {
        var (host, anim, _) = Make(Boss);
        using var _h = host;
        anim.Play("Running");
        // Takes effect on assignment, with no step in between.
        anim.controller = Marks; // back to the entry state of the new description
        Assert.True(anim.IsInState("Loop"));
        Assert.Equal("Loop", anim.GetCurrentStateInfo(0).name);
        anim.Play("Idle"); // a name both descriptions have: the new one's state
        // Idle has index 2 in Marks but 0 in Boss, so an index kept from the old controller would
        // be caught here.
        Assert.Equal(2, anim.CurrentState.stateIndex);
        host.Step(2);
        Assert.True(anim.IsInState("Idle"));

        anim.controller = null;
        Assert.False(anim.IsInState("Idle"));
        // With no controller the state reads as index -1 and an empty name, and Play has no
        // effect.
        Assert.Equal(-1, anim.CurrentState.stateIndex);
        host.Step(); // nothing to play: stepping does nothing
        anim.Play("Idle");
        Assert.Equal("", anim.CurrentState.name);

        anim.controller = Boss;
        anim.Play("attack");
        var copy = Objects.Instantiate(anim.gameObject).GetComponent<Animator>()!;
        Assert.True(copy.IsInState("Idle")); // a copy starts fresh in the entry state
        Assert.True(anim.IsInState("attack"));
    }

    [Fact]
    public void One_long_frame_fires_each_event_once_per_pass_in_time_order()
    {
        var (host, anim, sink) = Make(Marks);
        using var _h = host;
        anim.Play("Loop");
        // Event times passed are 0, 0.25, 0.75, 1, 1.25, 1.75, 2 and 2.25, which gives the eight
        // calls below. normalizedTime keeps counting passes, while poseTime wraps to the position
        // within the clip.
        host.StepFrames(2.5f); // passes: 0..1, 1..2, half of 2..3
        Assert.Equal(["a", "b", "c", "a", "b", "c", "a", "b"], sink.calls);
        Assert.Equal(2.5f, anim.CurrentState.normalizedTime, 4);
        Assert.Equal(0.5f, anim.CurrentState.poseTime, 4);
        sink.calls.Clear();
        host.StepFrames(0.5f, 0.25f); // 2.5..3 then 3..3.25: "c", then "a" at 3 and "b" at 3.25
        Assert.Equal(["c", "a", "b"], sink.calls);
    }

    /// <summary>
    /// An event lying exactly on the end of a frame belongs to that frame and is not repeated in
    /// the next. A single 1 s frame therefore fires "a" twice, at 0 and at 1. In 3.25 s, "a" fires
    /// at 0, 1, 2 and 3, "b" at 0.25 up to 3.25, and "c" three times.
    /// </summary>
    [Theory]
    // frame lengths; how many times "a" (at 0), "b" (at 0.25) and "c" (at 0.75) fire in all
    [InlineData(new[] { 0.125f, 0.125f }, 1, 1, 0)]
    [InlineData(new[] { 0.75f }, 1, 1, 1)]
    [InlineData(new[] { 1f }, 2, 1, 1)]
    [InlineData(new[] { 0.3f, 0.3f, 0.3f, 0.3f }, 2, 1, 1)]
    [InlineData(new[] { 3.25f }, 4, 4, 3)]
    public void Event_counts_follow_the_passes_whatever_the_frame_lengths(float[] frames, int a, int b, int c)
    {
        var (host, anim, sink) = Make(Marks);
        using var _h = host;
        anim.Play("Loop");
        host.StepFrames(frames);
        Assert.Equal(a, sink.calls.Count(x => x == "a"));
        Assert.Equal(b, sink.calls.Count(x => x == "b"));
        Assert.Equal(c, sink.calls.Count(x => x == "c"));
    }

    [Fact]
    public void A_clip_that_does_not_loop_fires_its_events_once_even_at_its_very_end()
    {
        var (host, anim, sink) = Make(Marks);
        using var _h = host;
        anim.Play("Once");
        // One frame overruns the 1 s clip threefold and must still fire the event at its very end.
        // The ten frames that follow show that a finished, held clip does not fire again.
        host.StepFrames(3f);
        host.Step(10);
        Assert.Equal(["half", "end"], sink.calls);
    }

    [Fact]
    public void Events_pass_their_arguments_to_the_named_operation()
    {
        var (host, anim, sink) = Make(Boss);
        using var _h = host;
        anim.SetBool("Attack", true);
        host.Step(); // enters attack
        // Attack is already 0.125 s in, so this frame runs past the clip's end and meets both
        // events, at 1 s and at 2 s. The flag is still set, which keeps the state from leaving for
        // Idle.
        host.StepFrames(2f);
        Assert.Equal(["EventDamage:Demon", "EventClose"], sink.calls);

        // An argument given as a number reaches an enum parameter converted.
        var numbered = AnimatorController.Create("n").State("s", 1f).Event(0.5f, "EventDamage", 2).Build();
        // The new controller starts in its single state s, and one 1 s frame passes the event at
        // 0.5. The number 2 becomes the enum value at that position.
        anim.controller = numbered;
        sink.calls.Clear();
        host.StepFrames(1f);
        Assert.Equal(["EventDamage:Hellhound"], sink.calls);
    }

    [Fact]
    public void An_event_that_changes_state_or_disables_the_animator_stops_the_rest_of_the_frames_events()
    {
        var (host, anim, sink) = Make(Marks);
        using var _h = host;
        anim.Play("Switch");
        // Three seconds would hold three passes of GoIdle and "after-switch". The first GoIdle, at
        // 0.2, leaves the state, and what remained of the old state's events is dropped.
        host.StepFrames(3f);
        Assert.Equal(["GoIdle"], sink.calls);
        Assert.True(anim.IsInState("Idle"));

        sink.calls.Clear();
        anim.Play("Off");
        host.StepFrames(3f);
        Assert.Equal(["SwitchOff"], sink.calls);
        Assert.False(anim.enabled);
    }

    [Fact]
    public void A_disabled_animator_or_an_inactive_object_neither_advances_nor_fires()
    {
        var (host, anim, sink) = Make(Marks);
        using var _h = host;
        anim.Play("Loop");
        host.StepFrames(0.5f);
        Assert.Equal(["a", "b"], sink.calls);
        anim.enabled = false;
        // The animator is enabled again before its object is deactivated, so each of the two ways
        // of stopping is tested by itself. None of these 6 s may count.
        host.StepFrames(2f, 2f);
        anim.enabled = true;
        anim.gameObject.SetActive(false);
        host.StepFrames(2f);
        Assert.Equal(["a", "b"], sink.calls);
        Assert.Equal(0.5f, anim.CurrentState.normalizedTime, 4);
        anim.gameObject.SetActive(true);
        host.StepFrames(0.375f); // resumes where it stood: on to 0.875
        Assert.Equal(["a", "b", "c"], sink.calls);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator_unless_it_runs_on_real_time()
    {
        var (host, anim, sink) = Make(Marks);
        using var _h = host;
        anim.Play("Loop");
        // Sits on its own object without a sink, so its events cannot appear in sink.calls, which
        // records the frozen animator alone.
        var icon = new GameObject("icon").AddComponent<Animator>();
        icon.controller = Marks;
        icon.useUnscaledTime = true;
        icon.Play("Loop");
        host.World.Time.timeScale = 0f;
        host.Step(4);
        Assert.Equal(0f, anim.CurrentState.normalizedTime);
        Assert.Equal(0.5f, icon.CurrentState.normalizedTime, 4);
        // Even "a" at time 0 has not fired: choosing a state with Play is not enough, time has to
        // pass first.
        Assert.Empty(sink.calls);
    }

    [Fact]
    public void A_clone_shares_the_controller_and_starts_fresh()
    {
        var (host, anim, sink) = Make(Boss);
        using var _h = host;
        anim.SetBool("Running", true);
        host.Step(3);
        // Set after three frames at normal speed. The copy takes over this setting and the
        // controller, but not the flag, the state or the position.
        anim.speed = 2f;
        Assert.True(anim.IsInState("Running"));

        var copy = host.World.Instantiate(anim.gameObject, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<Animator>()!;
        Assert.Same(Boss, copy.controller);
        Assert.Equal(2f, copy.speed);
        Assert.True(copy.IsInState("Idle"));
        Assert.False(copy.GetBool("Running"));
        Assert.Equal(0f, copy.CurrentState.normalizedTime);

        // Each steps on its own; the template is unchanged by the copy.
        copy.SetBool("Attack", true);
        host.Step();
        Assert.True(copy.IsInState("attack"));
        Assert.True(anim.IsInState("Running"));
        // Three frames at speed 1 give 0.375 and one at speed 2 adds 0.25, so 0.625.
        Assert.Equal(0.625f, anim.CurrentState.normalizedTime, 4);
        Assert.Equal(2, host.World.GetSystem<AnimationSystem>().Count);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        using var host = new GameHost();
        var anim = new GameObject("lonely").AddComponent<Animator>();
        anim.controller = AnimatorController.Create("c").State("s", 0.1f, loop: true).Event(0.5f, "AttackFollowAnim").Build();
        // The looping clip returns to its event on later passes, yet the missing receiver is
        // written to the log just once.
        host.Step(30);
        Assert.Equal(1, host.World.Log.CountContaining("AttackFollowAnim"));
    }

    [Fact]
    public void Faulty_descriptions_are_refused_with_every_fault_named()
    {
        // Build must gather the faults and throw one exception for them all: an event at 1.5,
        // beyond the clip's end; a second Idle, which also has length 0; a transition to an
        // undeclared state; a condition on an undeclared parameter; and an unknown entry state.
        var ex = Assert.Throws<ArgumentException>(() => AnimatorController.Create("bad")
            .Bool("Running")
            .State("Idle", 1f).Event(1.5f, "Late")
            .State("Idle", 0f)
            .Transition("Idle", "Walk", ("Running", true))
            .Transition("Idle", "Idle", ("Jumping", true))
            .Entry("Nowhere")
            .Build());
        foreach (var fault in new[] { "Late", "declared twice", "clip length 0", "no state 'Walk'", "no parameter 'Jumping'", "'Nowhere'" })
            Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void Destroyed_animators_leave_the_system()
    {
        var (host, anim, _) = Make(Boss);
        using var _h = host;
        var sys = host.World.GetSystem<AnimationSystem>();
        Assert.Equal(1, sys.Count);
        host.World.Destroy(anim.gameObject);
        // The count is read after frames have run, not directly after Destroy, so the test does
        // not require removal to be immediate.
        host.Step(2);
        Assert.Equal(0, sys.Count);
    }
}
