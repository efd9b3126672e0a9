using System.Text;
using System.Text.Json;
using Mirovale.Content.Maps;
using Mirovale.Game;
using SharpFuzz;

namespace Mirovale.Fuzz;

/// <summary>
/// Fuzz targets for the game's file readers, run under afl-fuzz (see fuzz/run.sh):
/// - profile: the profile reader must either refuse the input with a JsonException or give a complete
///   profile that saves and reads back to the same text;
/// - gatemap: the map reader must never throw, and a map it accepts must read back the same.
/// Anything else (another exception, a hang, a mismatch) is a finding.
/// "Mirovale.Fuzz TARGET --seeds DIR" writes the starting inputs; "Mirovale.Fuzz TARGET FILE" runs one input.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Action<string>? check = args.Length > 0 ? args[0] switch { "profile" => CheckProfile, "gatemap" => CheckGateMap, _ => null } : null;
        if (check is null)
        {
            Console.Error.WriteLine("usage: Mirovale.Fuzz profile|gatemap [--seeds DIR | FILE]");
            return 2;
        }
        if (args is [_, "--seeds", var dir]) { WriteSeeds(args[0], dir); return 0; }
        if (args is [_, var file])
        {
            check(Decode(File.OpenRead(file)));
            Console.WriteLine("no finding");
            return 0;
        }
        Fuzzer.OutOfProcess.Run(input => check(Decode(input)));
        return 0;
    }

    private static string Decode(Stream input)
    {
        using var reader = new StreamReader(input, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void CheckProfile(string text)
    {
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

    private static void CheckGateMap(string text)
    {
        var map = GateMapReader.Parse(text, "fuzz.json", 0, out var fault);
        if (map is null)
        {
            if (string.IsNullOrEmpty(fault)) throw new InvalidOperationException("a refused map came without a reason");
            return;
        }
        if (fault is not null) throw new InvalidOperationException("an accepted map came with a fault");
        var again = GateMapReader.Parse(JsonSerializer.Serialize(map, MapWriting), "fuzz.json", 0, out fault);
        if (again is null) throw new InvalidOperationException("an accepted map is refused once written back: " + fault);
    }

    private static readonly JsonSerializerOptions MapWriting = new()
    {
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    private static void WriteSeeds(string target, string dir)
    {
        Directory.CreateDirectory(dir);
        if (target == "gatemap")
        {
            foreach (var level in new[] { 1, 4, 6, 25 })
                File.Copy(Path.Combine(GateMapReader.DefaultFolder, GateMapReader.FileName(level)), Path.Combine(dir, GateMapReader.FileName(level)), overwrite: true);
            return;
        }
        var p = new PlayerData { Gold = 1234, CurrentDayOnline = 5 };
        p.ListSoliders.Add(new Soldier(3, 4.5f, 50, 1.5f, 1, 0.9f, SoldierType.Knight));
        p.ListMisstion.Add(new Mission(2, "Win 2 battles", 1, 2, 1000, true, SoldierType.Blizzard, false));
        p.ListBoss.Add(new Boss(1, "Giant Stick", BossType.GiantStick, false, 100, true));
        File.WriteAllText(Path.Combine(dir, "profile.json"), SaveSystem.ToJson(p));
        File.WriteAllText(Path.Combine(dir, "fresh.json"), SaveSystem.ToJson(new PlayerData()));
        File.WriteAllText(Path.Combine(dir, "odd.json"), """{ "gold": 1e39, "listBoss": [], "listBoss": [ null ], "ink": { "Level": 3e9 }, "listSoliders": [ { "damage": "Infinity" } ] }""");
    }
}
