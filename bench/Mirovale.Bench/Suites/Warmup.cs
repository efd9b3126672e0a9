using System.Diagnostics;

namespace Mirovale.Bench.Suites;

internal static class Warmup
{
    /// <summary>
    /// Runs the frame for a while of real time first. The runtime recompiles hot code with full
    /// optimisation only after it has been busy for some tenths of a second, so a warm-up counted
    /// in frames alone measures the quick first compilation instead of the steady game.
    /// </summary>
    public static void For(double seconds, Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) frame();
    }
}
