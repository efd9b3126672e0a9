namespace Mirovale.Engine.Raylib.Tests;

/// <summary>A test that needs a display: skipped with a clear reason when there is none (CI runs it under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DesktopHost.WhyNoDisplay() is { } why) Skip = $"needs a display ({why}); run the tests under xvfb-run";
    }
}

/// <summary>A table of window cases, skipped like <see cref="DisplayFactAttribute"/> without a display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DesktopHost.WhyNoDisplay() is { } why) Skip = $"needs a display ({why}); run the tests under xvfb-run";
    }
}

/// <summary>Window tests share one process-wide window, so they run one at a time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }
