/*
 * Checks the version number a transform offers to readers that cache its world pose, along with
 * the positions that result. A write must change the version of the node and of everything below
 * it, and nothing else; reads and writes of an identical pose must leave it alone. Tests build a
 * Chain inside a live GameHost, note versions, write, and compare. The marking of changed nodes
 * stops at nodes already dirty, so the order of reads and writes matters, and one test is built
 * around that.
 */
using System.Numerics;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>A three-level chain root → mid → leaf, plus a sibling of mid.</summary>
    private sealed class Chain
    {
        public readonly Transform Root, Mid, Leaf, Sibling;

        /// <summary>
        /// Needs a GameHost to exist already, since it creates game objects. World positions come
        /// out as mid (1, 0, 0) and leaf (1, 0, 2), with root and sibling at the origin; the
        /// expected values in the tests build on these.
        /// </summary>
        public Chain()
        {
            Root = new GameObject("root").transform;
            Mid = new GameObject("mid").transform;
            Leaf = new GameObject("leaf").transform;
            Sibling = new GameObject("sibling").transform;
            Mid.SetParent(Root, false);
            Leaf.SetParent(Mid, false);
            Sibling.SetParent(Root, false);
            Mid.localPosition = new Vector3(1, 0, 0);
            Leaf.localPosition = new Vector3(0, 0, 2);
        }

        /// <summary>
        /// Any name not listed gives the sibling, so a misspelt name in the test data would not
        /// fail here.
        /// </summary>
        public Transform this[string name] => name switch
        {
            "root" => Root, "mid" => Mid, "leaf" => Leaf, _ => Sibling,
        };
    }

    // Which readers must see a new version after a write to one node.
    [Theory]
    [InlineData("root", "root,mid,leaf,sibling", "")]
    [InlineData("mid", "mid,leaf", "root,sibling")]
    [InlineData("leaf", "leaf", "root,mid,sibling")]
    [InlineData("sibling", "sibling", "root,mid,leaf")]
    public void A_pose_write_changes_the_version_of_the_node_and_its_descendants_only(string written, string changed, string kept)
    {
        using var host = new GameHost();
        var chain = new Chain();
        string[] all = ["root", "mid", "leaf", "sibling"];
        var before = all.ToDictionary(n => n, n => chain[n].Version);

        chain[written].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // An empty list must yield no names at all. Without the option, "" would give one empty
        // name, which the chain's indexer answers with the sibling.
        foreach (var n in changed.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.NotEqual(before[n], chain[n].Version);
        foreach (var n in kept.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Assert.Equal(before[n], chain[n].Version);
    }

    [Fact]
    public void A_read_between_writes_to_a_descendant_and_then_an_ancestor_still_sees_the_ancestor_move()
    {
        using var host = new GameHost();
        var chain = new Chain();
        // The leaf goes dirty, then the mid node is read (clean again) while the leaf stays dirty;
        // a later root write must still reach the leaf although marking stops at dirty nodes.
        chain.Leaf.localPosition = new Vector3(0, 0, 3);
        _ = chain.Mid.position;
        chain.Root.position = new Vector3(10, 0, 0);
        // Root 10 plus mid 1 in x, and the leaf's own 3 in z.
        Assert.Equal(new Vector3(11, 0, 3), chain.Leaf.position);

        // The position was just read, so the chain is clean here. The two writes that follow have
        // no read between them: the second finds nodes the first has already marked, and both must
        // still count, 20 + 2 = 22.
        int seen = chain.Leaf.Version;
        chain.Root.position = new Vector3(20, 0, 0);
        chain.Mid.localPosition = new Vector3(2, 0, 0);
        Assert.NotEqual(seen, chain.Leaf.Version);
        Assert.Equal(new Vector3(22, 0, 3), chain.Leaf.position);
    }

    [Fact]
    public void Reading_without_writing_keeps_the_version_and_reparenting_changes_it()
    {
        using var host = new GameHost();
        var chain = new Chain();
        int v = chain.Leaf.Version;
        _ = chain.Leaf.position;
        _ = chain.Root.rotation;
        Assert.Equal(v, chain.Leaf.Version);

        // The sibling sits at the origin, so keeping the world pose turns the leaf's local
        // position into (1, 0, 2). The version changes even though the world position does not.
        chain.Leaf.SetParent(chain.Sibling, true);
        Assert.NotEqual(v, chain.Leaf.Version);
        Assert.Equal(new Vector3(1, 0, 2), chain.Leaf.position);
        // Shows that the leaf now follows its new parent: raising the sibling by 5 raises the leaf
        // by 5.
        chain.Sibling.localPosition = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 2), chain.Leaf.position);
    }

    [Fact]
    public void Writing_the_pose_a_node_already_has_changes_nothing_but_a_zero_of_the_other_sign_counts()
    {
        using var host = new GameHost();
        var chain = new Chain();
        int leaf = chain.Leaf.Version, mid = chain.Mid.Version;
        // These three writes repeat what the node already holds, so neither it nor its child may
        // look changed.
        chain.Mid.localPosition = new Vector3(1, 0, 0);
        chain.Mid.localRotation = Quaternion.Identity;
        chain.Mid.localScale = Vector3.One;
        Assert.Equal(mid, chain.Mid.Version);
        Assert.Equal(leaf, chain.Leaf.Version);

        // -0 equals 0 in an ordinary float comparison, so the setter has to tell them apart by
        // their bits. The position check below uses ordinary equality and therefore still passes.
        chain.Mid.localPosition = new Vector3(1, -0f, 0);
        Assert.NotEqual(leaf, chain.Leaf.Version);
        Assert.Equal(new Vector3(1, 0, 2), chain.Leaf.position);
    }

    /// <summary>
    /// Covers finite pairs, one or both values non-finite, and pairs in which one half repeats what
    /// the node already has.
    /// </summary>
    public static TheoryData<Quaternion, Vector3> PairWrites => new()
    {
        { Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), new Vector3(1, 2, 3) },
        { new Quaternion(float.NaN, 0, 0, 1), new Vector3(1, 2, 3) },
        { Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), new Vector3(float.PositiveInfinity, 0, 0) },
        { new Quaternion(0, float.NegativeInfinity, 0, 1), new Vector3(0, float.NaN, 0) },
        { Quaternion.Identity, new Vector3(1, 0, 0) }, // the rotation it has, a new position
        { Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), new Vector3(1, 0, 0) }, // a new rotation, the position it has
        { Quaternion.Identity, new Vector3(-0f, 0, 0) }, // -0 is a change of the bits
    };

    [Theory]
    [MemberData(nameof(PairWrites))]
    public void Writing_rotation_and_position_together_is_the_two_writes_in_turn(Quaternion rotation, Vector3 position)
    {
        using var host = new GameHost();
        var together = new Chain();
        var apart = new Chain();
        together.Mid.localPosition = apart.Mid.localPosition = new Vector3(1, 0, 0);
        int togetherVersion = together.Leaf.Version, apartVersion = apart.Leaf.Version;

        together.Mid.SetLocalRotationAndPosition(rotation, position);
        // Counted before the separate writes, which would otherwise add warnings of their own to
        // the same log.
        int warnings = host.World.Log.CountContaining("non-finite");
        apart.Mid.localRotation = rotation;
        apart.Mid.localPosition = position;

        Assert.Equal(apart.Mid.localRotation, together.Mid.localRotation);
        // Compared by bits because vector equality treats -0 and 0 as the same; X is where the
        // last data row puts its -0.
        Assert.Equal(BitConverter.SingleToUInt32Bits(apart.Mid.localPosition.X), BitConverter.SingleToUInt32Bits(together.Mid.localPosition.X));
        Assert.Equal(apart.Mid.localPosition, together.Mid.localPosition);
        Assert.Equal(apart.Leaf.localToWorldMatrix, together.Leaf.localToWorldMatrix);
        // The version numbers themselves may differ between the chains; what has to agree is
        // whether the leaf's version changed at all.
        Assert.Equal(apart.Leaf.Version != apartVersion, together.Leaf.Version != togetherVersion);
        // One warning per non-finite argument: a NaN rotation with a finite position gives 1, and
        // both bad gives 2.
        Assert.Equal((MathUtil.IsFinite(rotation) ? 0 : 1) + (MathUtil.IsFinite(position) ? 0 : 1), warnings);
    }
}
