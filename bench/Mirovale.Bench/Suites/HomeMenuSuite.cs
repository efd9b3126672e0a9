using Mirovale.Content;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// The home menu's figures: a frame of the idle home screen (backdrop, menu, floating chest, coin
/// display) and its allocations, a frame with the upgrade screen open (its ad button pulsing), and
/// one open-and-close of a panel through the menu.
/// </summary>
public sealed class HomeMenuSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["home.frame.ms", "home.frame.alloc_bytes", "home.upgrade.frame.ms", "home.upgrade.frame.alloc_bytes", "home.panel.toggle.ms"];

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
    }
}
