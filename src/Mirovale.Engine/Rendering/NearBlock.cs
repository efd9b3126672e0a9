using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// What a unit drawn near lists, kept flat on its group: for each member renderer that shows
/// something, its transform, model and where it was last placed, and for each shown part its mesh,
/// pose in the model and final colour; so a frame reads one block per unit and the transforms,
/// never the renderers, their kept colours or the model parts. Things to be aware of:
/// - Made again whenever anything it holds may have changed: the group's count of member and look
///   changes (<see cref="RenderGroup.looks"/>) or any material's tint or picture.
/// - Only for units whose renderers all draw plainly (no pictures) under a camera that draws every
///   layer; others are listed renderer by renderer, as loose renderers are.
/// - Placement is kept per pose version, as on the renderers; parts' matrices are kept once the pose
///   held still for a build, which gives the same bits as working them out again.
/// </summary>
internal sealed class NearBlock
{
    internal struct Member
    {
        public Transform Node;
        public Model Model;
        public bool CastShadows;
        // The part range [First, End) in the block's parts.
        public int First, End;
        // Where it was placed, valid for pose Version while Placed; PartsPlaced: Placed holds its parts.
        public bool Placed, PartsPlaced;
        public int Version;
        public Vector3 Centre, Position;
        public float Radius, Footprint;
    }

    internal struct Part
    {
        public Matrix4x4 LocalPose;
        public Mesh Mesh;
        public Color Color;
    }

    public Member[] Members = new Member[8];
    public int MemberCount;
    public Part[] Parts = new Part[16];
    public Matrix4x4[] Placed = new Matrix4x4[16];
    public int PartCount;
    // The members' transforms and the ancestors they are worked out from, up to the root (not
    // included): loaded ahead of the unit's turn.
    public Transform[] Chain = new Transform[16];
    public int ChainCount;
    // The group's look count and the material changes it was made at; Usable: the group can be listed from it.
    public int Looks = -1, MaterialChanges;
    public bool Usable;

    public bool Current(RenderGroup g) => Looks == g.looks && MaterialChanges == Material.Changes;

    public void AddMember(in Member m)
    {
        if (MemberCount == Members.Length) Array.Resize(ref Members, MemberCount * 2);
        Members[MemberCount++] = m;
    }

    public void AddPart(in Part p)
    {
        if (PartCount == Parts.Length)
        {
            Array.Resize(ref Parts, PartCount * 2);
            Array.Resize(ref Placed, PartCount * 2);
        }
        Parts[PartCount++] = p;
    }

    /// <summary>Adds the transform and its ancestors below <paramref name="root"/>, each once.</summary>
    public void AddChain(Transform node, Transform root)
    {
        for (var t = node; t is not null && !ReferenceEquals(t, root); t = t.parent)
        {
            if (Array.IndexOf(Chain, t, 0, ChainCount) >= 0) return;
            if (ChainCount == Chain.Length) Array.Resize(ref Chain, ChainCount * 2);
            Chain[ChainCount++] = t;
        }
    }

    /// <summary>Starts loading the block's own arrays.</summary>
    public void WarmArrays()
    {
        MemoryHint.Object(Members, 64 + Math.Min(MemberCount, 12) * 64);
        MemoryHint.Object(Chain, 64 + Math.Min(ChainCount, 24) * 8);
        MemoryHint.Object(Parts, 64 + Math.Min(PartCount, 16) * 96);
    }

    /// <summary>Starts loading the transforms the unit's parts are worked out from.</summary>
    public void WarmChain()
    {
        var chain = Chain;
        for (int i = 0; i < ChainCount; i++) MemoryHint.Object(chain[i], 256);
    }
}
