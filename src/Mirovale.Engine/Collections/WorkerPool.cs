namespace Mirovale.Engine;

/// <summary>A piece of per-frame work over an index range; one object made once, so handing it out allocates nothing.</summary>
public interface IRangeWork
{
    /// <summary>Does the work for indices [from, to). Called on several threads at once, for disjoint ranges.</summary>
    void Run(int from, int to);
}

/// <summary>Range work that calls an operation, made once (a field holding it) so handing it out allocates nothing.</summary>
public sealed class RangeWork(Action<int, int> run) : IRangeWork
{
    public void Run(int from, int to) => run(from, to);
}

/// <summary>
/// A few worker threads that split an index range between them and the calling thread.
/// Only for work whose result cannot depend on how the range is split: each index reads shared
/// state that nobody writes during the call and writes only its own outputs. Then the result is
/// bit for bit the same whatever the thread count, so the battle stays deterministic. Work must not
/// touch the static facades (Time, Debug, ...): they read the world current on the calling thread.
/// Threads start on first use and end with <see cref="Dispose"/>. A call allocates nothing.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly SemaphoreSlim _wake = new(0);
    // Released once per call by the last worker to leave it. A semaphore, not an event: its wait allocates nothing.
    private readonly SemaphoreSlim _allOut = new(0);
    private Thread[]? _threads;
    private volatile bool _disposed;

    // The call in progress; set before any worker is woken, read only by the woken ones.
    private IRangeWork? _work;
    private int _count, _chunks, _next, _woken, _exited;
    private Exception? _fault;

    /// <param name="threads">Threads taking part, the caller included; 1 runs everything on the caller.</param>
    public WorkerPool(int threads) => Threads = Math.Max(1, threads);

    public int Threads { get; }

    /// <summary>A sensible count for this machine: the cores but one, at most four, at least one.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>
    /// Runs <paramref name="work"/> over [0, count) split into chunks of at least
    /// <paramref name="minChunk"/> indices, and returns once all are done. The first exception a
    /// chunk threw is thrown again here after the others finished.
    /// </summary>
    public void For(IRangeWork work, int count, int minChunk = 64)
    {
        if (count <= 0) return;
        int chunks = Math.Min(Threads * 2, (count + Math.Max(1, minChunk) - 1) / Math.Max(1, minChunk));
        if (chunks <= 1 || Threads == 1 || _disposed)
        {
            work.Run(0, count);
            return;
        }
        EnsureThreads();
        _work = work;
        _count = count;
        _chunks = chunks;
        _next = 0;
        _fault = null;
        _woken = Math.Min(Threads - 1, chunks - 1);
        _exited = 0;
        _wake.Release(_woken);
        Drain();
        // Wait until every woken worker has left this call, so none reads the next call's state early.
        // The spin covers the usual case of workers finishing within microseconds; the wait then
        // only takes the release the last worker made, which keeps the semaphore's count at zero.
        var spin = new SpinWait();
        for (int i = 0; i < 50 && Volatile.Read(ref _exited) < _woken; i++) spin.SpinOnce(-1);
        _allOut.Wait();
        _work = null;
        if (_fault is { } fault)
        {
            _fault = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }
    }

    private void Drain()
    {
        var work = _work!;
        int count = _count, chunks = _chunks;
        int c;
        while ((c = Interlocked.Increment(ref _next) - 1) < chunks)
        {
            int from = (int)((long)count * c / chunks), to = (int)((long)count * (c + 1) / chunks);
            try { work.Run(from, to); }
            catch (Exception e) { Interlocked.CompareExchange(ref _fault, e, null); }
        }
    }

    private void EnsureThreads()
    {
        if (_threads is not null) return;
        _threads = new Thread[Threads - 1];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"Mirovale worker {i + 1}" };
            _threads[i].Start();
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_disposed) return;
            Drain();
            if (Interlocked.Increment(ref _exited) == _woken) _allOut.Release();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_threads is not null) _wake.Release(_threads.Length);
    }
}
