using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// Random writes, reads, re-parenting, cloning and destruction on a small tree, checked against a
/// plain model: every world matrix is the product of the local poses up the chain, and a node's
/// version changes exactly when its own pose or an ancestor's changed since the node was last read.
/// Colliders trust the version to skip rebuilding their shapes, so a missed change is a wrong hit.
/// A peek at the rotation gives, bit for bit, what the settled node reports.
/// </summary>
public class TransformTreeProperties
{
    /// <summary>What a reader of one node last saw, and whether the node moved since.</summary>
    private sealed class Seen
    {
        public int Version;
        public bool Moved;
    }

    private sealed class Model
    {
        private readonly Dictionary<Transform, Seen> _seen = new();
        public readonly List<Transform> Nodes = new();

        /// <summary>Starts following a node: its version is read now.</summary>
        public void Add(Transform t)
        {
            _seen[t] = new Seen { Version = t.Version };
            Nodes.Add(t);
        }

        /// <summary>Adds a fresh copy and everything under it (each read once on the way in).</summary>
        public void AddCopy(Transform t)
        {
            Add(t);
            foreach (var c in t.Children) AddCopy(c);
        }

        /// <summary>The node and everything under it must show a new version at its next read.</summary>
        public void Moved(Transform t)
        {
            if (_seen.TryGetValue(t, out var s)) s.Moved = true;
            foreach (var c in t.Children) Moved(c);
        }

        public void Forget() => Nodes.RemoveAll(t => t.IsDestroyed || t.gameObject.IsDestroyed);

        public void Read(Transform t)
        {
            var s = _seen[t];
            // Peeking first (the node may be unsettled) gives the very rotation the settled node then reports.
            var peeked = t.PeekRotation();
            int v = t.Version;
            Assert.Equal(Bits(t.rotation), Bits(peeked));
            if (s.Moved) Assert.NotEqual(s.Version, v);
            else Assert.Equal(s.Version, v);
            Assert.Equal(Reference(t), t.localToWorldMatrix);
            // Bit for bit too: hashes of replayed battles tell a -0 from a +0.
            Assert.Equal(MatrixBits(Reference(t)), MatrixBits(t.localToWorldMatrix));
            s.Version = v;
            s.Moved = false;
        }

        private static (int, int, int, int) Bits(Quaternion q) =>
            (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

        private static uint[] MatrixBits(Matrix4x4 m)
        {
            var bits = new uint[16];
            for (int i = 0; i < 16; i++) bits[i] = BitConverter.SingleToUInt32Bits(m[i / 4, i % 4]);
            return bits;
        }

        private static Matrix4x4 Reference(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            return t.parent is null ? local : local * Reference(t.parent);
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    // The same walks with the pose code's write of rotation and position together among the writes.
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    // And with the pose pass's write on the world's thread in place of the ordinary pair.
    [InlineData(6, true, true)]
    [InlineData(7, true, true)]
    [InlineData(8, true, true)]
    public void World_poses_and_versions_follow_every_change_up_the_chain(int seed, bool pairWrites, bool poseWrites = false)
    {
        using var host = new GameHost();
        var rng = new System.Random(seed);
        var model = new Model();
        for (int i = 0; i < 12; i++)
        {
            var t = new GameObject("n" + i).transform;
            if (i > 0 && rng.Next(4) != 0) t.SetParent(model.Nodes[rng.Next(model.Nodes.Count)], false);
            model.Add(t);
        }
        foreach (var t in model.Nodes) model.Read(t);

        for (int step = 0; step < 1500; step++)
        {
            var nodes = model.Nodes;
            var n = nodes[rng.Next(nodes.Count)];
            switch (rng.Next(10))
            {
                case < 3:
                    if (Write(n, rng, pairWrites, poseWrites)) model.Moved(n);
                    break;
                case < 7:
                    model.Read(n);
                    break;
                case 7:
                {
                    var to = nodes[rng.Next(nodes.Count)];
                    Transform? parent = rng.Next(5) == 0 || to.IsChildOf(n) ? null : to;
                    if (ReferenceEquals(parent, n.parent)) break;
                    n.SetParent(parent, worldPositionStays: rng.Next(2) == 0);
                    model.Moved(n);
                    break;
                }
                case 8 when nodes.Count < 40:
                {
                    var parent = rng.Next(3) == 0 ? null : nodes[rng.Next(nodes.Count)];
                    model.AddCopy(host.World.Instantiate(n.gameObject, parent).transform);
                    break;
                }
                case 9 when nodes.Count > 6:
                    host.World.Destroy(n.gameObject);
                    host.Step();
                    model.Forget();
                    while (model.Nodes.Count < 6) model.Add(new GameObject("fresh").transform);
                    break;
            }
        }
        foreach (var t in model.Nodes) model.Read(t);
    }

    /// <summary>
    /// A random local write; a third of them give the value the node already has (with
    /// <paramref name="pairWrites"/>, also rotation and position at once, either, both or neither
    /// of them the same, and the pose pass's unmarked write; with <paramref name="poseWrites"/>, the
    /// pose pass's own write instead of the two ordinary setters). True when the pose changed.
    /// </summary>
    private static bool Write(Transform t, System.Random rng, bool pairWrites, bool poseWrites)
    {
        var before = (t.localPosition, t.localRotation, t.localScale);
        bool same = rng.Next(3) == 0;
        switch (rng.Next(pairWrites ? 5 : 3))
        {
            case >= 3:
                bool sameRotation = rng.Next(2) == 0;
                var rotation = sameRotation ? t.localRotation : Quaternion.CreateFromYawPitchRoll(rng.Next(8) * 0.4f, 0, rng.Next(8) * 0.3f);
                var position = same ? t.localPosition : new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6)) * 0.5f;
                // As the spread pose pass writes: the unmarked write where it may, else the ordinary one.
                bool withPosition = rng.Next(3) != 0;
                if (rng.Next(2) == 0 && t.TryWriteLocalUnmarked(rotation, position, withPosition)) break;
                if (poseWrites) t.WriteLocalPose(rotation, position, withPosition);
                else if (withPosition) t.SetLocalRotationAndPosition(rotation, position);
                else t.localRotation = rotation;
                break;
            case 0:
                t.localPosition = same ? t.localPosition : new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6)) * 0.5f;
                break;
            case 1:
                t.localRotation = same ? t.localRotation : Quaternion.CreateFromYawPitchRoll(rng.Next(8) * 0.4f, rng.Next(8) * 0.3f, 0);
                break;
            default:
                t.localScale = same ? t.localScale : new Vector3(1 + rng.Next(3) * 0.5f);
                break;
        }
        return !Bits(before.localPosition).SequenceEqual(Bits(t.localPosition)) ||
               !Bits(before.localRotation).SequenceEqual(Bits(t.localRotation)) ||
               !Bits(before.localScale).SequenceEqual(Bits(t.localScale));
    }

    private static uint[] Bits(Vector3 v) => [BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z)];

    private static uint[] Bits(Quaternion q) =>
        [BitConverter.SingleToUInt32Bits(q.X), BitConverter.SingleToUInt32Bits(q.Y), BitConverter.SingleToUInt32Bits(q.Z), BitConverter.SingleToUInt32Bits(q.W)];
}
