using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// How the 1080 x 1920 portrait canvas sits in a window: scaled uniformly to fit and centred, with
/// bars on the sides or above and below. Both drawing and hit testing use this one mapping.
/// Window pixels here have their origin at the top-left (y down), as the backend draws; screen pixels
/// (what <see cref="Input"/> reports) have theirs at the bottom-left (y up).
/// </summary>
public readonly struct Letterbox
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale { get; }
    /// <summary>Where the canvas's top-left corner sits in the window (window pixels, top-left origin).</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }
    public int WindowWidth { get; }
    public int WindowHeight { get; }

    private Letterbox(float scale, float offsetX, float offsetY, int w, int h)
    {
        Scale = scale; OffsetX = offsetX; OffsetY = offsetY; WindowWidth = w; WindowHeight = h;
    }

    /// <summary>The mapping for a window of the given size; a zero or negative size yields a tiny but valid scale.</summary>
    public static Letterbox Compute(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        float ox = (w - ReferenceWidth * scale) * 0.5f;
        float oy = (h - ReferenceHeight * scale) * 0.5f;
        return new Letterbox(scale, ox, oy, w, h);
    }

    /// <summary>The canvas's area in the window (window pixels, top-left origin).</summary>
    public Rect CanvasInWindow => new(OffsetX, OffsetY, ReferenceWidth * Scale, ReferenceHeight * Scale);

    /// <summary>Canvas pixels (top-left origin) to window pixels (top-left origin).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    /// <summary>Window pixels (top-left origin) to canvas pixels (top-left origin).</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>Screen pixels (bottom-left origin, as input reports them) to canvas pixels (top-left origin).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => WindowToCanvas(new Vector2(screen.X, WindowHeight - screen.Y));

    /// <summary>Canvas pixels (top-left origin) to screen pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var w = CanvasToWindow(canvas);
        return new Vector2(w.X, WindowHeight - w.Y);
    }

    /// <summary>Whether a screen point (bottom-left origin) falls on the canvas rather than on a bar.</summary>
    public bool ScreenPointOnCanvas(Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        return c.X >= 0 && c.X < ReferenceWidth && c.Y >= 0 && c.Y < ReferenceHeight;
    }
}
