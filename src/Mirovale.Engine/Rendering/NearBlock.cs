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

    public Member[] Members = [];
    public int MemberCount;
    public Part[] Parts = [];
    public Matrix4x4[] Placed = [];
    public int PartCount;
    // The members' transforms and the ancestors they are worked out from, up to the root (not
    // included): loaded ahead of the unit's turn.
    public Transform[] Chain = [];
    public int ChainCount;
    // The group's look count and the material changes it was made at; Usable: the group can be listed from it.
    public int Looks = -1, MaterialChanges;
    public bool Usable;

    public bool Current(RenderGroup g) => Looks == g.looks && MaterialChanges == Material.Changes;

    /// <summary>
    /// Empties the block, with room for at least this many members, parts and chain links: made
    /// once at the size the unit needs, so a unit is given its block in one go the first time it
    /// is drawn near, and never again unless it grows.
    /// </summary>
    public void Reset(int members, int parts, int links)
    {
        MemberCount = PartCount = ChainCount = 0;
        if (Members.Length < members) Members = new Member[members];
        if (Parts.Length < parts)
        {
            Parts = new Part[parts];
            Placed = new Matrix4x4[parts];
        }
        if (Chain.Length < links) Chain = new Transform[links];
    }

    public void AddMember(in Member m) => Members[MemberCount++] = m;

    public void AddPart(in Part p) => Parts[PartCount++] = p;

    /// <summary>Adds the transform and its ancestors below <paramref name="root"/>, each once.</summary>
    public void AddChain(Transform node, Transform root)
    {
        for (var t = node; t is not null && !ReferenceEquals(t, root); t = t.parent)
        {
            if (Array.IndexOf(Chain, t, 0, ChainCount) >= 0) return;
            Chain[ChainCount++] = t;
        }
    }

    /// <summary>How many links <see cref="AddChain"/> adds at most for this transform.</summary>
    public static int Depth(Transform node, Transform root)
    {
        int n = 0;
        for (var t = node; t is not null && !ReferenceEquals(t, root); t = t.parent) n++;
        return n;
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
