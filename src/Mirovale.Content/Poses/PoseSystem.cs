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
/// while the current one is written, and a big battle's poses are spread over the worker threads.
/// Spread, every pose first writes on some thread what touches its own bones only (a bone already
/// marked moved, owned by that pose alone: no other node and no count changes), then the world's
/// thread writes the rest (state changes, bones still clean, shared bones) in turn order through the
/// ordinary setters. Marking happens only there, in the same order as one pose after another, so the
/// bones, their marks and the pose count come out the same whatever the thread count.
/// </summary>
public sealed class PoseSystem : WorldSystem
{
    // How far ahead (in poses) a pose, then its joint table (read from the pose, so the pose must have
    // arrived by then), then the bones the table names are requested; and in the behaviours' pass, how
    // many turns ahead (by the last frame's order) a pose and its animator are.
    private const int PosesAhead = 16, JointsAhead = 8, BonesAhead = 4, TurnsAhead = 4;
    private const int PosesPerChunk = 64;

    private struct Turn
    {
        public ProceduralPose Pose;
        public Animator Animator;
        public AnimatorStateInfo State;
        // Spread: the joint from which the world's thread goes on, or -1 when the pose is all written.
        public int ResumeAt;
    }

    private Turn[] _turns = new Turn[64];
    private int _count, _lastCount;
    private RangeWork? _unmarked;

    /// <summary>Before every other system's late frame.</summary>
    public override int Order => -1000;

    /// <summary>
    /// Frames with fewer poses than this are written on the world's thread alone; the result is the
    /// same either way. Measured within one battle, switching every few frames: spreading shortens
    /// this pass (at 1,000 a side, about 2,400 poses, by up to a third) but not the whole
    /// frame: at 500 a side (about 1,100 poses) the frame took 0.1-0.2 ms longer spread, at 1,000 a
    /// side 0.2-0.4 ms longer on a busy machine, where a worker that loses its core mid-chunk holds up
    /// the pass, and the bones written on the workers must come back to this thread's cache for the
    /// physics and drawing. So a battle spreads only from 4,096 poses (2,000 a side).
    /// </summary>
    public int SpreadFrom { get; set; } = 4096;

    public static PoseSystem Of(World world) => world.GetSystem<PoseSystem>();

    /// <summary>
    /// <paramref name="pose"/> takes its turn: its <paramref name="animator"/>'s state is noted. The
    /// turns keep last frame's order, so the pose and animator expected a few turns later are asked for.
    /// </summary>
    internal void Note(ProceduralPose pose, Animator animator)
    {
        int at = _count++;
        if (at == _turns.Length) Array.Resize(ref _turns, at * 2);
        var turns = _turns;
        if (at + TurnsAhead < _lastCount)
        {
            ref var ahead = ref turns[at + TurnsAhead];
            MemoryHint.Object(ahead.Pose, 128);
            MemoryHint.Object(ahead.Animator, 128);
        }
        ref var t = ref turns[at];
        // Stored only when it changed: a steady battle's turns come in the same order every frame.
        if (!ReferenceEquals(t.Pose, pose)) t.Pose = pose;
        if (!ReferenceEquals(t.Animator, animator)) t.Animator = animator;
        t.State = animator.CurrentState;
    }

    protected override void LateFrame(float dt, float unscaledDt)
    {
        int n = _count;
        if (n >= SpreadFrom) Spread(n);
        else OneByOne(n);
        // Let go of poses no longer noted (a battle that shrank), so they do not outlive their units.
        if (_lastCount > n) Array.Clear(_turns, n, _lastCount - n);
        _lastCount = n;
        _count = 0;
    }

    private void OneByOne(int n)
    {
        var turns = _turns;
        for (int i = 0; i < n; i++)
        {
            Warm(turns, i, n);
            ref var t = ref turns[i];
            try { t.Pose.Apply(in t.State); }
            catch (Exception e) { Report(t.Pose, e); }
        }
    }

    private void Spread(int n)
    {
        World.Workers.For(_unmarked ??= new RangeWork(Unmarked), n, PosesPerChunk);
        var turns = _turns;
        for (int i = 0; i < n; i++)
        {
            ref var t = ref turns[i];
            if (t.ResumeAt < 0) continue;
            try { t.Pose.ApplyFrom(in t.State, t.ResumeAt); }
            catch (Exception e) { Report(t.Pose, e); }
        }
    }

    /// <summary>The worker threads' part of <see cref="Spread"/> for turns [from, to).</summary>
    private void Unmarked(int from, int to)
    {
        var turns = _turns;
        for (int i = from; i < to; i++)
        {
            Warm(turns, i, to);
            ref var t = ref turns[i];
            // A pose that throws is done again on the world's thread, which reports it in turn.
            try { t.ResumeAt = t.Pose.ApplyUnmarked(in t.State); }
            catch (Exception) { t.ResumeAt = 0; }
        }
    }

    private static void Warm(Turn[] turns, int i, int end)
    {
        if (i + PosesAhead < end) MemoryHint.Object(turns[i + PosesAhead].Pose, 192);
        if (i + JointsAhead < end) turns[i + JointsAhead].Pose.WarmJoints();
        if (i + BonesAhead < end) turns[i + BonesAhead].Pose.WarmBones();
    }

    private void Report(ProceduralPose pose, Exception e) => World.Log.Exception(e, pose.name, "ProceduralPose.LateUpdate");
}
