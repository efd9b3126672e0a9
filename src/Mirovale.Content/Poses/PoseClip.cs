using System.Numerics;

namespace Mirovale.Content.Poses;

/// <summary>One key of a bone: at a normalised time, a turn (Euler degrees) and a shift from the rest pose.</summary>
public readonly record struct PoseKey(float Time, Vector3 Euler, Vector3 Shift = default);

/// <summary>The keys of one bone in one clip, in time order.</summary>
public sealed class PoseTrack
{
    public string Bone { get; }
    public PoseKey[] Keys { get; }
    /// <summary>Whether any key shifts the bone (most only turn it).</summary>
    public bool Shifts { get; }
    internal int BoneIndex = -1;

    public PoseTrack(string bone, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"track of '{bone}' has no keys");
        Bone = bone;
        Keys = keys.OrderBy(k => k.Time).ToArray();
        Shifts = Keys.Any(k => k.Shift != Vector3.Zero);
    }

    /// <summary>The turn (as a rotation) and shift at normalised time <paramref name="t"/>; the same numbers as <see cref="Sample"/> gives.</summary>
    public void SampleTurn(float t, bool loop, out Quaternion turn, out Vector3 shift)
    {
        Sample(t, loop, out var euler, out shift);
        turn = MathUtil.Euler(euler);
    }

    /// <summary>The pose at normalised time <paramref name="t"/> (0..1), straight lines between keys; a loop wraps from the last key to the first.</summary>
    public void Sample(float t, bool loop, out Vector3 euler, out Vector3 shift)
    {
        var k = Keys;
        if (k.Length == 1 || t <= k[0].Time && !loop) { euler = k[0].Euler; shift = k[0].Shift; return; }
        for (int i = 0; i + 1 < k.Length; i++)
        {
            if (t > k[i + 1].Time) continue;
            if (t < k[i].Time) break;
            float u = (t - k[i].Time) / MathF.Max(1e-6f, k[i + 1].Time - k[i].Time);
            euler = Vector3.Lerp(k[i].Euler, k[i + 1].Euler, u);
            shift = Vector3.Lerp(k[i].Shift, k[i + 1].Shift, u);
            return;
        }
        var last = k[^1];
        if (!loop) { euler = t < k[0].Time ? k[0].Euler : last.Euler; shift = t < k[0].Time ? k[0].Shift : last.Shift; return; }
        // Wrap: from the last key to the first key one pass later.
        float span = 1f - last.Time + k[0].Time;
        float w = t >= last.Time ? t - last.Time : t + 1f - last.Time;
        float f = span > 1e-6f ? w / span : 0f;
        euler = Vector3.Lerp(last.Euler, k[0].Euler, f);
        shift = Vector3.Lerp(last.Shift, k[0].Shift, f);
    }
}

/// <summary>One track's answer at one time: the turn as a rotation and the shift from the rest pose.</summary>
public readonly record struct PoseSample(Quaternion Turn, Vector3 Shift);

/// <summary>The pose of a rig through one animation state.</summary>
public sealed class PoseClip
{
    public string State { get; }
    public bool Loop { get; }
    public PoseTrack[] Tracks { get; }

    // Every track's answer at one time, kept for the few latest times: units that march in step ask
    // the same time of the same clip, so one look-up serves all tracks. The clips are shared by every
    // world and a world's poses may be written on worker threads, so each of the first few threads to
    // ask keeps a set of answers of its own (only that thread reads or writes it); later ones compute theirs.
    private sealed class Kept(int tracks)
    {
        public uint TimeBits;
        public bool Valid;
        public readonly PoseSample[] Samples = new PoseSample[tracks];
    }

    private const int KeptTimes = 16, KeptThreads = 8;
    // The managed thread id owning each set of kept answers (0: none yet), and the sets.
    private readonly int[] _keptBy = new int[KeptThreads];
    private readonly Kept[]?[] _kept = new Kept[]?[KeptThreads];

    public PoseClip(string state, bool loop, params PoseTrack[] tracks)
    {
        State = state;
        Loop = loop;
        Tracks = tracks;
        // The first set is made with the clip, so the thread that runs the game does not make its own mid-battle.
        _kept[0] = NewSet();
    }

    /// <summary>
    /// Every track's turn and shift at normalised time <paramref name="t"/>, in track order: the very
    /// numbers <see cref="PoseTrack.SampleTurn"/> gives. The answer is either kept by the clip for the
    /// asking thread (valid until that thread asks the clip again) or written into
    /// <paramref name="scratch"/> (at least one entry per track). Any thread may ask.
    /// </summary>
    public ReadOnlySpan<PoseSample> SampleAll(float t, Span<PoseSample> scratch)
    {
        var set = KeptFor(Environment.CurrentManagedThreadId);
        if (set is null)
        {
            Fill(t, scratch);
            return scratch[..Tracks.Length];
        }
        uint bits = BitConverter.SingleToUInt32Bits(t);
        var kept = set[(int)((bits * 2654435761u) >> 28)];
        if (!kept.Valid || kept.TimeBits != bits)
        {
            Fill(t, kept.Samples);
            kept.TimeBits = bits;
            kept.Valid = true;
        }
        return kept.Samples;
    }

    /// <summary>The calling thread's kept answers, made when it first asks while a set is free; none when all are taken.</summary>
    private Kept[]? KeptFor(int thread)
    {
        var by = _keptBy;
        for (int s = 0; s < by.Length; s++)
        {
            int owner = Volatile.Read(ref by[s]);
            if (owner == thread) return _kept[s];
            if (owner == 0 && Interlocked.CompareExchange(ref by[s], thread, 0) == 0) return _kept[s] ??= NewSet();
        }
        return null;
    }

    private Kept[] NewSet()
    {
        var set = new Kept[KeptTimes];
        for (int i = 0; i < set.Length; i++) set[i] = new Kept(Tracks.Length);
        return set;
    }

    private void Fill(float t, Span<PoseSample> into)
    {
        var tracks = Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i].SampleTurn(t, Loop, out var turn, out var shift);
            into[i] = new PoseSample(turn, shift);
        }
    }
}

/// <summary>A named set of bones and the clips that pose them, one per animation state.</summary>
public sealed class PoseRig
{
    private readonly Dictionary<string, PoseClip> _clips = new(StringComparer.Ordinal);

    public string Name { get; }
    public string[] Bones { get; }
    public IReadOnlyDictionary<string, PoseClip> Clips => _clips;

    public PoseRig(string name, string[] bones, params PoseClip[] clips)
    {
        Name = name;
        Bones = bones;
        foreach (var c in clips)
        {
            foreach (var t in c.Tracks)
            {
                t.BoneIndex = Array.IndexOf(bones, t.Bone);
                if (t.BoneIndex < 0) throw new ArgumentException($"rig '{name}', clip '{c.State}': no bone '{t.Bone}'");
            }
            _clips.Add(c.State, c);
        }
    }

    public PoseClip? Clip(string state) => _clips.TryGetValue(state, out var c) ? c : null;
}
