using System.Diagnostics;
using Mirovale.Engine;
using Mirovale.Engine.Raylib;
using Mirovale.Content.Testing;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// A mixed battle of 200 against 200 (knights, cavalry and rangers a side) in the battle sandbox:
/// milliseconds per frame of simulation while the armies close and fight, its allocations, and the
/// frames per second drawn in the default window (skipped without a display).
/// </summary>
public sealed class BattleSuite : IBenchSuite
{
    private const string Setup = "mixed200";

    public IEnumerable<string> Names =>
    [
        "battle.mixed.200v200.sim.ms", "battle.mixed.200v200.sim.worst.ms", "battle.mixed.200v200.alloc_bytes",
        "battle.mixed.200v200.draw.fps", "battle.mixed.200v200.triangles",
    ];

    public void Run(BenchReport report)
    {
        if (report.Wants("battle.mixed.200v200.sim.ms") || report.Wants("battle.mixed.200v200.alloc_bytes"))
        {
            // A first battle fought through, so the runtime has compiled every path of a fight
            // (deaths, projectiles, effects) in its optimised form before anything is measured.
            using (var warm = SandboxBattle.Start(Setup)) warm.Host.Step(60 * 15);
            using var battle = SandboxBattle.Start(Setup);
            var host = battle.Host;
            host.Step(120); // the armies on the move
            // Six seconds of battle at 60 frames a second: the lines meet and the melee starts.
            var sw = Stopwatch.StartNew();
            const int frames = 360;
            double worst = 0;
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            report.Add("battle.mixed.200v200.sim.ms", sw.Elapsed.TotalMilliseconds / frames, "ms");
            report.Add("battle.mixed.200v200.sim.worst.ms", worst, "ms");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) host.Step();
            report.Add("battle.mixed.200v200.alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0, "bytes/frame");
            Console.Error.WriteLine($"battle.mixed.200v200: {battle.Alive(Game.TeamType.Team1)} vs {battle.Alive(Game.TeamType.Team2)} standing after {host.World.Time.time:0.0} s");
        }

        if (!report.Wants("battle.mixed.200v200.draw.fps") && !report.Wants("battle.mixed.200v200.triangles")) return;
        var fps = DrawnFps(Setup, "battle.mixed.200v200.draw.fps", out int tris);
        if (double.IsNaN(fps)) return;
        report.Add("battle.mixed.200v200.draw.fps", fps, "fps");
        report.Add("battle.mixed.200v200.triangles", tris, "triangles");
    }

    public static double DrawnFps(string setup, string name) => DrawnFps(setup, name, out _);

    /// <summary>Frames per second of the battle drawn in the default window, unthrottled; NaN (with the reason on the error stream) without a display.</summary>
    public static double DrawnFps(string setup, string name, out int triangles)
    {
        triangles = 0;
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"{name}: skipped, {why} (run under xvfb-run -s \"-screen 0 1280x1024x24\")");
            return double.NaN;
        }
        using var battle = SandboxBattle.Start(setup);
        using var window = DesktopHost.TryOpen(battle.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
        if (window is null) { Console.Error.WriteLine($"{name}: skipped, {error}"); return double.NaN; }
        for (int i = 0; i < 60; i++) window.Frame();
        const int frames = 300;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) window.Frame();
        double fps = frames / sw.Elapsed.TotalSeconds;
        var frame = battle.World.GetSystem<RenderSystem>().Frame;
        for (int v = 0; v < frame.Count; v++) triangles += frame[v].TriangleCount;
        return fps;
    }
}
