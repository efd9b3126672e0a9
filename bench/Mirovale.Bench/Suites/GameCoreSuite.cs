using System.Diagnostics;
using Mirovale.Content;
using Mirovale.Content.Sounds;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// The game core's figures: start-up to the home scene's first frame (the first one in the process,
/// which draws the pictures and compiles the code, and a warm one), saving the profile, and making
/// every synthesised sound.
/// </summary>
public sealed class GameCoreSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["startup.home.ms", "startup.home.warm.ms", "save.profile.ms", "load.profile.ms", "sounds.synthesis.ms"];

    public void Run(BenchReport report)
    {
        if (report.Wants("startup.home.ms")) report.Add("startup.home.ms", BootOnce(), "ms");
        if (report.Wants("startup.home.warm.ms"))
        {
            for (int i = 0; i < 5; i++) BootOnce();
            var times = Enumerable.Range(0, 15).Select(_ => BootOnce()).Order().ToArray();
            report.Add("startup.home.warm.ms", times[times.Length / 2], "ms");
        }
        if (report.Wants("save.profile.ms") || report.Wants("load.profile.ms"))
        {
            using var host = new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);
            var manager = GameManager.Instance!;
            report.Add("save.profile.ms", BenchReport.MeasureMs(20, 200, manager.SaveGame), "ms");
            report.Add("load.profile.ms", BenchReport.MeasureMs(20, 200, () => SaveSystem.LoadPlayer()), "ms");
        }
        if (report.Wants("sounds.synthesis.ms"))
        {
            // Fresh clips each time: the bank keeps its own made samples.
            var sw = Stopwatch.StartNew();
            SoundBank.Prewarm().Wait();
            report.Add("sounds.synthesis.ms", sw.Elapsed.TotalMilliseconds, "ms");
        }
    }

    // A new game in a fresh data folder: scenes registered, home built, one frame stepped.
    private static double BootOnce()
    {
        var sw = Stopwatch.StartNew();
        using var host = new GameHost(clock: () => new DateTime(2025, 2, 5));
        host.Boot(MirovaleGame.Register);
        host.Step();
        return sw.Elapsed.TotalMilliseconds;
    }
}
