/*
 * Checks how frame time drives fixed steps, delayed invocations and coroutines, and that seeded
 * random numbers repeat. Ticker counts what has run; the tests start its routines or invocations,
 * let the host step by frames or seconds, and compare the counters. Time scale separates two
 * clocks: scaled waits, invocations and fixed steps stop at zero, while real-time waits go on.
 */
using System.Collections;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// The counters only ever go up, so a test can tell "not yet", "once" and "too often" apart.
/// </summary>
public sealed class Ticker : MonoBehaviour
{
    public int fixedSteps, ticks, scaledWaitsDone, realWaitsDone, untilDone, endOfFrame;
    public bool flag;

    protected override void FixedUpdate() => fixedSteps++;
    public void Tick() => ticks++;

    public IEnumerator ScaledWait() { yield return new WaitForSeconds(1f); scaledWaitsDone++; }
    public IEnumerator RealWait() { yield return new WaitForSecondsRealtime(1f); realWaitsDone++; }
    public IEnumerator Until() { yield return new WaitUntil(() => flag); untilDone++; }
    public IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; endOfFrame++; }
}

public class TimeTests
{
    [Fact]
    public void Fixed_steps_follow_scaled_time()
    {
        using var host = new GameHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        host.StepFrames(0.1f); // Start happens in this frame, then 5 fixed steps
        Assert.Equal(5, t.fixedSteps);
        // Each frame is half a fixed step of 0.02 s, so the remainder has to carry over between
        // frames: 4 × 0.01 s gives two more steps, 5 + 2 = 7.
        host.StepFrames(0.01f, 0.01f, 0.01f, 0.01f);
        Assert.Equal(7, t.fixedSteps);
        host.StepFrames(5f); // a long frame is capped
        // Uncapped, 5 s would bring 250 steps; at most 17 are allowed here.
        Assert.True(t.fixedSteps <= 7 + 17);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_scaled_waits_and_invocations_but_not_real_waits()
    {
        using var host = new GameHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        host.Step();
        t.StartCoroutine(t.ScaledWait());
        t.StartCoroutine(t.RealWait());
        t.Invoke(nameof(Ticker.Tick), 0.5f);
        int fixedBefore = t.fixedSteps;
        host.World.Time.timeScale = 0f;
        // Two seconds are longer than any of the three delays, so whatever has not run by now was
        // held back by the time scale.
        host.StepSeconds(2f);
        Assert.Equal(fixedBefore, t.fixedSteps);
        Assert.Equal(0, t.scaledWaitsDone);
        Assert.Equal(0, t.ticks);
        Assert.Equal(1, t.realWaitsDone);
        host.World.Time.timeScale = 1f;
        // The scaled wait still has its full second to go after the pause; the extra 0.05 s leaves
        // room for frame rounding.
        host.StepSeconds(1.05f);
        Assert.Equal(1, t.scaledWaitsDone);
        Assert.Equal(1, t.ticks);
    }

    [Fact]
    public void Repeating_invocations_run_every_period_until_cancelled_by_name()
    {
        using var host = new GameHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.InvokeRepeating(nameof(Ticker.Tick), 1f, 1f);
        // Calls fall due at 1, 2 and 3 s. Ending at 3.5 s keeps the count half a period away from
        // its neighbours.
        host.StepSeconds(3.5f);
        Assert.Equal(3, t.ticks);
        Assert.True(t.IsInvoking(nameof(Ticker.Tick)));
        t.CancelInvoke(nameof(Ticker.Tick));
        host.StepSeconds(3f);
        Assert.Equal(3, t.ticks);
        Assert.False(t.IsInvoking(nameof(Ticker.Tick)));
    }

    [Fact]
    public void Invocations_stop_with_their_object_and_unknown_names_are_logged()
    {
        using var host = new GameHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        t.Invoke("NoSuchOperation", 0f);
        // Nothing has been stepped: the unknown name is reported by Invoke itself, not when the
        // call would fall due.
        Assert.True(host.LogContains("NoSuchOperation"));
        host.StepSeconds(0.25f);
        // The next call would be due about 0.3 s in, well inside the following second, so a timer
        // that outlived its object would raise the count.
        int n = t.ticks;
        host.World.Destroy(t.gameObject);
        host.StepSeconds(1f);
        Assert.Equal(n, t.ticks);
    }

    [Fact]
    public void Waits_until_a_condition_and_end_of_frame_resume_at_their_moments()
    {
        using var host = new GameHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartCoroutine(t.Until());
        t.StartCoroutine(t.EndOfFrame());
        Assert.Equal(0, t.endOfFrame);
        host.Step(3);
        // Three frames but one resumption, because the routine yields once and then ends.
        Assert.Equal(1, t.endOfFrame);
        Assert.Equal(0, t.untilDone);
        t.flag = true;
        host.Step();
        Assert.Equal(1, t.untilDone);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        using var host = new GameHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartCoroutine(t.ScaledWait());
        t.gameObject.SetActive(false);
        // Switching the object on again does not revive the routine: two seconds pass and its
        // one-second wait never completes.
        t.gameObject.SetActive(true);
        host.StepSeconds(2f);
        Assert.Equal(0, t.scaledWaitsDone);
    }

    [Fact]
    public void Seeded_worlds_draw_the_same_numbers_and_integer_draws_exclude_the_upper_bound()
    {
        using var a = new GameHost(seed: 7);
        var seqA = Enumerable.Range(0, 50).Select(_ => a.World.Random.Range(0, 3)).ToArray();
        using var b = new GameHost(seed: 7);
        var seqB = Enumerable.Range(0, 50).Select(_ => b.World.Random.Range(0, 3)).ToArray();
        Assert.Equal(seqA, seqB);
        Assert.All(seqA, v => Assert.InRange(v, 0, 2));
        // Together with the range check this shows that 2, the highest value allowed, is really
        // drawn and that 3 is not.
        Assert.Contains(2, seqA);
    }
}
