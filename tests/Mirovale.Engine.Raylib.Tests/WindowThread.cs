using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>
/// Runs window tests on one long-lived thread. The windowing and OpenGL layers expect every window
/// of a process to be made, drawn and closed from the same thread; test runners hand tests to
/// whichever pool thread is free, and opening a window on a new thread after an earlier one closed
/// on another now and then crashed the test process inside the driver.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<(Action Work, TaskCompletionSource<ExceptionDispatchInfo?> Done)> Queue = new();

    static WindowThread()
    {
        var thread = new Thread(Loop) { IsBackground = true, Name = "window tests" };
        thread.Start();
    }

    private static void Loop()
    {
        foreach (var (work, done) in Queue.GetConsumingEnumerable())
        {
            try { work(); done.SetResult(null); }
            catch (Exception e) { done.SetResult(ExceptionDispatchInfo.Capture(e)); }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and rethrows what it threw (assertion failures included).</summary>
    public static void Run(Action work)
    {
        var done = new TaskCompletionSource<ExceptionDispatchInfo?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add((work, done));
        done.Task.GetAwaiter().GetResult()?.Throw();
    }
}
