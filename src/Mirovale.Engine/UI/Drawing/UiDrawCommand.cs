using System.Numerics;

namespace Mirovale.Engine.UI;

public enum UiCommandKind : byte
{
    /// <summary>A coloured or textured rectangle (images, panels, render-target images).</summary>
    Quad,
    /// <summary>A block of text made of styled runs.</summary>
    Text,
    /// <summary>Limit drawing to <see cref="UiDrawCommand.Rect"/> (already intersected with any enclosing clip) until the matching pop.</summary>
    PushClip,
    /// <summary>Restore the clip that was in force before the matching push.</summary>
    PopClip,
}

/// <summary>
/// One thing to draw, in canvas reference pixels: origin at the canvas's top-left, x right, y down,
/// 1080 x 1920 for the whole canvas. See <see cref="UiDrawList"/> for the conventions.
/// </summary>
public struct UiDrawCommand
{
    public UiCommandKind Kind;

    /// <summary>The unrotated rectangle (top-left corner and size).</summary>
    public Rect Rect;
    /// <summary>The point the rectangle turns around, in canvas pixels.</summary>
    public Vector2 Pivot;
    /// <summary>Degrees, clockwise as seen on screen, around <see cref="Pivot"/>.</summary>
    public float Rotation;
    /// <summary>Final tint, straight alpha, with every enclosing group's alpha already multiplied in.</summary>
    public Color Color;

    // ---- quads ----

    /// <summary>The picture, or null for a plain colour. A <see cref="RenderTexture"/> shows its current contents.</summary>
    public Texture? Texture;
    /// <summary>The part of the texture shown, normalised 0..1 with the origin at the texture's top-left.</summary>
    public Rect Uv;
    public ImageType ImageType;
    /// <summary>Sliced images: the corner margins on screen in canvas pixels (X left, Y top, Z right, W bottom).</summary>
    public Vector4 SliceBorder;
    /// <summary>Sliced images: the same margins in normalised texture coordinates.</summary>
    public Vector4 UvBorder;
    /// <summary>Filled images: how the fill is cut.</summary>
    public FillMethod FillMethod;
    /// <summary>Filled images: 0..1, the shown share.</summary>
    public float FillAmount;
    /// <summary>Filled images: the origin enum value for <see cref="FillMethod"/> (<see cref="OriginHorizontal"/>, <see cref="Origin360"/>, ...).</summary>
    public int FillOrigin;
    /// <summary>Radial fills: the sweep turns clockwise (as seen on screen) from the origin.</summary>
    public bool FillClockwise;

    // ---- text ----

    /// <summary>First run in <see cref="UiDrawList.Runs"/>.</summary>
    public int RunStart;
    public int RunCount;
    /// <summary>The label's base size in canvas pixels (runs carry their own size).</summary>
    public float FontSize;
    public TextAnchor Alignment;
    /// <summary>Break lines at spaces to stay inside the rectangle's width; otherwise lines run on.</summary>
    public bool Wrap;
    /// <summary>Line height as a multiple of the font size (1 = the font's own).</summary>
    public float LineSpacing;
    /// <summary>Outline thickness in canvas pixels; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor;

    public readonly bool IsFilled => ImageType == ImageType.Filled;
    public readonly bool IsSliced => ImageType == ImageType.Sliced;
}

/// <summary>
/// A stretch of text in one style. A run may contain '\n' line breaks; runs follow each other on
/// the same line unless a break says otherwise.
/// </summary>
public struct UiTextRun
{
    public string Text;
    public Color Color;
    /// <summary>Canvas pixels.</summary>
    public float Size;
    public FontStyle Style;

    public readonly bool Bold => Style is FontStyle.Bold or FontStyle.BoldAndItalic;
    public readonly bool Italic => Style is FontStyle.Italic or FontStyle.BoldAndItalic;
}
