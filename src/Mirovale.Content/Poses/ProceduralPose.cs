using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Poses;

/// <summary>
/// Poses a unit's model from its animation state and the state's normalised time: each bone turns
/// and shifts from its rest pose by the keys of the clip of that state (<see cref="PoseLibrary"/>).
/// A state without a clip leaves every bone at rest. The game's components never see this, but what
/// hangs on the bones moves with them: a weapon's hit volume swings with the arm, a ranger's launch
/// point rises with the throw. So poses run in every world, drawn or not. At its turn in the late
/// pass a pose notes its animator's state; <see cref="PoseSystem"/> writes the bones from that note
/// right after the pass, for all poses at once.
/// </summary>
public sealed class ProceduralPose : MonoBehaviour
{
    /// <summary>Name of the rig in <see cref="PoseLibrary"/>.</summary>
    public string rig = "";
    public Animator? animator;
    /// <summary>The bones, in the rig's order (missing ones stay none).</summary>
    public Transform?[] bones = [];
    public Quaternion[] restRotation = [];
    public Vector3[] restPosition = [];

    [NotCloned] private PoseRig? _rig;
    [NotCloned] private int _stateIndex = -2;
    [NotCloned] private PoseClip? _clip;
    // The current clip's tracks resolved to their bones and rest values, so a frame reads one flat
    // array instead of three per track; a track whose bone is missing has none.
    [NotCloned] private Joint[] _joints = [];
    [NotCloned] private PoseSample[] _scratch = [];
    [NotCloned] private PoseSystem? _system;

    private struct Joint
    {
        public Transform? Bone;
        public Quaternion Rest;
        public Vector3 RestPosition;
        public bool Shifts;
    }

    /// <summary>Finds the rig's bones under <paramref name="root"/> by name and records their rest pose.</summary>
    public void Bind(string rigName, Animator? anim, Transform root)
    {
        rig = rigName;
        animator = anim;
        var r = PoseLibrary.Get(rigName);
        bones = new Transform?[r.Bones.Length];
        restRotation = new Quaternion[bones.Length];
        restPosition = new Vector3[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = root.name == r.Bones[i] ? root : root.FindDeep(r.Bones[i]);
            bones[i] = b;
            restRotation[i] = b?.localRotation ?? Quaternion.Identity;
            restPosition[i] = b?.localPosition ?? Vector3.Zero;
        }
        _stateIndex = -2;
    }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        (_system ??= PoseSystem.Of(World)).Note(this, animator);
    }

    /// <summary>The bones posed for <paramref name="info"/>, the animator's state at this pose's turn (<see cref="PoseSystem"/>), on the world's thread.</summary>
    internal void Apply(in AnimatorStateInfo info) => ApplyFrom(info, 0);

    /// <summary><see cref="Apply"/> from joint <paramref name="first"/> of the clip on (the ones before it are written already).</summary>
    internal void ApplyFrom(in AnimatorStateInfo info, int first)
    {
        if (info.stateIndex != _stateIndex) EnterState(info);
        var clip = _clip;
        if (clip is null) return;
        var samples = clip.SampleAll(info.poseTime, _scratch);
        var joints = _joints;
        for (int i = first; i < samples.Length && i < joints.Length; i++)
        {
            ref var j = ref joints[i];
            var bone = j.Bone;
            if (bone is null) continue;
            ref readonly var sample = ref samples[i];
            bone.WriteLocalPose(j.Rest * sample.Turn, j.Shifts ? j.RestPosition + sample.Shift : default, j.Shifts);
        }
    }

    /// <summary>
    /// The part of <see cref="Apply"/> a worker thread may do: the clip's joints in order, each written
    /// only while that needs nothing beyond the bone itself (<see cref="Transform.TryWriteLocalUnmarked"/>)
    /// and the bone is this pose's alone. Returns the joint from which the world's thread must go on
    /// (<see cref="ApplyFrom"/>; 0 when the state changed, so the bones first go back to rest), or -1 when all is written.
    /// Reads and writes nothing but this pose, its bones and the clip's answers for the calling thread.
    /// </summary>
    internal int ApplyUnmarked(in AnimatorStateInfo info)
    {
        if (info.stateIndex != _stateIndex) return 0;
        var clip = _clip;
        if (clip is null) return -1;
        var samples = clip.SampleAll(info.poseTime, _scratch);
        var joints = _joints;
        for (int i = 0; i < samples.Length && i < joints.Length; i++)
        {
            ref var j = ref joints[i];
            var bone = j.Bone;
            if (bone is null) continue;
            if (!ReferenceEquals(bone.PoseWriter, this) ||
                !bone.TryWriteLocalUnmarked(j.Rest * samples[i].Turn, j.RestPosition + samples[i].Shift, j.Shifts))
                return i;
        }
        return -1;
    }

    /// <summary>Asks for the joint table's memory ahead of <see cref="Apply"/>.</summary>
    internal void WarmJoints() => MemoryHint.Object(_joints, 256);

    /// <summary>Asks for the bones' memory ahead of <see cref="Apply"/> (what the joint table names now).</summary>
    internal void WarmBones()
    {
        foreach (ref readonly var j in _joints.AsSpan()) Transform.WarmForWrite(j.Bone);
    }

    /// <summary>A new animation state: every bone back to rest, then the state's clip (if any) resolved to the bones.</summary>
    private void EnterState(in AnimatorStateInfo info)
    {
        _rig ??= PoseLibrary.Get(rig);
        _stateIndex = info.stateIndex;
        _clip = info.state is null ? null : _rig.Clip(info.name);
        Rest();
        if (_clip is null) return;
        var tracks = _clip.Tracks;
        if (_joints.Length < tracks.Length)
        {
            // Sized once for the rig's largest clip, so changing state allocates nothing afterwards.
            int most = tracks.Length;
            foreach (var c in _rig.Clips.Values) most = Math.Max(most, c.Tracks.Length);
            _joints = new Joint[most];
            _scratch = new PoseSample[most];
        }
        for (int i = 0; i < tracks.Length; i++)
        {
            var tr = tracks[i];
            int b = tr.BoneIndex;
            bool known = (uint)b < (uint)bones.Length;
            if (known && bones[b] is { } bone) Claim(bone);
            _joints[i] = new Joint
            {
                Bone = known ? bones[b] : null,
                Rest = known ? restRotation[b] : Quaternion.Identity,
                RestPosition = known ? restPosition[b] : Vector3.Zero,
                Shifts = tr.Shifts,
            };
        }
    }

    // The claim of a bone that two live poses write: neither may write it off the world's thread.
    private static readonly object SharedBone = new();

    /// <summary>Makes <paramref name="bone"/> this pose's to write in the spread pass, unless another live pose writes it too.</summary>
    private void Claim(Transform bone)
    {
        var writer = bone.PoseWriter;
        bone.PoseWriter = writer is null || ReferenceEquals(writer, this) || writer is ProceduralPose { IsDestroyed: true } ? this : SharedBone;
    }

    private void Rest()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            // The rotation, then the position, as the two setters would write them.
            bone?.WriteLocalPose(restRotation[i], restPosition[i], withPosition: true);
        }
    }
}
