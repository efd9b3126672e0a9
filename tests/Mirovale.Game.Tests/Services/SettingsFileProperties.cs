/*
 * Feeds the settings readers generated bytes, duplicate names and named pipes, and checks that the
 * game can carry on with whatever it finds. ServiceSettings.Load has to return settings for every
 * generated input, while LocalRemoteSettings may fail its fetch in a few expected ways but must
 * still activate and answer a lookup afterwards. The tests write into the data folder and leave
 * the shipped folder empty, so the contents under test are the only settings in play. A fixed
 * clock and a quiet log keep the runs repeatable.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

/// <summary>The service settings and the remote-settings files over generated (mostly broken) contents and odd things in their place.</summary>
public class SettingsFileProperties : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = TestGame.NewFolder();
    private readonly Log _log = new(() => 0) { WriteToConsole = false };
    private static readonly DateTime Noon = new(2025, 2, 5, 12, 0, 0);

    public SettingsFileProperties()
    {
        Directory.CreateDirectory(_folder + "/shipped");
        Directory.CreateDirectory(_folder + "/data");
    }

    public void Dispose() => TestGame.DeleteFolder(_folder);

    /// <summary>
    /// Pieces of JSON mixed with names the settings use. Joined at random they get further into the
    /// reader than raw bytes do: items 0, 6, 5, 13, 1 give {"adSdkKey":1}, valid JSON with the
    /// wrong type. 1e39 fits a double but is beyond the range of a float.
    /// </summary>
    private static readonly string[] Tokens =
        ["{", "}", "[", "]", ",", ":", "\"adSdkKey\"", "\"localAds\"", "\"videoSeconds\"", "\"storeUrl\"", "\"game_mode_control\"", "\"active\"",
         "\"remoteSettingsFile\"", "1", "-5", "1e39", "0.5", "null", "true", "\"x\"", " ", "/* c */", "\"a\":1,\"a\":2"];

    /// <summary>
    /// Must stay below Tokens: static fields are initialised in textual order, and the index range
    /// reads Tokens.Length straight away.
    /// </summary>
    private static readonly Gen<byte[]> Contents = Gen.OneOf(
        Gen.Byte.Array[0, 200],
        Gen.Int[0, Tokens.Length - 1].Array[0, 60].Select(ix => Encoding.UTF8.GetBytes(string.Concat(ix.Select(i => Tokens[i])))));

    [Fact]
    public void Any_bytes_as_the_local_service_settings_load_without_throwing()
    {
        Properties.ForAll(Contents, bytes =>
        {
            // Failing contents are printed as Base64, since raw bytes may not be readable text;
            // decoding the output gives the exact file back.
            File.WriteAllBytes(_folder + "/data/" + ServiceSettings.FileName, bytes);
            Assert.NotNull(ServiceSettings.Load(_folder + "/shipped", _folder + "/data", _log));
        }, count: 300, print: b => Convert.ToBase64String(b));
    }

    [Fact]
    public void Any_bytes_as_the_remote_settings_or_their_cache_start_and_fetch_without_surprises()
    {
        var source = _folder + "/data/remote-settings.json";
        var cache = _folder + "/data/" + LocalRemoteSettings.CacheFileName;
        Properties.ForAll(Gen.Select(Contents, Contents), pair =>
        {
            // The cases share one folder, so anything the previous case left behind is removed
            // before the next pair is written.
            foreach (var f in Directory.GetFiles(_folder + "/data")) File.Delete(f);
            File.WriteAllBytes(source, pair.Item1);
            File.WriteAllBytes(cache, pair.Item2);
            var remote = new LocalRemoteSettings(source, _folder + "/data", () => Noon, log: _log);
            // Wait wraps a failure in an AggregateException. The filter accepts only unreadable
            // contents or a file error; any other exception escapes and fails the case.
            try { remote.FetchAsync(TimeSpan.Zero).Wait(); }
            catch (AggregateException e) when (e.InnerException is JsonException or InvalidDataException or IOException) { }
            // Runs after a failed fetch too: activation must not throw, and the lookup must still
            // give a string that is not null.
            remote.ActivateAsync().Wait();
            Assert.NotNull(remote.GetValue("game_mode_control").StringValue);
        }, count: 300, print: p => Convert.ToBase64String(p.Item1) + " / " + Convert.ToBase64String(p.Item2));
    }

    [Fact]
    public void A_name_written_twice_takes_its_last_value_in_every_settings_file()
    {
        var data = _folder + "/data";
        File.WriteAllText(data + "/remote-settings.json", """{ "game_mode_control": 0, "game_mode_control": 1 }""");
        File.WriteAllText(data + "/" + LocalRemoteSettings.CacheFileName, """{ "active": { "x": "old", "x": "new" } }""");
        File.WriteAllText(data + "/" + ServiceSettings.FileName, """{ "storeUrl": "nope", /* fixed below */ "storeUrl": "https://example.org/game" }""");

        Assert.Equal("https://example.org/game", ServiceSettings.Load(_folder + "/shipped", data, _log).StoreUrl);
        var remote = new LocalRemoteSettings(data + "/remote-settings.json", data, () => Noon, log: _log);
        // Asserted before the fetch, so "new" can only come from the cache file; the source file's
        // value of 1 is checked after fetch and activation.
        Assert.Equal("new", remote.GetValue("x").StringValue);
        remote.FetchAsync(TimeSpan.Zero).Wait();
        remote.ActivateAsync().Wait();
        Assert.Equal(1, remote.GetValue("game_mode_control").LongValue);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("remote settings")]
    [InlineData("remote settings cache")]
    public void A_named_pipe_in_place_of_a_settings_file_does_not_stop_the_game(string which)
    {
        // On other systems the test returns at once and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var data = _folder + "/data";
        var path = which switch
        {
            "settings" => data + "/" + ServiceSettings.FileName,
            "remote settings" => data + "/remote-settings.json",
            _ => data + "/" + LocalRemoteSettings.CacheFileName,
        };
        FileStates.MakeNamedPipe(path);
        // Opening a pipe that has no writer can block for good, so the reads run on a worker task
        // and the test waits at most a minute for them.
        var run = Task.Run(() =>
        {
            ServiceSettings.Load(_folder + "/shipped", data, _log);
            var remote = new LocalRemoteSettings(data + "/remote-settings.json", data, () => Noon, log: _log);
            try { remote.FetchAsync(TimeSpan.Zero).Wait(); return ""; }
            catch (AggregateException e) when (e.InnerException is InvalidDataException) { return e.InnerException.Message; }
        });
        Assert.True(run.Wait(TimeSpan.FromMinutes(1)), "reading the settings waited on the pipe");
        // A pipe as the remote source makes the fetch fail with a message naming the path. In the
        // other two places the readers carry on, and the path appears in a warning or error in the
        // log.
        if (which == "remote settings") Assert.Contains(path + " cannot be read: it is a named pipe", run.Result);
        else Assert.Contains(_log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
        if (which == "remote settings cache") Assert.Equal(FileKind.Missing, FileProbe.Of(path)); // kept aside
    }
}
