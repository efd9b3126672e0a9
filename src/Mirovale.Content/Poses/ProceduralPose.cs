using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Poses;

/// <summary>
/// Poses a unit's model from its animation state and the state's normalised time: each bone turns
/// and shifts from its rest pose by the keys of the clip of that state (<see cref="PoseLibrary"/>).
/// A state without a clip leaves every bone at rest. The game's components never see this, but what
/// hangs on the bones moves with them: a weapon's hit volume swings with the arm, a ranger's launch
/// point rises with the throw. So poses run in every world, drawn or not.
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
    }

    protected override void LateUpdate()
    {
        if (animator is null) return;
        _rig ??= PoseLibrary.Get(rig);
        var info = animator.CurrentState;
        if (info.stateIndex != _stateIndex)
        {
            _stateIndex = info.stateIndex;
            _clip = info.state is null ? null : _rig.Clip(info.name);
            Rest();
        }
        if (_clip is null) return;
        float t = info.poseTime;
        var tracks = _clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var tr = tracks[i];
            int b = tr.BoneIndex;
            var bone = (uint)b < (uint)bones.Length ? bones[b] : null;
            if (bone is null) continue;
            tr.SampleTurn(t, _clip.Loop, out var turn, out var shift);
            bone.localRotation = restRotation[b] * turn;
            if (tr.Shifts) bone.localPosition = restPosition[b] + shift;
        }
    }

    private void Rest()
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null) continue;
            bone.localRotation = restRotation[i];
            bone.localPosition = restPosition[i];
        }
    }
}
