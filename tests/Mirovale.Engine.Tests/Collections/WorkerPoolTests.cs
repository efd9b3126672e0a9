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
        pool.For(work, 4096, 64);
        pool.For(slow, 4096, 64);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) pool.For(work, 4096, 64);
        for (int i = 0; i < 20; i++) pool.For(slow, 4096, 64);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
