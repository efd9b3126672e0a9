using System.Numerics;

namespace Mirovale.Engine.Rendering;

// Render groups: one decision per unit and view (out of sight, far, near) before any of its parts
// is posed, and the far looks drawn once the renderers have given them their colours.
public sealed partial class RenderSystem
{
    internal enum GroupState : byte { Near, Far, Hidden }

    private int _viewStamp;
    private Frustum _frustum;
    private Vector3 _viewPosition;
    private readonly List<RenderGroup> _farGroups = new(256);

    /// <summary>The renderer's group: cached, and looked up again only when the renderer moved out of it (or, without one, to another root).</summary>
    private static RenderGroup? GroupOf(MeshRenderer r)
    {
        var t = r.transform;
        var g = r.group;
        if (g is not null)
        {
            if (!g.IsDestroyed && t.IsChildOf(g.transform)) return g;
        }
        else if (ReferenceEquals(t.root, r.groupRoot)) return null;
        g = null;
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<RenderGroup>() is { } found) { g = found; break; }
        r.group = g;
        r.groupRoot = g is null ? t.root : null;
        return g;
    }

    private GroupState Classify(RenderGroup g)
    {
        if (g.viewStamp == _viewStamp) return g.state;
        g.viewStamp = _viewStamp;
        var m = g.transform.localToWorldMatrix;
        var c = Vector3.Transform(g.center, m);
        GroupState state;
        if (!_frustum.Intersects(c, g.radius * MaxScale(m))) state = GroupState.Hidden;
        else if (g.far is { } look && Vector3.DistanceSquared(c, _viewPosition) > g.farDistance * g.farDistance)
        {
            state = GroupState.Far;
            int n = look.model.partCount;
            if (g.farColors.Length != n) { g.farColors = new Color[n]; g.farFed = new int[n]; }
            _farGroups.Add(g);
        }
        else state = GroupState.Near;
        g.state = state;
        return state;
    }

    /// <summary>A renderer of a far group draws nothing itself; the far part it stands for takes its colour.</summary>
    private void Feed(RenderGroup g, MeshRenderer r)
    {
        var look = g.far!;
        var model = r.model!;
        if (!ReferenceEquals(r.feedLook, look) || !ReferenceEquals(r.feedModel, model))
        {
            r.feedLook = look;
            r.feedModel = model;
            r.feedPart = look.PartFor(model.name);
        }
        int p = r.feedPart;
        if (p < 0) return;
        var visible = r.Visible;
        for (int i = 0; i < visible.Length; i++)
        {
            if (!visible[i]) continue;
            g.farColors[p] = r.Colors[i] * r.material.color;
            g.farFed[p] = _viewStamp;
            return;
        }
    }

    private void DrawFarGroups(RenderView v)
    {
        foreach (var g in _farGroups)
        {
            var look = g.far!;
            var model = look.model;
            var world = g.transform.localToWorldMatrix;
            bool any = false;
            for (int i = 0; i < model.partCount; i++)
            {
                bool fed = g.farFed[i] == _viewStamp;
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
        _farGroups.Clear();
    }
}
