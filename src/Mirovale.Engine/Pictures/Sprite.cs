using System.Numerics;

namespace Mirovale.Engine.Pictures;

/// <summary>
/// A sub-rectangle of a texture used as one picture. <see cref="rect"/> is in texture pixels with
/// the origin at the texture's top-left; <see cref="border"/> holds the nine-slice margins in
/// texture pixels (left, top, right, bottom) that keep their size when a sliced image stretches
/// (rounded panel corners).
/// </summary>
[SharedOnClone]
public sealed class Sprite
{
    public string name { get; set; }
    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>Nine-slice margins in texture pixels: X left, Y top, Z right, W bottom.</summary>
    public Vector4 border { get; }

    public Sprite(Texture texture, Rect rect, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rect {rect} lies outside texture {texture}");
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.name = name ?? texture.name;
    }

    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), border, name);

    /// <summary>Size in texture pixels (an image's native size).</summary>
    public Vector2 size => rect.size;

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>The sprite's rectangle in normalised texture coordinates (0..1, origin top-left).</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    public override string ToString() => name;
}
