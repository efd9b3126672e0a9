using System.Runtime.InteropServices;
using Mirovale.Engine;

namespace Mirovale;

/// <summary>
/// Turns SIGTERM, Ctrl+C (SIGINT) and a closed terminal (SIGHUP) into the game's own quit: the run
/// ends after the current frame and the game saves, as when the window closes. A second signal is not
/// held back, so a run that hangs can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new(Signals.Length);
    private int _received;

    private QuitSignals(World world)
    {
        foreach (var signal in Signals)
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, c => OnSignal(world, c))); }
            catch (PlatformNotSupportedException) { world.Log.Info($"{signal} cannot be listened to here; it ends the run without saving"); }
        }
    }

    public static QuitSignals Listen(World world) => new(world);

    private void OnSignal(World world, PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        world.Log.Info($"{context.Signal} received: quitting");
        world.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
