/*
 * Runs tweens through a GameHost whose frames are stepped by hand, so every expected value follows
 * from the number of frames and the frame time. A test creates objects, starts tweens through
 * extension methods or the static Tweens class, steps the host and then reads the driven value,
 * the callback counters or the handle's IsActive. Settings such as easing, loops, delay and links
 * are chained onto the handle before the first step. The later tests concentrate on lifetime:
 * killing by target, destroyed owners, reused tween states and callbacks that change the set of
 * running tweens.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Tweening;

public class TweenTests
{
    // Frames of 1/8 s keep every time in these tests exact in binary.
    private static GameHost Host() => new() { FrameTime = 0.125f };

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_passes_through_eased_values_and_ends_exactly_at_its_target()
    {
        using var host = Host();
        var t = new GameObject("unit").transform;
        t.position = new Vector3(1, 0, 0);
        int completed = 0;
        var tw = t.TweenMove(new Vector3(5, 2, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Four frames are 0.5 s, half of the way from (1, 0, 0) to (5, 2, 0).
        host.Step(4);
        AssertNear(new Vector3(3, 1, 0), t.position);
        Assert.True(tw.IsActive);
        host.Step(4);
        AssertNear(new Vector3(5, 2, 0), t.position);
        Assert.Equal(1, completed);
        Assert.False(tw.IsActive);
        // Steps on past the end to show that a finished tween neither moves the object again nor
        // repeats its completion callback.
        host.Step(4);
        AssertNear(new Vector3(5, 2, 0), t.position);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_default_easing_slows_toward_the_end()
    {
        using var host = Host();
        var t = new GameObject("o").transform;
        t.TweenMoveX(10f, 1f);
        host.Step(4);
        // Out-quad gives 1 - 0.5 * 0.5 = 0.75 of the distance of 10.
        Assert.Equal(7.5f, t.position.X, 4); // out-quad at half time
    }

    [Theory]
    // loops, type, value at 1.25 s, value at the end (a linear move of x from 0 to 10 over 1 s per pass)
    [InlineData(2, LoopType.Restart, 2.5f, 10f)]
    [InlineData(3, LoopType.Restart, 2.5f, 10f)]
    [InlineData(2, LoopType.Yoyo, 7.5f, 0f)]
    [InlineData(3, LoopType.Yoyo, 7.5f, 10f)]
    [InlineData(2, LoopType.Incremental, 12.5f, 20f)]
    [InlineData(3, LoopType.Incremental, 12.5f, 30f)]
    public void Loops_end_where_their_type_dictates(int loops, LoopType type, float at125, float final)
    {
        using var host = Host();
        var t = new GameObject("o").transform;
        int steps = 0, completes = 0;
        t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Ten frames are 1.25 s, a quarter into the second pass. Restart is at 2.5 again, Yoyo has
        // come down from 10 to 7.5, and Incremental has added 2.5 to the 10 already covered.
        host.Step(10);
        Assert.Equal(at125, t.position.X, 4);
        // Together with the ten frames before, this runs 1.25 s beyond the last pass, so the final
        // value must also hold after the end.
        host.Step(8 * loops);
        Assert.Equal(final, t.position.X, 4);
        // The step callback counts the last pass too, while the completion callback runs once for
        // the whole series.
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Endless_ping_pong_keeps_going_and_one_long_frame_crosses_several_passes()
    {
        using var host = Host();
        var t = new GameObject("o").transform;
        int steps = 0;
        // A loop count of -1 repeats without end, so this tween stays active until something kills
        // it.
        var tw = t.TweenLocalMoveY(4f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.StepFrames(0.3125f); // 1.25 passes: on the way back, a quarter down
        Assert.Equal(1, steps);
        Assert.Equal(3f, t.localPosition.Y, 4);
        host.Step(40); // 5 s more: 20 passes
        // In total 5.3125 s have gone by, which is 21.25 passes of 0.25 s. The one finished in the
        // long frame is part of the 21.
        Assert.Equal(21, steps);
        Assert.Equal(3f, t.localPosition.Y, 4); // pass 21 (odd) comes back down again, a quarter of the way
        Assert.True(tw.IsActive);
    }

    [Fact]
    public void Tweens_started_together_with_delays_follow_one_another_and_read_their_start_late()
    {
        // The ink bottle's pulse: up to 1.5 over 0.3 s and, after 0.3 s, back to 1 over 0.3 s.
        using var host = new GameHost { FrameTime = 0.05f };
        var t = new GameObject("bottle").transform;
        t.TweenScale(1.5f, 0.3f);
        // Both tweens exist from the start and drive the same scale. This one must read its start
        // value only when its delay ends: read now, it would be 1 and the scale would not shrink
        // from 1.5.
        t.TweenScale(1f, 0.3f).SetDelay(0.3f);
        host.Step(6);
        // Three decimals are enough here, because 0.05 has no exact binary form and the summed
        // frame times drift slightly.
        Assert.Equal(1.5f, t.localScale.X, 3);
        host.Step(3);
        // Half-way through the shrink. The wide range only shows that the scale is between the two
        // ends, without fixing the default easing.
        Assert.InRange(t.localScale.X, 1.01f, 1.49f);
        host.Step(3);
        AssertNear(Vector3.One, t.localScale, 1e-3f);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        using var host = Host();
        var t = new GameObject("o").transform;
        var tw = t.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        // Two frames are half of the 0.5 s delay, so the position is changed while the tween is
        // still waiting.
        host.Step(2);
        t.position = new Vector3(6, 0, 0); // moved by other code during the delay
        host.Step(2);
        // The delay has just run out with no time left over, so the tween has made no progress
        // from 6.
        Assert.Equal(6f, t.position.X, 4);
        host.Step(4);
        // A start read at creation would have been 0 and would give 5 here.
        Assert.Equal(8f, t.position.X, 4); // half-way from 6 to 10
        Assert.True(tw.IsActive);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        using var host = Host();
        var scaled = new GameObject("scaled").transform;
        var panel = new GameObject("panel").AddComponent<FakePanel>();
        panel.anchoredPosition = new Vector2(0, 300);
        scaled.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        panel.TweenAnchorPos(Vector2.Zero, 1f).SetEase(Ease.Linear).SetUnscaled();
        var delayed = 0;
        Tweens.DelayedCall(0.25f, () => delayed++);
        // Set after the tweens and the delayed call were created but before any frame runs, so the
        // scaled ones get no time at all.
        host.World.Time.timeScale = 0f;
        host.Step(4);
        Assert.Equal(0f, scaled.position.X);
        Assert.Equal(0, delayed);
        // The unscaled panel has used 0.5 s of real frame time and is half-way from 300 to 0.
        Assert.Equal(new Vector2(0, 150), panel.anchoredPosition);
        host.World.Time.timeScale = 1f;
        host.Step(4);
        // Only the last four frames count for the scaled tween, giving 5 and not 10. The delayed
        // call needs 0.25 s of scaled time and so also fires in this stretch, while the panel has
        // had its full second.
        Assert.Equal(5f, scaled.position.X, 4);
        Assert.Equal(1, delayed);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_and_complete_jumps_to_the_end()
    {
        using var host = Host();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int aCompleted = 0, bCompleted = 0;
        a.TweenMoveX(10f, 1f).OnComplete(() => aCompleted++);
        a.TweenScale(2f, 1f).OnComplete(() => aCompleted++);
        b.TweenMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => bCompleted++);
        host.Step(2);
        float aX = a.position.X;
        // Kill returns how many tweens it ended: the move and the scale of this transform.
        Assert.Equal(2, Tweens.Kill(a));
        host.Step(20);
        // Exact equality is right, as a killed tween leaves the value where the last frame put it.
        Assert.Equal(aX, a.position.X);
        Assert.Equal(0, aCompleted);
        Assert.Equal(10f, b.position.X, 4);
        Assert.Equal(1, bCompleted);

        var c = new GameObject("c").transform;
        int cCompleted = 0;
        c.TweenMoveX(-4f, 1f).SetLoops(3, LoopType.Incremental).OnComplete(() => cCompleted++);
        host.Step();
        // Completing goes to the end of all three passes and not just the current one: each adds
        // -4, so x ends at -12. The completion callback runs as well, unlike in the plain kill
        // above.
        c.KillTweens(complete: true);
        Assert.Equal(-12f, c.position.X, 4);
        Assert.Equal(1, cCompleted);
        Assert.False(Tweens.IsTweening(c));
    }

    [Fact]
    public void Killing_by_game_object_ends_the_tweens_of_its_transform_and_components()
    {
        using var host = Host();
        var go = new GameObject("label");
        var panel = go.AddComponent<FakePanel>();
        go.transform.TweenScale(3f, 1f);
        panel.TweenFade(0f, 1f);
        var other = new GameObject("other").AddComponent<FakePanel>();
        other.TweenFade(0f, 1f);
        // The count covers one tween whose target is the transform and one whose target is the
        // panel component on the same object.
        Assert.Equal(2, go.KillTweens());
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void Destroying_the_target_stops_its_tweens_quietly()
    {
        using var host = Host();
        var unit = new GameObject("unit");
        int updates = 0, completes = 0, kills = 0;
        unit.transform.TweenRotate(new Vector3(0, 90, 0), 1f).OnUpdate(() => updates++).OnComplete(() => completes++).OnKill(() => kills++);
        var sound = new GameObject("gallop").AddComponent<FakeSound>();
        sound.TweenVolume(0.5f, 5f).OnUpdate(() => updates++);
        host.Step(2);
        host.World.Destroy(unit);
        host.World.Destroy(sound); // a component on its own
        host.Step(); // destruction happens at the end of this frame
        // Taken only after the frame in which the objects are destroyed, because the tweens may
        // still update during it. From here the count must not change.
        int seen = updates;
        host.Step(20);
        Assert.Equal(seen, updates);
        Assert.Equal(0, completes);
        // Destruction is not treated as a kill or a completion, so neither callback runs. Code
        // that must clean up in this case cannot depend on OnKill.
        Assert.Equal(0, kills);
        Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);

        // Asking for a tween on a destroyed object gives an inert handle and a warning.
        var dead = unit.transform.TweenMoveX(3f, 1f).SetLoops(-1);
        // The chained SetLoops call must also be harmless on a handle that has no tween behind it.
        Assert.False(dead.IsActive);
        Assert.True(host.LogContains("destroyed target"));
    }

    [Fact]
    public void A_linked_tween_on_plain_data_stops_when_its_owner_is_destroyed()
    {
        using var host = Host();
        var water = new GameObject("water");
        var material = new FakeMaterial();
        var tw = material.TweenTextureOffset(Vector2.One, 40f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(water);
        host.Step(8);
        // One second of a 40 s pass moves the offset by 1/40 = 0.025.
        Assert.Equal(1f / 40f, material.textureOffset.X, 5);
        Assert.Equal(1, Tweens.Kill(material)); // kill-by-target works on plain data too
        Assert.False(tw.IsActive);
        // Lasts 1 s but only two frames follow, so it can become inactive only through the
        // destroyed link and not by finishing.
        var again = material.TweenTextureOffset(Vector2.Zero, 1f).SetLink(water);
        host.World.Destroy(water);
        host.Step(2);
        Assert.False(again.IsActive);
    }

    [Fact]
    public void An_ended_tweens_handle_does_not_reach_the_tween_that_reuses_its_slot()
    {
        using var host = Host();
        var a = new GameObject("a").transform;
        // Lasts exactly one frame, so it is over well before the second tween is created.
        var old = a.TweenMoveX(1f, 0.125f);
        host.Step(2); // ends; its state goes back to the pool
        var b = new GameObject("b").transform;
        var fresh = b.TweenMoveX(8f, 1f).SetEase(Ease.Linear);
        // Every call on the old handle must be ignored. If one got through, the new tween would
        // loop endlessly, follow another curve or be killed, and the checks below would fail.
        old.SetLoops(-1).SetEase(Ease.InBack).Kill();
        Assert.True(fresh.IsActive);
        host.Step(8);
        Assert.Equal(8f, b.position.X, 4);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void Rotations_turn_the_short_way_or_through_the_angles_given()
    {
        using var host = Host();
        var shortWay = new GameObject("short").transform;
        // From 0 to 270 the short way is -90 degrees, so half the time gives -45, which reads as
        // 315.
        shortWay.TweenRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        var spin = new GameObject("spin").transform;
        // Needs FastBeyond360, since the short way to -360 degrees is no turn at all.
        spin.TweenLocalRotate(new Vector3(0, 0, -360), 3f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        host.Step(4);
        Assert.Equal(315f, shortWay.eulerAngles.Y, 2); // -45: the short way to 270 is backwards
        // 0.5 s of 3 s is a sixth of -360, that is -60, read back as 300.
        Assert.Equal(300f, spin.localEulerAngles.Z, 2); // a sixth of a full turn backwards
        host.Step(24); // 3 s more: one whole turn later, a sixth in again
        Assert.Equal(270f, shortWay.eulerAngles.Y, 2);
        Assert.Equal(300f, spin.localEulerAngles.Z, 2);
    }

    [Fact]
    public void A_relative_incremental_turn_carries_on_from_where_each_pass_ended()
    {
        // The moving bar: half a turn about the vertical axis per pass, each continuing the last.
        using var host = Host();
        // Starts at 1 degree and not 0, so a pass that restarted from zero or dropped the starting
        // angle would show in the result.
        var bar = new GameObject("bar").transform;
        bar.localEulerAngles = new Vector3(0, 1, 0);
        bar.TweenLocalRotate(new Vector3(0, 180, 0), 1f, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.Step(20); // 2.5 passes: 450 degrees on
        // 1 + 450 = 451 degrees, which is 91 after taking off a full turn.
        Assert.Equal(91f, bar.localEulerAngles.Y, 2);
    }

    [Fact]
    public void Look_at_and_quaternion_rotations_end_facing_their_target()
    {
        using var host = Host();
        var t = new GameObject("unit").transform;
        t.position = new Vector3(1, 0, 1);
        t.TweenLookAt(new Vector3(1, 0, -5), 0.5f);
        var u = new GameObject("other").transform;
        var goal = MathUtil.LookRotation(new Vector3(1, 0, 0));
        u.TweenRotate(goal, 0.5f);
        // Four frames cover the full 0.5 s of both turns.
        host.Step(4);
        // The direction from (1, 0, 1) to (1, 0, -5) is (0, 0, -6), or (0, 0, -1) at unit length.
        AssertNear(new Vector3(0, 0, -1), t.forward);
        AssertNear(new Vector3(1, 0, 0), u.forward);
    }

    [Fact]
    public void Value_getter_setter_and_interface_tweens_drive_their_targets()
    {
        using var host = Host();
        var counts = new List<int>();
        // The list's Add method is the setter, so the list records each value in the order it was
        // delivered.
        Tweens.Integer(0, 3, 1f, counts.Add).SetEase(Ease.Linear);
        float f = 0f;
        Tweens.Value(2f, 4f, 0.5f, v => f = v).SetEase(Ease.Linear);
        var colour = Vector4.Zero;
        Tweens.Value(new Vector4(1, 0, 0, 1), new Vector4(0, 0, 1, 0), 0.5f, c => colour = c).SetEase(Ease.Linear);
        var body = new Vector3(0, 0, 0);
        // Reads its start through the getter and writes through the setter. Both capture the same
        // local, so the tween drives a plain variable with no object as target.
        Tweens.To(() => body, p => body = p, new Vector3(0, 0, 8), 1f).SetEase(Ease.Linear);
        var label = new GameObject("textBonus").AddComponent<FakePanel>();
        label.TweenFade(0f, 1f).SetEase(Ease.Linear);
        label.TweenAnchorPosY(150f, 1f).SetEase(Ease.Linear);
        host.Step(4);
        // The two 0.5 s tweens have ended by now, while those lasting 1 s are half-way.
        Assert.Equal(4f, f, 4);
        Assert.Equal(new Vector4(0, 0, 1, 0), colour);
        Assert.Equal(4f, body.Z, 4);
        Assert.Equal(0.5f, label.alpha, 4);
        Assert.Equal(75f, label.anchoredPosition.Y, 4);
        host.Step(4);
        // Eight frames give eight entries: the setter is called each frame even when the rounded
        // number is unchanged, and there is no extra call for the start value.
        Assert.Equal([0, 1, 1, 2, 2, 2, 3, 3], counts); // rounded: 0.375 -> 0, 0.75 -> 1, 1.125 -> 1, 1.5 -> 2 ...
        Assert.Equal(8f, body.Z, 4);
        Assert.Equal(0f, label.alpha, 4);
    }

    [Fact]
    public void Callbacks_may_start_tweens_and_a_throwing_callback_is_logged_without_stopping_the_others()
    {
        using var host = Host().ExpectExceptions<InvalidOperationException>();
        var t = new GameObject("chest").transform;
        // The callback adds a tween to the same transform while the system is updating its tweens,
        // so starting one must be allowed in mid-update.
        t.TweenMoveY(-1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => t.TweenMoveY(-1.87f, 0.25f).SetEase(Ease.Linear));
        // Placed between two well-behaved tweens, so the one after it shows whether the exception
        // cut the update short.
        Tweens.Value(0f, 1f, 0.25f, _ => throw new InvalidOperationException("boom"));
        var other = new GameObject("other").transform;
        other.TweenMoveX(1f, 0.25f);
        host.Step(2);
        Assert.Equal(-1f, t.position.Y, 4);
        Assert.Equal(1f, other.position.X, 4);
        host.Step(3); // the chained tween begins the frame after and takes 2 frames
        Assert.Equal(-1.87f, t.position.Y, 4);
        Assert.True(host.LogContains("boom"));
        Assert.NotEmpty(host.CaughtExceptions);
    }

    [Fact]
    public void Pause_and_play_hold_and_resume_a_tween()
    {
        using var host = Host();
        var t = new GameObject("o").transform;
        var tw = t.TweenMoveX(8f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        tw.Pause();
        host.Step(4);
        // Without the pause, six frames would have brought x to 6.
        Assert.Equal(2f, t.position.X, 4);
        Assert.False(tw.IsPlaying);
        // Play works by target like Kill and returns the number of tweens it resumed. The next two
        // frames continue from 2, with the paused time left out.
        Assert.Equal(1, Tweens.Play(t));
        host.Step(2);
        Assert.Equal(4f, t.position.X, 4);
    }

    [Fact]
    public void Kill_by_target_follows_targets_and_links_set_after_creation()
    {
        using var host = Host();
        var unit = new GameObject("unit");
        var other = new GameObject("other");
        var counter = new object();
        float v = 0f;
        // A value tween is given a plain object as its target here, purely as a key by which Kill
        // can find it.
        var value = Tweens.Value(0f, 1f, 1f, x => v = x).SetTarget(counter);
        // Linking to another object also moves the tween to that object for kill-by-target, though
        // it still drives the position of the first.
        var linked = unit.transform.TweenMoveX(5f, 1f).SetLink(other);
        Assert.Equal(0, Tweens.Kill(unit)); // the move now belongs to "other"
        Assert.True(linked.IsActive);
        Assert.Equal(1, Tweens.Kill(other));
        Assert.Equal(1, Tweens.Kill(counter));
        Assert.False(value.IsActive);
        host.Step(3);
        // Released states are reused without leaving stale entries behind.
        var again = unit.transform.TweenMoveX(1f, 1f);
        Assert.Equal(1, Tweens.Kill(unit.transform));
        Assert.False(again.IsActive);
        // A state that kept its former target when reused would still be counted under this key.
        Assert.Equal(0, Tweens.Kill(counter));
    }

    [Fact]
    public void Kill_by_target_reaches_every_tween_when_a_kill_callback_kills_a_sibling_and_starts_a_new_one()
    {
        using var host = Host();
        var unit = new GameObject("unit").transform;
        var first = unit.TweenMoveX(1f, 1f);
        var second = unit.TweenScale(2f, 1f);
        // Assigned inside the callback below, so it needs a value first for the compiler to accept
        // the later reads.
        Tween late = default;
        // The newest is walked first; its kill callback ends the next one in the chain out of turn
        // and starts a fresh tween, which the walk under way does not reach.
        unit.TweenMoveY(3f, 1f).OnKill(() =>
        {
            second.Kill();
            late = unit.TweenMoveZ(4f, 1f);
        });

        // The walk counts the newest tween and the first one. The second was already ended by the
        // callback, and the one started there is left alive.
        Assert.Equal(2, Tweens.Kill(unit));
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.True(late.IsActive);
        // Only the tween started by the callback is left, and a new call does reach it.
        Assert.Equal(1, Tweens.Kill(unit));
        Assert.False(Tweens.IsTweening(unit));

        // Killing the same target over and over in steady play leaves nothing behind in between.
        for (int i = 0; i < 50; i++)
        {
            unit.TweenMoveX(i, 1f);
            Assert.Equal(1, Tweens.Kill(unit));
        }
        // No frame ran during the loop, so one update is made before the system's count is
        // checked.
        host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
