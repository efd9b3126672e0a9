namespace Mirovale.Engine.Rendering;

/// <summary>What plays on one track of a <see cref="SkeletonAnimator"/>.</summary>
public sealed class SkeletonTrackEntry
{
    internal SkeletonTrackEntry(SkeletonAnimationClip clip, bool loop, float delay)
    {
        animation = clip;
        this.loop = loop;
        this.delay = delay;
    }

    public SkeletonAnimationClip animation { get; }
    public bool loop { get; }
    /// <summary>Seconds to wait before this entry starts (queued entries).</summary>
    public float delay { get; internal set; }
    /// <summary>Seconds played so far.</summary>
    public float trackTime { get; internal set; }
    public bool IsComplete => !loop && trackTime >= animation.duration;
}

/// <summary>
/// A stand-in for a 2D skeletal graphic (the animated rank title): named animations from its
/// <see cref="skeletonData"/> played on tracks, the result applied to its object's scale and turn
/// around the pose it had when the animation started, and exposed as <see cref="pose"/>.
/// </summary>
public sealed class SkeletonAnimator : Behaviour
{
    private const int TrackCount = 4;

    public SkeletonData? skeletonData;
    /// <summary>Apply the pose's scale and turn to the object's transform.</summary>
    public bool applyToTransform = true;
    public bool useUnscaledTime = true;

    [NotCloned] private readonly SkeletonTrackEntry?[] _current = new SkeletonTrackEntry?[TrackCount];
    [NotCloned] private readonly Queue<SkeletonTrackEntry>[] _queued = [new(), new(), new(), new()];
    [NotCloned] private System.Numerics.Vector3 _baseScale = System.Numerics.Vector3.One;
    [NotCloned] private float _baseTurn;
    [NotCloned] private bool _hasBase;
    [NotCloned] internal int slot = -1;

    /// <summary>The combined pose of the playing tracks (track 0 first, later tracks multiply in).</summary>
    public SkeletonPose pose { get; private set; } = SkeletonPose.Rest;

    public SkeletonTrackEntry? GetCurrent(int track) => (uint)track < TrackCount ? _current[track] : null;

    /// <summary>Plays the named animation on a track now, dropping what was playing or queued there.</summary>
    public SkeletonTrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        var clip = Find(animationName, track);
        if (clip is null) return null;
        _queued[track].Clear();
        CaptureBase();
        return _current[track] = new SkeletonTrackEntry(clip, loop, 0f);
    }

    /// <summary>Queues the named animation after the current one on the track ends (plus a delay).</summary>
    public SkeletonTrackEntry? AddAnimation(int track, string animationName, bool loop, float delay = 0f)
    {
        var clip = Find(animationName, track);
        if (clip is null) return null;
        var e = new SkeletonTrackEntry(clip, loop, MathF.Max(0f, delay));
        if (_current[track] is null) { CaptureBase(); _current[track] = e; }
        else _queued[track].Enqueue(e);
        return e;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < TrackCount; i++) { _current[i] = null; _queued[i].Clear(); }
        pose = SkeletonPose.Rest;
        Apply();
    }

    private SkeletonAnimationClip? Find(string animationName, int track)
    {
        if ((uint)track >= TrackCount)
        {
            World.Log.Error($"'{name}': no animation track {track}");
            return null;
        }
        var clip = skeletonData?.FindAnimation(animationName);
        if (clip is null) World.Log.Error($"'{name}': animation \"{animationName}\" not found in {(skeletonData?.name ?? "no skeleton data")}");
        return clip;
    }

    private void CaptureBase()
    {
        if (_hasBase) return;
        _baseScale = transform.localScale;
        _baseTurn = transform.localEulerAngles.Z;
        _hasBase = true;
    }

    internal void Tick(float dt, float unscaledDt)
    {
        float step = useUnscaledTime ? unscaledDt : dt;
        var combined = SkeletonPose.Rest;
        bool any = false;
        for (int i = 0; i < TrackCount; i++)
        {
            var e = _current[i];
            if (e is null) continue;
            float left = step;
            if (e.delay > 0f) { float d = MathF.Min(e.delay, left); e.delay -= d; left -= d; }
            e.trackTime += left;
            if (!e.loop && e.trackTime >= e.animation.duration && _queued[i].Count > 0)
            {
                float over = e.trackTime - e.animation.duration;
                e = _current[i] = _queued[i].Dequeue();
                if (e.delay > 0f) { float d = MathF.Min(e.delay, over); e.delay -= d; over -= d; }
                e.trackTime = over;
            }
            float t = e.loop && e.animation.duration > 0f ? e.trackTime % e.animation.duration : e.trackTime;
            var p = e.animation.Evaluate(t);
            if (!any) { combined = p; any = true; }
            else
            {
                combined.scale *= p.scale;
                combined.rotation += p.rotation;
                combined.offset += p.offset;
                combined.alpha *= p.alpha;
            }
        }
        pose = combined;
        Apply();
    }

    private void Apply()
    {
        if (!applyToTransform || !_hasBase) return;
        transform.localScale = _baseScale * pose.scale;
        var e = transform.localEulerAngles;
        transform.localEulerAngles = e with { Z = _baseTurn + pose.rotation };
    }

    internal override void LiveChanged(bool isLive) => World.GetSystem<RenderSystem>().SetSkeletonLive(this, isLive);
}
