using System.Diagnostics;
using Mirovale.Content.Testing;
using Mirovale.Engine;
using Mirovale.Engine.Raylib;
using Mirovale.Game;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Level 60 of the basic mode (110 enemy units, bosses among them, castle reinforcements as it falls)
/// played by a scripted army from the start prompt on: milliseconds per frame of simulation (mean and
/// worst), bytes allocated per frame and the frames per second drawn in the default window; and the
/// heaviest of the seventy designed levels by units on the field.
/// </summary>
public sealed class BasicLevelSuite : IBenchSuite
{
    private const int Level = 60;
    /// <summary>The player's scripted army: rows of every kind, about as many units as the enemy's.</summary>
    public const string Army = "Ranger1 25 z-6, Ranger1 20 z-5, Knight1 25 z-2, Knight1 25 z-1, Cavalier 20 z0, DragonLord 2 z1";

    public IEnumerable<string> Names =>
    [
        "basic.level60.sim.ms", "basic.level60.sim.worst.ms", "basic.level60.alloc_bytes", "basic.level60.draw.fps",
        "basic.heaviest.level", "basic.heaviest.units",
    ];

    public void Run(BenchReport report)
    {
        if (report.Wants("basic.heaviest.level") || report.Wants("basic.heaviest.units"))
        {
            int heaviest = 1;
            for (int level = 1; level <= FormationTable.DesignedLevels; level++)
                if (FormationTable.UnitCount(level) > FormationTable.UnitCount(heaviest)) heaviest = level;
            report.Add("basic.heaviest.level", heaviest, "level");
            report.Add("basic.heaviest.units", FormationTable.UnitCount(heaviest), "units");
        }

        if (report.Wants("basic.level60.sim.ms") || report.Wants("basic.level60.alloc_bytes"))
        {
            // A first battle fought through, so every path of a fight is compiled before anything is measured.
            using (var warm = LevelBattle.Start(Level, Army)) warm.Host.StepSeconds(15f);
            using var battle = LevelBattle.Start(Level, Army);
            var host = battle.Host;
            host.StepSeconds(2f); // the armies on the move
            const int frames = 600; // ten seconds: the lines meet and the melee starts
            double worst = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            report.Add("basic.level60.sim.ms", sw.Elapsed.TotalMilliseconds / frames, "ms");
            report.Add("basic.level60.sim.worst.ms", worst, "ms");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) host.Step();
            report.Add("basic.level60.alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0, "bytes/frame");
            Console.Error.WriteLine($"basic.level60: {battle.Alive(TeamType.Team1)} vs {battle.Alive(TeamType.Team2)} standing after {host.World.Time.time:0.0} s, phase {GameManager.GameMode}");
        }

        if (!report.Wants("basic.level60.draw.fps")) return;
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"basic.level60.draw.fps: skipped, {why} (run under xvfb-run -s \"-screen 0 1280x1024x24\")");
            return;
        }
        using (var shown = LevelBattle.Start(Level, Army))
        {
            using var window = DesktopHost.TryOpen(shown.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
            if (window is null) { Console.Error.WriteLine($"basic.level60.draw.fps: skipped, {error}"); return; }
            window.Loop.Input = null;
            for (int i = 0; i < 120; i++) window.Frame();
            const int frames = 300;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) window.Frame();
            report.Add("basic.level60.draw.fps", frames / sw.Elapsed.TotalSeconds, "fps");
        }
    }
}
