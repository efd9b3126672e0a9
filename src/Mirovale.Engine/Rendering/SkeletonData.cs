using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>The look of a skeletal graphic at one moment: scale, turn (degrees), offset and opacity of its root.</summary>
public struct SkeletonPose
{
    public float scale;
    public float rotation;
    public Vector2 offset;
    public float alpha;

    public static SkeletonPose Rest => new() { scale = 1f, alpha = 1f };

    public static SkeletonPose Lerp(in SkeletonPose a, in SkeletonPose b, float t) => new()
    {
        scale = MathUtil.LerpUnclamped(a.scale, b.scale, t),
        rotation = MathUtil.LerpUnclamped(a.rotation, b.rotation, t),
        offset = Vector2.Lerp(a.offset, b.offset, t),
        alpha = MathUtil.LerpUnclamped(a.alpha, b.alpha, t),
    };
}

/// <summary>One named animation of a skeletal graphic: poses at key times, interpolated linearly.</summary>
public sealed class SkeletonAnimationClip
{
    private readonly (float Time, SkeletonPose Pose)[] _keys;

    public string name { get; }
    public float duration { get; }

    public SkeletonAnimationClip(string name, IEnumerable<(float Time, SkeletonPose Pose)> keys)
    {
        this.name = name;
        _keys = keys.OrderBy(k => k.Time).ToArray();
        if (_keys.Length == 0) _keys = [(0f, SkeletonPose.Rest)];
        duration = MathF.Max(_keys[^1].Time, 0f);
    }

    /// <summary>The pose <paramref name="time"/> seconds in (held at the last key after the end).</summary>
    public SkeletonPose Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Pose;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (time > _keys[i].Time) continue;
            var (t0, p0) = _keys[i - 1];
            var (t1, p1) = _keys[i];
            return SkeletonPose.Lerp(p0, p1, t1 > t0 ? (time - t0) / (t1 - t0) : 1f);
        }
        return _keys[^1].Pose;
    }
}

/// <summary>The data asset of a skeletal graphic: its animations by name.</summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonAnimationClip> _animations = new(StringComparer.Ordinal);

    public string name { get; }

    public SkeletonData(string name, params SkeletonAnimationClip[] animations)
    {
        this.name = name;
        foreach (var a in animations) _animations[a.name] = a;
    }

    public IEnumerable<string> AnimationNames => _animations.Keys;

    public SkeletonAnimationClip? FindAnimation(string animationName) =>
        _animations.TryGetValue(animationName, out var a) ? a : null;
}
