using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Mirovale.Engine;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Frame by frame over a timed stretch: milliseconds, bytes allocated, collections per generation
/// and methods compiled on the simulation's thread, so the worst frames can be told apart (a
/// collection, code compiled on first use, or the game's own work). With a <see cref="FrameProfile"/>
/// attached it also keeps each frame's split by stage and, for the worst frames, by part.
/// Its arrays are sized up front: recording a frame allocates nothing unless the frame is among the worst.
/// </summary>
internal sealed class FrameLog
{
    private const int Worst = 5;
    private static readonly FrameProfile.Stage[] Stages = Enum.GetValues<FrameProfile.Stage>();

    private readonly int[] _frame;
    private readonly double[] _ms;
    private readonly long[] _bytes;
    private readonly int[,] _collections;
    private readonly int[] _compiled;
    private readonly double[,] _stageMs;
    private readonly string?[] _split;
    private readonly int[] _fixedSteps;
    private readonly FrameProfile? _profile;
    // Each part's milliseconds frame by frame (profiled only), for the CSV.
    private readonly Dictionary<(FrameProfile.Stage, Type), double[]> _parts = new();
    private readonly Action<FrameProfile.Stage, Type, double> _keepPart;
    private int _count;

    private readonly DateTime[] _startedAt;
    private DateTime _lastEnded;
    private long _t0, _bytes0;
    private int _g0, _g1, _g2, _compiled0;

    public FrameLog(int frames, FrameProfile? profile)
    {
        _frame = new int[frames];
        _ms = new double[frames];
        _bytes = new long[frames];
        _collections = new int[frames, 3];
        _compiled = new int[frames];
        _stageMs = new double[frames, Stages.Length];
        _split = new string?[frames];
        _fixedSteps = new int[frames];
        _startedAt = new DateTime[frames];
        _profile = profile;
        _keepPart = (stage, part, ms) =>
        {
            if (!_parts.TryGetValue((stage, part), out var row)) _parts[(stage, part)] = row = new double[_ms.Length];
            row[_count - 1] = ms;
        };
    }

    /// <summary>The per-frame log when MIROVALE_SCALE_FRAMES names a folder (a CSV per battle goes there, and the worst frames' split by part to the error stream); null otherwise.</summary>
    public static string? CsvFolder => Environment.GetEnvironmentVariable("MIROVALE_SCALE_FRAMES") is { Length: > 0 } dir ? dir : null;

    public void Begin()
    {
        _g0 = GC.CollectionCount(0);
        _g1 = GC.CollectionCount(1);
        _g2 = GC.CollectionCount(2);
        _compiled0 = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        if (_profile is not null) _startedAt[_count] = DateTime.UtcNow;
        _t0 = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame begun last, which ran <paramref name="fixedSteps"/> fixed steps; returns its milliseconds.</summary>
    public double End(int frameNumber, int fixedSteps = -1)
    {
        double ms = Stopwatch.GetElapsedTime(_t0).TotalMilliseconds;
        int i = _count++;
        _frame[i] = frameNumber;
        _ms[i] = ms;
        _bytes[i] = GC.GetAllocatedBytesForCurrentThread() - _bytes0;
        _collections[i, 0] = GC.CollectionCount(0) - _g0;
        _collections[i, 1] = GC.CollectionCount(1) - _g1;
        _collections[i, 2] = GC.CollectionCount(2) - _g2;
        _compiled[i] = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiled0;
        _fixedSteps[i] = fixedSteps;
        if (_profile is not null)
        {
            _lastEnded = DateTime.UtcNow;
            _profile.VisitLatest(_keepPart);
            for (int s = 0; s < Stages.Length; s++) _stageMs[i, s] = _profile.LatestStageMs(Stages[s]);
            if (AmongWorst(i)) _split[i] = Split(_profile);
        }
        return ms;
    }

    /// <summary>The frame time that <paramref name="fraction"/> of the frames so far do not exceed (0.5: the median), by the nearest rank.</summary>
    public double PercentileMs(double fraction)
    {
        if (_count == 0) return double.NaN;
        var sorted = _ms[.._count];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * _count) - 1, 0, _count - 1)];
    }

    private bool AmongWorst(int i)
    {
        int slower = 0;
        for (int j = 0; j < i && slower < Worst; j++)
            if (_ms[j] > _ms[i]) slower++;
        return slower < Worst;
    }

    private static string Split(FrameProfile profile) =>
        string.Join(", ", profile.LatestFrame().Take(6).Select(p =>
            FormattableString.Invariant($"{p.Stage.ToString().ToLowerInvariant()}.{p.Part} {p.Ms:0.00}") + (p.Bytes > 0 ? $" ({p.Bytes} B)" : "")));

    /// <summary>The worst frames, slowest first, one line each, to the error stream.</summary>
    public void PrintWorst(string key)
    {
        var order = Enumerable.Range(0, _count).OrderByDescending(i => _ms[i]).Take(Worst);
        int collections = 0;
        for (int i = 0; i < _count; i++) collections += _collections[i, 0];
        Console.Error.WriteLine(FormattableString.Invariant(
            $"{key}: worst frames over {_count} ({collections} collections in all, GC {(GCSettings.IsServerGC ? "server" : "workstation")}{(_profile is null ? "" : "; profiled, so slower")}):"));
        foreach (int i in order)
        {
            var line = FormattableString.Invariant(
                $"  frame {_frame[i]}: {_ms[i]:0.00} ms, {_bytes[i]} B, collections gen0/1/2 {_collections[i, 0]}/{_collections[i, 1]}/{_collections[i, 2]}, {_compiled[i]} methods compiled here");
            if (_profile is not null)
                line += " | " + string.Join(", ", Stages.Select((s, k) => FormattableString.Invariant($"{s.ToString().ToLowerInvariant()} {_stageMs[i, k]:0.00}")))
                    + (_split[i] is { } split ? " | " + split : "");
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>The methods compiled in the timed frames after the first (profiled only), each with its frame and that frame's milliseconds, to the error stream.</summary>
    public void PrintCompiled(string key, List<(DateTime At, string Method)> compiled)
    {
        var lines = new List<string>();
        foreach (var (at, method) in compiled)
        {
            int i = Array.BinarySearch(_startedAt, 0, _count, at);
            if (i < 0) i = ~i - 1;
            // The first timed frame compiles the profile's own code; after the last come the figures.
            if (i <= 0 || at > _lastEnded) continue;
            lines.Add(FormattableString.Invariant($"  frame {_frame[i]} ({_ms[i]:0.00} ms): {method}"));
        }
        Console.Error.WriteLine($"{key}: {lines.Count} methods compiled on the simulation thread in the timed frames" + (lines.Count > 0 ? ":" : ""));
        foreach (var line in lines.Take(60)) Console.Error.WriteLine(line);
    }

    /// <summary>Frames so far that allocated anything.</summary>
    public int AllocatingFrames
    {
        get
        {
            int allocating = 0;
            for (int i = 0; i < _count; i++)
                if (_bytes[i] > 0) allocating++;
            return allocating;
        }
    }

    /// <summary>How many frames allocated and the ones that allocated most, to the error stream.</summary>
    public void PrintAllocating(string key)
    {
        int allocating = AllocatingFrames;
        var most = Enumerable.Range(0, _count).Where(i => _bytes[i] > 0).OrderByDescending(i => _bytes[i]).Take(Worst)
            .Select(i => FormattableString.Invariant($"frame {_frame[i]} {_bytes[i]} B"));
        Console.Error.WriteLine($"{key}: {allocating} of {_count} frames allocated" + (allocating > 0 ? ": " + string.Join(", ", most) : ""));
    }

    /// <summary>One row a frame: frame, ms, bytes, collections per generation, methods compiled, fixed steps, then ms per stage and per part when profiled.</summary>
    public void WriteCsv(string path)
    {
        using var w = new StreamWriter(path);
        w.Write("frame,ms,bytes,gen0,gen1,gen2,compiled,fixed_steps");
        var parts = _parts.OrderBy(p => p.Key.Item1).ThenBy(p => p.Key.Item2.Name, StringComparer.Ordinal).ToList();
        if (_profile is not null)
        {
            foreach (var s in Stages) w.Write("," + s.ToString().ToLowerInvariant() + "_ms");
            foreach (var p in parts) w.Write($",{p.Key.Item1.ToString().ToLowerInvariant()}.{p.Key.Item2.Name}_ms");
        }
        w.WriteLine();
        for (int i = 0; i < _count; i++)
        {
            w.Write(string.Create(CultureInfo.InvariantCulture,
                $"{_frame[i]},{_ms[i]:0.000},{_bytes[i]},{_collections[i, 0]},{_collections[i, 1]},{_collections[i, 2]},{_compiled[i]},{_fixedSteps[i]}"));
            if (_profile is not null)
            {
                for (int s = 0; s < Stages.Length; s++) w.Write(string.Create(CultureInfo.InvariantCulture, $",{_stageMs[i, s]:0.000}"));
                foreach (var p in parts) w.Write(string.Create(CultureInfo.InvariantCulture, $",{p.Value[i]:0.000}"));
            }
            w.WriteLine();
        }
    }
}
