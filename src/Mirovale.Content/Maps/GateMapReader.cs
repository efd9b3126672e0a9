using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Mirovale.Game;

namespace Mirovale.Content.Maps;

/// <summary>
/// Reads the gate-mode maps (<c>gate-01.json</c> … <c>gate-25.json</c>) and checks each one. A file
/// that is missing, is not valid JSON, has an unknown or mistyped member or breaks a rule of the
/// map (the stage count, a stage without a small tower, a piece off the walkable ground …) is
/// reported with its file name and the field at fault, and that map is left out; the level then
/// plays the nearest map that loaded (<see cref="GateMapSet.ForLevel"/>). Nothing here throws.
/// </summary>
public static class GateMapReader
{
    public const int MapCount = 25;
    public const int MaxStages = 3;
    /// <summary>Units only aim at towers closer than this (the gate-mode target search).</summary>
    public const float TowerReach = 100f;

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        MaxDepth = 16,
    };

    /// <summary>Largest map file read; a bigger file is refused rather than parsed.</summary>
    public const long MaxFileBytes = 256 * 1024;

    public static string FileName(int level) => $"gate-{level:00}.json";

    /// <summary>The folder the maps are shipped in, beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Maps");

    /// <summary>Reads all 25 maps of <paramref name="folder"/>; every fault goes to <paramref name="report"/>.</summary>
    public static GateMapSet ReadFolder(string folder, Action<string>? report = null)
    {
        var maps = new GateMap?[MapCount + 1];
        var faults = new List<string>();
        for (int level = 1; level <= MapCount; level++)
        {
            var path = Path.Combine(folder, FileName(level));
            maps[level] = ReadFile(path, level, out var fault);
            if (fault is null) continue;
            faults.Add(fault);
            report?.Invoke(fault);
        }
        return new GateMapSet(maps, faults);
    }

    /// <summary>One map file; null with <paramref name="fault"/> naming the file and the field when it cannot be used.</summary>
    public static GateMap? ReadFile(string path, int expectedLevel, out string? fault)
    {
        string name = Path.GetFileName(path);
        try
        {
            // Only a regular file (or a link to one) is opened: a named pipe in its place would block start-up.
            var (target, kind) = FileProbe.Follow(path);
            if (kind == FileKind.Missing) { fault = $"{name}: the map file is missing ({path})"; return null; }
            if (kind != FileKind.Regular) { fault = $"{name}: {FileProbe.Describe(kind)} stands where the map file should be ({path})"; return null; }
            var info = new FileInfo(target);
            if (info.Length > MaxFileBytes) { fault = $"{name}: the map file is larger than {MaxFileBytes} bytes"; return null; }
            return Parse(File.ReadAllText(path), name, expectedLevel, out fault);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = $"{name}: the map file cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>Parses and checks one map's text; <paramref name="expectedLevel"/> 0 skips the level check.</summary>
    public static GateMap? Parse(string json, string name, int expectedLevel, out string? fault)
    {
        GateMap? map;
        try
        {
            map = JsonSerializer.Deserialize<GateMap>(json, Options);
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) ? "(top level)" : e.Path.TrimStart('$', '.');
            fault = $"{name}: {field}: {FirstLine(e.Message)}";
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            fault = $"{name}: {FirstLine(e.Message)}";
            return null;
        }
        if (map is null) { fault = $"{name}: (top level): the file holds no map"; return null; }
        var problems = new List<string>();
        Check(map, expectedLevel, problems);
        if (problems.Count == 0) { fault = null; return map; }
        fault = $"{name}: " + string.Join("; ", problems);
        return null;
    }

    private static string FirstLine(string message)
    {
        int cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf('\n');
        return cut > 0 ? message[..cut] : message;
    }

    // The rules every map keeps; each problem names its field.
    private static void Check(GateMap map, int expectedLevel, List<string> problems)
    {
        if (map.level < 1 || map.level > MapCount) problems.Add($"level: {map.level} is not between 1 and {MapCount}");
        else if (expectedLevel > 0 && map.level != expectedLevel) problems.Add($"level: {map.level} does not match the file's number {expectedLevel}");
        if (map.stages is null) { problems.Add("stages: missing"); return; }
        if (map.totalStage < 1 || map.totalStage > MaxStages) problems.Add($"totalStage: {map.totalStage} is not between 1 and {MaxStages}");
        else if (map.totalStage != map.stages.Count) problems.Add($"totalStage: {map.totalStage} but the map lists {map.stages.Count} stages");
        for (int i = 0; i < map.stages.Count; i++)
        {
            var stage = map.stages[i];
            if (stage is null) { problems.Add($"stages[{i}]: null"); continue; }
            CheckStage(stage, $"stages[{i}]", problems);
        }
    }

    private static void CheckStage(GateStage s, string at, List<string> problems)
    {
        if (!Pair(s.ground?.min) || !Pair(s.ground?.max)) { problems.Add($"{at}.ground: min and max need two finite numbers each"); return; }
        var ground = s.ground!;
        if (ground.Min.X >= ground.Max.X || ground.Min.Y >= ground.Max.Y) problems.Add($"{at}.ground: min must be below max");
        if (s.camera is null || !Triple(s.camera.position) || !Triple(s.camera.lookAt)) problems.Add($"{at}.camera: position and lookAt need three finite numbers each");
        else if (Vector3.Distance(s.camera.Position, s.camera.LookAt) < 1f) problems.Add($"{at}.camera: looks at its own position");
        bool towerOk = Placed(s.playerTower, $"{at}.playerTower", ground, problems, s.walls);

        var lists = (s.towers, s.gates, s.blocks, s.bars, s.deathZones, s.walls);
        if (lists.towers is null || lists.gates is null || lists.blocks is null || lists.bars is null || lists.deathZones is null || lists.walls is null)
        {
            problems.Add($"{at}: towers, gates, blocks, bars, deathZones and walls must be lists (leave one out or use [] for none)");
            return;
        }
        for (int i = 0; i < s.walls.Count; i++)
            if (!Triple(s.walls[i]?.position) || !Positive(s.walls[i]!.size)) problems.Add($"{at}.walls[{i}]: needs a position and a positive size [x, z]");

        int small = 0;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < s.towers.Count; i++)
        {
            var t = s.towers[i];
            if (!Placed(t, $"{at}.towers[{i}]", ground, problems, s.walls)) continue;
            if (t!.kind == TowerKind.small && t.team == TeamType.Team2) small++;
            if (t.team == TeamType.Team2 && towerOk) nearest = Math.Min(nearest, Vector3.Distance(t.Position, s.playerTower.Position));
        }
        if (small == 0) problems.Add($"{at}.towers: the stage has no small enemy tower");
        else if (towerOk && nearest >= TowerReach) problems.Add($"{at}.towers: no enemy tower within {TowerReach} of the player's tower");

        for (int i = 0; i < s.gates.Count; i++)
        {
            var g = s.gates[i];
            if (!Placed(g, $"{at}.gates[{i}]", ground, problems, s.walls)) continue;
            if (g!.multiplier is < 2 or > 3) problems.Add($"{at}.gates[{i}].multiplier: {g.multiplier} is not 2 or 3");
            if (!(g.width > 0.5f)) problems.Add($"{at}.gates[{i}].width: must be above 0.5");
            if (g.slide < 0) problems.Add($"{at}.gates[{i}].slide: must not be negative");
        }
        for (int i = 0; i < s.blocks.Count; i++)
        {
            var b = s.blocks[i];
            if (!Placed(b, $"{at}.blocks[{i}]", ground, problems, s.walls)) continue;
            if (b!.hp < 1) problems.Add($"{at}.blocks[{i}].hp: must be at least 1");
        }
        for (int i = 0; i < s.bars.Count; i++)
        {
            var b = s.bars[i];
            if (!Placed(b, $"{at}.bars[{i}]", ground, problems, s.walls)) continue;
            if (!(b!.speed > 0f)) problems.Add($"{at}.bars[{i}].speed: must be above 0");
            if (!(b.length > 0f)) problems.Add($"{at}.bars[{i}].length: must be above 0");
            if (b.motion == BarMotion.forward && (!Triple(b.to) || !ground.Contains(b.To))) problems.Add($"{at}.bars[{i}].to: a forward bar needs an end point on the ground");
        }
        for (int i = 0; i < s.deathZones.Count; i++)
        {
            var z = s.deathZones[i];
            if (!Placed(z, $"{at}.deathZones[{i}]", ground, problems, s.walls)) continue;
            if (!Positive(z!.size)) problems.Add($"{at}.deathZones[{i}].size: needs two positive numbers [x, z]");
        }
    }

    // A piece needs a finite position on the stage's ground and outside every wall.
    private static bool Placed(Placement? p, string at, Area ground, List<string> problems, List<WallSpot>? walls)
    {
        if (p is null || !Triple(p.position) || !float.IsFinite(p.yaw)) { problems.Add($"{at}.position: needs three finite numbers"); return false; }
        if (!ground.Contains(p.Position)) { problems.Add($"{at}.position: ({p.Position.X}, {p.Position.Z}) is off the stage's ground"); return false; }
        if (walls is not null)
            foreach (var w in walls)
                if (w is not null && Triple(w.position) && Positive(w.size) && InWall(p.Position, w))
                {
                    problems.Add($"{at}.position: ({p.Position.X}, {p.Position.Z}) is inside a wall");
                    return false;
                }
        return true;
    }

    private static bool InWall(Vector3 p, WallSpot w) =>
        MathF.Abs(p.X - w.Position.X) < w.Size.X / 2 && MathF.Abs(p.Z - w.Position.Z) < w.Size.Y / 2;

    private static bool Pair(float[]? v) => v is { Length: 2 } && float.IsFinite(v[0]) && float.IsFinite(v[1]);
    private static bool Triple(float[]? v) => v is { Length: 3 } && float.IsFinite(v[0]) && float.IsFinite(v[1]) && float.IsFinite(v[2]);
    private static bool Positive(float[]? v) => Pair(v) && v![0] > 0 && v[1] > 0;
}

/// <summary>The maps that loaded, by level, and what went wrong with the others.</summary>
public sealed class GateMapSet
{
    private readonly GateMap?[] _maps;

    public GateMapSet(GateMap?[] maps, List<string> faults)
    {
        _maps = maps;
        Faults = faults;
    }

    public IReadOnlyList<string> Faults { get; }

    /// <summary>The map stored for a level (1 to 25), or null when it did not load.</summary>
    public GateMap? Stored(int level) => level >= 1 && level < _maps.Length ? _maps[level] : null;

    /// <summary>
    /// The map to play at a map level: its own, else the nearest level's map that loaded (the easier
    /// one of two equally near), else null when no map loaded at all.
    /// </summary>
    public GateMap? ForLevel(int level)
    {
        level = Math.Clamp(level, 1, _maps.Length - 1);
        for (int d = 0; d < _maps.Length; d++)
        {
            if (level - d >= 1 && _maps[level - d] is { } lower) return lower;
            if (level + d < _maps.Length && _maps[level + d] is { } upper) return upper;
        }
        return null;
    }
}
