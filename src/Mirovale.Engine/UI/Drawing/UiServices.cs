using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// Projects world points onto the screen for world-space labels. The camera of the drawing side
/// implements it, so the interface does not depend on the camera type.
/// </summary>
public interface IWorldProjector
{
    /// <summary>
    /// The point in screen pixels (bottom-left origin, as input reports them) in X and Y, and its
    /// distance in front of the camera in Z. False when the point is behind the camera.
    /// </summary>
    bool WorldToScreenPoint(Vector3 world, out Vector3 screen);
}

/// <summary>
/// Text measurement. The backend installs one backed by the real font; headless runs use
/// <see cref="ApproximateTextMeasurer"/>. Sizes are canvas pixels.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of one line of text (no line breaks) in the given size and style.</summary>
    Vector2 MeasureLine(ReadOnlySpan<char> text, float fontSize, FontStyle style);
}

/// <summary>A font-free estimate: each character is 0.55 em wide (0.6 bold), a line 1.2 em high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public Vector2 MeasureLine(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        float em = style is FontStyle.Bold or FontStyle.BoldAndItalic ? 0.6f : 0.55f;
        return new Vector2(text.Length * em * fontSize, 1.2f * fontSize);
    }
}
