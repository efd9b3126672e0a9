using Mirovale.Content.Poses;
using Mirovale.Content.Sandbox;
using Mirovale.Content.Testing;

namespace Mirovale.Game.Tests.Units;

/// <summary>
/// A battle's poses written spread over the worker threads come out bit for bit as written one pose
/// after another on the world's thread: every bone's local values, world matrix and version, and the
/// world's pose count, whatever the thread count. Some bones are read every frame before the pass,
/// so it meets clean bones (written on the world's thread) as well as moved ones, and poses with both.
/// </summary>
public class PoseSpreadTests
{
    /// <summary>Reads a changing third of the bones' world matrices each frame, which leaves them clean for the pose pass.</summary>
    private sealed class BoneReader : MonoBehaviour
    {
        public ProceduralPose[] Poses = [];
        private int _frame;

        protected override void LateUpdate()
        {
            _frame++;
            for (int p = 0; p < Poses.Length; p++)
            {
                var bones = Poses[p].bones;
                for (int b = 0; b < bones.Length; b++)
                    if ((p + b + _frame) % 3 == 0 && bones[b] is { } bone) _ = bone.localToWorldMatrix;
            }
        }
    }

    private const int PerSide = 150; // 300 units, 360 poses: enough to spread
    private static readonly int[] ReadAt = [90, 200, 260, 330, 400];

    [Fact]
    public void Every_bone_ends_the_same_with_one_two_and_five_threads_and_without_spreading()
    {
        var alone = Fight(threads: 1, spread: false);
        foreach (int threads in new[] { 1, 2, 5 })
        {
            var spread = Fight(threads, spread: true);
            Assert.Equal(alone.Count, spread.Count);
            for (int i = 0; i < alone.Count; i++)
                Assert.True(alone[i] == spread[i], $"{threads} threads: {spread[i].What} differs from one pose after another ({alone[i].What})");
        }
    }

    private readonly record struct Reading(string What, ulong Bits);

    private static List<Reading> Fight(int threads, bool spread)
    {
        using var battle = SandboxBattle.Start(SandboxSetup.Mixed(PerSide), simulationThreads: threads);
        var poses = PoseSystem.Of(battle.World);
        poses.SpreadFrom = spread ? 1 : int.MaxValue;
        new GameObject("reader").AddComponent<BoneReader>().Poses = battle.World.FindObjectsOfType<ProceduralPose>();
        var readings = new List<Reading>();
        int frame = 0;
        foreach (int at in ReadAt)
        {
            battle.Host.Step(at - frame);
            frame = at;
            Assert.True(poses.SpreadFrom > 1 || battle.World.FindObjectsOfType<ProceduralPose>().Length >= PerSide * 2);
            foreach (var pose in battle.World.FindObjectsOfType<ProceduralPose>())
                for (int b = 0; b < pose.bones.Length; b++)
                {
                    var bone = pose.bones[b];
                    if (bone is null) continue;
                    string what = $"frame {at}, {pose.name} bone {bone.name}";
                    readings.Add(new(what + " version", (ulong)bone.Version));
                    var r = bone.localRotation;
                    readings.Add(new(what + " rotation", Bits(r.X, r.Y) ^ Bits(r.Z, r.W) * 31));
                    var p = bone.localPosition;
                    readings.Add(new(what + " position", Bits(p.X, p.Y) ^ Bits(p.Z, 0) * 31));
                    var m = bone.localToWorldMatrix;
                    readings.Add(new(what + " world x", Bits(m.M11, m.M12) ^ Bits(m.M13, m.M14) * 31));
                    readings.Add(new(what + " world y", Bits(m.M21, m.M22) ^ Bits(m.M23, m.M24) * 31));
                    readings.Add(new(what + " world z", Bits(m.M31, m.M32) ^ Bits(m.M33, m.M34) * 31));
                    readings.Add(new(what + " world place", Bits(m.M41, m.M42) ^ Bits(m.M43, m.M44) * 31));
                }
            readings.Add(new($"frame {at}: pose changes", (ulong)battle.World.PoseChanges));
            readings.Add(new($"frame {at}: state", BattleStateHash.Of(battle.World)));
        }
        return readings;
    }

    private static ulong Bits(float a, float b) => (ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b);
}
