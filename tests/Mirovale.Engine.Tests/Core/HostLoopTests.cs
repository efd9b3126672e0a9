/*
 * Exercises the loop that turns drawn frames into world steps, along with its clocks, its input
 * recorder, the quit notice and the handling of components that throw. HostLoopTests counts frames
 * and notices through the loop of a GameHost, and tests FrameClock by itself. ComponentFaultTests
 * makes a component fail and checks whether the host's next Step throws or collects the fault,
 * depending on the exception kinds announced through ExpectExceptions. QuitCounter serves both
 * classes, counting quit notices and throwing on request.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public sealed class QuitCounter : MonoBehaviour
{
    public int quits;
    public bool throwInUpdate;
    public bool throwArgumentInUpdate;

    protected override void Update()
    {
        // Checked first, so with both switches set the InvalidOperationException is the one
        // thrown.
        if (throwInUpdate) throw new InvalidOperationException("broken on purpose");
        if (throwArgumentInUpdate) throw new ArgumentException("bad argument");
    }

    protected override void OnApplicationQuit() => quits++;
}

public class HostLoopTests
{
    private sealed class InputLog : IInputRecorder
    {
        public readonly List<(int Frame, bool Pressed, Vector2 At)> Seen = new();
        public void Record(int frame, RawInput input) => Seen.Add((frame, input.mouseButtons[0], input.mousePosition));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_drawn_frame_takes_its_world_steps_at_the_same_frame_time(int steps)
    {
        using var host = new GameHost();
        host.Loop.StepsPerFrame = steps;
        host.Step(3);
        Assert.Equal(3, host.Loop.FrameCount);
        // With four steps a frame, three drawn frames make 12 world frames. Each still lasts a
        // sixtieth of a second, so world time reaches 0.2 seconds and not 0.05.
        Assert.Equal(3 * steps, host.World.Time.frameCount);
        Assert.Equal(1f / 60f, host.World.Time.unscaledDeltaTime, 6);
        Assert.Equal(3 * steps / 60f, host.World.Time.unscaledTime, 4);
    }

    [Fact]
    public void A_run_ends_when_the_game_quits_and_the_quit_notice_goes_out_once()
    {
        using var host = new GameHost();
        var counter = new GameObject("saver").AddComponent<QuitCounter>();
        // The limit of 100 is there to end the run if the quit request goes unheeded; the expected
        // result is 5.
        int frames = host.Loop.Run(new QuitAfter(host.World, 5), frames: 100);
        Assert.Equal(5, frames);
        Assert.Equal(1, counter.quits);
        // Neither a second quit nor a direct NotifyQuit may raise the count, as Run has already
        // sent the notice.
        host.Quit();
        host.Loop.NotifyQuit();
        Assert.Equal(1, counter.quits);
    }

    /// <summary>
    /// Both hooks return true throughout, so the run must end because of RequestQuit and not
    /// because a hook refused to go on.
    /// </summary>
    private sealed class QuitAfter(World world, int frames) : IHostFrame
    {
        public bool BeforeFrame(HostLoop loop) => true;
        public bool AfterFrame(HostLoop loop)
        {
            if (loop.FrameCount == frames) world.RequestQuit();
            return true;
        }
    }

    [Fact]
    public void A_run_with_a_frame_count_stops_there_and_notifies_the_quit()
    {
        using var host = new GameHost();
        var counter = new GameObject("saver").AddComponent<QuitCounter>();
        Assert.Equal(7, host.Loop.Run(frames: 7));
        Assert.Equal(1, counter.quits);
        Assert.True(host.Loop.QuitNotified);
    }

    [Fact]
    public void Quitting_through_the_test_host_sends_the_quit_notice()
    {
        using var host = new GameHost();
        var counter = new GameObject("saver").AddComponent<QuitCounter>();
        host.Step();
        host.Quit();
        Assert.True(host.World.QuitRequested);
        Assert.Equal(1, counter.quits);
    }

    [Fact]
    public void The_recorder_hears_every_world_step_s_input_as_the_game_reads_it()
    {
        using var host = new GameHost();
        var log = new InputLog();
        host.Loop.Recorder = log;
        host.Loop.StepsPerFrame = 2;
        host.Press(10, 20);
        host.Release();
        // Press and Release each advance one drawn frame, which is two world steps here, so each
        // input is recorded twice under consecutive world frame numbers. The release keeps the
        // last position.
        Assert.Equal([(1, true, new Vector2(10, 20)), (2, true, new Vector2(10, 20)), (3, false, new Vector2(10, 20)), (4, false, new Vector2(10, 20))], log.Seen);
    }

    [Fact]
    public void A_real_clock_starts_at_a_sixtieth_and_clamps_a_stall()
    {
        var clock = FrameClock.Real(maxSeconds: 0.05f);
        Assert.Equal(1f / 60f, clock.Next(), 6);
        // Sleeps well past the 0.05 limit, so the next reading must be exactly the limit however
        // late the thread wakes.
        Thread.Sleep(120);
        Assert.Equal(0.05f, clock.Next());
        var still = clock.Next();
        // The time since the last reading depends on the machine, so just the range is checked:
        // the stall cut off above must not push it out of bounds.
        Assert.InRange(still, 0f, 0.05f);
    }

    [Fact]
    public void A_fixed_clock_keeps_its_frame_time_and_refuses_a_bad_one()
    {
        var clock = FrameClock.Fixed(0.02f);
        // Neither NaN nor a negative value throws; both are ignored and 0.02 stays in force until
        // a valid value arrives.
        clock.FixedSeconds = float.NaN;
        clock.FixedSeconds = -1f;
        Assert.Equal(0.02f, clock.Next());
        clock.FixedSeconds = 0.1f;
        Assert.Equal(0.1f, clock.Next());
    }
}

public class ComponentFaultTests
{
    [Fact]
    public void A_component_that_throws_fails_the_step_that_saw_it_and_names_the_object()
    {
        using var host = new GameHost();
        new GameObject("Gremlin").AddComponent<QuitCounter>().throwInUpdate = true;
        var fault = Assert.Throws<ComponentFaultException>(() => host.Step());
        Assert.Contains("'Gremlin'", fault.Message);
        Assert.Contains("broken on purpose", fault.Message);
        Assert.IsType<InvalidOperationException>(fault.InnerException);
    }

    [Fact]
    public void A_test_that_expects_the_kind_goes_on_and_keeps_what_was_caught()
    {
        using var host = new GameHost().ExpectExceptions<InvalidOperationException>();
        new GameObject("Gremlin").AddComponent<QuitCounter>().throwInUpdate = true;
        host.Step(3);
        // One fault for each step shows that the component is still called after it has thrown.
        Assert.Equal(3, host.CaughtExceptions.Count);
        Assert.All(host.CaughtExceptions, c => Assert.Equal("Gremlin", c.ObjectName));
    }

    [Fact]
    public void Expecting_one_kind_does_not_hide_another()
    {
        using var host = new GameHost().ExpectExceptions<InvalidOperationException>();
        // ArgumentException doesn't derive from InvalidOperationException, so the expectation
        // doesn't cover it and the step must fail.
        new GameObject("Gremlin").AddComponent<QuitCounter>().throwArgumentInUpdate = true;
        Assert.Throws<ComponentFaultException>(() => host.Step());
    }

    [Fact]
    public void A_throwing_set_up_outside_a_step_fails_the_next_step()
    {
        using var host = new GameHost();
        // The exception doesn't come out of AddComponent, or the test would end here; it is held
        // until the next Step throws it.
        new GameObject("Gremlin").AddComponent<QuitCounter>(_ => throw new InvalidOperationException("set-up failed"));
        var fault = Assert.Throws<ComponentFaultException>(() => host.Step());
        Assert.Contains("set-up failed", fault.Message);
    }
}
