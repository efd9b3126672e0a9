/*
 * Follows remote settings from a fetch, through activation, to the game mode they select. Fetched
 * values stay apart until ActivateAsync makes them the active ones, and GameManager.ModeSelect
 * follows only the active ones. The first test plays two starts of the whole game on one folder;
 * the next two give AnalyticsManager a scripted service to force outcomes. The rest call
 * LocalRemoteSettings with a clock they control, and ConfigValue directly.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class RemoteSettingsTests
{
    [Fact]
    public void A_remote_game_mode_of_1_takes_effect_at_the_next_start_not_the_current_one()
    {
        var folder = ServicesHome.Folder(remoteJson: """{ "game_mode_control": 1 }""");
        using (var host = TestGame.Home(dataFolder: folder))
        {
            Assert.Equal(GamePlayMode.Basic, GameManager.GamePlayMode);
            // ModeSelect changes during this run, once the fetched value is activated, whereas
            // GamePlayMode keeps the mode chosen at start. The two must not be treated as one
            // value.
            Assert.True(ServicesHome.StepUntilReal(host, () => GameManager.ModeSelect == 1));
            Assert.True(host.LogContains("Fetch completed successfully!"));
            Assert.Equal(GamePlayMode.Basic, GameManager.GamePlayMode);
            Assert.True(UIMainMenu.Instance!.IsGateModeLocked);
            Assert.Equal("1", TarvikBridge.instance!.GetConfig("game_mode_control"));
        }
        File.Delete(Path.Combine(folder, "remote-settings.json")); // the next start reads its cache, not the server
        // A second host on the same folder plays the next start. ModeSelect is checked before any
        // step, so its value comes from what the first run stored.
        using (var host = TestGame.Home(dataFolder: folder))
        {
            Assert.Equal(1, GameManager.ModeSelect);
            Assert.Equal(GamePlayMode.GateMode, GameManager.GamePlayMode);
            host.Step();
            Assert.False(UIMainMenu.Instance!.IsGateModeLocked);
            Assert.True(UIMainMenu.Instance.MapGate!.activeSelf); // the menu opens on the gate mode
        }
        TestGame.DeleteFolder(folder);
    }

    /// <summary>
    /// The first word of a key says how the fetch task ends, the second which status is reported
    /// afterwards. The array holds the expected log lines in order.
    /// </summary>
    public static TheoryData<string, string[]> Outcomes => new()
    {
        { "completed success", ["Fetching data...", "Fetch completed successfully!"] },
        { "faulted failure-error", ["Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason"] },
        { "faulted failure-throttled", ["Fetching data...", "Fetch encountered an error.", "Fetch throttled until 2025-02-05 11:30:00"] },
        { "canceled failure-error", ["Fetching data...", "Fetch canceled.", "Fetch failed for unknown reason"] },
        { "completed pending", ["Fetching data...", "Fetch completed successfully!", "Latest Fetch call still pending."] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_fetch_outcome_logs_its_lines_and_only_a_success_is_activated(string outcome, string[] lines)
    {
        using var host = new GameHost();
        // The first part picks the task that Fetch returns and the second the FetchInfo left
        // behind. "completed pending", for example, gives a task that succeeds but a status that
        // is still pending, so nothing may be activated.
        var parts = outcome.Split(' ');
        var remote = new ScriptedRemoteSettings
        {
            Fetch = parts[0] switch
            {
                "faulted" => () => Task.FromException(new IOException("server down")),
                "canceled" => () => Task.FromCanceled(new CancellationToken(true)),
                _ => () => Task.CompletedTask,
            },
            After = parts[1] switch
            {
                "success" => new FetchInfo(FetchStatus.Success, FetchFailureReason.None, default),
                "pending" => new FetchInfo(FetchStatus.Pending, FetchFailureReason.None, default),
                "failure-throttled" => new FetchInfo(FetchStatus.Failure, FetchFailureReason.Throttled, new DateTime(2025, 2, 5, 11, 30, 0)),
                _ => new FetchInfo(FetchStatus.Failure, FetchFailureReason.Error, default),
            },
            Fetched = { ["game_mode_control"] = "1" },
        };
        var analytics = new RecordingAnalytics();
        // Both services are set in the callback because the manager reads the active settings as
        // soon as it is created.
        new GameObject("TarvikBridge").AddComponent<AnalyticsManager>(a => { a.service = analytics; a.remote = remote; });

        // Waits for the last expected line; the three further steps leave time for the activation
        // and for any surplus line.
        Assert.True(ServicesHome.StepUntilReal(host, () => host.LogContains(lines[^1])));
        host.Step(3);
        // The filtered lines are compared as a whole sequence, so an extra, missing or reordered
        // fetch message fails the test.
        var fetchLines = host.LogLines.Select(l => l.Message).Where(m => m.StartsWith("Fetch", StringComparison.Ordinal) || m.StartsWith("Latest", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, fetchLines);
        // A cache age of zero asks for fresh values at each fetch.
        Assert.Equal(TimeSpan.Zero, remote.LastCacheAge);
        Assert.Equal(["app_open"], analytics.Names());
        bool success = parts[1] == "success";
        Assert.Equal(success ? 1 : 0, remote.Activations);
        // The scripted service offers the value 1 in each case, so a ModeSelect of 0 shows that it
        // was fetched at most and never activated.
        Assert.Equal(success ? 1 : 0, GameManager.ModeSelect);
    }

    [Fact]
    public void Without_its_dependencies_analytics_logs_an_error_and_neither_opens_nor_fetches()
    {
        using var host = new GameHost();
        // The value is put among the active ones, as if kept from an earlier run, so it is
        // available without a fetch.
        var remote = new ScriptedRemoteSettings { Active = { ["game_mode_control"] = "1" } };
        var analytics = new RecordingAnalytics { Status = DependencyStatus.UnavailableMissing };
        var manager = new GameObject("TarvikBridge").AddComponent<AnalyticsManager>(a => { a.service = analytics; a.remote = remote; });
        Assert.Equal(1, GameManager.ModeSelect); // read at creation

        Assert.True(ServicesHome.StepUntilReal(host, () => host.LogLines.Any(l => l.Level == LogLevel.Error)));
        host.Step(3);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("UnavailableMissing"));
        Assert.Equal(DependencyStatus.UnavailableMissing, manager.dependencyStatus);
        Assert.Empty(analytics.Names());
        Assert.Equal(0, remote.Fetches);
        // The mode read at creation stays in force even though analytics could not start.
        Assert.Equal(1, GameManager.ModeSelect);
    }

    /// <summary>
    /// A fixed time passed in as the clock, so intervals can be tested without waiting.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 2, 5, 12, 0, 0);

    [Fact]
    public async Task A_file_that_is_not_a_set_of_values_fails_the_fetch_and_the_active_values_stay()
    {
        var folder = TestGame.NewFolder();
        Directory.CreateDirectory(folder);
        var source = Path.Combine(folder, "remote.json");
        // Holds a number, a text and a truth value, as each kind must be readable afterwards; the
        // truth value comes back as the text "true".
        File.WriteAllText(source, """{ "game_mode_control": 2, "greeting": "hi", "on": true }""");
        var remote = new LocalRemoteSettings(source, folder, () => Noon);
        await remote.FetchAsync(TimeSpan.Zero);
        // True means newly fetched values became active. After the failed fetch below there is
        // nothing new, and the same call returns false.
        Assert.True(await remote.ActivateAsync());

        // An array that is never closed: it cannot be parsed, and it would not be a set of named
        // values either.
        File.WriteAllText(source, "[1, 2");
        await Assert.ThrowsAnyAsync<System.Text.Json.JsonException>(() => remote.FetchAsync(TimeSpan.Zero));
        Assert.Equal(new FetchInfo(FetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue), remote.Info);
        Assert.False(await remote.ActivateAsync());
        Assert.Equal(2, remote.GetValue("game_mode_control").LongValue);
        Assert.Equal("hi", remote.GetValue("greeting").StringValue);
        Assert.Equal("true", remote.GetValue("on").StringValue);

        // The source file is still broken at this point, so the 2 read by a new instance can only
        // come from the values kept in the folder.
        var restarted = new LocalRemoteSettings(source, folder, () => Noon);
        Assert.Equal(2, restarted.GetValue("game_mode_control").LongValue);
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public async Task Fetches_closer_together_than_the_servers_interval_are_throttled_until_it_has_passed()
    {
        var folder = TestGame.NewFolder();
        Directory.CreateDirectory(folder);
        // The clock lambda captures this variable, so assigning to it moves the time that the
        // settings see.
        var now = Noon;
        // The source file does not exist, yet the fetch is expected to succeed; only the 30-minute
        // interval matters here.
        var remote = new LocalRemoteSettings(Path.Combine(folder, "none.json"), folder, () => now, TimeSpan.FromMinutes(30));
        await remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Success, remote.Info.LastFetchStatus);

        now = Noon.AddMinutes(10);
        await Assert.ThrowsAsync<RemoteSettingsThrottledException>(() => remote.FetchAsync(TimeSpan.Zero));
        // The end of the throttling counts from the last successful fetch, 12:00 + 30 minutes =
        // 12:30, and not from the refused attempt at 12:10. The fetch at 12:31 is therefore
        // allowed.
        Assert.Equal(new FetchInfo(FetchStatus.Failure, FetchFailureReason.Throttled, Noon.AddMinutes(30)), remote.Info);

        now = Noon.AddMinutes(31);
        await remote.FetchAsync(TimeSpan.Zero);
        Assert.Equal(FetchStatus.Success, remote.Info.LastFetchStatus);
        TestGame.DeleteFolder(folder);
    }

    /// <summary>
    /// A fraction is cut off, so "2.9" reads as 2, and text that is no number reads as 0 while its
    /// text form is kept.
    /// </summary>
    [Theory]
    [InlineData(null, 0L, "")]
    [InlineData("1", 1L, "1")]
    [InlineData("-7", -7L, "-7")]
    [InlineData("2.9", 2L, "2.9")]
    [InlineData("gate", 0L, "gate")]
    public void A_remote_value_reads_as_a_number_or_text_and_a_missing_one_as_0_or_empty(string? raw, long number, string text)
    {
        var v = new ConfigValue(raw);
        Assert.Equal(number, v.LongValue);
        Assert.Equal(text, v.StringValue);
    }
}
