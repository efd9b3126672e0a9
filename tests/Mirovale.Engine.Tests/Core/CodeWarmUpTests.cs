using System.Runtime;
using System.Runtime.InteropServices;

namespace Mirovale.Engine.Tests.Core;

/// <summary>
/// The background code warm-up the executable starts: it compiles an assembly's methods ahead, steps
/// over what cannot be compiled ahead, and runs none of the game's code (a static initializer still
/// runs on the thread that first uses it, where the world it may read is current).
/// </summary>
public class CodeWarmUpTests
{
    // Members the warm-up must step over or compile without running anything.
    private abstract class Shape
    {
        public abstract int Sides();
        public static T Echo<T>(T value) => value;
    }

    private sealed class Box<T>
    {
        public T? Value;
        public int Count() => Value is null ? 0 : 1;
    }

    private static class Native
    {
        [DllImport("libmirovale-not-there")]
        public static extern int Missing();
    }

    private static class Loops
    {
        public static int SumBelow(int n)
        {
            int s = 0;
            for (int i = 0; i < n; i++) s += i;
            return s;
        }
    }

    private static class Initialised
    {
        public static readonly int Thread = Environment.CurrentManagedThreadId;
        public static int Read() => Thread;
    }

    [Fact]
    public void CompilesAheadStepsOverWhatItCannotAndRunsNoCode()
    {
        var warm = World.WarmCodeInBackground(typeof(CodeWarmUpTests).Assembly);
        Assert.True(warm.Wait(TimeSpan.FromMinutes(2)), "the warm-up did not finish");
        Assert.True(warm.IsDone);
        Assert.True(warm.Methods > 100, $"only {warm.Methods} methods compiled");
        Assert.True(warm.Elapsed > TimeSpan.Zero);

        // A warmed method's first call compiles nothing on the calling thread.
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int sum = Loops.SumBelow(100);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(0, compiled);
        Assert.Equal(4950, sum);

        // Nothing ran on the warm-up thread: the initialiser runs here, at the first use.
        Assert.Equal(Environment.CurrentManagedThreadId, Initialised.Read());
        // A native entry point is bound at its first call, not by the warm-up.
        Assert.Throws<DllNotFoundException>(() => Native.Missing());
        Assert.Equal(0, new Box<string>().Count());
        Assert.Equal(3, Shape.Echo(3));
    }
}
