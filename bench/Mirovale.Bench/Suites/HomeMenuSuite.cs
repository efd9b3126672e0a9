using System.Diagnostics;
using Mirovale.Content;
using Mirovale.Engine.Raylib;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// The home menu's figures: a frame of the idle home screen (backdrop, menu, floating chest, coin
/// display) and its allocations, a frame with the upgrade screen open (its ad button pulsing), and
/// one open-and-close of a panel through the menu, and the home with its backdrop battle under way:
/// the simulated frame and, under a display, the frames drawn per second.
/// </summary>
public sealed class HomeMenuSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["home.frame.ms", "home.frame.alloc_bytes", "home.upgrade.frame.ms", "home.upgrade.frame.alloc_bytes", "home.panel.toggle.ms",
        "home.backdrop.frame.ms", "home.backdrop.frame.alloc_bytes", "home.backdrop.draw.fps"];

    public void Run(BenchReport report)
    {
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);
        host.Step(10);
        void Frame() => host.Step();
        if (report.Wants("home.frame"))
        {
            report.Add("home.frame.ms", BenchReport.MeasureMs(120, 1200, Frame), "ms");
            report.Add("home.frame.alloc_bytes", BenchReport.MeasureBytes(120, 1200, Frame), "bytes/frame");
        }
        var menu = UIMainMenu.Instance!;
        if (report.Wants("home.upgrade"))
        {
            GameManager.Instance!.PlayerData.SoliderUpgrade.Level = 3; // the ad button shows and pulses
            menu.ShowUI("UIUpgrade");
            report.Add("home.upgrade.frame.ms", BenchReport.MeasureMs(120, 1200, Frame), "ms");
            report.Add("home.upgrade.frame.alloc_bytes", BenchReport.MeasureBytes(120, 1200, Frame), "bytes/frame");
            menu.ShowUI("UIUpgrade");
        }
        if (report.Wants("home.panel.toggle.ms"))
            report.Add("home.panel.toggle.ms", BenchReport.MeasureMs(50, 500, () =>
            {
                menu.ShowUI("UIUpgrade");
                host.Step();
                menu.ShowUI("UIUpgrade");
                host.Step();
            }), "ms");
        if (report.Wants("home.backdrop")) Backdrop(report);
    }

    // The backdrop battle mid-fight: its first groups have met (a few seconds in).
    private static GameHost BackdropUnderWay()
    {
        var host = new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);
        host.StepSeconds(6f);
        return host;
    }

    private static void Backdrop(BenchReport report)
    {
        using (var host = BackdropUnderWay())
        {
            int units = MenuGameplay.Instance?.SoldierPool?.childCount ?? 0;
            report.Add("home.backdrop.frame.ms", BenchReport.MeasureMs(120, 1200, () => host.Step()), "ms");
            report.Add("home.backdrop.frame.alloc_bytes", BenchReport.MeasureBytes(120, 1200, () => host.Step()), "bytes/frame");
            Console.Error.WriteLine($"home.backdrop: {units} backdrop units at the start of the measure");
        }
        if (!report.Wants("home.backdrop.draw.fps")) return;
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"home.backdrop.draw.fps: skipped, {why} (run under xvfb-run -s \"-screen 0 1280x1024x24\")");
            return;
        }
        using var shown = BackdropUnderWay();
        using var window = DesktopHost.TryOpen(shown.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
        if (window is null) { Console.Error.WriteLine($"home.backdrop.draw.fps: skipped, {error}"); return; }
        window.Loop.Input = null;
        for (int i = 0; i < 60; i++) window.Frame();
        const int frames = 300;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) window.Frame();
        report.Add("home.backdrop.draw.fps", frames / sw.Elapsed.TotalSeconds, "fps");
    }
}
