/*
 * Covers three services around the world: loading and unloading scenes, stored preferences, and
 * the choice of the data folder. The scene test boots a host with two registered scenes and steps
 * it until the asynchronous operations report done. The preferences test opens several hosts one
 * after another on the same folder, each disposed before the next, so that every new host stands
 * for a restart of the game. The folder test calls the resolver directly with a made-up
 * environment.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Core;

public class ScenePrefsTests
{
    [Fact]
    public void Additive_loads_complete_on_a_later_frame_and_unloads_destroy_the_scene_objects()
    {
        using var host = new GameHost();
        host.Boot(w =>
        {
            w.Scenes.Register(0, "Home", _ => new GameObject("HomeRoot"));
            w.Scenes.Register(1, "Battle", _ => new GameObject("BattleRoot"));
        });
        // Created after the boot and outside any scene's loader, so unloading scene 1 must leave
        // it alone.
        var keeper = new GameObject("Keeper");
        var op = host.World.Scenes.LoadSceneAsync(1)!;
        Assert.False(op.isDone);
        Assert.Null(host.World.Find("BattleRoot"));
        Assert.True(host.StepUntil(() => op.isDone, 10));
        // Held across the unload, so that the later null comparison tests this very object and not
        // just a failed search by name.
        var battleRoot = host.World.Find("BattleRoot");
        Assert.NotNull(battleRoot);
        Assert.Equal(2, host.LoadedScenes.Count);
        var unload = host.World.Scenes.UnloadSceneAsync(1)!;
        host.StepUntil(() => unload.isDone, 10);
        Assert.True(battleRoot == null);
        Assert.NotNull(host.World.Find("HomeRoot"));
        Assert.NotNull(host.World.Find("Keeper"));
    }

    [Fact]
    public void Preferences_survive_a_restart_and_a_corrupt_file_is_kept_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirovale-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new GameHost(dataFolder: dir))
            {
                host.World.Prefs.SetInt("soundBgSource", 1);
                host.World.Prefs.SetFloat("volume", 0.9f);
                host.World.Prefs.SetString("name", "Mirovale");
            }
            using (var host = new GameHost(dataFolder: dir))
            {
                Assert.Equal(1, host.World.Prefs.GetInt("soundBgSource"));
                Assert.Equal(0.9f, host.World.Prefs.GetFloat("volume"));
                Assert.Equal("Mirovale", host.World.Prefs.GetString("name"));
                Assert.Equal(5, host.World.Prefs.GetInt("missing", 5));
            }
            // Cut off in the middle of a key. The first entry is complete in the text, yet it must
            // not be recovered: the whole file counts as corrupt.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"soundBgSource\": 1, \"vibr");
            using (var host = new GameHost(dataFolder: dir))
            {
                Assert.False(host.World.Prefs.HasKey("soundBgSource"));
                Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("prefs.json"));
                Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
                // Preferences stay writable after the corruption. The next host reads the value
                // with a default of 1, so getting 0 proves that it came from disk.
                host.World.Prefs.SetInt("vibration", 0);
            }
            using (var host = new GameHost(dataFolder: dir))
                Assert.Equal(0, host.World.Prefs.GetInt("vibration", 1));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row takes away the strongest source still left. The first two are used as they stand,
    /// while the XDG and home folders get a "Mirovale" folder below them.
    /// </summary>
    [Theory]
    [InlineData("/env/dir", "/opt/x", "/xdg", "/env/dir")]
    [InlineData(null, "/opt/x", "/xdg", "/opt/x")]
    [InlineData(null, null, "/xdg", "/xdg/Mirovale")]
    [InlineData(null, null, null, "/home/p/.local/share/Mirovale")]
    public void The_data_folder_follows_environment_then_option_then_xdg_then_home(string? env, string? option, string? xdg, string expected)
    {
        // The lookup is passed in, so the real process environment plays no part. An entry holding
        // null and a missing key both come back as null.
        var vars = new Dictionary<string, string?> { ["MIROVALE_DATA_DIR"] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/p" };
        Assert.Equal(expected, DataFolder.Resolve(option, k => vars.GetValueOrDefault(k)));
    }
}
