using Mirovale.Content;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Game.Tests;

/// <summary>Ways to start the game for a test: the whole home scene, or a bare game manager.</summary>
internal static class TestGame
{
    /// <summary>The real game booted into its home scene, on the given calendar day.</summary>
    public static GameHost Home(DateTime? day = null, string? dataFolder = null, int seed = 12345)
    {
        var clock = day ?? new DateTime(2025, 2, 5, 10, 0, 0);
        var host = new GameHost(seed: seed, dataFolder: dataFolder, clock: () => clock);
        host.Boot(MirovaleGame.Register);
        return host;
    }

    /// <summary>A fresh temporary data folder that the test deletes itself.</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "mirovale-game-test-" + Guid.NewGuid().ToString("N")[..12]);

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A game manager on a bare object: its start-up (profile, defaults, missions) and nothing else.</summary>
    public static GameManager BareManager() => new GameObject("GameManager").AddComponent<GameManager>();

    public static string SaveFile(GameHost host) => host.DataFolder + "/save/playerDM1";
}
