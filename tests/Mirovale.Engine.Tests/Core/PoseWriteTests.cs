using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// The pose pass's bone write (<see cref="Transform.WriteLocalPose"/>) does exactly what the ordinary
/// setters do in its place: the rotation setter alone, or rotation then position together. Two equal
/// bone chains, one written each way, must end with the same local values, the same versions at
/// every node, the same world matrices, the same count of pose changes and the same warnings.
/// </summary>
public class PoseWriteTests
{
    private static readonly Quaternion Turned = Quaternion.CreateFromYawPitchRoll(0.4f, -0.2f, 0.1f);
    private static readonly Vector3 Shifted = new(0.25f, -0.5f, 1f);
    private static readonly Quaternion NaNRotation = new(float.NaN, 0, 0, 1);
    private static readonly Vector3 InfinitePosition = new(0, float.PositiveInfinity, 0);

    public static IEnumerable<object[]> Cases()
    {
        // rotation, position (index into the values below), with position, bone marked moved before the write
        (int, int)[] values = [(0, 0), (1, 0), (0, 1), (1, 1), (2, 0), (0, 2), (2, 2), (2, 1)];
        foreach (var (r, p) in values)
            foreach (bool withPosition in new[] { true, false })
                foreach (bool movedBefore in new[] { true, false })
                    yield return [r, p, withPosition, movedBefore];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pose_write_matches_the_setters(int rotationCase, int positionCase, bool withPosition, bool movedBefore)
    {
        var rotation = rotationCase switch { 0 => Quaternion.Identity, 1 => Turned, _ => NaNRotation };
        var position = positionCase switch { 0 => new Vector3(0, 1, 0), 1 => Shifted, _ => InfinitePosition };

        var bySetters = Write(rotation, position, withPosition, movedBefore, (bone, r, p, both) =>
        {
            if (both) bone.SetLocalRotationAndPosition(r, p);
            else bone.localRotation = r;
        });
        var byPoseWrite = Write(rotation, position, withPosition, movedBefore, (bone, r, p, both) => bone.WriteLocalPose(r, p, both));
        Assert.Equal(bySetters, byPoseWrite);
    }

    /// <summary>A root, a bone at rest (identity, one up) and a child of the bone; the bone written as <paramref name="write"/> does it; what a reader then sees.</summary>
    private static string Write(Quaternion rotation, Vector3 position, bool withPosition, bool movedBefore,
        Action<Transform, Quaternion, Vector3, bool> write)
    {
        using var host = new GameHost();
        var root = new GameObject("root").transform;
        var bone = new GameObject("bone").transform;
        var tip = new GameObject("tip").transform;
        bone.SetParent(root, false);
        tip.SetParent(bone, false);
        bone.localPosition = new Vector3(0, 1, 0);
        tip.localPosition = new Vector3(0, 0, 1);
        int[] before = [root.Version, bone.Version, tip.Version];
        if (movedBefore) root.localPosition = new Vector3(2, 0, 0);
        int changes = host.World.PoseChanges;
        write(bone, rotation, position, withPosition);
        var seen = new System.Text.StringBuilder();
        seen.Append($"pose changes +{host.World.PoseChanges - changes}; ");
        foreach (var (t, v) in new[] { (root, before[0]), (bone, before[1]), (tip, before[2]) })
            seen.Append($"{t.name}: {Bits(t.localRotation)} {Bits(t.localPosition)} version {(t.Version == v ? "kept" : "new")} world {t.localToWorldMatrix}; ");
        seen.Append("warnings: ").AppendJoin(" | ", host.LogLines.Select(l => l.Message));
        return seen.ToString();
    }

    private static string Bits(Quaternion q) =>
        $"{BitConverter.SingleToUInt32Bits(q.X):X8}{BitConverter.SingleToUInt32Bits(q.Y):X8}{BitConverter.SingleToUInt32Bits(q.Z):X8}{BitConverter.SingleToUInt32Bits(q.W):X8}";

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToUInt32Bits(v.X):X8}{BitConverter.SingleToUInt32Bits(v.Y):X8}{BitConverter.SingleToUInt32Bits(v.Z):X8}";
}
