using System.Text;
using System.Text.Json;
using Mirovale.Game;
using SharpFuzz;

namespace Mirovale.Fuzz;

/// <summary>
/// Fuzz target for the profile reader, run under afl-fuzz (see fuzz/run-profile-fuzz.sh). Any input
/// must either be refused with a JsonException or give a complete profile that saves and reads back
/// to the same text; anything else (another exception, a hang, a mismatch) is a finding.
/// "ProfileFuzz --seeds DIR" writes the starting inputs; "ProfileFuzz FILE" runs one input.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--seeds", var dir]) { WriteSeeds(dir); return 0; }
        if (args is [var file])
        {
            using var input = File.OpenRead(file);
            Check(input);
            Console.WriteLine("no finding");
            return 0;
        }
        Fuzzer.OutOfProcess.Run(Check);
        return 0;
    }

    private static void Check(Stream input)
    {
        string text;
        using (var reader = new StreamReader(input, Encoding.UTF8, detectEncodingFromByteOrderMarks: true)) text = reader.ReadToEnd();
        PlayerData profile;
        try { profile = SaveSystem.ReadProfile(text, []); }
        catch (JsonException) { return; } // refused: the game keeps such a file aside
        if (profile.ListMisstion is null || profile.ListSoliders is null || profile.ListBoss is null || profile.Ink is null
            || profile.Tower is null || profile.SoliderUpgrade is null || profile.LevelMapBasic is null || profile.LevelMapGateMode is null)
            throw new InvalidOperationException("a loaded profile lacks a list or a sub-record");
        var saved = SaveSystem.ToJson(profile);
        var again = SaveSystem.ToJson(SaveSystem.ReadProfile(saved, []));
        if (saved != again) throw new InvalidOperationException("a loaded profile does not read back the same after saving");
    }

    private static void WriteSeeds(string dir)
    {
        Directory.CreateDirectory(dir);
        var p = new PlayerData { Gold = 1234, CurrentDayOnline = 5 };
        p.ListSoliders.Add(new Soldier(3, 4.5f, 50, 1.5f, 1, 0.9f, SoldierType.Knight));
        p.ListMisstion.Add(new Mission(2, "Win 2 battles", 1, 2, 1000, true, SoldierType.Blizzard, false));
        p.ListBoss.Add(new Boss(1, "Giant Stick", BossType.GiantStick, false, 100, true));
        File.WriteAllText(Path.Combine(dir, "profile.json"), SaveSystem.ToJson(p));
        File.WriteAllText(Path.Combine(dir, "fresh.json"), SaveSystem.ToJson(new PlayerData()));
        File.WriteAllText(Path.Combine(dir, "odd.json"), """{ "gold": 1e39, "listBoss": [], "listBoss": [ null ], "ink": { "Level": 3e9 }, "listSoliders": [ { "damage": "Infinity" } ] }""");
    }
}
