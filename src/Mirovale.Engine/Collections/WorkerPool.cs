using System.Diagnostics;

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
/// How a call is handed out, since waking a sleeping thread costs tens of microseconds on the
/// caller and as much again before the thread runs:
/// - A worker that finished a call keeps watching for the next one for <see cref="SpinMicroseconds"/>
///   before it sleeps, so the calls of one frame reach it at once; <see cref="Rest"/> (the world
///   calls it at the end of each frame) sends the watching workers to sleep at once, so between
///   frames and in an idle game no core is kept busy. <see cref="WakeAhead"/> wakes them early (the
///   world does before its system passes when the last frame gave them work), so the first call of
///   a pass finds them awake.
/// - A call wakes one sleeping worker, and only if none is watching; each worker that joins the call
///   wakes the next sleeping one, up to one worker per chunk beyond the caller's own. The caller pays
///   for one wake-up at most.
/// - The caller works through the chunks too, then closes the call: a worker that comes late finds
///   it closed and stays out, so the call never waits for a slow wake-up, only for the workers that
///   joined (they are finishing chunks). After the call returns no worker reads its state.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>How long a worker watches for the next call before it sleeps, unless told to rest first.</summary>
    public const int DefaultSpinMicroseconds = 2000;

    // _state: the call's door and the workers inside it. Closed: nobody may join (between calls, and
    // once the caller took the last chunk); CallerSleeps: the caller sleeps on _allOut until the
    // last worker inside leaves; the low bits count the workers inside.
    private const int Closed = 1 << 30, CallerSleeps = 1 << 29, InsideMask = CallerSleeps - 1;
    // The caller spins this long for the workers inside before it sleeps: they are running chunks,
    // which normally end well before a sleeping caller could be woken.
    private const int CallerSpinMicroseconds = 1000;
    // Spinning threads give their core up now and then after this long, in case other threads need it.
    private const int YieldAfterMicroseconds = 20;

    private readonly SemaphoreSlim _wake = new(0);
    // Released by the last worker to leave a call once the caller sleeps. A semaphore, not an event: its wait allocates nothing.
    private readonly SemaphoreSlim _allOut = new(0);
    private readonly long _spinTicks, _yieldTicks, _callerSpinTicks;
    private Thread[]? _threads;
    private volatile bool _disposed;

    // The call in progress; written while the door is closed and nobody is inside.
    private IRangeWork? _work;
    private int _count, _chunks, _next;
    private Exception? _fault;
    private int _state = Closed;
    // Counts calls; workers watch it to see that a new call is open.
    private int _generation;
    // Wake-ups the call in progress may still hand out.
    private int _toWake;
    // Workers watching for the next call, and workers that said they go to sleep and were not yet woken.
    private int _watching, _sleepers;
    // Counts the rests asked for, and the count when the last call opened: a worker watches only
    // while they agree (one that finds a call already closed does not watch through a rest).
    private int _rests, _restsAtCall;
    private long _callTicks, _waitTicks;

    /// <param name="threads">Threads taking part, the caller included; 1 runs everything on the caller.</param>
    /// <param name="spinMicroseconds">How long a worker watches for the next call before it sleeps.</param>
    public WorkerPool(int threads, int spinMicroseconds = DefaultSpinMicroseconds)
    {
        Threads = Math.Max(1, threads);
        SpinMicroseconds = Math.Max(0, spinMicroseconds);
        _spinTicks = MicrosecondsToTicks(SpinMicroseconds);
        _yieldTicks = MicrosecondsToTicks(YieldAfterMicroseconds);
        _callerSpinTicks = MicrosecondsToTicks(CallerSpinMicroseconds);
    }

    public int Threads { get; }

    public int SpinMicroseconds { get; }

    /// <summary>Calls with work in them so far (also those small enough to run on the caller alone), for figures.</summary>
    public long Calls { get; private set; }

    /// <summary>Time the caller spent in those calls, start to return, for figures.</summary>
    public TimeSpan CallTime => Stopwatch.GetElapsedTime(0, _callTicks);

    /// <summary>
    /// Of <see cref="CallTime"/>, the time the caller waited for workers still inside a call after
    /// every chunk was taken, for figures: small while the workers run; large when the machine has
    /// more runnable threads than cores and takes the core away from a worker in the middle of its chunk.
    /// </summary>
    public TimeSpan WaitTime => Stopwatch.GetElapsedTime(0, _waitTicks);

    /// <summary>A sensible count for this machine: the cores but one, at most four, at least one.</summary>
    public static int DefaultThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>
    /// Runs <paramref name="work"/> over [0, count) split into chunks of at least
    /// <paramref name="minChunk"/> indices, and returns once all are done. The first exception a
    /// chunk threw is thrown again here after the others finished. The range is cut into at most
    /// <paramref name="maxChunks"/> chunks (twice the threads when 0); work of uneven pieces asks for
    /// more, so a thread that wakes late finds less to do instead of a share the others wait for.
    /// </summary>
    public void For(IRangeWork work, int count, int minChunk = 64, int maxChunks = 0)
    {
        if (count <= 0) return;
        long start = Stopwatch.GetTimestamp();
        int most = maxChunks > 0 ? maxChunks : Threads * 2;
        int chunks = Math.Min(most, (count + Math.Max(1, minChunk) - 1) / Math.Max(1, minChunk));
        if (chunks <= 1 || Threads == 1 || _disposed)
        {
            work.Run(0, count);
            CountCall(start);
            return;
        }
        EnsureThreads();
        _work = work;
        _count = count;
        _chunks = chunks;
        _next = 0;
        _fault = null;
        _toWake = Math.Min(Threads - 1, chunks - 1);
        _restsAtCall = Volatile.Read(ref _rests);
        // Open the door (which publishes the call), then tell the watching workers; wake one
        // sleeping worker only if none watches (a joining worker wakes the next).
        Volatile.Write(ref _state, 0);
        Interlocked.Increment(ref _generation);
        if (Volatile.Read(ref _watching) == 0) WakeNext();
        Drain();
        // Every chunk is taken: close the door and wait for the workers inside.
        if ((Interlocked.Or(ref _state, Closed) & InsideMask) != 0)
        {
            long waitFrom = Stopwatch.GetTimestamp();
            WaitForWorkersInside();
            _waitTicks += Stopwatch.GetTimestamp() - waitFrom;
        }
        Volatile.Write(ref _state, Closed);
        _toWake = 0;
        _work = null;
        SharedCalls++;
        CountCall(start);
        if (_fault is { } fault)
        {
            _fault = null;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }
    }

    /// <summary>
    /// Sends the workers watching for a call to sleep now instead of after their watch: there will be
    /// no call for a while (the frame is over). The next call wakes them again. Cheap; any thread.
    /// </summary>
    public void Rest() => Interlocked.Increment(ref _rests);

    /// <summary>
    /// Wakes the sleeping workers now, so that a call coming soon finds them watching; costs the
    /// caller one wake-up (each woken worker wakes the next). Only from the thread that makes the calls, between calls.
    /// </summary>
    public void WakeAhead()
    {
        if (Threads == 1 || _disposed) return;
        EnsureThreads();
        _restsAtCall = Volatile.Read(ref _rests);
        Volatile.Write(ref _toWake, Threads - 1);
        WakeNext();
    }

    /// <summary>Workers watching for a call right now (spinning); after a rest or their watch, none.</summary>
    public int WatchingWorkers => Volatile.Read(ref _watching);

    /// <summary>Worker threads started and not yet ended.</summary>
    public int RunningThreads
    {
        get
        {
            int n = 0;
            if (_threads is { } threads)
                foreach (var t in threads)
                    if (t.IsAlive) n++;
            return n;
        }
    }

    /// <summary>Calls handed to the workers so far (not those run on the caller alone).</summary>
    public long SharedCalls { get; private set; }

    /// <summary>Wakes one sleeping worker if the call in progress may still hand out a wake-up.</summary>
    private void WakeNext()
    {
        if (Volatile.Read(ref _toWake) <= 0 || Interlocked.Decrement(ref _toWake) < 0) return;
        while (true)
        {
            int sleeping = Volatile.Read(ref _sleepers);
            if (sleeping == 0) return;
            if (Interlocked.CompareExchange(ref _sleepers, sleeping - 1, sleeping) != sleeping) continue;
            _wake.Release();
            return;
        }
    }

    private void WaitForWorkersInside()
    {
        long start = Stopwatch.GetTimestamp();
        while (true)
        {
            int s = Volatile.Read(ref _state);
            if ((s & InsideMask) == 0) return;
            long waited = Stopwatch.GetTimestamp() - start;
            if (waited >= _callerSpinTicks)
            {
                // Sleep until the last one leaves; if one left meanwhile, look again.
                if (Interlocked.CompareExchange(ref _state, s | CallerSleeps, s) == s)
                {
                    _allOut.Wait();
                    return;
                }
                continue;
            }
            Pause(waited);
        }
    }

    /// <summary>A short pause in a spin; after a while it gives the core up, in case the threads it waits for need it.</summary>
    private void Pause(long spunTicks)
    {
        if (spunTicks >= _yieldTicks) Thread.Yield();
        else Thread.SpinWait(8);
    }

    private void CountCall(long start)
    {
        Calls++;
        _callTicks += Stopwatch.GetTimestamp() - start;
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
        int seen = 0;
        while (true)
        {
            if (!Watch(seen)) Sleep(seen);
            if (_disposed) return;
            // Woken ahead of a call: watch for it.
            if (Volatile.Read(ref _generation) == seen) continue;
            seen = Volatile.Read(ref _generation);
            if (!TryJoin()) continue;
            WakeNext();
            Drain();
            if (Interlocked.Decrement(ref _state) == (Closed | CallerSleeps)) _allOut.Release();
        }
    }

    /// <summary>Comes in through the door if it is open; the call behind it may be a newer one than the worker looked for, which is as good.</summary>
    private bool TryJoin()
    {
        while (true)
        {
            int s = Volatile.Read(ref _state);
            if ((s & Closed) != 0) return false;
            if (Interlocked.CompareExchange(ref _state, s + 1, s) == s) return true;
        }
    }

    /// <summary>Sleeps until woken (then passes a wake-up on) or until a call newer than <paramref name="seen"/> opened.</summary>
    private void Sleep(int seen)
    {
        // Say so first, then look once more: a caller either sees this worker asleep and wakes it,
        // or opened its call before, and then this look finds it. A wake-up given to a worker that
        // did not sleep after all stays in the semaphore and only makes a later sleep end early.
        Interlocked.Increment(ref _sleepers);
        if (Volatile.Read(ref _generation) != seen || _disposed) return;
        _wake.Wait();
        WakeNext();
    }

    /// <summary>Spins until a new call opens (true), or the watch is over or a rest was asked for (false).</summary>
    private bool Watch(int seen)
    {
        if (_spinTicks == 0) return false;
        int rests = Volatile.Read(ref _restsAtCall);
        Interlocked.Increment(ref _watching);
        long start = Stopwatch.GetTimestamp();
        bool called = false;
        while (true)
        {
            if (Volatile.Read(ref _generation) != seen || _disposed) { called = true; break; }
            long spun = Stopwatch.GetTimestamp() - start;
            if (spun >= _spinTicks || Volatile.Read(ref _rests) != rests) break;
            Pause(spun);
        }
        Interlocked.Decrement(ref _watching);
        return called;
    }

    private static long MicrosecondsToTicks(int us) => us * Stopwatch.Frequency / 1_000_000;

    /// <summary>Ends the threads: wakes the sleeping ones and waits until every one has left.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Interlocked.Increment(ref _generation);
        if (_threads is null) return;
        _wake.Release(_threads.Length);
        foreach (var t in _threads)
            if (t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(5));
    }
}
