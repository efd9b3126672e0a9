namespace Mirovale.Content.Poses;

/// <summary>
/// Applies the frame's procedural poses in one pass, first of the late frame's systems (before
/// anything draws or plays sound). Each pose takes its turn in the behaviours' late pass as before,
/// but there it only notes its animator's state at that moment; this pass then writes the bones
/// from exactly those notes, in the order the poses took their turns, so the bones end up as they
/// would have at each turn. Nothing in the late pass reads bones or what hangs on them (weapons,
/// hit volumes, launch points), so writing them a little later changes nothing; a behaviour that
/// needs a posed bone in its own late update would have to read it after this pass.
/// Why: the bones are objects scattered over the heap and a pose writes five or six of them, each a
/// cache miss when met cold; in one pass the memory of the poses a few places ahead is requested
/// while the current one is written, which the behaviours' pass, one type after another, cannot do.
/// </summary>
public sealed class PoseSystem : WorldSystem
{
    // How far ahead (in poses) a joint table, then the bones it names, are requested.
    private const int JointsAhead = 8, BonesAhead = 4;

    private struct Turn
    {
        public ProceduralPose Pose;
        public AnimatorStateInfo State;
    }

    private Turn[] _turns = new Turn[64];
    private int _count, _lastCount;

    /// <summary>Before every other system's late frame.</summary>
    public override int Order => -1000;

    public static PoseSystem Of(World world) => world.GetSystem<PoseSystem>();

    /// <summary>Poses noted for this frame's pass so far.</summary>
    public int Pending => _count;

    /// <summary><paramref name="pose"/> took its turn with its animator in <paramref name="state"/>.</summary>
    internal void Note(ProceduralPose pose, in AnimatorStateInfo state)
    {
        if (_count == _turns.Length) Array.Resize(ref _turns, _count * 2);
        ref var t = ref _turns[_count++];
        t.Pose = pose;
        t.State = state;
    }

    protected override void LateFrame(float dt, float unscaledDt)
    {
        int n = _count;
        var turns = _turns;
        for (int i = 0; i < n; i++)
        {
            if (i + JointsAhead < n) turns[i + JointsAhead].Pose.WarmJoints();
            if (i + BonesAhead < n) turns[i + BonesAhead].Pose.WarmBones();
            ref var t = ref turns[i];
            try { t.Pose.Apply(in t.State); }
            catch (Exception e) { World.Log.Exception(e, t.Pose.name, "ProceduralPose.LateUpdate"); }
        }
        // Let go of poses no longer noted (a battle that shrank), so they do not outlive their units.
        if (_lastCount > n) Array.Clear(turns, n, _lastCount - n);
        _lastCount = n;
        _count = 0;
    }
}
