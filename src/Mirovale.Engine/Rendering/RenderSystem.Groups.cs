using System.Numerics;

namespace Mirovale.Engine.Rendering;

// Render groups: each live renderer is listed in its nearest group (or, without one, in the system's
// own list), so a frame decides once per unit and view (out of sight, far, near) and touches the
// renderers of near units only. Far looks take their colours from their renderers on the frame a
// unit turns far and every eighth frame after, so a changed hat or side shows within a few frames.
// The decision reads a flat entry per group (the unit's root, its sphere and far distance, the
// sphere placed in the world at the root's last pose version), so a unit out of view costs its root
// transform and one entry, and a unit that has not moved is not placed again.
public sealed partial class RenderSystem
{
    internal enum GroupState : byte { Near, Far, Hidden }

    private const int FarRefresh = 8;

    private struct GroupEntry
    {
        public Transform Root;
        public Vector3 LocalCentre;
        public float LocalRadius;
        public float FarDistance;
        public bool HasFar;
        // The sphere in the world, valid for the root's pose version it was placed at.
        public bool Placed;
        public int Version;
        public Vector3 Centre;
        public float Radius;
        public GroupState State;
        // What the unit lists when drawn near, made the first time it is.
        public NearBlock? Near;
    }

    private readonly SlotList<RenderGroup> _groups = new(256);
    private GroupEntry[] _groupEntries = new GroupEntry[256];
    private readonly SlotList<RenderGroup>.SlotMoved _groupMoved;
    // Set when a group lost a member or went away, so compaction has something to do.
    private bool _groupsChanged;
    private int _viewStamp;

    public RenderSystem()
    {
        _groupMoved = (g, slot) =>
        {
            _groupEntries[slot] = _groupEntries[g.slot];
            g.slot = slot;
        };
        _effectMoved = (p, slot) =>
        {
            _effectShown[slot] = _effectShown[p.slot];
            p.slot = slot;
        };
    }

    /// <summary>Units drawn as groups now (for figures and tests).</summary>
    public int GroupCount => _groups.Count;

    private void Enlist(MeshRenderer r)
    {
        RenderGroup? g = null;
        for (var t = r.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<RenderGroup>() is { } found) { g = found; break; }
        if (g is null)
        {
            r.group = null;
            _renderers.Add(r, ref r.slot);
            return;
        }
        r.group = g;
        g.looks++;
        (g.members ??= new SlotList<MeshRenderer>(16)).Add(r, ref r.slot);
        if (g.slot < 0)
        {
            g.slot = _groups.Add(g);
            if (_groupEntries.Length < _groups.Capacity) Array.Resize(ref _groupEntries, _groups.Capacity);
            _groupEntries[g.slot] = default;
            GroupReshaped(g);
        }
    }

    private void Unlist(MeshRenderer r)
    {
        if (r.slot < 0) return;
        if (r.group is { members: { } members } group)
        {
            group.looks++;
            members.Remove(ref r.slot);
            _groupsChanged = true;
        }
        else _renderers.Remove(ref r.slot);
        r.group = null;
    }

    internal void GroupReshaped(RenderGroup g) => Copy(g, ref _groupEntries[g.slot]);

    private static void Copy(RenderGroup g, ref GroupEntry e)
    {
        e.Root = g.transform;
        e.LocalCentre = g.center;
        e.LocalRadius = g.radius;
        e.HasFar = g.far is not null;
        e.FarDistance = g.farDistance;
        e.Placed = false;
    }

    internal void GroupDestroyed() => _groupsChanged = true;

    /// <summary>A moved hierarchy's renderers may now belong to another group (or to none).</summary>
    protected internal override void ParentChanged(Transform moved) => Regroup(moved);

    private void Regroup(Transform t)
    {
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { slot: >= 0 } r)
            {
                Unlist(r);
                Enlist(r);
            }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Regroup(children[i]);
    }

    private void CompactGroups()
    {
        if (!_groupsChanged && ReuseUnchanged) return;
        _groupsChanged = false;
        var groups = _groups;
        for (int i = 0; i < groups.SlotCount; i++)
        {
            var g = groups[i];
            if (g is null) continue;
            var members = g.members!;
            if (g.IsDestroyed)
            {
                // The group went away before its renderers: they are listed anew.
                for (int k = 0; k < members.SlotCount; k++)
                    if (members[k] is { } r) { r.slot = -1; r.group = null; Enlist(r); }
                members.Clear();
            }
            else members.Compact(static (r, slot) => r.slot = slot);
            if (members.Count == 0) groups.Remove(ref g.slot);
        }
        int end = groups.SlotCount;
        groups.Compact(_groupMoved);
        // Slots left behind hold no unit: let their roots and blocks go.
        Array.Clear(_groupEntries, groups.SlotCount, end - groups.SlotCount);
    }

    private void DrawGroups(RenderView v, int mask, in Frustum frustum)
    {
        _viewStamp++;
        var groups = _groups.Slots;
        var entries = _groupEntries;
        for (int i = 0; i < groups.Length; i++)
        {
            WarmGroup(groups, entries, i);
            ref var e = ref entries[i];
            switch (Classify(ref e, groups[i]!, v, frustum))
            {
                case GroupState.Near:
                    WarmNear(entries, i);
                    if (DrawNear(v, ref e, groups[i]!, mask, frustum)) break;
                    var members = groups[i]!.members!.Slots;
                    for (int k = 0; k < members.Length; k++)
                    {
                        WarmRenderer(members, k);
                        AddRenderer(v, members[k]!, mask, frustum);
                    }
                    break;
                case GroupState.Far:
                    var g = groups[i]!;
                    if (Shows(mask, g)) DrawFar(v, g, e.Root.localToWorldMatrix);
                    break;
            }
        }
    }

    /// <summary>
    /// Starts loading what deciding and drawing group <paramref name="i"/> + a few will read: its
    /// root, and for a unit far last frame its group and far colours.
    /// </summary>
    private static void WarmGroup(ReadOnlySpan<RenderGroup?> groups, GroupEntry[] entries, int i)
    {
        if (i + Ahead < groups.Length)
        {
            MemoryHint.Object(entries[i + Ahead].Root, 256);
            if (entries[i + Ahead].State == GroupState.Far) MemoryHint.Object(groups[i + Ahead], 128);
        }
        int j = i + Ahead / 2;
        if (j < groups.Length && entries[j].State == GroupState.Far && groups[j] is { } g)
        {
            MemoryHint.Object(g.farFed);
            MemoryHint.Object(g.farColors, 128);
        }
    }

    // How far along the groups the next units drawn near are looked for.
    private const int NearLookAhead = 48;

    /// <summary>
    /// Units drawn near are the costly ones: while one is listed, the transforms of the next unit
    /// that was near last frame are loaded, and the block of the one after it.
    /// </summary>
    private static void WarmNear(GroupEntry[] entries, int i)
    {
        int end = Math.Min(entries.Length, i + 1 + NearLookAhead);
        int found = 0;
        for (int j = i + 1; j < end; j++)
        {
            ref var e = ref entries[j];
            if (e.State != GroupState.Near || e.Near is not { Usable: true } b) continue;
            if (found++ == 0) b.WarmChain();
            else
            {
                b.WarmArrays();
                return;
            }
        }
    }

    /// <summary>
    /// Lists a near unit from its block (see <see cref="NearBlock"/>), exactly as its renderers
    /// would list themselves one by one; false when the unit has to be listed that way instead.
    /// </summary>
    private bool DrawNear(RenderView v, ref GroupEntry entry, RenderGroup g, int mask, in Frustum frustum)
    {
        if (mask != -1 || !ReuseUnchanged) return false;
        var b = entry.Near ??= new NearBlock();
        if (!b.Current(g)) MakeNear(g, b);
        if (!b.Usable) return false;
        var members = b.Members;
        var parts = b.Parts;
        var placed = b.Placed;
        for (int m = 0; m < b.MemberCount; m++)
        {
            ref var e = ref members[m];
            var node = e.Node;
            int version = node.Version;
            bool same = e.Placed && version == e.Version;
            if (!same)
            {
                Place(node.localToWorldMatrix, e.Model, out e.Centre, out e.Radius, out e.Footprint, out e.Position);
                e.Version = version;
                e.Placed = true;
                e.PartsPlaced = false;
            }
            if (!frustum.Intersects(e.Centre, e.Radius)) continue;
            if (same)
            {
                if (!e.PartsPlaced)
                {
                    var at = node.localToWorldMatrix;
                    for (int k = e.First; k < e.End; k++) placed[k] = parts[k].LocalPose * at;
                    e.PartsPlaced = true;
                }
                for (int k = e.First; k < e.End; k++) v.AddInstance(parts[k].Mesh, placed[k], parts[k].Color);
            }
            else
            {
                var world = node.localToWorldMatrix;
                for (int k = e.First; k < e.End; k++) v.AddInstance(parts[k].Mesh, parts[k].LocalPose, world, parts[k].Color);
            }
            if (e.CastShadows && e.Footprint > 0f) v.AddShadow(Shadow(e.Footprint, e.Position));
        }
        return true;
    }

    /// <summary>Fills the block from the group's renderers (shown parts only), or marks it unusable.</summary>
    private void MakeNear(RenderGroup g, NearBlock b)
    {
        b.Looks = g.looks;
        b.MaterialChanges = Material.Changes;
        b.Usable = false;
        var root = g.transform;
        var all = g.members!.Slots;
        int parts = 0, links = 0;
        foreach (var r in all)
        {
            parts += r!.partCount;
            links += NearBlock.Depth(r.Node, root);
        }
        b.Reset(all.Length, parts, links);
        foreach (var r in all)
        {
            var model = r!.model;
            if (model is null || model.partCount == 0) continue;
            if (!LookKept(r, model) || !r.keptPlain) return;
            ulong shown = r.keptShown;
            if (shown == 0) continue;
            int first = b.PartCount;
            var colors = r.keptColors;
            for (int i = 0; i < colors.Length; i++)
            {
                if ((shown & (1UL << i)) == 0) continue;
                var part = model.GetPart(i);
                b.AddPart(new NearBlock.Part { LocalPose = part.localPose, Mesh = part.mesh, Color = colors[i] });
            }
            b.AddMember(new NearBlock.Member { Node = r.Node, Model = model, CastShadows = r.castShadows, First = first, End = b.PartCount });
            b.AddChain(r.Node, root);
        }
        b.Usable = true;
    }

    private GroupState Classify(ref GroupEntry e, RenderGroup g, RenderView v, in Frustum frustum)
    {
        // Placing afresh reads the group itself, as if it had no entry.
        if (!ReuseUnchanged) Copy(g, ref e);
        int version = e.Root.Version;
        if (version != e.Version || !e.Placed || !ReuseUnchanged)
        {
            var m = e.Root.localToWorldMatrix;
            e.Centre = Vector3.Transform(e.LocalCentre, m);
            e.Radius = e.LocalRadius * MaxScale(m);
            e.Version = version;
            e.Placed = true;
        }
        var was = e.State;
        GroupState state;
        if (!frustum.Intersects(e.Centre, e.Radius)) state = GroupState.Hidden;
        else if (e.HasFar && Vector3.DistanceSquared(e.Centre, v.CameraPosition) > e.FarDistance * e.FarDistance) state = GroupState.Far;
        else state = GroupState.Near;
        e.State = state;
        if (state == GroupState.Far && (was != GroupState.Far || g.viewStamp < 0 || (_viewStamp + g.slot) % FarRefresh == 0) && !FedUnchanged(g)) Feed(g);
        return state;
    }

    /// <summary>
    /// Whether taking the far colours now would give what they hold: nothing they are taken from
    /// changed since (members, their colours, shown parts and models, any material's tint).
    /// </summary>
    private bool FedUnchanged(RenderGroup g) =>
        ReuseUnchanged && g.viewStamp >= 0 && g.fedLooks == g.looks && g.fedMaterialChanges == Material.Changes;

    /// <summary>Each far part takes the colour of the shown near part it stands for; parts with none are not drawn.</summary>
    private void Feed(RenderGroup g)
    {
        var look = g.far!;
        int n = look.model.partCount;
        if (g.farColors.Length != n) { g.farColors = new Color[n]; g.farFed = new int[n]; }
        g.viewStamp = _viewStamp;
        g.fedLooks = g.looks;
        g.fedMaterialChanges = Material.Changes;
        foreach (var r in g.members!.Slots)
        {
            var model = r!.model;
            if (model is null) continue;
            if (!ReferenceEquals(r.feedLook, look) || !ReferenceEquals(r.feedModel, model))
            {
                r.feedLook = look;
                r.feedModel = model;
                r.feedPart = look.PartFor(model.name);
            }
            int p = r.feedPart;
            if (p < 0) continue;
            if (LookKept(r, model))
            {
                // The first shown part's colour, from what the renderer keeps for being drawn near.
                ulong shown = r.keptShown;
                if (shown == 0) continue;
                g.farColors[p] = r.keptColors[System.Numerics.BitOperations.TrailingZeroCount(shown)];
                g.farFed[p] = _viewStamp;
                continue;
            }
            var visible = r.Visible;
            for (int i = 0; i < visible.Length; i++)
            {
                if (!visible[i]) continue;
                g.farColors[p] = r.Colors[i] * r.drawMaterial.color;
                g.farFed[p] = _viewStamp;
                break;
            }
        }
    }

    private void DrawFar(RenderView v, RenderGroup g, in Matrix4x4 world)
    {
        var look = g.far!;
        var model = look.model;
        bool any = false;
        for (int i = 0; i < model.partCount; i++)
        {
            bool fed = g.farFed[i] == g.viewStamp;
            if (!fed && !look.IsFixed(i)) continue;
            var part = model.GetPart(i);
            v.AddInstance(part.mesh, part.localPose, world, fed ? g.farColors[i] : part.color);
            any = true;
        }
        float fr = model.footprintRadius * MaxScale(world) * 1.1f;
        if (any && fr > 0f) v.AddShadow(Shadow(fr, world.Translation));
    }
}
