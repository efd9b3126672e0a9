using System.Diagnostics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// What a call of the worker pool costs on this machine, with the thread count the tests and the
/// bench use (MIROVALE_THREADS, else the default): an empty call made straight after the last one
/// (workers still awake), an empty call after a stretch of work on the calling thread alone with the
/// workers told to rest (as at a frame's first call: they sleep), and small ranges of real work
/// against the same work done on one thread, so the range below which a call does not pay shows.
/// A frame's pattern last: three calls with serial work before, between and after them, the workers
/// woken ahead and sent to rest as the world does, the time in the calls per frame against the same
/// work on one thread. Figures are medians, in microseconds.
/// </summary>
public sealed class WorkerSuite : IBenchSuite
{
    private static readonly int[] Ranges = [256, 1024, 4096];
    private const int Calls = 4000, GapCalls = 1500, FrameCalls = 600;
    // Serial work between two calls in the gap figures, about what a frame does between two of its calls.
    private const double GapUs = 300;

    public IEnumerable<string> Names =>
        new[] { "workers.for.empty.us", "workers.for.empty.gap.us", "workers.threads" }
            .Concat(Ranges.SelectMany(n => new[] { $"workers.for.{n}.us", $"workers.serial.{n}.us" }))
            .Concat(["workers.frame.us", "workers.frame.serial.us"]);

    /// <summary>About 60 ns of arithmetic per index, written to the index's own slot.</summary>
    private sealed class Busy(int n) : IRangeWork
    {
        public readonly double[] Out = new double[n];
        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                double x = i;
                for (int k = 0; k < 64; k++) x = x * 0.999 + 0.5;
                Out[i] = x;
            }
        }
    }

    private sealed class Empty : IRangeWork
    {
        public void Run(int from, int to) { }
    }

    public void Run(BenchReport report)
    {
        using var pool = new WorkerPool(GameHost.DefaultThreads);
        report.Add("workers.threads", pool.Threads, "threads");
        var empty = new Empty();
        // Enough indices that every thread gets a chunk.
        int emptyCount = pool.Threads * 2;
        var samples = new double[Calls];

        BenchReport.WarmUp(2000, () => pool.For(empty, emptyCount, 1));
        report.Add("workers.for.empty.us", Median(pool, samples, Calls, () => pool.For(empty, emptyCount, 1), 0), "us");
        report.Add("workers.for.empty.gap.us", Median(pool, samples, GapCalls, () => pool.For(empty, emptyCount, 1), GapUs), "us");

        foreach (int n in Ranges)
        {
            if (!report.Wants($"workers.for.{n}") && !report.Wants($"workers.serial.{n}")) continue;
            var busy = new Busy(n);
            BenchReport.WarmUp(500, () => pool.For(busy, n, 16));
            report.Add($"workers.for.{n}.us", Median(pool, samples, GapCalls, () => pool.For(busy, n, 16), GapUs), "us");
            report.Add($"workers.serial.{n}.us", Median(pool, samples, GapCalls, () => busy.Run(0, n), GapUs), "us");
        }

        if (report.Wants("workers.frame"))
        {
            var a = new Busy(4096);
            var b = new Busy(2048);
            void Frame(Action<IRangeWork, int> call, ref double inCalls)
            {
                BusyWait(700);
                // As the world does before its system passes, some way ahead of their first call.
                pool.WakeAhead();
                BusyWait(300);
                long t = Stopwatch.GetTimestamp();
                call(a, 4096);
                inCalls += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                BusyWait(400);
                t = Stopwatch.GetTimestamp();
                call(a, 4096);
                inCalls += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                BusyWait(40);
                t = Stopwatch.GetTimestamp();
                call(b, 2048);
                inCalls += Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                pool.Rest();
                BusyWait(1000);
            }
            report.Add("workers.frame.us", FrameMedian(samples, (w, n) => pool.For(w, n, 16)), "us");
            report.Add("workers.frame.serial.us", FrameMedian(samples, (w, n) => w.Run(0, n)), "us");

            double FrameMedian(double[] into, Action<IRangeWork, int> call)
            {
                for (int i = 0; i < 100; i++) { double unused = 0; Frame(call, ref unused); }
                for (int i = 0; i < FrameCalls; i++)
                {
                    double inCalls = 0;
                    Frame(call, ref inCalls);
                    into[i] = inCalls;
                }
                Array.Sort(into, 0, FrameCalls);
                return into[FrameCalls / 2];
            }
        }
    }

    private static void BusyWait(double us)
    {
        long until = Stopwatch.GetTimestamp() + (long)(us * Stopwatch.Frequency / 1e6);
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    /// <summary>The median time of <paramref name="call"/>, each call after <paramref name="gapUs"/> of busy waiting on this thread.</summary>
    private static double Median(WorkerPool pool, double[] samples, int calls, Action call, double gapUs)
    {
        for (int i = 0; i < calls; i++)
        {
            if (gapUs > 0)
            {
                pool.Rest();
                BusyWait(gapUs);
            }
            long t0 = Stopwatch.GetTimestamp();
            call();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(samples, 0, calls);
        return samples[calls / 2];
    }
}
