using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks beyond its model's colours: a tint, a picture and the picture's
/// offset and repeat (the water scrolls its offset).
/// </summary>
public sealed class Material : ITextureOffset
{
    private static int _changes;
    private Color _color = Color.white;
    private Texture? _mainTexture;

    public string name = "Material";
    /// <summary>Multiplied with every part's colour.</summary>
    public Color color { get => _color; set { _color = value; Changed(); } }
    /// <summary>Replaces the parts' own pictures when set.</summary>
    public Texture? mainTexture { get => _mainTexture; set { _mainTexture = value; Changed(); } }
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;

    /// <summary>The look of a renderer that never made a material of its own; read only, never handed out.</summary>
    internal static readonly Material Default = new();

    public Material() { }

    public Material(Material other)
    {
        name = other.name;
        _color = other._color;
        _mainTexture = other._mainTexture;
        mainTextureOffset = other.mainTextureOffset;
        mainTextureScale = other.mainTextureScale;
    }

    /// <summary>
    /// Counts changes of any material's tint or picture (materials are not told which renderers use
    /// them, and change rarely), so the render list knows when the colours it kept may be out of date.
    /// The picture's offset and repeat are read every frame and do not count.
    /// </summary>
    internal static int Changes => Volatile.Read(ref _changes);

    private static void Changed() => Interlocked.Increment(ref _changes);

    /// <summary>Offset of the named picture; every name addresses the main picture here.</summary>
    public void SetTextureOffset(string propertyName, Vector2 offset) => mainTextureOffset = offset;

    public Vector2 GetTextureOffset(string propertyName) => mainTextureOffset;

    Vector2 ITextureOffset.textureOffset { get => mainTextureOffset; set => mainTextureOffset = value; }

    public void SetTextureScale(string propertyName, Vector2 scale) => mainTextureScale = scale;

    public override string ToString() => name;
}
