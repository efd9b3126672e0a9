using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

/// <summary>
/// The poses' one pass after the behaviours' late pass: a pose's bones come out as if written at its
/// own turn in the late pass, from its animator's state at that moment, whatever other behaviours
/// do to the animator before or after that turn.
/// </summary>
public class PosePassTests
{
    /// <summary>Notes the animator's state at its own turn in the late pass.</summary>
    private sealed class StateAtTurn : MonoBehaviour
    {
        public Animator? Watched;
        public AnimatorStateInfo Seen;
        protected override void LateUpdate() => Seen = Watched!.CurrentState;
    }

    /// <summary>Plays a state on the animator at its turn in the late pass, once asked to.</summary>
    private sealed class PlayAtTurn : MonoBehaviour
    {
        public Animator? Target;
        public string? State;
        protected override void LateUpdate()
        {
            if (State is null) return;
            Target!.Play(State);
            State = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bones_follow_the_state_the_animator_was_in_at_the_poses_turn(bool playedBeforeTheTurn)
    {
        using var host = new GameHost();
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        var set = UnitTemplates.Build(shelf.transform);
        GameManager.GameMode = GameMode.Start; // the unit core leaves the animation alone

        var early = new GameObject("early").AddComponent<PlayAtTurn>();
        var knight = Objects.Instantiate(set.Knight);
        knight.SetActive(true);
        var animator = knight.GetComponent<Animator>()!;
        var seen = new GameObject("seen").AddComponent<StateAtTurn>();
        seen.Watched = animator;
        var late = new GameObject("late").AddComponent<PlayAtTurn>();
        early.Target = late.Target = animator;
        host.Step(10);

        for (int frame = 0; frame < 30; frame++)
        {
            if (frame == 3) (playedBeforeTheTurn ? early : late).State = Human.StickAttack;
            host.Step();
            AssertPosed(knight.GetComponent<ProceduralPose>()!, seen.Seen, $"frame {frame}");
        }
        Assert.True(animator.IsInState(Human.StickAttack));
    }

    /// <summary>Every bone at rest turned and shifted by the clip of <paramref name="state"/> at its pose time, bit for bit.</summary>
    private static void AssertPosed(ProceduralPose pose, AnimatorStateInfo state, string when)
    {
        var rig = PoseLibrary.Get(pose.rig);
        var clip = rig.Clip(state.name);
        Assert.NotNull(clip);
        for (int b = 0; b < rig.Bones.Length; b++)
        {
            var bone = pose.bones[b]!;
            var want = (Rotation: pose.restRotation[b], Position: pose.restPosition[b]);
            foreach (var track in clip!.Tracks)
                if (track.Bone == rig.Bones[b])
                {
                    track.SampleTurn(state.poseTime, clip.Loop, out var turn, out var shift);
                    want.Rotation = pose.restRotation[b] * turn;
                    if (track.Shifts) want.Position = pose.restPosition[b] + shift;
                }
            Assert.True(Bits(want.Rotation).SequenceEqual(Bits(bone.localRotation)), $"{when}: {rig.Bones[b]} turned for {state}");
            Assert.True(want.Position == bone.localPosition, $"{when}: {rig.Bones[b]} placed for {state}");
        }
    }

    private static uint[] Bits(Quaternion q) =>
        [BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W)];
}
