/*
 * Plays clips on a SkeletonAnimator by stepping a GameHost with a fixed frame time, then checks
 * the current clip, the pose and the object's scale. The skeleton data has to be set before a clip
 * is asked for by name.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Rendering;

public class SkeletonAnimatorTests
{
    /// <summary>
    /// The expected numbers below follow from these keys: appear ends at 0.9 s, and loop lasts 2 s
    /// with its peak of 1.1 at 1 s.
    /// </summary>
    private static SkeletonData RankTitle() => new("rank title",
        new SkeletonAnimationClip("appear", [(0f, new SkeletonPose { scale = 0f, alpha = 0f }), (0.5f, new SkeletonPose { scale = 1.2f, alpha = 1f }), (0.9f, SkeletonPose.Rest)]),
        new SkeletonAnimationClip("loop", [(0f, SkeletonPose.Rest), (1f, new SkeletonPose { scale = 1.1f, alpha = 1f }), (2f, SkeletonPose.Rest)]));

    [Fact]
    public void Appear_then_loop_plays_on_track_zero_and_scales_the_title()
    {
        using var host = new GameHost();
        var sk = new GameObject("Title").AddComponent<SkeletonAnimator>();
        sk.skeletonData = RankTitle();
        sk.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        sk.SetAnimation(0, "appear", false);
        sk.AddAnimation(0, "loop", true);
        host.FrameTime = 0.25f;
        host.Step();
        // Halfway to the key at 0.5 s the scale is 1.2 / 2 = 0.6; times the object's own scale of
        // 2 that makes 1.2.
        Assert.Equal(0.6f, sk.pose.scale, 1e-3f);
        Assert.Equal(1.2f, sk.transform.localScale.X, 1e-3f);
        host.Step(3); // 1.0 s: appear (0.9 s) is over, loop is 0.1 s in
        Assert.Equal("loop", sk.GetCurrent(0)!.animation.name);
        // A tenth of the way from 1 to 1.1.
        Assert.Equal(1.01f, sk.pose.scale, 1e-3f);
        host.Step(8); // 3.0 s in total: the 2 s loop wrapped back to 0.1 s
        Assert.Equal("loop", sk.GetCurrent(0)!.animation.name);
        Assert.Equal(1.01f * 2, sk.transform.localScale.X, 1e-3f);
    }

    [Fact]
    public void An_unknown_animation_is_logged_and_nothing_plays()
    {
        using var host = new GameHost();
        var sk = new GameObject("Title").AddComponent<SkeletonAnimator>();
        sk.skeletonData = RankTitle();
        Assert.Null(sk.SetAnimation(0, "dance", true));
        Assert.True(host.LogContains("animation \"dance\" not found in rank title"));
        Assert.Null(sk.GetCurrent(0));
    }
}
