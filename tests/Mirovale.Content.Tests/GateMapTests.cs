/*
 * Holds the map reader to the shipped maps and to spoiled versions of them. Two tests read the
 * shipped folder and check the maps' structure and the order in which new pieces appear. The fault
 * tests spoil a JSON tree of map 1, or pass text that is no map, and expect null with a fault that
 * starts with the file name. The last test builds a folder with one broken and one missing map and
 * checks which neighbour is played instead. The shipped files are only read; changes are made in
 * memory or in a temporary copy.
 */
using System.Text.Json.Nodes;
using Mirovale.Content.Maps;

namespace Mirovale.Content.Tests;

public class GateMapTests
{
    private static readonly string Shipped = GateMapReader.DefaultFolder;

    [Fact]
    public void All_25_shipped_maps_load_and_keep_their_rules()
    {
        var faults = new List<string>();
        // Faults arrive through the callback, and the list is checked first so that a failed map
        // shows its reason and not just a null further down.
        var set = GateMapReader.ReadFolder(Shipped, faults.Add);
        Assert.Empty(faults);
        for (int level = 1; level <= GateMapReader.MapCount; level++)
        {
            // Stored answers for exactly this number and gives null for a map that failed, whereas
            // ForLevel falls back to a neighbour.
            var map = set.Stored(level);
            Assert.NotNull(map);
            Assert.Equal(level, map!.level);
            Assert.Equal(map.totalStage, map.stages.Count);
            // Parse refuses a stage without such a tower, as the "no small tower" case below
            // shows.
            Assert.All(map.stages, s => Assert.Contains(s.towers, t => t.kind == TowerKind.small && t.team == Game.TeamType.Team2));
            // Every next stage has a camera to glide to and a place for the player's tower.
            Assert.All(map.stages, s => Assert.NotEqual(s.camera.Position, s.camera.LookAt));
        }
    }

    [Fact]
    public void The_campaign_brings_in_one_piece_at_a_time()
    {
        var set = GateMapReader.ReadFolder(Shipped);
        GateStage First(int level) => set.Stored(level)!.stages[0];
        // Map 1: one X2 gate and one tower, nothing else.
        Assert.Single(First(1).gates);
        Assert.Equal(2, First(1).gates[0].multiplier);
        Assert.Empty(First(1).blocks);
        // Map 2: a choice of X2 and X3; map 3: the first stone block.
        Assert.Equal(new[] { 2, 3 }, First(2).gates.Select(g => g.multiplier).OrderBy(m => m));
        Assert.NotEmpty(First(3).blocks);
        // Stages begin at map 4; sliding gates at 5, death zones at 6.
        Assert.All(Enumerable.Range(1, 3), l => Assert.Equal(1, set.Stored(l)!.totalStage));
        Assert.Equal(2, set.Stored(4)!.totalStage);
        // SelectMany joins the lists of all stages, so the moving bar may stand in either stage of
        // map 4.
        Assert.Contains(set.Stored(4)!.stages.SelectMany(s => s.bars), b => b.motion != BarMotion.none);
        Assert.Contains(set.Stored(5)!.stages.SelectMany(s => s.gates), g => g.slide > 0);
        Assert.Contains(set.Stored(6)!.stages, s => s.deathZones.Count > 0);
        // Together with the line above, this makes map 6 the first with a death zone.
        Assert.All(Enumerable.Range(1, 5), l => Assert.All(set.Stored(l)!.stages, s => Assert.Empty(s.deathZones)));
        Assert.Equal(3, set.Stored(25)!.totalStage);
    }

    /// <summary>
    /// Each row holds a name, an action that spoils map 1, and a text the fault must contain. The
    /// rows count on map 1 having one stage with at least one gate and one tower. New nodes are
    /// created inside the actions because a JsonNode can have only one parent. The "tower out of
    /// reach" row leaves its text empty: the test recognises it by name, so renaming it means
    /// changing both places.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "unknown member", m => m["gatess"] = new JsonArray(), "gatess" },
        { "mistyped multiplier", m => Gate(m)["multiplier"] = "two", "stages[0].gates[0].multiplier" },
        { "multiplier out of range", m => Gate(m)["multiplier"] = 4, "stages[0].gates[0].multiplier: 4 is not 2 or 3" },
        { "stage count", m => m["totalStage"] = 2, "totalStage: 2 but the map lists 1 stages" },
        { "no small tower", m => Stage(m)["towers"] = new JsonArray(), "stages[0].towers: the stage has no small enemy tower" },
        { "gate off the ground", m => Gate(m)["position"] = new JsonArray(40, 0, 0), "stages[0].gates[0].position: (40, 0) is off the stage's ground" },
        { "gate inside a wall", m =>
            {
                // The wall list is replaced and the gate put at the new wall's own position, so
                // the case does not depend on where the shipped map has its walls.
                Stage(m)["walls"] = JsonNode.Parse("""[{ "position": [-7, 0, 0], "size": [8, 1] }]""");
                Gate(m)["position"] = new JsonArray(-7, 0, 0);
            }, "stages[0].gates[0].position: (-7, 0) is inside a wall" },
        { "short position", m => Gate(m)["position"] = new JsonArray(1, 2), "stages[0].gates[0].position: needs three finite numbers" },
        { "null list", m => Stage(m)["bars"] = null, "stages[0]: towers, gates, blocks, bars, deathZones and walls must be lists" },
        { "wrong level", m => m["level"] = 9, "level: 9 does not match the file's number 1" },
        { "tower out of reach", m => Tower(m)["position"] = new JsonArray(0, 0, 29), "" },
        { "unknown team", m => Tower(m)["team"] = "Team3", "stages[0].towers[0].team" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_map_is_reported_with_its_file_and_field(string what, Action<JsonObject> spoil, string expected)
    {
        // Parsed anew for each case, so one row's damage cannot reach the next.
        var map = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, "gate-01.json")))!.AsObject();
        if (what == "tower out of reach")
        {
            // Move the player's tower far back instead: the tower stays on the ground, but beyond reach.
            var ground = Stage(map)["ground"]!.AsObject();
            // The ground is stretched to z -130 so that the player's tower at z -120 still stands
            // on it and the reach rule is the one that fails. The row's action then puts the enemy
            // tower at z 29, which makes the distance 149, beyond the limit of 100.
            ground["min"] = new JsonArray(-11, -130);
            Stage(map)["playerTower"]!["position"] = new JsonArray(0, 0, -120);
            expected = "stages[0].towers: no enemy tower within 100 of the player's tower";
        }
        spoil(map);
        var result = GateMapReader.Parse(map.ToJsonString(), "gate-01.json", 1, out var fault);
        Assert.Null(result);
        Assert.NotNull(fault);
        Assert.StartsWith("gate-01.json: ", fault);
        Assert.Contains(expected, fault);
    }

    /// <summary>
    /// The texts run from broken syntax to valid JSON of the wrong shape: an array, a bare null, a
    /// null stage, and a level of 1e40 that fits no integer type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"level\": 1, \"totalStage\": 1, \"stages\": [null]}")]
    [InlineData("{\"level\": 1e40}")]
    public void Text_that_is_no_map_is_reported_not_thrown(string text)
    {
        var result = GateMapReader.Parse(text, "gate-01.json", 1, out var fault);
        Assert.Null(result);
        Assert.StartsWith("gate-01.json: ", fault);
    }

    [Fact]
    public void A_level_whose_map_failed_plays_the_nearest_map_that_loaded()
    {
        string dir = Directory.CreateTempSubdirectory("mirovale-maps-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Shipped, "gate-*.json"))
                File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            // Map 7 is present but unreadable and map 8 is absent, which covers both ways to fail
            // with two failures side by side.
            File.WriteAllText(Path.Combine(dir, "gate-07.json"), "{ not json");
            File.Delete(Path.Combine(dir, "gate-08.json"));

            var faults = new List<string>();
            var set = GateMapReader.ReadFolder(dir, faults.Add);

            Assert.Equal(2, faults.Count);
            // The faults come in order of map number, so 7 is reported before 8.
            Assert.StartsWith("gate-07.json: ", faults[0]);
            Assert.Contains("gate-08.json: the map file is missing", faults[1]);
            Assert.Null(set.Stored(7));
            // Level 7 has map 6 one step away and map 9 two steps away, as 8 failed too, so it
            // plays 6. Level 8 is the mirror case and plays 9. Level 9 loaded and plays itself.
            Assert.Equal(6, set.ForLevel(7)!.level);
            Assert.Equal(9, set.ForLevel(8)!.level);
            Assert.Equal(9, set.ForLevel(9)!.level);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// These helpers return live nodes of the first stage, so writing to them changes the map
    /// itself. A missing key throws here.
    /// </summary>
    private static JsonObject Stage(JsonObject map) => map["stages"]![0]!.AsObject();
    private static JsonObject Gate(JsonObject map) => Stage(map)["gates"]![0]!.AsObject();
    private static JsonObject Tower(JsonObject map) => Stage(map)["towers"]![0]!.AsObject();
}
