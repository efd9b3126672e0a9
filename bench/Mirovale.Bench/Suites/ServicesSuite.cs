/*
 * Measures analytics logging and the home scene in two independent blocks, each run only if the
 * report wants its figures. Each works in its own randomly named temp folder, deleted once the log
 * or host using it is disposed. The home block boots the whole game once and measures that host
 * twice, idle and then with the ad showing, so the order of its calls matters.
 */
using System.Diagnostics;
using Mirovale.Content;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// The services layer's figures: writing one analytics event to its JSON-lines file, and the home
/// scene's frame cost and allocations with the sample-ad overlay playing against the same scene idle.
/// </summary>
public sealed class ServicesSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["services.analytics.event.us", "services.home.idle.frame.ms", "services.home.idle.alloc_bytes",
        "services.ad_overlay.frame.ms", "services.ad_overlay.alloc_bytes"];

    public void Run(BenchReport report)
    {
        if (report.Wants("services.analytics.event.us"))
        {
            var folder = Path.Combine(Path.GetTempPath(), "mirovale-bench-analytics-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(folder);
            using (var log = new AnalyticsLog(folder, () => new DateTime(2025, 2, 5), maxFileBytes: 4 * 1024 * 1024))
            {
                int n = 0;
                // The counter wraps after 999 and is padded to three digits, so event names vary
                // but keep one length. The factor of 1000 turns milliseconds into microseconds.
                report.Add("services.analytics.event.us", 1000 * BenchReport.MeasureMs(200, 5000, () => log.LogEvent("PlayingBasic_Level_" + (n++ % 1000).ToString("000"))), "us");
            }
            Directory.Delete(folder, recursive: true);
        }
        if (report.Wants("services.home") || report.Wants("services.ad_overlay"))
        {
            var folder = Path.Combine(Path.GetTempPath(), "mirovale-bench-services-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(folder);
            // A video that never ends, so every measured frame plays it.
            File.WriteAllText(Path.Combine(folder, "services.json"), """{ "localAds": { "loadDelaySeconds": 0.2, "videoSeconds": 1000000 } }""");
            // The settings file is written before the host receives the folder and boots.
            using (var host = new GameHost(dataFolder: folder, clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register))
            {
                var ads = ApplovinBridge.instance!;
                // Steps on until a video is available, with 600 as the limit, so that the ad's
                // loading comes before the idle figures and there is a video to show afterwards.
                host.StepUntil(() => ads.adsApplovin!.isAvailableVideo(), 600);
                report.Add("services.home.idle.frame.ms", BenchReport.MeasureMs(120, 600, () => host.Step()), "ms");
                report.Add("services.home.idle.alloc_bytes", BenchReport.MeasureBytes(120, 600, () => host.Step()), "bytes/frame");
                // Comes after both idle measurements, since from here on the frames carry the
                // overlay.
                ads.ShowRewarAdsApplovin(null, null);
                report.Add("services.ad_overlay.frame.ms", BenchReport.MeasureMs(120, 600, () => host.Step()), "ms");
                report.Add("services.ad_overlay.alloc_bytes", BenchReport.MeasureBytes(120, 600, () => host.Step()), "bytes/frame");
            }
            Directory.Delete(folder, recursive: true);
        }
    }
}
