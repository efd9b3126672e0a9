/*
 * Draws a frame's views through raylib and rlgl, first those with a render texture, then those for
 * the window. DrawTargets has to come first in each frame, because it resets the draw-call count
 * and the merged buffers for both passes. Each view goes through DrawView, which sets matrices and
 * light on the shaders and then draws models, shadows, ribbons and particles in that order. The
 * passes share GL state, so each one flushes rlgl's pending batch before changing state and
 * restores what it changed. Shaders and their uniform locations exist only once EnsureReady has
 * run.
 */
using System.Numerics;
using Raylib_cs;
using EngineColor = Mirovale.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Mirovale.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's <see cref="RenderFrame"/>: lit model parts (placed on the CPU and drawn a few
/// buffers at a time, or by the other <see cref="PartDrawing"/> ways for comparison), textured parts,
/// blob shadows, line ribbons and particles. Render-texture views are drawn by
/// <see cref="DrawTargets"/> before the window frame begins; window views by <see cref="DrawWindowViews"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The shader location slot DrawMeshInstanced reads the per-instance matrix attribute from in the
    // raylib build Raylib-cs 7.0.2 ships (the model-matrix slot, found by trying; set by index).
    private const int InstanceTransformSlot = 9;

    private readonly GpuMeshes _meshes = new();
    private readonly MergedParts _merged = new();
    /// <summary>
    /// Handed in by the creator and not disposed here, so it has to outlive the drawing done with
    /// it.
    /// </summary>
    private readonly GpuTextures _textures;
    private Shader _instanced, _single, _shadow, _mergedLit, _mergedShadow;
    private RlMaterial _instancedMat, _singleMat, _shadowMat;
    private int _instViewProj, _shadowViewProj, _litDir, _litColor, _litAmbient, _singleDir, _singleColor, _singleAmbient, _uvOffset, _uvScale, _shadowStrength;
    private int _mergedViewProj, _mergedDir, _mergedColor, _mergedAmbient, _mergedShadowViewProj, _mergedShadowStrength;
    private Texture2D _puff;
    private bool _ready;

    public SceneRenderer(GpuTextures textures) => _textures = textures;

    /// <summary>How model parts and shadows reach GL.</summary>
    public PartDrawing PartDrawing { get; set; } = PartDrawing.Merged;

    /// <summary>Draw calls issued in the last frame: models, textured parts, shadows, ribbons and particles.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Loads shaders, uniform locations, materials and the particle texture on the first draw. The
    /// constructor makes no GL call, so a renderer can be created before the window; this method
    /// cannot run before it.
    /// </summary>
    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _instanced = LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment);
        _instanced.Locs[InstanceTransformSlot] = GetShaderLocationAttrib(_instanced, "instanceTransform");
        _instViewProj = GetShaderLocation(_instanced, "viewProj");
        _litDir = GetShaderLocation(_instanced, "lightDir");
        _litColor = GetShaderLocation(_instanced, "lightColor");
        _litAmbient = GetShaderLocation(_instanced, "ambient");

        _single = LoadShaderFromMemory(Shaders.SingleVertex, Shaders.SingleFragment);
        _singleDir = GetShaderLocation(_single, "lightDir");
        _singleColor = GetShaderLocation(_single, "lightColor");
        _singleAmbient = GetShaderLocation(_single, "ambient");
        _uvOffset = GetShaderLocation(_single, "uvOffset");
        _uvScale = GetShaderLocation(_single, "uvScale");

        _shadow = LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        _shadow.Locs[InstanceTransformSlot] = GetShaderLocationAttrib(_shadow, "instanceTransform");
        _shadowStrength = GetShaderLocation(_shadow, "strength");
        _shadowViewProj = GetShaderLocation(_shadow, "viewProj");

        _mergedLit = LoadShaderFromMemory(Shaders.MergedVertex, Shaders.MergedFragment);
        _mergedViewProj = GetShaderLocation(_mergedLit, "viewProj");
        _mergedDir = GetShaderLocation(_mergedLit, "lightDir");
        _mergedColor = GetShaderLocation(_mergedLit, "lightColor");
        _mergedAmbient = GetShaderLocation(_mergedLit, "ambient");
        _mergedShadow = LoadShaderFromMemory(Shaders.MergedShadowVertex, Shaders.MergedShadowFragment);
        _mergedShadowViewProj = GetShaderLocation(_mergedShadow, "viewProj");
        _mergedShadowStrength = GetShaderLocation(_mergedShadow, "strength");

        _instancedMat = LoadMaterialDefault();
        _instancedMat.Shader = _instanced;
        _singleMat = LoadMaterialDefault();
        _singleMat.Shader = _single;
        _shadowMat = LoadMaterialDefault();
        _shadowMat.Shader = _shadow;

        // A round puff: opaque white in the centre fading to transparent at the rim. It is white
        // so that each particle's own colour tints it.
        var img = GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        _puff = LoadTextureFromImage(img);
        UnloadImage(img);
        SetTextureFilter(_puff, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Views that draw into render textures (model previews). Call before the window frame begins.</summary>
    public void DrawTargets(RenderFrame frame)
    {
        EnsureReady();
        DrawCalls = 0;
        // Targets and window views take buffers from one sequence. If the target views used
        // buffers 0 and 1, the first window view writes to buffer 2, so nothing drawn earlier in
        // the frame is overwritten.
        _merged.BeginFrame();
        for (int i = 0; i < frame.Count; i++)
        {
            var v = frame[i];
            if (v.Target is null) continue;
            var target = _textures.Target(v.Target);
            BeginTextureMode(target);
            DrawView(v);
            EndTextureMode();
        }
    }

    /// <summary>Views that draw into the window, lowest depth first. Call between begin and end of the window frame.</summary>
    public void DrawWindowViews(RenderFrame frame, EngineColor emptyBackground)
    {
        EnsureReady();
        bool any = false;
        // Views are drawn in the order the frame holds them; no sorting happens here.
        for (int i = 0; i < frame.Count; i++)
        {
            var v = frame[i];
            if (v.Target is not null) continue;
            any = true;
            DrawView(v);
        }
        // Without a window view nothing else here would clear the window, and old pixels would
        // stay.
        if (!any) ClearBackground(ToRl(emptyBackground));
    }

    private void DrawView(RenderView v)
    {
        // ClearBackground clears depth as well as colour. A view with other clear flags draws over
        // what is there and is tested against the depth already written.
        if (v.ClearFlags == CameraClearFlags.SolidColor) ClearBackground(ToRl(v.Background));

        // The camera values do not matter: the call is made for its side effects, which are
        // flushing the batch, saving the matrices and turning on the depth test. EndMode3D undoes
        // them.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Our own matrices replace the placeholder camera's (raylib reads them column-major).
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.View));

        // Instanced shaders take the view and projection from us directly.
        var viewProj = Matrix4x4.Transpose(v.View * v.Projection);
        // Uniforms stay in a shader until set again, so each view must write its own. The
        // single-part shader is absent because DrawMesh builds its matrices from the projection
        // and model-view set above.
        SetShaderValueMatrix(_instanced, _instViewProj, viewProj);
        SetShaderValueMatrix(_shadow, _shadowViewProj, viewProj);
        SetShaderValueMatrix(_mergedLit, _mergedViewProj, viewProj);
        SetShaderValueMatrix(_mergedShadow, _mergedShadowViewProj, viewProj);
        SetLight(v);
        // Models go first because they fill the depth buffer the later passes are tested against.
        // Ribbons still write depth, while shadows and particles do not.
        DrawModels(v);
        DrawShadows(v);
        DrawRibbons(v);
        DrawParticles(v);

        EndMode3D();
    }

    /// <summary>
    /// Gives the three lit shaders the same light, so a part is lit from the same values whichever
    /// way it is drawn. Alpha of the light and ambient colours is dropped.
    /// </summary>
    private void SetLight(RenderView v)
    {
        var dir = v.LightDirection;
        var col = new Vector3(v.LightColor.r, v.LightColor.g, v.LightColor.b);
        var amb = new Vector3(v.Ambient.r, v.Ambient.g, v.Ambient.b);
        SetShaderValue(_instanced, _litDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_instanced, _litColor, col, ShaderUniformDataType.Vec3);
        SetShaderValue(_instanced, _litAmbient, amb, ShaderUniformDataType.Vec3);
        SetShaderValue(_single, _singleDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_single, _singleColor, col, ShaderUniformDataType.Vec3);
        SetShaderValue(_single, _singleAmbient, amb, ShaderUniformDataType.Vec3);
        SetShaderValue(_mergedLit, _mergedDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_mergedLit, _mergedColor, col, ShaderUniformDataType.Vec3);
        SetShaderValue(_mergedLit, _mergedAmbient, amb, ShaderUniformDataType.Vec3);
    }

    private void DrawModels(RenderView v)
    {
        // Textured parts of an earlier view leave their own offset and scale in the shader, so
        // both are reset before plain parts use it.
        SetShaderValue(_single, _uvOffset, Vector2.Zero, ShaderUniformDataType.Vec2);
        SetShaderValue(_single, _uvScale, Vector2.One, ShaderUniformDataType.Vec2);
        _singleMat.Maps[0].Texture = _textures.White;

        var batches = v.Batches;
        // Merged drawing works from the engine's arrays, so only meshes too big for a buffer, and
        // those of textured parts, get a GPU copy in this mode.
        if (PartDrawing == PartDrawing.Merged) DrawMerged(v);
        else for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0) continue;
            var mesh = _meshes.Get(batch.Mesh);
            if (PartDrawing == PartDrawing.Instanced)
            {
                // The matrices go over still packed with their tints. The count is passed
                // separately because only the first batch.Count entries are meant.
                fixed (Matrix4x4* p = batch.Instances) DrawMeshInstanced(mesh, _instancedMat, p, batch.Count);
                DrawCalls++;
            }
            else
            {
                var span = batch.Span;
                for (int i = 0; i < span.Length; i++)
                {
                    // Splits the packed matrix into a plain pose and its tint, since here the tint
                    // travels as the material colour.
                    var world = RenderView.UnpackInstance(span[i], out var color);
                    _singleMat.Maps[0].Color = ToRl(color);
                    DrawMesh(mesh, _singleMat, Matrix4x4.Transpose(world));
                    DrawCalls++;
                }
            }
        }

        var textured = v.Textured;
        // Textured parts take one call each whatever PartDrawing says, since texture, offset and
        // scale can differ from part to part.
        for (int i = 0; i < textured.Length; i++)
        {
            ref readonly var d = ref textured[i];
            _singleMat.Maps[0].Texture = _textures.Get(d.Texture);
            _singleMat.Maps[0].Color = ToRl(d.Color);
            SetShaderValue(_single, _uvOffset, d.TextureOffset, ShaderUniformDataType.Vec2);
            SetShaderValue(_single, _uvScale, d.TextureScale, ShaderUniformDataType.Vec2);
            DrawMesh(_meshes.Get(d.Mesh), _singleMat, Matrix4x4.Transpose(d.World));
            DrawCalls++;
        }
        _singleMat.Maps[0].Texture = _textures.White;
    }

    /// <summary>
    /// Draws the view's batches through the shared buffers, then any mesh too big for one buffer by
    /// an instanced call of its own.
    /// </summary>
    private void DrawMerged(RenderView v)
    {
        // Shapes still waiting in rlgl's batch are drawn now, under the state they were queued
        // for.
        Rlgl.DrawRenderBatchActive();
        // The shader must be on before the first AddLit, not just before the final Flush: AddLit
        // flushes by itself whenever the next instance might not fit.
        Rlgl.EnableShader(_mergedLit.Id);
        // The merged count runs on through the whole frame, so only the difference belongs to this
        // pass: 3 before and 5 after adds 2.
        int before = _merged.DrawCalls;
        var batches = v.Batches;
        // A view without a camera is treated as perspective when faces turned away are left out.
        var eye = new MergedParts.Eye(v.CameraPosition, v.CameraForward, v.Camera?.orthographic ?? false);
        bool anyTooBig = false;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0) continue;
            if (MergedParts.Fits(batch.Mesh)) _merged.AddLit(batch.Mesh, batch.Span, eye);
            else anyTooBig = true;
        }
        // Draws the remainder. Leaving it would let the shadow pass, which fills the same arrays,
        // draw model parts with the shadow shader.
        _merged.Flush();
        Rlgl.DisableShader();
        DrawCalls += _merged.DrawCalls - before;
        if (!anyTooBig) return;
        // Oversized meshes wait for a second pass because DrawMeshInstanced switches shaders;
        // called inside the first loop, it would leave later merged flushes without theirs.
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Count == 0 || MergedParts.Fits(batch.Mesh)) continue;
            fixed (Matrix4x4* p = batch.Instances) DrawMeshInstanced(_meshes.Get(batch.Mesh), _instancedMat, p, batch.Count);
            DrawCalls++;
        }
    }

    private void DrawShadows(RenderView v)
    {
        if (v.ShadowCount == 0 || v.ShadowStrength <= 0f) return;
        Rlgl.DrawRenderBatchActive();
        // Shadows are tested against depth but do not write it, so overlapping ones do not cut
        // into each other or hide ribbons and particles drawn later.
        Rlgl.DisableDepthMask();
        if (PartDrawing == PartDrawing.Merged)
        {
            SetShaderValue(_mergedShadow, _mergedShadowStrength, v.ShadowStrength, ShaderUniformDataType.Float);
            Rlgl.EnableShader(_mergedShadow.Id);
            int before = _merged.DrawCalls;
            // At four corners each, 16,383 shadows fit a buffer of 65,535 vertices. One more makes
            // AddShadows flush midway, which is why the shader is already on and the calls are
            // counted by difference.
            _merged.AddShadows(v.Shadows);
            _merged.Flush();
            Rlgl.DisableShader();
            DrawCalls += _merged.DrawCalls - before;
            // Both ways out must turn depth writing on again. With it off, later parts would leave
            // no depth, and clearing the depth buffer would have no effect either.
            Rlgl.EnableDepthMask();
            return;
        }
        SetShaderValue(_shadow, _shadowStrength, v.ShadowStrength, ShaderUniformDataType.Float);
        var disc = _meshes.Get(RenderView.ShadowMesh);
        fixed (Matrix4x4* p = v.ShadowArray) DrawMeshInstanced(disc, _shadowMat, p, v.ShadowCount);
        DrawCalls++;
        Rlgl.EnableDepthMask();
    }

    private void DrawRibbons(RenderView v)
    {
        var verts = v.Ribbons;
        if (verts.Length == 0) return;
        // rlgl draws queued shapes only when flushed, with the state of that moment. Flushing here
        // keeps earlier shapes culled as before, and the flush after End draws the ribbons while
        // culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        // Each run of three vertices is one triangle. The colour is set before its vertex because
        // rlgl stores the current colour with each vertex.
        for (int i = 0; i < verts.Length; i++)
        {
            var (r, g, b, a) = verts[i].Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            var p = verts[i].Position;
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderView v)
    {
        var parts = v.Particles;
        if (parts.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        // With depth writing on, the transparent rim of a near puff would hide puffs behind it
        // that are drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_puff.Id);
        var right = v.CameraRight;
        var up = v.CameraUp;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var q = ref parts[i];
            var (r, g, b, a) = q.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            // Half the size along the camera's right and up axes turns each square to face the
            // view. A size of 2 puts the corners 1 unit either side of the centre on both axes.
            var hr = right * (q.Size * 0.5f);
            var hu = up * (q.Size * 0.5f);
            // Corners run top left, bottom left, bottom right, top right, with texture row 0 at
            // the top.
            Corner(q.Position - hr + hu, 0, 0);
            Corner(q.Position - hr - hu, 0, 1);
            Corner(q.Position + hr - hu, 1, 1);
            Corner(q.Position + hr + hu, 1, 0);
        }
        Rlgl.End();
        // Must come before the state is restored below, or the quads would be drawn with culling
        // and depth writing on.
        Rlgl.DrawRenderBatchActive();
        DrawCalls++;
        // Lets go of the puff so that shapes batched later do not sample it.
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The texture coordinate has to come first: rlgl attaches the current one to a vertex when the
    /// vertex is added.
    /// </summary>
    private static void Corner(Vector3 p, float u, float w)
    {
        Rlgl.TexCoord2f(u, w);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // If nothing was ever drawn, no shader, puff or merged buffer exists. Clearing _ready at
        // the end makes a second call stop here too.
        if (!_ready) return;
        _merged.Dispose();
        UnloadShader(_mergedLit);
        UnloadShader(_mergedShadow);
        UnloadShader(_instanced);
        UnloadShader(_single);
        UnloadShader(_shadow);
        UnloadTexture(_puff);
        _ready = false;
    }
}

/// <summary>How model parts and blob shadows are handed to GL.</summary>
public enum PartDrawing
{
    /// <summary>Placed on the CPU into shared buffers, a few calls a frame (the default: cheapest under software GL).</summary>
    Merged,
    /// <summary>One instanced call per mesh.</summary>
    Instanced,
    /// <summary>One call per part, for comparison.</summary>
    PerPart,
}
