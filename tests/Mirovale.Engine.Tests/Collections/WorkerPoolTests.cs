namespace Mirovale.Engine.Tests.Collections;

public class WorkerPoolTests
{
    private sealed class Squares : IRangeWork
    {
        public readonly long[] Out;
        public int Calls;
        public Squares(int n) => Out = new long[n];
        public void Run(int from, int to)
        {
            Interlocked.Increment(ref Calls);
            for (int i = from; i < to; i++) Out[i] += (long)i * i;
        }
    }

    private sealed class Faulty : IRangeWork
    {
        public int Done;
        public void Run(int from, int to)
        {
            if (from == 0) throw new InvalidOperationException("chunk 0 broke");
            Interlocked.Add(ref Done, to - from);
        }
    }

    [Theory]
    [InlineData(1, 1000, 64)]
    [InlineData(4, 1000, 64)]
    [InlineData(4, 3, 1)]
    [InlineData(8, 100_000, 16)]
    [InlineData(3, 65, 64)]
    public void Every_index_is_done_exactly_once_whatever_the_split(int threads, int count, int minChunk)
    {
        using var pool = new WorkerPool(threads);
        var work = new Squares(count);
        // Many calls in a row: a worker woken late for one call must not run into the next.
        for (int round = 0; round < 200; round++) pool.For(work, count, minChunk);
        for (int i = 0; i < count; i++) Assert.Equal(200L * i * i, work.Out[i]);
    }

    /// <summary>Marks each index with the round that did it, after a little work.</summary>
    private sealed class Rounds(int n) : IRangeWork
    {
        public readonly int[] Done = new int[n];
        public int Round;
        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                Thread.SpinWait(20);
                Done[i] = Round;
            }
        }
    }

    [Fact]
    public void A_call_returns_only_once_every_index_of_it_is_done_even_with_more_threads_than_cores()
    {
        // More threads than cores, so workers are stopped at any point, also just as they finish a call.
        using var pool = new WorkerPool(Math.Max(4, Environment.ProcessorCount * 2));
        var work = new Rounds(64);
        for (int round = 1; round <= 3000; round++)
        {
            work.Round = round;
            pool.For(work, work.Done.Length, minChunk: 1);
            for (int i = 0; i < work.Done.Length; i++)
                Assert.True(work.Done[i] == round, $"round {round}: index {i} still at round {work.Done[i]} when the call returned");
        }
    }

    [Fact]
    public void Small_ranges_run_on_the_calling_thread_in_one_piece()
    {
        using var pool = new WorkerPool(4);
        var work = new Squares(10);
        pool.For(work, 10, minChunk: 64);
        Assert.Equal(1, work.Calls);
        pool.For(work, 0);
        Assert.Equal(1, work.Calls);
    }

    [Fact]
    public void A_chunk_that_throws_is_reported_after_the_others_finish()
    {
        using var pool = new WorkerPool(4);
        var work = new Faulty();
        var e = Assert.Throws<InvalidOperationException>(() => pool.For(work, 1000, 10));
        Assert.Equal("chunk 0 broke", e.Message);
        Assert.True(work.Done > 0);
        // The pool still works afterwards.
        var squares = new Squares(500);
        pool.For(squares, 500, 10);
        Assert.Equal(499L * 499, squares.Out[499]);
    }

    private sealed class SlowLastChunk : IRangeWork
    {
        public void Run(int from, int to)
        {
            // The last chunk is slow, so the calling thread has to block until a worker is done.
            if (to == 4096) Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_call_allocates_nothing_once_the_threads_run_even_when_it_has_to_wait()
    {
        using var pool = new WorkerPool(4);
        var work = new Squares(4096);
        var slow = new SlowLastChunk();
        // Warmed past the runtime's recompiles (after 30 calls) and through the caller's sleep on a
        // busy machine, so one-time set-up of either lands before the count.
        for (int i = 0; i < 40; i++) pool.For(work, 4096, 64);
        for (int i = 0; i < 40; i++) pool.For(slow, 4096, 64);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) pool.For(work, 4096, 64);
        for (int i = 0; i < 20; i++) pool.For(slow, 4096, 64);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// How calls reach the workers: workers watching between close calls, asleep after a rest or an
/// idle spell, woken ahead of a call, coming late to a call the caller already finished, ending
/// with the pool. Whatever the mix, every index of every call is done exactly once before the call returns.
/// </summary>
public class WorkerPoolHandOffTests
{
    /// <summary>Adds the call's number to each index it covers, so a missed, doubled or late index shows.</summary>
    private sealed class Stamp(int n) : IRangeWork
    {
        public readonly long[] Sum = new long[n];
        public readonly int[] Times = new int[n];
        public int Call;
        public void Run(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                Sum[i] += Call;
                Times[i]++;
            }
        }
    }

    public static TheoryData<int, int> Pools => new()
    {
        { 2, 0 }, { 2, WorkerPool.DefaultSpinMicroseconds },
        { 4, 0 }, { 4, 50 }, { 4, WorkerPool.DefaultSpinMicroseconds },
        // More threads than cores: watching workers and the waiting caller have to give their cores up.
        { Math.Max(6, Environment.ProcessorCount * 2), WorkerPool.DefaultSpinMicroseconds },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void Calls_of_every_size_back_to_back_with_rests_wake_ups_and_idle_spells_do_every_index_once(int threads, int spin)
    {
        using var pool = new WorkerPool(threads, spin);
        var rng = new System.Random(threads * 31 + spin);
        const int max = 5000;
        var work = new Stamp(max);
        // Sizes around the edges: nothing, one index, less than a chunk, a chunk and one, many.
        int[] sizes = [0, 1, 2, 15, 16, 17, 63, 64, 65, 100, 1000, max];
        var expectSum = new long[max];
        var expectTimes = new int[max];
        for (int call = 1; call <= 3000; call++)
        {
            int count = sizes[rng.Next(sizes.Length)];
            int minChunk = rng.Next(3) switch { 0 => 1, 1 => 16, _ => 64 };
            work.Call = call;
            pool.For(work, count, minChunk);
            for (int i = 0; i < count; i++)
            {
                expectSum[i] += call;
                expectTimes[i]++;
            }
            // The call is over: every index it covers is done, and nothing came in after it returned.
            for (int i = 0; i < count; i++)
                Assert.True(work.Times[i] == expectTimes[i] && work.Sum[i] == expectSum[i], $"call {call} ({count} from {minChunk}): index {i} done {work.Times[i]} times, {expectTimes[i]} expected");
            switch (rng.Next(40))
            {
                case 0: pool.Rest(); break;
                case 1: pool.WakeAhead(); break;
                case 2: Thread.Sleep(1); break; // long enough for a watch to end: workers sleep
                case 3: pool.Rest(); Thread.Sleep(1); break;
            }
        }
        // Whatever a late worker might still do would show up here.
        Thread.Sleep(20);
        Assert.Equal(expectTimes, work.Times);
        Assert.Equal(expectSum, work.Sum);
    }

    /// <summary>The chunk of one index of its choice throws; the rest count what they did.</summary>
    private sealed class ThrowAt(int bad) : IRangeWork
    {
        public int Done;
        public void Run(int from, int to)
        {
            if (from <= bad && bad < to) throw new ArgumentException($"index {bad}");
            Interlocked.Add(ref Done, to - from);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(999)]
    public void A_throwing_chunk_anywhere_is_reported_once_the_others_are_done_and_the_next_call_is_clean(int bad)
    {
        using var pool = new WorkerPool(4);
        for (int round = 0; round < 50; round++)
        {
            var work = new ThrowAt(bad);
            var e = Assert.Throws<ArgumentException>(() => pool.For(work, 1000, 10));
            Assert.Equal($"index {bad}", e.Message);
            // Every other chunk was done before the call gave up: 1000 indices in chunks of 125.
            Assert.Equal(1000 - 125, Volatile.Read(ref work.Done));
            var fine = new ThrowAt(-1);
            pool.For(fine, 1000, 10);
            Assert.Equal(1000, fine.Done);
        }
    }

    /// <summary>Notes which threads ran it.</summary>
    private sealed class WhoRuns : IRangeWork
    {
        public readonly HashSet<int> Threads = [];
        public void Run(int from, int to)
        {
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            Thread.SpinWait(2000);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Disposing_ends_every_thread_whether_they_sleep_watch_or_were_never_started(bool watching, bool neverStarted)
    {
        var pool = new WorkerPool(4, spinMicroseconds: watching ? 10_000_000 : 0);
        if (!neverStarted)
        {
            pool.For(new WhoRuns(), 64, 1);
            Assert.Equal(3, pool.RunningThreads);
            if (watching) WaitUntil(() => pool.WatchingWorkers == 3, "the workers to watch");
            else Thread.Sleep(5);
        }
        pool.Dispose();
        Assert.Equal(0, pool.RunningThreads);
        // A disposed pool still runs work, on the calling thread alone.
        var after = new WhoRuns();
        pool.For(after, 64, 1);
        Assert.Equal([Environment.CurrentManagedThreadId], after.Threads);
        pool.Dispose();
    }

    [Fact]
    public void Watching_workers_stop_at_a_rest_or_at_the_end_of_their_watch_and_the_next_call_still_reaches_them()
    {
        using var pool = new WorkerPool(4, spinMicroseconds: 10_000_000);
        var work = new WhoRuns();
        pool.For(work, 64, 1);
        WaitUntil(() => pool.WatchingWorkers == 3, "the workers to watch");
        pool.Rest();
        WaitUntil(() => pool.WatchingWorkers == 0, "the workers to stop watching at the rest");

        using var shortWatch = new WorkerPool(4, spinMicroseconds: 100);
        shortWatch.For(work, 64, 1);
        WaitUntil(() => shortWatch.WatchingWorkers == 0, "the workers to stop watching after 100 us");

        // Asleep, they are woken again: some call of many gets a worker besides the caller.
        var again = new WhoRuns();
        for (int i = 0; i < 200 && again.Threads.Count < 2; i++)
        {
            pool.For(again, 64, 1);
            pool.Rest();
        }
        Assert.True(again.Threads.Count >= 2, "no worker took part in 200 calls after a rest");
    }

    [Fact]
    public void Waking_ahead_has_the_workers_watching_for_the_coming_call()
    {
        using var pool = new WorkerPool(4, spinMicroseconds: 10_000_000);
        pool.For(new WhoRuns(), 64, 1);
        pool.Rest();
        WaitUntil(() => pool.WatchingWorkers == 0, "the workers to sleep");
        pool.WakeAhead();
        WaitUntil(() => pool.WatchingWorkers == 3, "every worker to be woken, one by the next");
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        // Not a timing test: a generous limit only keeps a broken pool from hanging the run.
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"gave up waiting for {what}");
            Thread.Sleep(1);
        }
    }
}
