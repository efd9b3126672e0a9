/*
 * Checks how SaveSystem turns a PlayerData into a file on disk and back, and what it does when
 * that file is incomplete, damaged or cannot be replaced. Each test opens its own GameHost, then
 * either saves a profile built by Sample or writes the file text by hand before calling
 * LoadPlayer. Results are read from the loaded object, from the raw file and, where loading or
 * saving goes wrong, from the host's log. The host comes first because the path of the save file
 * is derived from it.
 */
using System.Text;
using System.Text.Json;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Save;

// Shares the file hooks of AtomicFile with the file-state tests: never at the same time.
[Collection("atomic file hooks")]
public class SaveSystemTests
{
    /// <summary>
    /// Builds a new profile on each call, so a test may change its copy freely. The numbers differ
    /// from the fresh-profile values (InkMax 520 against 400, gate GoldEarn 7000 against 5000), so
    /// a member lost on the way to disk and back shows up as its default.
    /// </summary>
    private static PlayerData Sample()
    {
        var p = new PlayerData { IsShowTutorialGateMode = true, Gold = 1234, CurrentDayOnline = 17, BossSelected = BossType.StoneGuardian };
        p.ListSoliders.Add(new Soldier(3, 4.5f, 50, 1.5f, 1, 0.9f, SoldierType.Knight));
        p.ListSoliders.Add(new Soldier(2, 6, 84, 2, 0.75f, 1.2f, SoldierType.Cavalier));
        p.ListMisstion.Add(new Mission(2, "Win 2 battles", 1, 2, 1000, true, SoldierType.Blizzard, false));
        // Quotes, a dash and accented letters in one text exercise both JSON escaping and the file
        // encoding.
        p.ListMisstion.Add(new Mission(3, "Draw 50 \"Knight\" — ünïcode", 50, 50, 1000, true, SoldierType.Knight, true));
        p.ListBoss.Add(new Boss(1, "Giant Stick", BossType.GiantStick, false, 100, true) { CanUnlock = true });
        p.ListBoss.Add(new Boss(5, "Stone Guardian", BossType.StoneGuardian, true, 35, false));
        p.Ink = new Ink(UpdateType.Ink, 4, 520, 400, 2);
        p.Tower = new Tower(UpdateType.Castle, 3, 160, 300);
        p.SoliderUpgrade = new SoliderUpgrade(UpdateType.Soldier, 22, 2500);
        p.LevelMapBasic = new LevelMapGate(12, 640);
        p.LevelMapGateMode = new LevelMapGate(3, 7000);
        return p;
    }

    [Fact]
    public void A_saved_profile_reads_back_equal_member_by_member()
    {
        using var host = new GameHost();
        var saved = Sample();
        SaveSystem.SavePlayer(saved);
        var loaded = SaveSystem.LoadPlayer();

        // Comparing the two JSON texts covers whatever ToJson writes; the asserts after it read
        // the loaded object directly, so they do not depend on the serialiser agreeing with
        // itself.
        Assert.Equal(SaveSystem.ToJson(saved), SaveSystem.ToJson(loaded));
        // Exact float equality is intended: 0.9f and 1.2f have no exact binary form, so the
        // written digits must be enough to restore the same float.
        Assert.Equal(0.9f, loaded.ListSoliders[0].rangeAttack);
        Assert.Equal(1.2f, loaded.ListSoliders[1].rangeAttack);
        Assert.Equal(0.75f, loaded.ListSoliders[1].agrability);
        Assert.Equal([SoldierType.Knight, SoldierType.Cavalier], loaded.ListSoliders.Select(s => s.soldierType));
        Assert.Equal("Draw 50 \"Knight\" — ünïcode", loaded.ListMisstion[1].describle);
        Assert.Equal(["Giant Stick", "Stone Guardian"], loaded.ListBoss.Select(b => b.Name));
        Assert.True(loaded.ListBoss[0].CanUnlock);
        Assert.Equal(BossType.StoneGuardian, loaded.BossSelected);
        Assert.Equal((4, 520, 400, 2), (loaded.Ink.Level, loaded.Ink.InkMax, loaded.Ink.GoldUpdate, loaded.Ink.RecoverOnSecond));
        Assert.Equal(7000, loaded.LevelMapGateMode.GoldEarn);
        Assert.True(loaded.ListMisstion[1].isEarned);
    }

    [Fact]
    public void The_file_is_pretty_printed_utf8_without_bom_with_members_in_order_and_enums_as_integers()
    {
        using var host = new GameHost();
        SaveSystem.SavePlayer(Sample());
        var bytes = File.ReadAllBytes(TestGame.SaveFile(host));
        // A UTF-8 byte order mark would put 0xEF here instead of the brace.
        Assert.Equal((byte)'{', bytes[0]);
        // The strict decoder throws on a malformed byte sequence, where the default one would
        // quietly substitute a replacement character.
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        // Line endings are normalised first, so the two-space indent can be checked on any
        // platform.
        Assert.Contains("\n  \"gold\": 1234,", text.Replace("\r\n", "\n"));
        Assert.Contains("ünïcode", text);

        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        // Array equality also compares positions, so renaming, adding or reordering a member of
        // the file format fails here, misspelt names included.
        Assert.Equal(["IsShowTutorialGateMode", "listMisstion", "currentDayOnline", "listSoliders", "soliderUpgrade", "gold", "ink",
            "tower", "levelMapBasic", "levelMapGateMode", "listBoss", "bossSelected"], Names(root));
        Assert.Equal(["Id", "describle", "current", "target", "reward", "isEarned", "isCoin", "soldierType"], Names(root.GetProperty("listMisstion")[0]));
        Assert.Equal(["level", "damage", "health", "speedMovement", "agrability", "rangeAttack", "soldierType"], Names(root.GetProperty("listSoliders")[0]));
        Assert.Equal(["UpdateType", "Level", "GoldUpdate"], Names(root.GetProperty("soliderUpgrade")));
        Assert.Equal(["UpdateType", "Level", "GoldUpdate", "InkMax", "RecoverOnSecond"], Names(root.GetProperty("ink")));
        Assert.Equal(["UpdateType", "Level", "GoldUpdate", "Health"], Names(root.GetProperty("tower")));
        Assert.Equal(["Level", "GoldEarn"], Names(root.GetProperty("levelMapBasic")));
        Assert.Equal(["Level", "Name", "Percent", "IsUnlock", "CanUnlock", "IsUnlocking", "IsSelected", "BossType"], Names(root.GetProperty("listBoss")[0]));

        // These integers are what existing files hold: StoneGuardian is 4, Castle is 2, Cavalier
        // is 4. Renumbering an enum would make old saves load as something else.
        Assert.Equal(4, root.GetProperty("bossSelected").GetInt32());
        Assert.Equal(4, root.GetProperty("listBoss")[1].GetProperty("BossType").GetInt32());
        Assert.Equal(2, root.GetProperty("tower").GetProperty("UpdateType").GetInt32());
        Assert.Equal(4, root.GetProperty("listSoliders")[1].GetProperty("soldierType").GetInt32());
    }

    /// <summary>
    /// EnumerateObject yields properties in document order, which is what makes the order checks
    /// meaningful.
    /// </summary>
    private static string[] Names(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void A_file_in_another_order_with_unknown_members_loads_and_the_unknown_ones_go_at_the_next_save()
    {
        using var host = new GameHost();
        // Nothing has been saved yet in this host, so the folder is made by hand before the file
        // is written.
        Directory.CreateDirectory(host.DataFolder + "/save");
        File.WriteAllText(TestGame.SaveFile(host), """
            {
              "bossSelected": 2,
              "cheatCoins": 999999,
              "gold": 77,
              "ink": { "InkMax": 450, "secret": true, "Level": 2, "UpdateType": 0, "GoldUpdate": 150, "RecoverOnSecond": 1 },
              "IsShowTutorialGateMode": true
            }
            """);
        var loaded = SaveSystem.LoadPlayer();
        Assert.Equal((77, BossType.Hellhound, 450, true), (loaded.Gold, loaded.BossSelected, loaded.Ink.InkMax, loaded.IsShowTutorialGateMode));
        // Saving writes only what PlayerData holds, so keys that had no matching member on load,
        // at the root or inside ink, drop out now.
        SaveSystem.SavePlayer(loaded);
        var text = File.ReadAllText(TestGame.SaveFile(host));
        Assert.DoesNotContain("cheatCoins", text);
        Assert.DoesNotContain("secret", text);
    }

    [Fact]
    public void Members_absent_from_the_file_take_the_fresh_profile_values()
    {
        using var host = new GameHost();
        Directory.CreateDirectory(host.DataFolder + "/save");
        // The gaps sit at three depths: whole members are absent, sub-records are partial, and a
        // list element carries only its Level.
        File.WriteAllText(TestGame.SaveFile(host), """{ "gold": 5, "ink": { "Level": 3 }, "levelMapGateMode": { "Level": 4 }, "listBoss": [ { "Level": 2 } ] }""");
        var p = SaveSystem.LoadPlayer();
        // Level 3 comes from the file, while 400, 100 and 1 come from the fresh Ink. A partial
        // record must therefore be filled into its defaults and not start from zeros.
        Assert.Equal((3, 400, 100, 1), (p.Ink.Level, p.Ink.InkMax, p.Ink.GoldUpdate, p.Ink.RecoverOnSecond));
        Assert.Equal((4, 5000), (p.LevelMapGateMode.Level, p.LevelMapGateMode.GoldEarn));
        Assert.Equal((1, 200), (p.LevelMapBasic.Level, p.LevelMapBasic.GoldEarn));
        Assert.Equal((UpdateType.Castle, 100), (p.Tower.UpdateType, p.Tower.Health));
        Assert.Empty(p.ListMisstion);
        Assert.Empty(p.ListSoliders);
        Assert.Equal("", p.ListBoss[0].Name);
    }

    [Fact]
    public void Lists_and_sub_records_written_as_null_are_replaced_and_the_mending_is_logged()
    {
        using var host = new GameHost();
        Directory.CreateDirectory(host.DataFolder + "/save");
        // Unlike an absent member, an explicit null overwrites the default during parsing, so it
        // has to be mended afterwards.
        File.WriteAllText(TestGame.SaveFile(host), """
            { "listMisstion": [ null, { "Id": 1, "describle": null } ], "listSoliders": null, "ink": null, "tower": null,
              "soliderUpgrade": null, "levelMapBasic": null, "levelMapGateMode": null, "listBoss": null }
            """);
        var p = SaveSystem.LoadPlayer();
        Assert.NotNull(p.ListSoliders);
        Assert.NotNull(p.ListBoss);
        Assert.Equal(400, p.Ink.InkMax);
        Assert.Equal(100, p.Tower.Health);
        Assert.Equal(1, p.SoliderUpgrade.Level);
        Assert.Equal(5000, p.LevelMapGateMode.GoldEarn);
        Assert.Equal(200, p.LevelMapBasic.GoldEarn);
        // Two entries went in, a null and a mission with a null text. The null entry is dropped,
        // and the other survives with an empty string in place of its text.
        var mission = Assert.Single(p.ListMisstion);
        Assert.Equal("", mission.describle);
        Assert.True(host.LogContains("filled in listSoliders"));
    }

    /// <summary>
    /// The cases fail in different ways: broken syntax, no content, valid JSON that holds null or
    /// an array where an object is expected, a string where a number belongs, and a file cut off
    /// midway.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"gold\": \"lots\" }")]
    [InlineData("{ \"gold\": 12, ")]
    public void A_file_that_cannot_be_parsed_is_kept_aside_and_a_fresh_profile_is_used(string content)
    {
        using var host = new GameHost();
        var path = TestGame.SaveFile(host);
        Directory.CreateDirectory(host.DataFolder + "/save");
        File.WriteAllText(path, content);

        var p = SaveSystem.LoadPlayer();

        Assert.Equal(SaveSystem.ToJson(new PlayerData()), SaveSystem.ToJson(p));
        Assert.False(File.Exists(path));
        // Exactly one file may remain in the folder: the bad one under a new name, with its
        // content untouched. Loading does not write a fresh save in its place.
        var aside = Assert.Single(Directory.GetFiles(host.DataFolder + "/save"));
        Assert.Equal(content, File.ReadAllText(aside));
        // One error line has to name both the old and the new path, so that the player's data can
        // be found again.
        var error = Assert.Single(host.LogLines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Message);
        Assert.Contains(aside, error.Message);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        using var host = new GameHost();
        var path = TestGame.SaveFile(host);
        var p = Sample();
        SaveSystem.SavePlayer(p);
        var before = File.ReadAllText(path);

        p.Gold = 999;
        string folder = Path.GetFullPath(host.DataFolder);
        // The hook is static and could see writes from outside this test, so it throws only for
        // temporary files below this host's data folder.
        AtomicFile.BeforeRenameForTests = tmp =>
        {
            if (Path.GetFullPath(tmp).StartsWith(folder, StringComparison.Ordinal)) throw new IOException("power lost before the rename");
        };
        // No exception is expected to reach this point: SavePlayer catches the IOException and
        // logs it. The finally block clears the static hook, which would otherwise break later
        // saves, including the one at the end of this test.
        try { SaveSystem.SavePlayer(p); }
        finally { AtomicFile.BeforeRenameForTests = null; }

        Assert.Equal(before, File.ReadAllText(path));
        // The profile in memory already has 999 gold, so reading 1234 proves the value came from
        // the untouched old file.
        Assert.Equal(1234, SaveSystem.LoadPlayer().Gold);
        Assert.True(host.LogContains("could not be written"));
        SaveSystem.SavePlayer(p); // the next save point writes it again
        Assert.Equal(999, SaveSystem.LoadPlayer().Gold);
    }

    [Fact]
    public void The_file_is_replaced_whole_so_a_shorter_mission_list_leaves_no_trace()
    {
        using var host = new GameHost();
        var p = Sample();
        SaveSystem.SavePlayer(p);
        // Index 1 is the mission with the accented text. Without it the new content is shorter,
        // and writing over the old bytes in place would leave a tail of the longer version.
        p.ListMisstion.RemoveAt(1);
        SaveSystem.SavePlayer(p);
        var text = File.ReadAllText(TestGame.SaveFile(host));
        Assert.DoesNotContain("ünïcode", text);
        Assert.Single(SaveSystem.LoadPlayer().ListMisstion);
    }

    [Fact]
    public void A_deleted_save_folder_is_made_again_at_the_next_save()
    {
        using var host = new GameHost();
        SaveSystem.SavePlayer(Sample());
        // The first save created the folder, so the second one must check for it again and not
        // rely on having made it before.
        Directory.Delete(host.DataFolder + "/save", recursive: true);
        SaveSystem.SavePlayer(Sample());
        Assert.True(File.Exists(TestGame.SaveFile(host)));
    }

    [Fact]
    public void A_stat_that_went_non_finite_does_not_stop_saving()
    {
        using var host = new GameHost();
        var p = Sample();
        // JSON has no number for NaN, so writing and reading both need to allow for it. If the
        // load fell back to a fresh profile, its soldier list would be empty and index 0 below
        // would throw.
        p.ListSoliders[0].damage = float.NaN;
        SaveSystem.SavePlayer(p);
        Assert.True(float.IsNaN(SaveSystem.LoadPlayer().ListSoliders[0].damage));
    }
}
