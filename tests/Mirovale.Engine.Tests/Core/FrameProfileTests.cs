/*
 * Attaches a FrameProfile to the world for a few frames and checks how it divides their time and
 * allocated bytes. Setting World.Profile starts the recording and setting it to null ends it,
 * after which the test reads the figures. One test covers means over several frames, the other the
 * latest frame alone, and Walker supplies a known allocation to measure.
 */
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>The frame profile names where a frame's time went: by stage, by behaviour type and by system.</summary>
public class FrameProfileTests
{
    private sealed class Walker : MonoBehaviour
    {
        public int updates, lateUpdates;
        public readonly List<int[]> kept = new();
        protected override void Update() { updates++; kept.Add(new int[64]); }
        protected override void LateUpdate() => lateUpdates++;
    }

    [Fact]
    public void A_profiled_frame_is_split_by_stage_behaviour_type_and_system_and_an_unprofiled_one_adds_nothing()
    {
        using var host = new GameHost();
        for (int i = 0; i < 3; i++) new GameObject("walker").AddComponent<Walker>();
        // Asks for the system before profiling starts, so that the Update stage has a TweenSystem
        // part to report.
        host.World.GetSystem<TweenSystem>();
        host.Step();
        var profile = new FrameProfile();
        host.World.Profile = profile;
        host.Step(4);
        // The two steps after this must leave the profile's frame count at four.
        host.World.Profile = null;
        host.Step(2);

        Assert.Equal(4, profile.Frames);
        var parts = profile.MeanMs().Select(p => (p.Stage, p.Part)).ToList();
        Assert.Contains((FrameProfile.Stage.Update, nameof(Walker)), parts);
        Assert.Contains((FrameProfile.Stage.Late, nameof(Walker)), parts);
        Assert.Contains((FrameProfile.Stage.Update, nameof(TweenSystem)), parts);
        Assert.Equal(parts.Count, parts.Distinct().Count());
        Assert.All(profile.MeanMs(), p => Assert.True(p.Ms >= 0));
        // Three walkers each keep a new array of 64 ints every frame.
        var walking = profile.MeanBytes().Single(p => p.Stage == FrameProfile.Stage.Update && p.Part == nameof(Walker));
        // At least 3 * 256 = 768 bytes of array data, at most 1216: 64 spare bytes an array for
        // its overhead, and 256 for the lists growing.
        Assert.InRange(walking.Bytes, 3 * 64 * 4, 3 * (64 * 4 + 64) + 256);
    }

    [Fact]
    public void The_latest_frame_is_split_on_its_own()
    {
        using var host = new GameHost();
        for (int i = 0; i < 3; i++) new GameObject("walker").AddComponent<Walker>();
        host.Step();
        var profile = new FrameProfile();
        host.World.Profile = profile;
        host.Step(5);
        host.World.Profile = null;

        var latest = profile.LatestFrame().ToList();
        Assert.Equal(latest.Count, latest.Select(p => (p.Stage, p.Part)).Distinct().Count());
        // One frame's arrays, not five frames' worth.
        var walking = latest.Single(p => p.Stage == FrameProfile.Stage.Update && p.Part == nameof(Walker));
        // Five frames together would come to at least 3840 bytes, far over the limit of 1216, so a
        // running total can't pass.
        Assert.InRange(walking.Bytes, 3 * 64 * 4, 3 * (64 * 4 + 64) + 256);
        double update = latest.Where(p => p.Stage == FrameProfile.Stage.Update).Sum(p => p.Ms);
        Assert.Equal(update, profile.LatestStageMs(FrameProfile.Stage.Update), 6);
        // The latest frame is one of the five profiled, so five times the StageMs figure is its
        // ceiling; the tiny addition absorbs rounding.
        Assert.True(profile.LatestStageMs(FrameProfile.Stage.Update) <= profile.StageMs(FrameProfile.Stage.Update) * 5 + 1e-9);
    }
}
