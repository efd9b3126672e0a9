/*
 * Tests PreferenceStore against real files in a temporary folder. Most tests prepare a file, open
 * a store on it, set values and open a second store on the same path, which shows what really
 * reached the disk. No test calls a save method: each set is expected to write the file by itself.
 * A file that cannot be read is expected to be moved aside under a "corrupt" name, which Aside
 * looks up.
 */
using System.Text;
using CsCheck;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Storage;

/// <summary>The preference file: odd things at its path, repeated keys, huge numbers, and properties over generated use and bytes.</summary>
public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a folder of
    /// its own, which Dispose removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mirovale-prefs-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly Log _log = new(() => 0) { WriteToConsole = false };

    public PreferenceStoreTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The hook is static and would outlive a test that failed before resetting it, so it is
        // cleared first.
        AtomicFile.BeforeKeepAsideForTests = null;
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(_folder, "prefs.json");

    /// <summary>
    /// Lists folders as well as files, since what was moved aside may itself be a folder.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(_folder, "prefs.json.corrupt-*");

    /// <summary>
    /// A reason means that the entry cannot be read: it must be logged and moved aside. With null
    /// the file loads, with its values adjusted.
    /// </summary>
    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    [InlineData("named pipe", "it is a named pipe, not a file")]
    [InlineData("dangling link", "which does not exist")]
    [InlineData("link to a device", "it is a link to a device")]
    [InlineData("repeated key", null)]
    [InlineData("huge numbers", null)]
    public void Odd_files_at_the_path_start_the_store_and_it_saves(string state, string? reason)
    {
        // On other systems the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        switch (state)
        {
            case "folder": Directory.CreateDirectory(PrefsPath); break;
            case "named pipe": FileStates.MakeNamedPipe(PrefsPath); break;
            case "dangling link": FileStates.MakeLink(PrefsPath, _folder + "/nowhere.json"); break;
            case "link to a device": FileStates.MakeLink(PrefsPath, "/dev/zero"); break;
            case "repeated key": File.WriteAllText(PrefsPath, """{ "volume": 1, "name": "a", "volume": 0.25 }"""); break;
            case "huge numbers": File.WriteAllText(PrefsPath, """{ "volume": 1e39, "coins": 3e9, "low": -1e300 }"""); break;
        }

        var store = new PreferenceStore(PrefsPath, _log);
        if (reason is not null)
        {
            Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(reason, StringComparison.Ordinal));
            Assert.Single(Aside());
            Assert.False(store.HasKey("volume"));
        }
        else if (state == "repeated key")
        {
            Assert.Equal((0.25f, "a"), (store.GetFloat("volume"), store.GetString("name")));
            Assert.True(_log.Contains("key volume appears more than once; the last one is used"));
        }
        else
        {
            // 1e39 is above the largest float, about 3.4e38, and 3e9 is above the largest int,
            // 2147483647; each value is held at the nearest limit of the type it is read as.
            Assert.Equal((float.MaxValue, int.MaxValue, -float.MaxValue), (store.GetFloat("volume"), store.GetInt("coins"), store.GetFloat("low")));
            Assert.True(_log.Contains("preference volume: 1E+39 is beyond a float"));
            Assert.True(_log.Contains("preference coins: 3000000000 is beyond a whole number"));
        }
        store.SetInt("vibration", 1);
        // The odd entry must have given way to an ordinary file, not been written through, as
        // could happen with a link.
        Assert.Equal(FileKind.Regular, FileProbe.Of(PrefsPath));
        Assert.Equal(1, new PreferenceStore(PrefsPath, _log).GetInt("vibration"));
    }

    [Fact]
    public void A_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        File.WriteAllText(PrefsPath, "{ \"volume\": ");
        // Makes moving this one file aside fail, as if it were locked.
        AtomicFile.BeforeKeepAsideForTests = p => { if (p == PrefsPath) throw new IOException("locked"); };
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("vibration", 1);
        store.SetFloat("volume", 0.5f);
        Assert.Equal("{ \"volume\": ", File.ReadAllText(PrefsPath));
        // Two values were set, but the refusal is logged only once.
        Assert.Single(_log.Lines, l => l.Message.Contains("will not be written over that file", StringComparison.Ordinal));
        Assert.Equal(1, store.GetInt("vibration"));

        AtomicFile.BeforeKeepAsideForTests = null;
        // With the hook gone the next set tries the move again, then writes everything held in
        // memory, including the volume set while the file was blocked.
        store.SetInt("vibration", 2);
        Assert.Equal("{ \"volume\": ", File.ReadAllText(Assert.Single(Aside())));
        var reread = new PreferenceStore(PrefsPath, _log);
        Assert.Equal((2, 0.5f), (reread.GetInt("vibration"), reread.GetFloat("volume")));
    }

    [Fact]
    public void Stale_temporary_files_go_once_the_preferences_are_read_and_a_float_out_of_range_is_kept_finite()
    {
        File.WriteAllText(PrefsPath, """{ "volume": 0.5 }""");
        File.WriteAllText(Path.Combine(_folder, ".prefs.json.tmp"), "{");
        File.WriteAllText(Path.Combine(_folder, ".prefs.json.31337.tmp"), "{");
        // Only the plain temporary name and the one with a number in it are cleaned up; a word in
        // that place marks a file to leave alone.
        File.WriteAllText(Path.Combine(_folder, ".prefs.json.old.tmp"), "not ours");
        var store = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal([".prefs.json.old.tmp"], Directory.GetFiles(_folder, ".*.tmp").Select(Path.GetFileName));

        // Infinity is stored as the largest float, while NaN has no nearest value and its key is
        // absent after reading back.
        store.SetFloat("volume", float.PositiveInfinity);
        store.SetFloat("pitch", float.NaN);
        Assert.DoesNotContain("Infinity", File.ReadAllText(PrefsPath));
        var reread = new PreferenceStore(PrefsPath, _log);
        Assert.Equal(float.MaxValue, reread.GetFloat("volume"));
        Assert.False(reread.HasKey("pitch"));
    }

    private abstract record Op(string Key);
    private sealed record SetI(string Key, int V) : Op(Key);
    private sealed record SetF(string Key, float V) : Op(Key);
    private sealed record SetS(string Key, string V) : Op(Key);
    private sealed record Delete(string Key) : Op(Key);

    /// <summary>
    /// Six short keys make repeated sets and deletes of the same key likely. The filter drops
    /// strings with unpaired surrogates, which UTF-8 cannot carry and would replace.
    /// </summary>
    private static readonly Gen<string> Key = Gen.OneOf(Gen.Int[0, 5].Select(i => "k" + i), Gen.String[0, 12].Where(s => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s)) == s));
    private static readonly Gen<Op> OpGen = Gen.OneOf<Op>(
        Gen.Select(Key, Gen.Int, (k, v) => (Op)new SetI(k, v)),
        Gen.Select(Key, Gen.Float.Where(float.IsFinite), (k, v) => (Op)new SetF(k, v)),
        Gen.Select(Key, Gen.String.Where(s => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s)) == s), (k, v) => (Op)new SetS(k, v)),
        Key.Select(k => (Op)new Delete(k)));

    [Fact]
    public void Whatever_is_set_reads_back_the_same_after_a_restart()
    {
        int run = 0;
        Properties.ForAll(OpGen.List[0, 30], ops =>
        {
            var path = Path.Combine(_folder, $"p{run++}.json");
            var store = new PreferenceStore(path, _log);
            // Plays the same operations on a plain dictionary, where the last write to a key
            // decides both value and type: SetInt then SetString on "k1" must read back as a
            // string.
            var model = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var op in ops)
            {
                switch (op)
                {
                    case SetI i: store.SetInt(i.Key, i.V); model[i.Key] = i.V; break;
                    case SetF f: store.SetFloat(f.Key, f.V); model[f.Key] = f.V; break;
                    case SetS s: store.SetString(s.Key, s.V); model[s.Key] = s.V; break;
                    case Delete d: store.DeleteKey(d.Key); model.Remove(d.Key); break;
                }
            }
            var reread = new PreferenceStore(path, _log);
            foreach (var (key, value) in model)
            {
                Assert.True(reread.HasKey(key), key);
                switch (value)
                {
                    case int i: Assert.Equal(i, reread.GetInt(key)); break;
                    case float f: Assert.Equal(f, reread.GetFloat(key)); break;
                    case string s: Assert.Equal(s, reread.GetString(key, "<none>")); break;
                }
            }
            // Keys that were deleted and not set again must stay gone after the restart.
            foreach (var op in ops) if (!model.ContainsKey(op.Key)) Assert.False(reread.HasKey(op.Key));
            Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
        }, count: 150, print: ops => string.Join("; ", ops));
    }

    /// <summary>
    /// Pieces of JSON joined at random come much closer to a valid file than random bytes do, and
    /// they include the keys read below and numbers out of range.
    /// </summary>
    private static readonly string[] Tokens = ["{", "}", "[", "]", ",", ":", "\"volume\"", "\"k\"", "1e39", "-3e9", "null", "true", "\"x\"", " ", "0.5"];

    [Fact]
    public void Any_bytes_as_the_file_either_load_or_are_kept_aside_and_the_store_still_saves()
    {
        var gen = Gen.OneOf(
            Gen.Byte.Array[0, 200],
            Gen.Int[0, Tokens.Length - 1].Array[0, 60].Select(ix => Encoding.UTF8.GetBytes(string.Concat(ix.Select(i => Tokens[i])))));
        Properties.ForAll(gen, bytes =>
        {
            // Leftovers from the previous sample would make Single find more than one file kept
            // aside.
            foreach (var f in Directory.GetFileSystemEntries(_folder)) File.Delete(f);
            File.WriteAllBytes(PrefsPath, bytes);
            var store = new PreferenceStore(PrefsPath, _log);
            // Loading alone must not change the file: its bytes are either still in place or in
            // the one file set aside.
            if (File.Exists(PrefsPath)) Assert.Equal(bytes, File.ReadAllBytes(PrefsPath));
            else Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Aside())));
            foreach (var key in new[] { "volume", "k", "x" })
            {
                // The results are ignored; reading a key as any of the three types must not throw,
                // whatever kind of value the file held.
                store.GetInt(key);
                store.GetFloat(key);
                store.GetString(key);
            }
            store.SetInt("written", 7);
            Assert.Equal(7, new PreferenceStore(PrefsPath, _log).GetInt("written"));
        }, count: 300, print: b => Convert.ToBase64String(b));
    }
}
