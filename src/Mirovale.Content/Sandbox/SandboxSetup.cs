using System.Globalization;
using Mirovale.Game;

namespace Mirovale.Content.Sandbox;

/// <summary>One group of units of one kind and level; bosses name their kind.</summary>
public readonly record struct Squad(SoldierType Kind, int Count, int Level, BossType Boss = BossType.GiantStick)
{
    public override string ToString() => Kind == SoldierType.Boss ? $"{Count} {Boss}" : $"{Count} {Kind} L{Level}";
}

/// <summary>
/// The two armies of a sandbox battle. Written as text: squads separated by commas, the two sides
/// by "vs", each squad "COUNT KIND [LLEVEL]", where KIND is a unit kind (Knight, Knight1, Ranger,
/// Ranger1, Cavalier) or a boss (GiantStick, ... DragonLord); for example
/// "20 Knight L10, 10 Ranger L10 vs 20 Knight L5". A few named presets stand for common set-ups.
/// The player's side may be the word "draw" ("draw vs 15 Knight L5"): no player army, the player
/// draws it with strokes on the battlefield.
/// </summary>
public sealed record SandboxSetup(IReadOnlyList<Squad> Team1, IReadOnlyList<Squad> Team2, bool Drawing = false)
{
    public const string DrawWord = "draw";

    public static readonly IReadOnlyDictionary<string, string> Presets = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["melee"] = "20 Knight L10 vs 20 Knight L5",
        ["rangers"] = "10 Ranger L25, 10 Knight L10 vs 12 Knight L10",
        ["cavalry"] = "10 Cavalier L31 vs 15 Knight L10",
        ["bosses"] = "1 GiantStick, 1 Demon, 1 Hellhound, 1 DemonKing, 1 StoneGuardian, 1 WarDinosaur, 1 DragonLord vs 40 Knight L20",
        ["mixed"] = "20 Knight L20, 10 Cavalier L20, 10 Ranger L20, 1 GiantStick vs 20 Knight L20, 10 Cavalier L20, 10 Ranger L20, 1 Demon",
        ["mixed200"] = "120 Knight L20, 40 Cavalier L20, 40 Ranger L25 vs 120 Knight L20, 40 Cavalier L20, 40 Ranger L25",
        ["draw"] = "draw vs 15 Knight L5, 6 Ranger L5, 4 Cavalier L5",
    };

    public override string ToString() => (Drawing ? DrawWord : string.Join(", ", Team1)) + " vs " + string.Join(", ", Team2);

    /// <summary>Two equal armies of <paramref name="perSide"/> units: knights, cavalry and rangers 3:1:1, as "mixed200".</summary>
    public static string Mixed(int perSide)
    {
        int cavalry = perSide / 5, rangers = perSide / 5, knights = perSide - cavalry - rangers;
        var side = $"{knights} Knight L20, {cavalry} Cavalier L20, {rangers} Ranger L25";
        return side + " vs " + side;
    }

    /// <summary>Parses a preset name or a set-up text; null with a reason on a mistake.</summary>
    public static SandboxSetup? Parse(string text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) text = "melee";
        if (Presets.TryGetValue(text.Trim(), out var preset)) text = preset;
        var sides = text.Split(" vs ", StringSplitOptions.TrimEntries);
        if (sides.Length != 2) { error = "a sandbox set-up needs two sides separated by \" vs \""; return null; }
        bool drawing = sides[0].Equals(DrawWord, StringComparison.OrdinalIgnoreCase);
        var a = drawing ? new List<Squad>() : ParseSide(sides[0], out error);
        if (a is null) return null;
        var b = ParseSide(sides[1], out error);
        if (b is null) return null;
        return new SandboxSetup(a, b, drawing);
    }

    private static List<Squad>? ParseSide(string side, out string error)
    {
        error = "";
        var list = new List<Squad>();
        foreach (var part in side.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length is < 2 or > 3 || !int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count <= 0)
            {
                error = $"'{part}': a squad is COUNT KIND [LLEVEL], for example \"20 Knight L10\"";
                return null;
            }
            int level = 1;
            if (words.Length == 3 && !(words[2].Length > 1 && (words[2][0] is 'L' or 'l')
                && int.TryParse(words[2].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out level) && level >= 1))
            {
                error = $"'{part}': the level is written L and a whole number from 1, for example L10";
                return null;
            }
            if (Enum.TryParse<BossType>(words[1], ignoreCase: true, out var boss) && Enum.IsDefined(boss) && !int.TryParse(words[1], out _))
                list.Add(new Squad(SoldierType.Boss, count, level, boss));
            else if (Enum.TryParse<SoldierType>(words[1], ignoreCase: true, out var kind) && !int.TryParse(words[1], out _)
                     && kind is SoldierType.Knight or SoldierType.Knight1 or SoldierType.Ranger or SoldierType.Ranger1 or SoldierType.Cavalier)
                list.Add(new Squad(kind, count, level));
            else
            {
                error = $"'{part}': unknown kind '{words[1]}' (Knight, Knight1, Ranger, Ranger1, Cavalier or a boss)";
                return null;
            }
        }
        if (list.Count == 0) { error = "each side needs at least one squad"; return null; }
        return list;
    }
}
