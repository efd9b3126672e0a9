using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Names the methods the runtime compiled on one thread while it watched (the frame log only counts
/// them), with the time each compile started, so a slow frame can be matched to the code compiled
/// in it. The runtime reports compiles late and on its own thread; <see cref="Stop"/> waits for them.
/// </summary>
internal sealed partial class JitWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(DateTime At, long Thread, string Method)> _compiled = new();
    private long _thread = -1;
    private volatile bool _on;

    /// <summary>Starts listening for compiles on the calling thread.</summary>
    public void Start()
    {
        _thread = CurrentOsThread();
        _on = true;
    }

    /// <summary>Stops listening once the runtime has reported what it compiled so far; returns the compiles on the watched thread, in order.</summary>
    public List<(DateTime At, string Method)> Stop()
    {
        // The runtime hands its events over about every few hundred milliseconds.
        Thread.Sleep(1500);
        _on = false;
        return _compiled.Where(c => _thread < 0 || c.Thread == _thread).OrderBy(c => c.At).Select(c => (c.At, c.Method)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload is null) return;
        string? ns = null, name = null;
        for (int i = 0; i < e.Payload.Count && e.PayloadNames is not null; i++)
        {
            if (e.PayloadNames[i] == "MethodNamespace") ns = e.Payload[i] as string;
            else if (e.PayloadNames[i] == "MethodName") name = e.Payload[i] as string;
        }
        _compiled.Enqueue((e.TimeStamp.ToUniversalTime(), e.OSThreadId, $"{ns}.{name}"));
    }

    private static long CurrentOsThread()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try { return gettid(); }
        catch (Exception) { return -1; }
    }

    [LibraryImport("libc")]
    private static partial int gettid();
}
