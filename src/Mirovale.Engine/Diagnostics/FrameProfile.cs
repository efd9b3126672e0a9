using System.Diagnostics;

namespace Mirovale.Engine;

/// <summary>
/// Where a frame's time goes, for figures: set <see cref="World.Profile"/> to one and every frame
/// adds its time per stage (fixed step, update, waits, late, destruction), split by system and by
/// behaviour type, with the bytes allocated there. A world without one pays a null check per stage.
/// </summary>
public sealed class FrameProfile
{
    public enum Stage { FrameStart, Fixed, Update, Waits, Late, Destroy }

    // Room for every part of a battle frame, so the profile's own growth is not counted against a part.
    private readonly Dictionary<(Stage, Type), (long Ticks, long Bytes)> _spent = new(128);
    // The same split for the latest frame alone, to see why one frame was slow.
    private readonly Dictionary<(Stage, Type), (long Ticks, long Bytes)> _latest = new(128);
    private long _bytesMark = GC.GetAllocatedBytesForCurrentThread();

    public int Frames { get; internal set; }

    /// <summary>Starts a frame's laps: the time mark it returns, and the allocation mark.</summary>
    internal long Begin()
    {
        _latest.Clear();
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since <paramref name="mark"/> to the stage and moves the mark on.</summary>
    internal void Lap(Stage stage, Type who, ref long mark)
    {
        long now = Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_spent, (stage, who), out _);
        slot.Ticks += now - mark;
        slot.Bytes += bytes - _bytesMark;
        ref var latest = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_latest, (stage, who), out _);
        latest.Ticks += now - mark;
        latest.Bytes += bytes - _bytesMark;
        mark = now;
        _bytesMark = bytes;
    }

    public void Clear()
    {
        _spent.Clear();
        _latest.Clear();
        Frames = 0;
    }

    /// <summary>Mean milliseconds per frame of each part, largest first; behaviours are named by their type, systems by theirs.</summary>
    public IEnumerable<(Stage Stage, string Part, double Ms)> MeanMs()
    {
        int frames = Math.Max(1, Frames);
        return _spent
            .Select(kv => (kv.Key.Item1, kv.Key.Item2.Name, kv.Value.Ticks * 1000.0 / Stopwatch.Frequency / frames))
            .OrderByDescending(p => p.Item3);
    }

    /// <summary>Mean bytes allocated per frame by each part that allocated, largest first.</summary>
    public IEnumerable<(Stage Stage, string Part, double Bytes)> MeanBytes()
    {
        int frames = Math.Max(1, Frames);
        return _spent.Where(kv => kv.Value.Bytes > 0)
            .Select(kv => (kv.Key.Item1, kv.Key.Item2.Name, kv.Value.Bytes / (double)frames))
            .OrderByDescending(p => p.Item3);
    }

    /// <summary>The latest frame's milliseconds and bytes by part, slowest first.</summary>
    public IEnumerable<(Stage Stage, string Part, double Ms, long Bytes)> LatestFrame() =>
        _latest.Select(kv => (kv.Key.Item1, kv.Key.Item2.Name, kv.Value.Ticks * 1000.0 / Stopwatch.Frequency, kv.Value.Bytes))
            .OrderByDescending(p => p.Item3);

    /// <summary>The latest frame's milliseconds by part, without allocating: <paramref name="visit"/> hears each part once.</summary>
    public void VisitLatest(Action<Stage, Type, double> visit)
    {
        foreach (var kv in _latest) visit(kv.Key.Item1, kv.Key.Item2, kv.Value.Ticks * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>The latest frame's milliseconds in one stage.</summary>
    public double LatestStageMs(Stage stage)
    {
        long ticks = 0;
        foreach (var kv in _latest)
            if (kv.Key.Item1 == stage) ticks += kv.Value.Ticks;
        return ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Mean milliseconds per frame of a whole stage.</summary>
    public double StageMs(Stage stage) => MeanMs().Where(p => p.Stage == stage).Sum(p => p.Ms);
}
