using System.Runtime.InteropServices;
using Mirovale.Engine;

namespace Mirovale;

/// <summary>
/// Turns SIGTERM and Ctrl+C (SIGINT) into the game's own quit: the run ends after the current frame
/// and the game saves, as when the window closes. A second signal is not held back, so a run that
/// hangs can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private QuitSignals(World world)
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => OnSignal(world, c)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => OnSignal(world, c)),
        ];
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
