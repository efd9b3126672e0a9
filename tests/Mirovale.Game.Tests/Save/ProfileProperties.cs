/*
 * Generates profiles and file contents with CsCheck and holds the save system to two properties.
 * The first saves a generated profile, loads it and compares the two objects field by field. The
 * second writes random bytes, shuffled JSON tokens or a damaged real profile as the save file, and
 * demands that loading either leaves the file in place or moves it aside unchanged. Both run their
 * cases on one host, so log checks must allow for earlier cases. AssertSameMembers does the
 * comparison for both.
 */
using System.Reflection;
using System.Text;
using CsCheck;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Save;

/// <summary>Properties of the profile file over generated profiles and generated (mostly broken) file contents.</summary>
public class ProfileProperties
{
    // Texts the game can hold: any well-formed UTF-16 (a lone surrogate has no UTF-8 form).
    private static readonly string[] Pieces = ["a", "Z", "0", " ", "\"", "\\", "/", "\n", "\t", "\u0000", "\u001f", "{", "]", ":", "—", "ü", "漢", "🙂", "\u2028", "<script>"];
    /// <summary>
    /// The first source lets through strings without surrogates, and those with surrogates only if
    /// they survive a trip through UTF-8; a lone one comes back as a replacement character and is
    /// rejected. The second joins up to 16 entries of Pieces, which makes quotes, escapes and
    /// control characters far more common than chance would.
    /// </summary>
    private static readonly Gen<string> Text = Gen.OneOf(
        Gen.String.Where(s => s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0 || System.Text.Unicode.Utf8.IsValid(Encoding.UTF8.GetBytes(s)) && Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s)) == s),
        Gen.Int[0, Pieces.Length - 1].Array[0, 16].Select(ix => string.Concat(ix.Select(i => Pieces[i]))));

    // Every float a stat can hold; infinities are written as the largest finite value, so they are not among them.
    private static readonly Gen<float> Stat = Gen.Frequency((4, Gen.Float.Where(f => !float.IsInfinity(f))), (1, Gen.Int[0, 6].Select(i => new[] { 0f, -0f, 0.9f, 1.2f, float.MaxValue, float.Epsilon, float.NaN }[i])));

    private static readonly Gen<Mission> MissionGen =
        from id in Gen.Int from text in Text from current in Gen.Int from target in Gen.Int from reward in Gen.Int
        from earned in Gen.Bool from coin in Gen.Bool from kind in Gen.Enum<SoldierType>()
        select new Mission(id, text, current, target, reward, coin, kind, earned);

    /// <summary>
    /// The five stats are passed in constructor order, and any of them may be NaN, negative zero or
    /// the largest finite value.
    /// </summary>
    private static readonly Gen<Soldier> SoldierGen =
        from level in Gen.Int from stats in Stat.Array[5] from kind in Gen.Enum<SoldierType>()
        select new Soldier(level, stats[0], stats[1], stats[2], stats[3], stats[4], kind);

    /// <summary>
    /// Two of the four flags go through the constructor; the other two can only be varied here
    /// through the initializer.
    /// </summary>
    private static readonly Gen<Boss> BossGen =
        from level in Gen.Int from name in Text from type in Gen.Enum<BossType>() from flags in Gen.Bool.Array[4] from percent in Gen.Int
        select new Boss(level, name, type, flags[0], percent, flags[1]) { CanUnlock = flags[2], IsSelected = flags[3] };

    /// <summary>
    /// The integers are drawn as one array of 14, the exact number Build reads; a new numeric
    /// member needs both a longer array and a new index there.
    /// </summary>
    public static readonly Gen<PlayerData> ProfileGen =
        from flag in Gen.Bool
        from missions in MissionGen.List[0, 6]
        from day in Gen.Int
        from soldiers in SoldierGen.List[0, 5]
        from ints in Gen.Int.Array[14]
        from bosses in BossGen.List[0, 8]
        from selected in Gen.Enum<BossType>()
        from types in Gen.Enum<UpdateType>().Array[3]
        select Build(flag, missions, day, soldiers, ints, bosses, selected, types);

    private static PlayerData Build(bool flag, List<Mission> missions, int day, List<Soldier> soldiers, int[] n, List<Boss> bosses, BossType selected, UpdateType[] types)
    {
        // Index 0 is the gold, 1 to 2 the soldier track, 3 to 6 the ink, 7 to 9 the castle and 10
        // to 13 the two map records. Each index is used once, so a swap of two members on disk
        // shows up as a difference.
        var p = new PlayerData { IsShowTutorialGateMode = flag, CurrentDayOnline = day, Gold = n[0], BossSelected = selected };
        p.ListMisstion.AddRange(missions);
        p.ListSoliders.AddRange(soldiers);
        p.ListBoss.AddRange(bosses);
        p.SoliderUpgrade = new SoliderUpgrade(types[0], n[1], n[2]);
        p.Ink = new Ink(types[1], n[3], n[4], n[5], n[6]);
        p.Tower = new Tower(types[2], n[7], n[8], n[9]);
        p.LevelMapBasic = new LevelMapGate(n[10], n[11]);
        p.LevelMapGateMode = new LevelMapGate(n[12], n[13]);
        return p;
    }

    [Fact]
    public void Any_profile_the_game_can_hold_reads_back_member_by_member()
    {
        using var host = new GameHost();
        Properties.ForAll(ProfileGen, saved =>
        {
            SaveSystem.SavePlayer(saved);
            var loaded = SaveSystem.LoadPlayer();
            AssertSameMembers(saved, loaded, "PlayerData");
            // Even a warning fails the case: a profile the game itself wrote must load without any
            // remark.
            Assert.Empty(host.LogLines);
        }, count: 150, print: SaveSystem.ToJson);
    }

    private static readonly Gen<byte[]> Bytes = Gen.Byte.Array[0, 400];

    /// <summary>
    /// Fragments of valid JSON with real member names, numbers beyond the range of float or int,
    /// and an escaped lone surrogate.
    /// </summary>
    private static readonly string[] Tokens =
        ["{", "}", "[", "]", ",", ":", "\"gold\"", "\"listBoss\"", "\"listSoliders\"", "\"ink\"", "\"Level\"", "\"damage\"", "\"Name\"",
         "1e39", "-1e400", "3000000000", "12.5", "0", "-0", "null", "true", "\"x\"", "\"NaN\"", "\"Infinity\"", " ", "\n", "\"\\u0000\"", "\"\\uD800\""];

    /// <summary>
    /// Joining tokens at random gets further into the reader than raw bytes do, since the pieces
    /// themselves are mostly well formed.
    /// </summary>
    private static readonly Gen<byte[]> TokenSoup = Gen.Int[0, Tokens.Length - 1].Array[0, 80].Select(ix => Encoding.UTF8.GetBytes(string.Concat(ix.Select(i => Tokens[i]))));

    // A real profile's text with a few bytes flipped, cut, inserted or a stretch repeated.
    private static readonly Gen<byte[]> Damaged =
        from p in ProfileGen
        from edits in Properties.Edits(40)
        select Properties.Damage(Encoding.UTF8.GetBytes(SaveSystem.ToJson(p)), edits);


    [Fact]
    public void Any_bytes_as_the_file_either_load_or_are_kept_aside_and_the_game_can_always_save()
    {
        using var host = new GameHost();
        var path = TestGame.SaveFile(host);
        var folder = Path.GetDirectoryName(path)!;
        Properties.ForAll(Gen.OneOf(Bytes, TokenSoup, Damaged), bytes =>
        {
            // The folder is emptied for each case, so that a file kept aside by an earlier one
            // cannot be counted below.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, bytes);
            // The host's log runs on through all cases, so errors are counted from this point.
            int errorsBefore = host.World.Log.Count(LogLevel.Error);

            var p = SaveSystem.LoadPlayer();

            Assert.NotNull(p.ListMisstion);
            Assert.NotNull(p.ListSoliders);
            Assert.NotNull(p.ListBoss);
            Assert.All(new object[] { p.Ink, p.Tower, p.SoliderUpgrade, p.LevelMapBasic, p.LevelMapGateMode }, Assert.NotNull);
            var aside = Directory.GetFiles(folder, "playerDM1.corrupt-*");
            // Whether the file is still in place tells the two permitted outcomes apart: accepted,
            // with no error and its bytes untouched, or set aside whole with exactly one error.
            if (File.Exists(path))
            {
                Assert.Empty(aside);
                Assert.Equal(bytes, File.ReadAllBytes(path));
                Assert.Equal(errorsBefore, host.World.Log.Count(LogLevel.Error));
            }
            else
            {
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Equal(errorsBefore + 1, host.World.Log.Count(LogLevel.Error));
            }
            // Saving must work after either outcome, and what it writes must read back equal to
            // the profile in memory.
            SaveSystem.SavePlayer(p);
            AssertSameMembers(p, SaveSystem.ReadProfile(File.ReadAllText(path), []), "PlayerData");
        }, count: 300, print: b => Convert.ToBase64String(b));
    }

    // Field by field, lists item by item; floats by value with NaN equal to NaN.
    internal static void AssertSameMembers(object? expected, object? actual, string where)
    {
        if (expected is null || actual is null) { Assert.True(expected is null && actual is null, $"{where}: one side is null"); return; }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        if (expected is float fe)
        {
            var fa = (float)actual;
            // Equals treats 0 and -0 as the same, so the sign is compared separately; two NaN
            // values match whatever their sign bits.
            Assert.True(fe.Equals(fa) && float.IsNegative(fe) == float.IsNegative(fa) || float.IsNaN(fe) && float.IsNaN(fa), $"{where}: {fe:R} became {fa:R}");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || type == typeof(string)) { Assert.True(Equals(expected, actual), $"{where}: {expected} became {actual}"); return; }
        // Lists are handled before the reflection below, which would otherwise compare their
        // internals, such as spare capacity, instead of the items.
        if (expected is System.Collections.IList le)
        {
            var la = (System.Collections.IList)actual;
            Assert.True(le.Count == la.Count, $"{where}: {le.Count} items became {la.Count}");
            for (int i = 0; i < le.Count; i++) AssertSameMembers(le[i], la[i], $"{where}[{i}]");
            return;
        }
        // Reflection does not return a base type's private fields from the derived type, so each
        // level is visited in turn. Private fields include the backing fields of auto-properties,
        // so a new member is compared without any change here.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsNotSerialized) AssertSameMembers(f.GetValue(expected), f.GetValue(actual), $"{where}.{f.Name}");
    }
}
