using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Testing;

/// <summary>The start every scripted battle shares: the game booted in a headless host on a fixed calendar day.</summary>
internal static class GameBoot
{
    /// <summary>The day the scripted battles are played on, so daily rewards and missions never vary.</summary>
    public static readonly DateTime Day = new(2025, 2, 5, 10, 0, 0);

    /// <summary>
    /// Boots the game, applies <paramref name="profile"/> to the player's record, then runs
    /// <paramref name="setUp"/>; if either throws, the host is closed before the exception goes on.
    /// </summary>
    public static T Start<T>(int seed, Action<PlayerData>? profile, Func<GameHost, T> setUp, int? simulationThreads = null)
    {
        var host = new GameHost(seed: seed, clock: () => Day, simulationThreads: simulationThreads);
        try
        {
            host.Boot(MirovaleGame.Register);
            if (profile is not null && GameManager.Instance is { } manager) profile(manager.PlayerData);
            return setUp(host);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Steps until <paramref name="done"/>, or fails saying what did not happen and the last lines the game logged.</summary>
    public static void StepUntil(GameHost host, Func<bool> done, int maxFrames, string failure)
    {
        if (!host.StepUntil(done, maxFrames))
            throw new InvalidOperationException(failure + ": " + string.Join(" | ", host.LogLines.Select(l => l.Message).TakeLast(5)));
    }
}
