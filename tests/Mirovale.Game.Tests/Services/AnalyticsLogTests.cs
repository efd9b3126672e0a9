/*
 * Checks the analytics log as a file: one JSON object per line, rotation by size, and the events a
 * running game puts there. The first two tests drive AnalyticsLog directly with a fixed clock; the
 * others start a game on a prepared folder and let it log. In each case the log or host is
 * disposed before the file is read, and the folder is deleted at the end.
 */
using System.Text.Json;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Services;

public class AnalyticsLogTests
{
    /// <summary>
    /// A fixed time lets the written timestamp be compared exactly.
    /// </summary>
    private static readonly DateTime Day = new(2025, 2, 5, 10, 0, 0);

    /// <summary>
    /// Parsing line by line fails if an event is split over lines or cut short. Clone detaches each
    /// element from its JsonDocument, so it stays usable on its own.
    /// </summary>
    private static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_event_is_one_JSON_line_with_its_time_name_and_parameters_in_order()
    {
        var folder = TestGame.NewFolder();
        Directory.CreateDirectory(folder);
        var sink = new AnalyticsSink();
        using (var log = new AnalyticsLog(folder, () => Day, sink: sink))
        {
            log.LogEvent("PlayingBasic_Level_009");
            log.LogEvent("ad_impression", new AnalyticsParameter("ad_platform", "AppLovin"), new AnalyticsParameter("value", 0.25), new AnalyticsParameter("currency", "USD"));
        }
        var lines = Lines(Path.Combine(folder, "analytics", "events.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("PlayingBasic_Level_009", lines[0].GetProperty("event").GetString());
        Assert.Equal(Day, lines[0].GetProperty("time").GetDateTime());
        var p = lines[1].GetProperty("params").EnumerateObject().ToArray();
        Assert.Equal(new[] { "ad_platform", "value", "currency" }, p.Select(x => x.Name));
        Assert.Equal(JsonValueKind.Number, p[1].Value.ValueKind);
        Assert.Equal(0.25, p[1].Value.GetDouble());
        Assert.Equal(new[] { "PlayingBasic_Level_009", "ad_impression" }, sink.Names);
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void The_log_rotates_at_its_size_limit_keeping_the_newest_events_and_the_set_number_of_old_files()
    {
        var folder = TestGame.NewFolder();
        Directory.CreateDirectory(folder);
        // The small limit forces many rotations within 60 events, so files older than the two kept
        // ones must have been discarded along the way.
        using (var log = new AnalyticsLog(folder, () => Day, maxFileBytes: 400, keepFiles: 2))
            for (int i = 0; i < 60; i++) log.LogEvent($"Mirovale_Knight_{i:00}");

        var dir = Path.Combine(folder, "analytics");
        // Listed from oldest to newest, since a higher number means an older file; joining them in
        // this order gives the events as they were logged.
        string[] files = [Path.Combine(dir, "events.2.jsonl"), Path.Combine(dir, "events.1.jsonl"), Path.Combine(dir, "events.jsonl")];
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 400));
        Assert.False(File.Exists(Path.Combine(dir, "events.3.jsonl")));
        var names = files.SelectMany(Lines).Select(l => l.GetProperty("event").GetString()).ToArray();
        // The kept files hold an unbroken run of the latest events, ending with the last one.
        Assert.Equal(Enumerable.Range(60 - names.Length, names.Length).Select(i => $"Mirovale_Knight_{i:00}"), names);
        Assert.True(names.Length > 6);
        TestGame.DeleteFolder(folder);
    }

    [Fact]
    public void The_game_writes_the_app_open_event_and_its_own_events_into_the_data_folder()
    {
        var folder = ServicesHome.Folder();
        using (var host = TestGame.Home(dataFolder: folder))
        {
            // Waiting for app_open before logging the next event is what fixes the order asserted
            // on the file below.
            Assert.True(ServicesHome.StepUntilReal(host, () => host.Analytics.Contains("app_open")));
            TarvikBridge.instance!.LogEvent("PlayingBasic_Level_009");
            Assert.Equal(DependencyStatus.Available, TarvikBridge.instance.analytics!.dependencyStatus);
        }
        var names = Lines(Path.Combine(folder, "analytics", "events.jsonl")).Select(l => l.GetProperty("event").GetString()).ToArray();
        Assert.Equal(new[] { "app_open", "PlayingBasic_Level_009" }, names);
        TestGame.DeleteFolder(folder);
    }

    /// <summary>
    /// The level is padded to three digits, so 9 becomes 009 and 100 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(9, "PlayingBasic_Level_009")]
    [InlineData(100, "PlayingBasic_Level_100")]
    public void A_basic_battle_writes_its_level_event_into_the_analytics_file(int level, string expected)
    {
        var folder = ServicesHome.Folder();
        using (var host = TestGame.Home(dataFolder: folder))
        {
            GameManager.Instance!.PlayerData.LevelMapBasic.Level = level;
            GameManager.Instance.PlayBtn();
            Assert.True(host.StepUntil(() => host.Analytics.Contains(expected), 600));
            // The opening event may arrive before or after the battle event, so it gets its own
            // wait and the file is checked without regard to order.
            Assert.True(ServicesHome.StepUntilReal(host, () => host.Analytics.Contains("app_open")));
        }
        var names = Lines(Path.Combine(folder, "analytics", "events.jsonl")).Select(l => l.GetProperty("event").GetString()).ToArray();
        Assert.Contains("app_open", names);
        // Single also catches a battle that logs its level twice.
        Assert.Single(names, n => n == expected);
        TestGame.DeleteFolder(folder);
    }
}
