using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

/// <summary>The real game with its local services, on a data folder whose services.json overrides the shipped settings.</summary>
internal static class ServicesHome
{
    public static string Folder(string settingsJson = "{}", string? remoteJson = null)
    {
        var folder = TestGame.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "services.json"), settingsJson);
        if (remoteJson is not null) File.WriteAllText(Path.Combine(folder, "remote-settings.json"), remoteJson);
        return folder;
    }

    /// <summary>Fast ads: ready after half a second, a two-second sample video.</summary>
    public const string FastAds = """{ "localAds": { "loadDelaySeconds": 0.5, "videoSeconds": 2 } }""";

    /// <summary>Steps frames until the condition holds or ten real seconds have passed (work on worker threads).</summary>
    public static bool StepUntilReal(GameHost host, Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }
}
