using System.Diagnostics;

namespace Mirovale.Engine;

/// <summary>
/// Where a frame's time goes, for figures: set <see cref="World.Profile"/> to one and every frame
/// adds its time per stage (fixed step, update, waits, late, destruction), split by system and by
/// behaviour type. A world without one pays a null check per stage.
/// </summary>
public sealed class FrameProfile
{
    public enum Stage { FrameStart, Fixed, Update, Waits, Late, Destroy }

    private readonly Dictionary<(Stage, Type), long> _ticks = new();

    public int Frames { get; internal set; }

    internal static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="mark"/> to the stage and moves the mark on.</summary>
    internal void Lap(Stage stage, Type who, ref long mark)
    {
        long now = Stopwatch.GetTimestamp();
        ref long slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_ticks, (stage, who), out _);
        slot += now - mark;
        mark = now;
    }

    public void Clear()
    {
        _ticks.Clear();
        Frames = 0;
    }

    /// <summary>Mean milliseconds per frame of each part, largest first; behaviours are named by their type, systems by theirs.</summary>
    public IEnumerable<(Stage Stage, string Part, double Ms)> MeanMs()
    {
        int frames = Math.Max(1, Frames);
        return _ticks
            .Select(kv => (kv.Key.Item1, kv.Key.Item2.Name, kv.Value * 1000.0 / Stopwatch.Frequency / frames))
            .OrderByDescending(p => p.Item3);
    }

    /// <summary>Mean milliseconds per frame of a whole stage.</summary>
    public double StageMs(Stage stage) => MeanMs().Where(p => p.Stage == stage).Sum(p => p.Ms);
}
