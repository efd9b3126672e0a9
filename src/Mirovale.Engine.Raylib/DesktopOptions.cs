namespace Mirovale.Engine.Raylib;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Mirovale";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    /// <summary>Stop after this many frames; run until the window closes or the game quits when null.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Step every frame by this many seconds instead of the measured frame time (repeatable captures).</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>Ignore the frame-rate target and draw as fast as possible (measurements).</summary>
    public bool Unthrottled { get; init; }
    /// <summary>Smooth edges with 4x multisampling (costly under software GL, so off by default).</summary>
    public bool Antialias { get; init; } = Environment.GetEnvironmentVariable("MIROVALE_MSAA") == "1";
    /// <summary>Open the sound device (off for tests and measurements, which use the null backend).</summary>
    public bool Audio { get; init; } = true;
}
