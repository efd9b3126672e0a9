using System.Numerics;
using Mirovale.Engine.Raylib.Rendering;
using Mirovale.Engine.UI;
using Raylib_cs;

namespace Mirovale.Engine.Raylib.Interface;

/// <summary>
/// Draws the interface's <see cref="UiDrawList"/> over the scene: quads as triangles from
/// <see cref="UiGeometry"/> (so fills and slices need nothing here), text with the bundled font,
/// clips as scissor rectangles, all mapped into the window through the list's letterbox.
/// </summary>
internal sealed class UiRenderer
{
    private readonly GpuTextures _textures;
    private readonly FontSet _fonts;
    private readonly UiMeshBuffer _mesh = new();
    private readonly Stack<Rect> _clips = new();
    private readonly TextLayout _layout;
    // The texture of the quads drawn last in the open batch (0 after text, which binds its own).
    private uint _batchTexture;

    public UiRenderer(GpuTextures textures, FontSet fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _layout = new TextLayout(fonts);
    }

    public void Draw(UiDrawList list)
    {
        var box = list.Letterbox;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clips.Clear();
        _batchTexture = 0;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiCommandKind.Quad: DrawQuad(c, box); break;
                case UiCommandKind.Text: _layout.Draw(c, list, box); _batchTexture = 0; break;
                case UiCommandKind.PushClip:
                    _clips.Push(c.Rect);
                    SetScissor(c.Rect, box);
                    break;
                case UiCommandKind.PopClip:
                    if (_clips.Count > 0) _clips.Pop();
                    if (_clips.Count > 0) SetScissor(_clips.Peek(), box);
                    else EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void SetScissor(Rect canvasRect, Letterbox box)
    {
        var tl = box.CanvasToWindow(new Vector2(canvasRect.x, canvasRect.y));
        var br = box.CanvasToWindow(new Vector2(canvasRect.x + canvasRect.width, canvasRect.y + canvasRect.height));
        BeginScissorMode((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
            Math.Max(0, (int)MathF.Ceiling(br.X - tl.X)), Math.Max(0, (int)MathF.Ceiling(br.Y - tl.Y)));
    }

    private void DrawQuad(in UiDrawCommand q, Letterbox box)
    {
        _mesh.Clear();
        UiGeometry.Append(q, _mesh);
        var verts = _mesh.Vertices;
        if (verts.Length == 0) return;
        uint texId = q.Texture is null ? _textures.White.Id : _textures.Get(q.Texture).Id;
        // Render targets are stored bottom row first.
        bool flip = q.Texture is RenderTexture;
        // A texture change inside the open batch starts a draw that keeps the mode of an earlier one
        // (quads), so these triangles would be read as quads: end the batch first whenever the
        // texture changes. The texture goes after Begin: starting a draw of another mode resets it.
        if (texId != _batchTexture) Rlgl.DrawRenderBatchActive();
        _batchTexture = texId;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texId);
        for (int i = 0; i < verts.Length; i++)
        {
            ref readonly var v = ref verts[i];
            var (r, g, b, a) = v.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(v.Uv.X, flip ? 1f - v.Uv.Y : v.Uv.Y);
            var w = box.CanvasToWindow(v.Position);
            Rlgl.Vertex2f(w.X, w.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
