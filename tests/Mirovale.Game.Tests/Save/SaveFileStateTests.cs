/*
 * Prepares a data folder with the save file in some awkward state, starts the game on it and
 * follows the outcome on disk and in the log. A readable file is loaded and stays in place, while
 * an unreadable one is moved aside under a new name, reported in one error and followed by a fresh
 * profile. AssertKeptAsideAndSavedFresh checks that second outcome for several cases. Some cases
 * set static hooks on AtomicFile, so the class sits in a named test collection, whose tests do not
 * run in parallel with each other, and the hooks are cleared in finally blocks.
 */
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Save;

/// <summary>
/// What the game does at start-up with each state the profile file can be found in: every case starts
/// the real game on a prepared data folder, saves, and checks the disk and the log.
/// </summary>
[Collection("atomic file hooks")]
public class SaveFileStateTests
{
    /// <summary>
    /// Gold of 321 differs from a fresh profile's 0, so it proves that the file was really read;
    /// the huge-numbers case edits this text by exact string replacement, so its spelling matters.
    /// </summary>
    private const string Profile = """
        { "gold": 321, "listSoliders": [ { "level": 2, "damage": 4.5, "health": 50, "speedMovement": 1.5, "agrability": 1, "rangeAttack": 0.9, "soldierType": 0 } ] }
        """;

    /// <summary>
    /// Creates the save folder as soon as it is made, so a case can put its file in place before
    /// the game starts, and deletes the whole tree on disposal.
    /// </summary>
    private sealed class Folder : IDisposable
    {
        public string Root { get; } = TestGame.NewFolder();
        public string Save => Root + "/save";
        public string File => Save + "/playerDM1";
        public Folder() => Directory.CreateDirectory(Save);
        public void Dispose() => TestGame.DeleteFolder(Root);
    }

    // Starts the game on the folder, with a watchdog so a start-up that blocks fails instead of hanging.
    private static GameHost Start(Folder f)
    {
        // Run as a task because a blocked read, for instance on a pipe, could not be interrupted
        // on the test's own thread.
        var boot = Task.Run(() => TestGame.Home(dataFolder: f.Root));
        Assert.True(boot.Wait(TimeSpan.FromMinutes(2)), "the game did not finish starting");
        var h = boot.Result;
        // Start-up ran on another thread, so the world is made current again on the one that goes
        // on with the test.
        h.World.MakeCurrent();
        return h;
    }

    private static void Save() => GameManager.Instance!.SaveGame();

    /// <summary>
    /// Lists entries of every kind, since what was moved aside may be a folder, a pipe or a link
    /// and not only a regular file.
    /// </summary>
    private static string[] Aside(Folder f) =>
        Directory.GetFileSystemEntries(f.Save).Where(p => Path.GetFileName(p).StartsWith("playerDM1.corrupt-", StringComparison.Ordinal)).ToArray();

    private static void AssertKeptAsideAndSavedFresh(Folder f, GameHost host, FileKind asideKind)
    {
        var aside = Assert.Single(Aside(f));
        // The kind is compared to show that the object itself was moved, not a copy of what it
        // held or pointed to.
        Assert.Equal(asideKind, FileProbe.Of(aside));
        var error = Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.Contains(f.File, error.Message);
        Assert.Contains(aside, error.Message);
        Assert.Equal(0, GameManager.Instance!.PlayerData.Gold);
        // Saved only after the log and the fresh profile are checked; the path must then hold a
        // regular file, whatever stood there before.
        Save();
        Assert.Equal(FileKind.Regular, FileProbe.Of(f.File));
        Assert.False(host.LogContains("could not be written"));
        // The seven bosses come from the fresh profile, so the file holds a complete new start and
        // not an empty record.
        Assert.Equal(7, SaveSystem.ReadProfile(File.ReadAllText(f.File), []).ListBoss.Count);
    }

    [Theory]
    [InlineData("stale temporary files")]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("huge numbers")]
    [InlineData("failed keep-aside")]
    [InlineData("repeated member")]
    [InlineData("link to a profile")]
    [InlineData("dangling link")]
    [InlineData("link to a device")]
    [InlineData("link to a folder")]
    public void Each_state_of_the_save_file_ends_with_a_profile_that_saves(string state)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes, links and folder flushing as Linux has them
        // Declared outside the switch, so it is disposed after the host of the chosen case and the
        // folder is not deleted under a running game.
        using var f = new Folder();
        switch (state)
        {
            case "stale temporary files":
            {
                File.WriteAllText(f.File, Profile);
                File.WriteAllBytes(f.Save + "/.playerDM1.tmp", new byte[1 << 20]);
                File.WriteAllText(f.Save + "/.playerDM1.4242.tmp", "{ \"gold\": 1");
                File.WriteAllText(f.Root + "/.prefs.json.77.tmp", "{");
                File.WriteAllText(f.Root + "/.prefs.json.tmp", "{");
                File.WriteAllText(f.Save + "/.playerDM1.notes", "kept"); // not ours to remove
                using var host = Start(f);
                Assert.Equal(321, GameManager.Instance!.PlayerData.Gold);
                Assert.Equal([".playerDM1.notes", "playerDM1"], Directory.GetFiles(f.Save).Select(Path.GetFileName).Order(StringComparer.Ordinal));
                Assert.Empty(Directory.GetFiles(f.Root, "*.tmp"));
                // Two leftovers in the save folder and two beside the preferences file, with and
                // without a number in the name, make four messages.
                Assert.Equal(4, host.World.Log.CountContaining("left behind by an interrupted"));
                Save();
                Assert.Empty(Directory.GetFiles(f.Save, "*.tmp"));
                break;
            }
            case "folder":
            {
                Directory.CreateDirectory(f.File);
                // A file inside shows later that the folder was moved with its contents.
                File.WriteAllText(f.File + "/inside", "something of the player's");
                using var host = Start(f);
                Assert.True(host.LogContains("it is a folder, not a file"));
                AssertKeptAsideAndSavedFresh(f, host, FileKind.Directory);
                Assert.Equal("something of the player's", File.ReadAllText(Aside(f)[0] + "/inside"));
                break;
            }
            case "named pipe":
            {
                // Opening a pipe for reading normally waits for a writer, and here there is none;
                // a start-up that tried it would run into the watchdog.
                FileStates.MakeNamedPipe(f.File);
                using var host = Start(f);
                Assert.True(host.LogContains("a named pipe"));
                AssertKeptAsideAndSavedFresh(f, host, FileKind.NamedPipe);
                break;
            }
            case "huge numbers":
            {
                // 1e39 is above the largest float, about 3.4e38, and 3000000000 is above the
                // largest int, 2147483647. The damage becomes float.MaxValue, the health its
                // negative and the gold int.MaxValue.
                File.WriteAllText(f.File, Profile.Replace("\"damage\": 4.5", "\"damage\": 1e39").Replace("\"health\": 50", "\"health\": -1e300").Replace("321", "3000000000"));
                using var host = Start(f);
                var p = GameManager.Instance!.PlayerData;
                Assert.Equal((float.MaxValue, -float.MaxValue, int.MaxValue), (p.ListSoliders[0].damage, p.ListSoliders[0].health, p.Gold));
                // A neighbouring value within range is read as written.
                Assert.Equal(0.9f, p.ListSoliders[0].rangeAttack);
                var warnings = host.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
                Assert.Contains(warnings, w => w.Contains("Soldier.damage 1e39", StringComparison.Ordinal));
                Assert.Contains(warnings, w => w.Contains("Soldier.health -1e300", StringComparison.Ordinal));
                Assert.Contains(warnings, w => w.Contains("PlayerData.gold 3000000000", StringComparison.Ordinal));
                // Clamped numbers give warnings only: the file counts as readable and is not moved
                // aside.
                Assert.Empty(Aside(f));
                Save();
                var text = File.ReadAllText(f.File);
                Assert.DoesNotContain("Infinity", text);
                Assert.Equal(float.MaxValue, SaveSystem.ReadProfile(text, []).ListSoliders[0].damage);
                break;
            }
            case "failed keep-aside":
            {
                File.WriteAllText(f.File, "{ \"gold\": 9000, torn");
                var locked = Path.GetFullPath(f.File);
                // The hook is static and may be called for other files too, so it throws only for
                // this test's path.
                AtomicFile.BeforeKeepAsideForTests = p =>
                {
                    if (Path.GetFullPath(p) == locked) throw new IOException("the file is locked");
                };
                try
                {
                    using var host = Start(f);
                    // Two saves and a quit all meet the locked file; the torn text must survive
                    // them, and the error is logged once, not at each attempt.
                    Save();
                    Save();
                    host.World.NotifyQuit();
                    Assert.Equal("{ \"gold\": 9000, torn", File.ReadAllText(f.File));
                    Assert.Empty(Aside(f));
                    var error = Assert.Single(host.LogLines, l => l.Level == LogLevel.Error);
                    Assert.Contains("nor moved aside (the file is locked)", error.Message);
                    Assert.Contains("will not be saved over that file", error.Message);

                    AtomicFile.BeforeKeepAsideForTests = null; // the lock went away: the next save point keeps it aside and saves
                    // A distinct amount shows that the later file comes from this save.
                    GameManager.Instance!.PlayerData.Gold = 5;
                    Save();
                    Assert.Equal("{ \"gold\": 9000, torn", File.ReadAllText(Assert.Single(Aside(f))));
                    Assert.Equal(5, SaveSystem.ReadProfile(File.ReadAllText(f.File), []).Gold);
                }
                finally { AtomicFile.BeforeKeepAsideForTests = null; }
                break;
            }
            case "repeated member":
            {
                File.WriteAllText(f.File, """
                    { "listBoss": [ { "Level": 1, "Name": "Old", "BossType": 0 } ], "gold": 1,
                      "listBoss": [ { "Level": 1, "Name": "New", "BossType": 0 }, { "Level": 2, "Name": "Newer", "BossType": 1 } ],
                      "ink": { "Level": 3, "Level": 4 }, "gold": 2 }
                    """);
                using var host = Start(f);
                var p = GameManager.Instance!.PlayerData;
                // The later list replaces the earlier one whole: Old is gone and nothing is
                // merged.
                Assert.Equal(["New", "Newer"], p.ListBoss.Select(b => b.Name));
                // The same rule holds at the top level and inside ink, where the second Level, 4,
                // wins.
                Assert.Equal((2, 4), (p.Gold, p.Ink.Level));
                Assert.True(host.LogContains("member listBoss appears more than once; the last one is used"));
                Assert.True(host.LogContains("member ink.Level appears more than once"));
                Assert.True(host.LogContains("member gold appears more than once"));
                Assert.Empty(Aside(f));
                break;
            }
            case "link to a profile":
            {
                var real = f.Root + "/elsewhere/profile.json";
                Directory.CreateDirectory(Path.GetDirectoryName(real)!);
                File.WriteAllText(real, Profile);
                File.WriteAllText(f.Root + "/elsewhere/.profile.json.99.tmp", "{");
                // A relative link is resolved from the folder that holds it, here the save folder,
                // so the path leads to elsewhere beside it.
                FileStates.MakeLink(f.File, "../elsewhere/profile.json"); // relative, as a player would make it
                using var host = Start(f);
                Assert.Equal(321, GameManager.Instance!.PlayerData.Gold);
                // Leftovers are cleared next to the link's target as well, because that is where
                // temporary files for this profile are written.
                Assert.False(File.Exists(f.Root + "/elsewhere/.profile.json.99.tmp"));
                string? temporary = null;
                // Catches the temporary path just before the rename; the check on the root ignores
                // writes that belong to other folders.
                AtomicFile.BeforeRenameForTests = t => { if (t.StartsWith(f.Root, StringComparison.Ordinal)) temporary = t; };
                try
                {
                    GameManager.Instance.PlayerData.Gold = 322;
                    Save();
                }
                finally { AtomicFile.BeforeRenameForTests = null; }
                Assert.Equal(FileKind.Link, FileProbe.Of(f.File));
                // The temporary file lies beside the real profile and is renamed over that, so the
                // link survives; a rename over the link's own path would replace it with a regular
                // file.
                Assert.Equal(Path.GetFullPath(f.Root + "/elsewhere/.profile.json.tmp"), temporary);
                Assert.Equal(322, SaveSystem.ReadProfile(File.ReadAllText(real), []).Gold);
                Assert.Equal(["playerDM1"], Directory.GetFileSystemEntries(f.Save).Select(Path.GetFileName));
                Assert.Equal(["profile.json"], Directory.GetFileSystemEntries(f.Root + "/elsewhere").Select(Path.GetFileName));
                Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
                break;
            }
            case "dangling link":
            {
                FileStates.MakeLink(f.File, f.Root + "/gone/profile.json");
                using var host = Start(f);
                Assert.True(host.LogContains("it is a link to " + f.Root + "/gone/profile.json, which does not exist"));
                AssertKeptAsideAndSavedFresh(f, host, FileKind.Link);
                // Saving goes to a new regular file at the link's old place and must not create
                // the missing folder the link pointed to.
                Assert.False(Directory.Exists(f.Root + "/gone"));
                break;
            }
            case "link to a device":
            {
                // Reading /dev/zero has no end, so the target has to be recognised as a device
                // before its content is read.
                FileStates.MakeLink(f.File, "/dev/zero");
                using var host = Start(f);
                Assert.True(host.LogContains("it is a link to a device"));
                AssertKeptAsideAndSavedFresh(f, host, FileKind.Link);
                Assert.Equal(FileKind.Device, FileProbe.Of("/dev/zero"));
                break;
            }
            case "link to a folder":
            {
                Directory.CreateDirectory(f.Root + "/dir");
                FileStates.MakeLink(f.File, f.Root + "/dir");
                using var host = Start(f);
                AssertKeptAsideAndSavedFresh(f, host, FileKind.Link);
                // The link is what gets moved, and the fresh profile must not end up inside the
                // folder it led to.
                Assert.Empty(Directory.GetFileSystemEntries(f.Root + "/dir"));
                break;
            }
            default:
                // A row whose name has no case here fails instead of passing without a check.
                throw new ArgumentException(state);
        }
    }
}
