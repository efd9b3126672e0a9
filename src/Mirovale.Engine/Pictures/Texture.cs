namespace Mirovale.Engine.Pictures;

public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A picture the backend draws. Things to be aware of:
/// - Pictures made in code carry their pixels: <see cref="Pixels"/> is RGBA, 8 bits a channel,
///   straight alpha, rows from the top. The backend uploads them the first time it meets
///   <see cref="Id"/> and again whenever <see cref="Version"/> changed (call <see cref="Apply"/>
///   after editing the pixels).
/// - A <see cref="RenderTexture"/> has no pixels: the backend owns its storage and draws into it.
/// - <see cref="Release"/> tells the backend it may free its copy; a released texture draws nothing.
/// Ids are unique across worlds in the process.
/// </summary>
[SharedOnClone]
public class Texture
{
    private static int _nextId;

    public int Id { get; }
    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    /// <summary>RGBA8, straight alpha, row 0 at the top; null for render targets.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }
    public TextureFilter filterMode { get; set; } = TextureFilter.Bilinear;
    public bool IsReleased { get; private set; }
    public virtual bool IsRenderTarget => false;

    protected Texture(string name, int width, int height, byte[]? pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' needs a positive size, got {width} x {height}");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException($"texture '{name}' of {width} x {height} needs {width * height * 4} bytes, got {pixels.Length}", nameof(pixels));
        Id = Interlocked.Increment(ref _nextId);
        this.name = name;
        this.width = width;
        this.height = height;
        Pixels = pixels;
    }

    /// <summary>A picture from RGBA8 pixels (row 0 at the top). The array is kept, not copied.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba) => new(name, width, height, rgba);

    /// <summary>A blank (fully transparent) picture to draw into.</summary>
    public static Texture Create(string name, int width, int height) => new(name, width, height, new byte[width * height * 4]);

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => Version++;

    public void Release() => IsReleased = true;

    public override string ToString() => $"{name} #{Id} ({width}x{height})";
}

/// <summary>A picture the backend draws into (the turnable boss model's preview); shown by a raw image.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(string name, int width, int height) : base(name, width, height, null) { }
    public override bool IsRenderTarget => true;
}
