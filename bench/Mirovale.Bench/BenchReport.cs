using System.Diagnostics;

namespace Mirovale.Bench;

public readonly record struct Figure(string Name, double Value, string Unit);

/// <summary>A group of figures. Each suite lists the names it can produce so --filter can skip it.</summary>
public interface IBenchSuite
{
    IEnumerable<string> Names { get; }
    void Run(BenchReport report);
}

/// <summary>Collects figures and filters them by name.</summary>
public sealed class BenchReport(string? filter, Action<Figure> output)
{
    public bool Wants(string name) => filter is null || name.Contains(filter, StringComparison.Ordinal);

    public void Add(string name, double value, string unit)
    {
        if (Wants(name)) output(new Figure(name, value, unit));
    }

    /// <summary>Real time every measurement warms up for, so the runtime's optimising compiler has replaced its first quick code.</summary>
    public static TimeSpan MinimumWarmUp { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Runs <paramref name="frame"/> at least <paramref name="calls"/> times and for at least <see cref="MinimumWarmUp"/>.</summary>
    public static void WarmUp(int calls, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls || sw.Elapsed < MinimumWarmUp; i++) frame();
    }

    /// <summary>Mean milliseconds per call of <paramref name="frame"/> over <paramref name="frames"/> calls, after a warm-up.</summary>
    public static double MeasureMs(int warmup, int frames, Action frame)
    {
        WarmUp(warmup, frame);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="frame"/>, after a warm-up.</summary>
    public static double MeasureBytes(int warmup, int frames, Action frame)
    {
        WarmUp(warmup, frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
