namespace Mirovale.Engine.Navigation;

/// <summary>
/// Per-agent crowd work shared out to the world's workers in small blocks taken from one counter,
/// instead of one fixed share per thread: a worker that wakes late finds less left to do rather than
/// a large share still waiting for it, so the caller does not wait a whole share on the slowest one.
/// Each agent is still done exactly once, by whichever thread takes its block, so the work has to
/// read only what nobody writes during the call and write only the agent's own outputs.
/// </summary>
internal sealed class AgentBlocks : IRangeWork
{
    // Large enough that neighbouring agents' outputs mostly stay with one thread (blocks of 16 were
    // measurably slower at 1,000 a side, the calling thread's own passes included), small enough
    // to share a 1,000-agent crowd out in 16 pieces.
    private const int Block = 64;
    private readonly Action<int, int> _run;
    private int _count, _next;

    public AgentBlocks(Action<int, int> run) => _run = run;

    /// <summary>Runs the work for agents [0, count); a crowd of <paramref name="serialUpTo"/> or fewer stays on the calling thread.</summary>
    public void For(WorkerPool pool, int count, int serialUpTo)
    {
        if (count <= 0) return;
        if (count <= serialUpTo || pool.Threads == 1)
        {
            _run(0, count);
            return;
        }
        _count = count;
        _next = 0;
        // One piece per thread; each piece then keeps taking blocks until none are left.
        pool.For(this, pool.Threads, 1);
    }

    void IRangeWork.Run(int from, int to)
    {
        int count = _count, b;
        while ((b = Interlocked.Increment(ref _next) - 1) * Block < count)
            _run(b * Block, Math.Min(count, (b + 1) * Block));
    }
}
