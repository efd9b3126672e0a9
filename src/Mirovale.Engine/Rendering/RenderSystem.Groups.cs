using System.Numerics;

namespace Mirovale.Engine.Rendering;

// Render groups: each live renderer is listed in its nearest group (or, without one, in the system's
// own list), so a frame decides once per unit and view (out of sight, far, near) and touches the
// renderers of near units only. Far looks take their colours from their renderers on the frame a
// unit turns far and every eighth frame after, so a changed hat or side shows within a few frames.
public sealed partial class RenderSystem
{
    internal enum GroupState : byte { Near, Far, Hidden }

    private const int FarRefresh = 8;

    private readonly SlotList<RenderGroup> _groups = new(256);
    private int _viewStamp;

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
        (g.members ??= new SlotList<MeshRenderer>(16)).Add(r, ref r.slot);
        if (g.slot < 0) g.slot = _groups.Add(g);
    }

    private void Unlist(MeshRenderer r)
    {
        if (r.slot < 0) return;
        if (r.group is { members: { } members }) members.Remove(ref r.slot);
        else _renderers.Remove(ref r.slot);
        r.group = null;
    }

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
        groups.Compact(static (g, slot) => g.slot = slot);
    }

    private void DrawGroups(RenderView v, int mask, in Frustum frustum)
    {
        _viewStamp++;
        foreach (var g in _groups.Slots)
        {
            var members = g!.members!;
            switch (Classify(g, v, frustum))
            {
                case GroupState.Near:
                    foreach (var r in members.Slots) AddRenderer(v, r!, mask, frustum);
                    break;
                case GroupState.Far:
                    if ((mask & (1 << (g.gameObject.layer & 31))) != 0) DrawFar(v, g);
                    break;
            }
        }
    }

    private GroupState Classify(RenderGroup g, RenderView v, in Frustum frustum)
    {
        var m = g.transform.localToWorldMatrix;
        var c = Vector3.Transform(g.center, m);
        var was = g.state;
        GroupState state;
        if (!frustum.Intersects(c, g.radius * MaxScale(m))) state = GroupState.Hidden;
        else if (g.far is not null && Vector3.DistanceSquared(c, v.CameraPosition) > g.farDistance * g.farDistance) state = GroupState.Far;
        else state = GroupState.Near;
        g.state = state;
        if (state == GroupState.Far && (was != GroupState.Far || g.viewStamp < 0 || (_viewStamp + g.slot) % FarRefresh == 0)) Feed(g);
        return state;
    }

    /// <summary>Each far part takes the colour of the shown near part it stands for; parts with none are not drawn.</summary>
    private void Feed(RenderGroup g)
    {
        var look = g.far!;
        int n = look.model.partCount;
        if (g.farColors.Length != n) { g.farColors = new Color[n]; g.farFed = new int[n]; }
        g.viewStamp = _viewStamp;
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

    private void DrawFar(RenderView v, RenderGroup g)
    {
        var look = g.far!;
        var model = look.model;
        var world = g.transform.localToWorldMatrix;
        bool any = false;
        for (int i = 0; i < model.partCount; i++)
        {
            bool fed = g.farFed[i] == g.viewStamp;
            if (!fed && !look.IsFixed(i)) continue;
            var part = model.GetPart(i);
            v.AddInstance(part.mesh, part.localPose * world, fed ? g.farColors[i] : part.color);
            any = true;
        }
        float fr = model.footprintRadius * MaxScale(world) * 1.1f;
        if (any && fr > 0f)
        {
            var p = world.Translation;
            v.AddShadow(Matrix4x4.CreateScale(fr, 1f, fr) * Matrix4x4.CreateTranslation(p.X, ShadowHeight, p.Z));
        }
    }
}
