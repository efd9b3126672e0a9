/*
 * Checks that GateMapReader answers bad input with a fault text instead of an exception or a hang.
 * The property test feeds Parse random bytes, random strings of JSON tokens and damaged copies of
 * the shipped maps, which are read once into a static field. The other test puts a pipe, a folder
 * or a link at the map's path and bounds the time ReadFile may take.
 */
using System.Text;
using CsCheck;
using Mirovale.Content.Maps;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

/// <summary>The map reader over generated (mostly broken) map texts and odd things in place of a map file.</summary>
public class GateMapProperties
{
    /// <summary>
    /// Must stay above Damaged: static initialisers run in textual order, and that generator reads
    /// this array's length.
    /// </summary>
    private static readonly byte[][] ShippedMaps =
        Enumerable.Range(1, GateMapReader.MapCount).Select(l => File.ReadAllBytes(Path.Combine(GateMapReader.DefaultFolder, GateMapReader.FileName(l)))).ToArray();

    /// <summary>
    /// The pieces are joined without separators, so neighbours can merge, as "1" and "2" into 12.
    /// 1e39 is a valid JSON number but too large for a float.
    /// </summary>
    private static readonly string[] Tokens =
        ["{", "}", "[", "]", ",", ":", "\"level\"", "\"totalStage\"", "\"stages\"", "\"ground\"", "\"min\"", "\"max\"", "\"camera\"", "\"position\"",
         "\"lookAt\"", "\"playerTower\"", "\"towers\"", "\"gates\"", "\"walls\"", "\"kind\"", "\"small\"", "\"team\"", "\"Team2\"", "\"multiplier\"",
         "\"size\"", "1", "2", "-5", "1e39", "0.5", "null", "true", "\"x\"", " ", "/* c */"];

    // A shipped map with a few bytes flipped, cut, inserted or a stretch repeated.
    private static readonly Gen<byte[]> Damaged =
        from map in Gen.Int[0, ShippedMaps.Length - 1]
        from edits in Properties.Edits(60)
        select Properties.Damage(ShippedMaps[map], edits);


    [Fact]
    public void Any_text_as_a_map_either_loads_or_is_reported_and_nothing_throws()
    {
        // Random bytes mostly fail on JSON syntax, while damaged maps keep enough structure to
        // reach the checks on single fields.
        var gen = Gen.OneOf(
            Gen.Byte.Array[0, 300],
            Gen.Int[0, Tokens.Length - 1].Array[0, 120].Select(ix => Encoding.UTF8.GetBytes(string.Concat(ix.Select(i => Tokens[i])))),
            Damaged);
        // A failing input is printed as Base64 because its bytes need not be valid text, and so it
        // can be replayed exactly.
        Properties.ForAll(gen, bytes =>
        {
            // GetString replaces invalid UTF-8 with a substitute character instead of throwing, so
            // broken bytes still reach the parser.
            var map = GateMapReader.Parse(Encoding.UTF8.GetString(bytes), "gate-03.json", 0, out var fault);
            if (map is null) Assert.StartsWith("gate-03.json: ", fault);
            else
            {
                Assert.Null(fault);
                Assert.Equal(map.totalStage, map.stages.Count);
            }
        }, count: 400, print: b => Convert.ToBase64String(b));
    }

    [Theory]
    [InlineData("named pipe", "a named pipe stands where the map file should be")]
    [InlineData("folder", "a folder stands where the map file should be")]
    [InlineData("dangling link", "the map file is missing")]
    [InlineData("link to a map", null)]
    public void Odd_things_in_place_of_a_map_file_are_reported_without_waiting(string state, string? expected)
    {
        // On other systems the test returns here and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("mirovale-maps-").FullName;
        try
        {
            var path = Path.Combine(dir, GateMapReader.FileName(1));
            switch (state)
            {
                case "named pipe": FileStates.MakeNamedPipe(path); break;
                case "folder": Directory.CreateDirectory(path); break;
                case "dangling link": FileStates.MakeLink(path, Path.Combine(dir, "gone.json")); break;
                case "link to a map": FileStates.MakeLink(path, Path.Combine(GateMapReader.DefaultFolder, GateMapReader.FileName(1))); break;
            }
            // Opening a pipe that has no writer can block for good, so the read runs on its own
            // task and the wait below is bounded. The tuple carries the out value from the lambda.
            var read = Task.Run(() => (Map: GateMapReader.ReadFile(path, 1, out var fault), Fault: fault));
            Assert.True(read.Wait(TimeSpan.FromMinutes(1)), "reading the map file did not return");
            var (map, fault) = read.Result;
            if (expected is null)
            {
                Assert.Null(fault);
                Assert.Equal(1, map!.level);
            }
            else
            {
                Assert.Null(map);
                Assert.Contains(expected, fault);
            }
            // Both link states must be seen as Link, so the probe has to report the entry itself
            // and not its target.
            Assert.Equal(state == "named pipe" ? FileKind.NamedPipe : state == "folder" ? FileKind.Directory : FileKind.Link, FileProbe.Of(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
