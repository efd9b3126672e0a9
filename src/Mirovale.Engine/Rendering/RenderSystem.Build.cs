using System.Numerics;

namespace Mirovale.Engine.Rendering;

public sealed partial class RenderSystem
{
    /// <summary>Rebuilds <see cref="Frame"/> from the current scene.</summary>
    public void Build()
    {
        CompactMembers();
        var frame = Frame;
        frame.Reset();
        frame.FrameNumber = World.Time.frameCount;
        _order.Clear();
        foreach (var c in _cameras) if (c.targetTexture is not null && !c.targetTexture.IsReleased) _order.Add(c);
        int firstWindow = _order.Count;
        foreach (var c in _cameras) if (c.targetTexture is null) _order.Add(c);
        _order.Sort(0, firstWindow, ByDepth);
        _order.Sort(firstWindow, _order.Count - firstWindow, ByDepth);
        foreach (var cam in _order) BuildView(frame.Next(), cam);
    }

    private void BuildView(RenderView v, Camera cam)
    {
        var t = cam.transform;
        var rot = t.rotation;
        v.Camera = cam;
        v.View = cam.worldToCameraMatrix;
        v.Projection = cam.projectionMatrix;
        v.CameraPosition = t.position;
        v.CameraRight = Vector3.Transform(Vector3.UnitX, rot);
        v.CameraUp = Vector3.Transform(Vector3.UnitY, rot);
        v.CameraForward = Vector3.Transform(Vector3.UnitZ, rot);
        v.Width = cam.pixelWidth;
        v.Height = cam.pixelHeight;
        v.ClearFlags = cam.clearFlags;
        v.Background = cam.backgroundColor;
        v.Target = cam.targetTexture;

        var sun = SunLight;
        if (sun is not null)
        {
            v.LightDirection = Vector3.Normalize(sun.transform.forward);
            v.LightColor = sun.color * sun.intensity;
            v.Ambient = sun.ambientColor;
            v.ShadowStrength = sun.shadowStrength;
        }
        else
        {
            // No sun: light everything evenly so the scene is still readable.
            v.LightDirection = -Vector3.UnitY;
            v.LightColor = Color.black;
            v.Ambient = Color.white;
            v.ShadowStrength = 0f;
        }

        var frustum = new Frustum(v.View * v.Projection);
        int mask = cam.cullingMask;
        var loose = _renderers.Slots;
        for (int i = 0; i < loose.Length; i++)
        {
            WarmRenderer(loose, i);
            AddRenderer(v, loose[i]!, mask, frustum);
        }
        DrawGroups(v, mask, frustum);
        foreach (var l in _lines.Slots)
            if (Shows(mask, l!)) RibbonBuilder.Append(v, l!);
        // Most effects are idle between bursts: only those with particles are read.
        var effects = _particles.Slots;
        var shown = _effectShown;
        for (int i = 0; i < effects.Length; i++)
        {
            if (!shown[i] && ReuseUnchanged) continue;
            var p = effects[i]!;
            if (p.Particles.Length > 0 && Shows(mask, p)) AddParticles(v, p);
        }
    }

    /// <summary>Whether a camera with this culling mask draws the component's layer; everything (the usual mask) reads no object.</summary>
    private static bool Shows(int mask, Component c) => mask == -1 || (mask & (1 << (c.gameObject.layer & 31))) != 0;

    // How far ahead walks over many renderers or units start loading them; the renderer comes in
    // first, then its transform, then the transform's parent (which its pose is worked out from).
    private const int Ahead = 8;

    private static void WarmRenderer(ReadOnlySpan<MeshRenderer?> list, int i)
    {
        if (i + Ahead < list.Length) MemoryHint.Object(list[i + Ahead], 192);
        if (i + Ahead / 2 < list.Length) MemoryHint.Object(list[i + Ahead / 2]!.NodeIfKnown, 256);
        if (i + Ahead / 4 < list.Length) MemoryHint.Object(list[i + Ahead / 4]!.NodeIfKnown?.parent, 256);
    }

    // A renderer's bounds are placed whenever its pose or model changed; its parts are listed from
    // matrices kept on the renderer once the pose has stayed the same for a build (scenery, arrows
    // lying in the field), and worked out on the spot while it moves, which spares moving units the
    // writing and reading back. Likewise each part's final colour and whether it is shown are kept
    // until the renderer's look or a material changes, so a frame reads one array instead of the
    // colours, the shown parts and the material.
    private void AddRenderer(RenderView v, MeshRenderer r, int mask, in Frustum frustum)
    {
        var model = r.model;
        if (model is null || model.partCount == 0) return;
        if (!Shows(mask, r)) return;
        var node = r.Node;
        int version = node.Version;
        bool same = version == r.placedVersion && ReferenceEquals(model, r.placedModel) && ReuseUnchanged;
        if (!same) PlaceBounds(r, model, node.localToWorldMatrix, version);
        if (!frustum.Intersects(r.placedCentre, r.placedRadius)) return;

        var world = node.localToWorldMatrix;
        bool kept = same && r.partsPlaced;
        if (same && !kept)
        {
            PlaceParts(r, model, world);
            kept = true;
        }
        if (!LookKept(r, model) || !r.keptPlain)
        {
            AddPictured(v, r, model, kept, world);
            return;
        }
        ulong shown = r.keptShown;
        if (shown == 0) return;
        var placed = r.placedParts;
        var colors = r.keptColors;
        for (int i = 0; i < colors.Length; i++)
        {
            if ((shown & (1UL << i)) == 0) continue;
            var part = model.GetPart(i);
            if (kept) v.AddInstance(part.mesh, placed[i], colors[i]);
            else v.AddInstance(part.mesh, part.localPose, world, colors[i]);
        }
        if (r.castShadows && r.placedFootprint > 0f) v.AddShadow(Shadow(r.placedFootprint, r.placedPosition));
    }

    /// <summary>
    /// Brings the renderer's kept part colours and shown parts up to date; false for a renderer with
    /// more parts than the mask holds, which is always read the long way (as is everything when
    /// nothing is to be reused).
    /// </summary>
    private bool LookKept(MeshRenderer r, Model model)
    {
        if (!ReuseUnchanged) return false;
        if (r.keptLook == r.look && r.keptMaterialChanges == Material.Changes && ReferenceEquals(r.keptModel, model))
            return r.keptColors.Length == model.partCount;
        int n = model.partCount;
        r.keptModel = model;
        r.keptLook = r.look;
        r.keptMaterialChanges = Material.Changes;
        if (n > 64)
        {
            r.keptColors = [];
            r.keptPlain = false;
            return false;
        }
        var mat = r.drawMaterial;
        bool plain = mat.mainTexture is null;
        if (r.keptColors.Length != n) r.keptColors = new Color[n];
        ulong shown = 0;
        var colors = r.Colors;
        var visible = r.Visible;
        for (int i = 0; i < n; i++)
        {
            if (model.GetPart(i).texture is not null) plain = false;
            r.keptColors[i] = colors[i] * mat.color;
            if (visible[i]) shown |= 1UL << i;
        }
        // With a picture the part may be drawn textured or not, depending on the picture: read the long way.
        r.keptPlain = plain;
        r.keptShown = shown;
        return true;
    }

    /// <summary>Lists a renderer part by part from its colours and material, pictures included.</summary>
    private void AddPictured(RenderView v, MeshRenderer r, Model model, bool kept, in Matrix4x4 world)
    {
        var mat = r.drawMaterial;
        var colors = r.Colors;
        var visible = r.Visible;
        var placed = r.placedParts;
        bool anyVisible = false;
        for (int i = 0; i < visible.Length; i++)
        {
            if (!visible[i]) continue;
            anyVisible = true;
            var part = model.GetPart(i);
            var m = kept ? placed[i] : part.localPose * world;
            var color = colors[i] * mat.color;
            var tex = mat.mainTexture ?? part.texture;
            if (tex is null || tex.IsReleased) v.AddInstance(part.mesh, m, color);
            else
                v.AddTextured(new TexturedDraw
                {
                    Mesh = part.mesh, World = m, Color = color, Texture = tex,
                    TextureOffset = mat.mainTextureOffset, TextureScale = mat.mainTextureScale,
                });
        }
        if (anyVisible && r.castShadows && r.placedFootprint > 0f) v.AddShadow(Shadow(r.placedFootprint, r.placedPosition));
    }

    private static void PlaceBounds(MeshRenderer r, Model model, in Matrix4x4 world, int version)
    {
        Place(world, model, out r.placedCentre, out r.placedRadius, out r.placedFootprint, out r.placedPosition);
        r.placedModel = model;
        r.placedVersion = version;
        r.partsPlaced = false;
    }

    /// <summary>A model's bounding sphere, shadow size and position at a world pose.</summary>
    private static void Place(in Matrix4x4 world, Model model, out Vector3 centre, out float radius, out float footprint, out Vector3 position)
    {
        float scale = MaxScale(world);
        centre = Vector3.Transform(model.boundsCentre, world);
        radius = model.boundsRadius * scale;
        footprint = model.footprintRadius * scale * 1.1f;
        position = world.Translation;
    }

    private static void PlaceParts(MeshRenderer r, Model model, in Matrix4x4 world)
    {
        int n = model.partCount;
        if (r.placedParts.Length != n) r.placedParts = new Matrix4x4[n];
        var placed = r.placedParts;
        for (int i = 0; i < n; i++) placed[i] = model.GetPart(i).localPose * world;
        r.partsPlaced = true;
    }

    /// <summary>
    /// A blob shadow of radius <paramref name="radius"/> under <paramref name="at"/>, on the ground:
    /// the scale then the move, written out. Bit for bit the product of the two matrices, whose
    /// terms are all exact (a product with 0 or 1): only a -0 moved by is +0 there, which adding +0
    /// gives too. A radius that is not finite takes the product itself (its zero terms are NaN).
    /// </summary>
    private Matrix4x4 Shadow(float radius, Vector3 at)
    {
        if (!float.IsFinite(radius))
            return Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(at.X, ShadowHeight, at.Z);
        return new Matrix4x4(
            radius, 0f, 0f, 0f,
            0f, 1f, 0f, 0f,
            0f, 0f, radius, 0f,
            at.X + 0f, ShadowHeight + 0f, at.Z + 0f, 1f);
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    private static void AddParticles(RenderView v, ParticleSystem ps)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        var toWorld = ps.transform.localToWorldMatrix;
        for (int i = 0; i < parts.Length; i++)
        {
            ps.Appearance(parts[i], toWorld, out var pos, out var size, out var color);
            if (size <= 0f || color.a <= 0f) continue;
            v.AddParticle(new ParticleQuad { Position = pos, Size = size, Color = color });
        }
    }

    /// <summary>The six planes of a view's volume, for discarding renderers it cannot see.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 vp)
        {
            var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
            var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
            var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
            var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
            _l = Norm(c4 + c1); _r = Norm(c4 - c1); _b = Norm(c4 + c2); _t = Norm(c4 - c2); _n = Norm(c4 + c3); _f = Norm(c4 - c3);
        }

        private static Vector4 Norm(Vector4 p)
        {
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            return len > 1e-12f ? p / len : p;
        }

        private static bool Outside(in Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r;

        public bool Intersects(Vector3 c, float r) =>
            !(Outside(_l, c, r) || Outside(_r, c, r) || Outside(_b, c, r) || Outside(_t, c, r) || Outside(_n, c, r) || Outside(_f, c, r));
    }
}
