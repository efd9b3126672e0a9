/*
 * Keeps the GL copies of engine pictures and render targets, in two dictionaries keyed by the
 * picture's Id. Get serves both kinds: it passes render targets on to Target and uploads ordinary
 * pictures when there is no copy or its version is old. Each entry keeps its source picture, which
 * is how Collect finds the released ones and frees their copies. Calls that create or free copies
 * need the GL context.
 */
using Raylib_cs;
using EngineTexture = Mirovale.Engine.Pictures.Texture;
using EngineRenderTexture = Mirovale.Engine.Pictures.RenderTexture;

namespace Mirovale.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's pictures: uploaded once, again when their version changes, freed when
/// released. Render targets get a framebuffer of their size.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<int, (EngineTexture Source, Texture2D Tex, int Version)> _textures = new();
    private readonly Dictionary<int, (EngineRenderTexture Source, RenderTexture2D Target)> _targets = new();
    private readonly List<int> _drop = new();
    /// <summary>
    /// Id 0 means not created yet; White makes it on first use and Dispose puts it back to that
    /// state.
    /// </summary>
    private Texture2D _white;

    /// <summary>A 1x1 white texture for untextured drawing.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = GenImageColor(1, 1, Raylib_cs.Color.White);
                _white = LoadTextureFromImage(img);
                UnloadImage(img);
            }
            return _white;
        }
    }

    public int Count => _textures.Count + _targets.Count;

    /// <summary>The texture to sample for an engine picture (a render target's colour buffer for render targets).</summary>
    public Texture2D Get(EngineTexture t)
    {
        // A released picture draws as plain white rather than being uploaded again.
        if (t.IsReleased) return White;
        if (t is EngineRenderTexture rt) return Target(rt).Texture;
        // After a miss, have is all zeros, so the Tex.Id test below fails and a new texture is
        // made. With an old version, have still holds the earlier copy.
        if (_textures.TryGetValue(t.Id, out var have) && have.Version == t.Version) return have.Tex;
        var pixels = t.Pixels!;
        fixed (byte* p = pixels)
        {
            // Same size: the pixels are replaced in place and the GL id stays. A 64x64 copy stored
            // at version 3 and asked for at version 4 takes this path once, then matches above.
            if (have.Tex.Id != 0 && have.Tex.Width == t.width && have.Tex.Height == t.height)
            {
                UpdateTexture(have.Tex, p);
                _textures[t.Id] = (t, have.Tex, t.Version);
                return have.Tex;
            }
            // The image only borrows the pinned managed pixels, so it must not go to UnloadImage,
            // which would free memory raylib does not own.
            var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(img);
            SetTextureFilter(tex, t.filterMode == Mirovale.Engine.Pictures.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(tex, TextureWrap.Repeat);
            _textures[t.Id] = (t, tex, t.Version);
            return tex;
        }
    }

    public RenderTexture2D Target(EngineRenderTexture rt)
    {
        // The framebuffer keeps the size the render texture had at the first call; a hit does not
        // compare sizes.
        if (_targets.TryGetValue(rt.Id, out var have)) return have.Target;
        var target = LoadRenderTexture(rt.width, rt.height);
        SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        _targets[rt.Id] = (rt, target);
        return target;
    }

    /// <summary>Frees the GPU copies of pictures the engine released since the last call.</summary>
    public void Collect()
    {
        // Ids are gathered first and removed afterwards, so neither dictionary changes while it is
        // being walked.
        _drop.Clear();
        foreach (var (id, e) in _textures) if (e.Source.IsReleased) _drop.Add(id);
        foreach (var (id, e) in _targets) if (e.Source.IsReleased) _drop.Add(id);
        foreach (var id in _drop)
        {
            if (_textures.Remove(id, out var t)) UnloadTexture(t.Tex);
            if (_targets.Remove(id, out var r)) UnloadRenderTexture(r.Target);
        }
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) UnloadTexture(e.Tex);
        foreach (var e in _targets.Values) UnloadRenderTexture(e.Target);
        if (_white.Id != 0) UnloadTexture(_white);
        _textures.Clear();
        _targets.Clear();
        _white = default;
    }
}
