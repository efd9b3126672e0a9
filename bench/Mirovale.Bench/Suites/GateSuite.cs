using System.Diagnostics;
using Mirovale.Content.Testing;
using Mirovale.Engine;
using Mirovale.Engine.Raylib;
using Mirovale.Game;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Map 25 of the gate mode played by a scripted player (a short stroke every quarter of a second,
/// lane after lane through its gates) whose soldiers are at their top level (the strongest crowd): the most units alive at once (the
/// multiplier gates' crowd at its peak, both sides, and the player's alone), the simulation's
/// milliseconds per frame over the whole play (mean and worst), and the frames per second drawn
/// in the default window from the peak on (skipped without a display). Also the bytes allocated
/// in the play and the collections per generation (the play's worst frames, with the collections in
/// them, go to the error stream), and the bytes one gate copy of a knight costs (copy, set-up,
/// activation), since the play's garbage is mostly such copies. The play runs at the game's pace
/// of collections (see World.CollectionPace); MIROVALE_GATE_PACE_KB=N sets another (0: the
/// runtime's own), MIROVALE_GATE_GC=1 tells each collection (generation, bytes promoted, pause) and
/// MIROVALE_GATE_PROFILE=1 splits the worst frames by stage and part. Three kinds of frame are
/// told apart (beside the stage changes, gate.map25.stage.ms: the worst frame that cleared more
/// than a hundred units at once): the worst frame in which a stone block broke (its release of new units), the worst
/// from the victory on (the fight's last frame and a second and a half after it, the game still
/// running under the victory screen), and the most bytes any one frame of the play allocated.
/// </summary>
public sealed class GateSuite : IBenchSuite
{
    private const int Map = 25;
    private const float PlaySeconds = 150f;
    private static readonly float[] Lanes = [-5f, 0f, 5f];
    /// <summary>Frames stepped after the victory (the game goes on under the victory screen).</summary>
    private const int AfterVictoryFrames = 90;

    public IEnumerable<string> Names =>
    [
        "gate.map25.peak_units", "gate.map25.peak_player_units", "gate.map25.sim.ms", "gate.map25.sim.worst.ms",
        "gate.map25.play.seconds", "gate.map25.draw.fps", "gate.map25.alloc_mb", "gate.map25.gc.gen0", "gate.map25.gc.gen1",
        "gate.map25.gc.gen2", "gate.map25.gc.paced", "gate.map25.gc.paced.waits", "gate.map25.gc.pause.worst.ms", "gate.map25.gc.pause.total.ms",
        "gate.map25.stage.ms", "gate.map25.stone.ms", "gate.map25.stone.bytes", "gate.map25.victory.ms", "gate.map25.frame.bytes.worst", "gate.copy.knight.bytes",
    ];

    public void Run(BenchReport report)
    {
        if (report.Wants("gate.copy")) CopyCost(report);
        if (!Names.Any(n => n.StartsWith("gate.map25", StringComparison.Ordinal) && report.Wants(n))) return;
        // The same play once through first, so every path of the fight (each stage, its change, the
        // end) runs optimised before it is measured.
        using (var warm = GateBattle.Start(Map, profile: TestProfiles.FullyUpgraded)) warm.Play(PlaySeconds, Lanes);

        int peak = 0, peakPlayer = 0, peakFrame = 0, frames = 0, worstFrame = 0;
        double total = 0, worst = 0, stoneMs = 0, victoryMs = 0, stageMs = 0;
        int lastAlive = 0, stageChanges = 0;
        long stoneBytes = 0, worstBytes = 0;
        float played;
        using (var battle = GateBattle.Start(Map, profile: TestProfiles.FullyUpgraded))
        {
            // The warm-up's world is garbage now: collect it before the clock runs, not during the play.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // The game's pace of collections unless MIROVALE_GATE_PACE_KB says otherwise (0: the runtime's own rhythm).
            battle.World.CollectionPace = long.TryParse(Environment.GetEnvironmentVariable("MIROVALE_GATE_PACE_KB"), out var kb) ? kb << 10 : WorldOptions.GameCollectionPace;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            int startFrame = battle.World.Time.frameCount;
            var prof = Environment.GetEnvironmentVariable("MIROVALE_GATE_PROFILE") is not { Length: > 0 } ? null : new FrameProfile();
            battle.World.Profile = prof;
            var log = new FrameLog((int)(PlaySeconds * 60) + 600, prof);
            int seen = gen0;
            // The collections' pauses frame by frame (all of a frame's, background ones' blocking parts too).
            double worstPause = 0;
            var pauseBefore = GC.GetTotalPauseDuration();
            var pauseLast = pauseBefore;
            bool verbose = Environment.GetEnvironmentVariable("MIROVALE_GATE_GC") is { Length: > 0 };
            // Every stone block of the maps, switched on or not yet, to tell the frames one breaks in.
            var stones = battle.World.FindObjectsOfType<StoneBlock>(includeInactive: true);
            int stonesLeft = stones.Length;
            var stoneFrames = new List<int>(stones.Length);
            long bytes = GC.GetAllocatedBytesForCurrentThread(), frameStart = bytes;
            log.Begin();
            battle.Play(PlaySeconds, Lanes, each: () =>
            {
                int frame = battle.World.Time.frameCount - startFrame;
                double ms = log.End(frame);
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                worstBytes = Math.Max(worstBytes, frameBytes);
                int standing = 0;
                foreach (var stone in stones)
                    if (stone != null) standing++;
                if (standing < stonesLeft)
                {
                    stonesLeft = standing;
                    stoneFrames.Add(frame);
                    stoneMs = Math.Max(stoneMs, ms);
                    stoneBytes = Math.Max(stoneBytes, frameBytes);
                }
                if (battle.Over) victoryMs = Math.Max(victoryMs, ms);
                total += ms;
                if (ms > worst) (worst, worstFrame) = (ms, frames);
                frames++;
                var pauseNow = GC.GetTotalPauseDuration();
                double paused = (pauseNow - pauseLast).TotalMilliseconds;
                pauseLast = pauseNow;
                worstPause = Math.Max(worstPause, paused);
                if (GC.CollectionCount(0) != seen)
                {
                    seen = GC.CollectionCount(0);
                    var gc = GC.GetGCMemoryInfo(GCKind.Any);
                    if (verbose) Console.Error.WriteLine(FormattableString.Invariant(
                        $"gate.map25: frame {frame} ({ms:0.0} ms): gen{gc.Generation} collection{(gc.Concurrent ? " (background)" : "")}, {gc.PromotedBytes / 1024.0 / 1024.0:0.0} MB promoted, the frame paused {paused:0.0} ms, heap {gc.HeapSizeBytes / 1024.0 / 1024.0:0.0} MB, full collections so far {GC.CollectionCount(2) - gen2}"));
                }
                int mine = battle.Alive(TeamType.Team1), all = mine + battle.Alive(TeamType.Team2);
                if (lastAlive - all > 100)
                {
                    stageMs = Math.Max(stageMs, ms);
                    stageChanges++;
                }
                lastAlive = all;
                peakPlayer = Math.Max(peakPlayer, mine);
                if (all > peak)
                {
                    peak = all;
                    peakFrame = battle.World.Time.frameCount - startFrame;
                }
                frameStart = GC.GetAllocatedBytesForCurrentThread();
                log.Begin(); // the counting above is not the simulation's
            });
            // The last Begin opened no frame; the counting between frames allocates nothing.
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            played = battle.World.Time.time;
            bool over = battle.Over;
            int victoryFrame = battle.World.Time.frameCount - startFrame;
            // The game under the victory screen (not counted in the play's figures above).
            for (int i = 0; i < AfterVictoryFrames && over; i++)
            {
                log.Begin();
                battle.Host.Step();
                victoryMs = Math.Max(victoryMs, log.End(battle.World.Time.frameCount - startFrame));
            }
            report.Add("gate.map25.alloc_mb", bytes / (1024.0 * 1024.0), "MB");
            report.Add("gate.map25.gc.gen0", GC.CollectionCount(0) - gen0, "collections");
            report.Add("gate.map25.gc.gen1", GC.CollectionCount(1) - gen1, "collections");
            report.Add("gate.map25.gc.gen2", GC.CollectionCount(2) - gen2, "collections");
            report.Add("gate.map25.gc.paced", battle.World.PacedCollections, "collections");
            report.Add("gate.map25.gc.paced.waits", battle.World.PaceWaits, "frames");
            report.Add("gate.map25.gc.pause.worst.ms", worstPause, "ms");
            report.Add("gate.map25.gc.pause.total.ms", (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds, "ms");
            report.Add("gate.map25.frame.bytes.worst", worstBytes, "bytes");
            if (stageChanges > 0) report.Add("gate.map25.stage.ms", stageMs, "ms");
            if (stonesLeft < stones.Length)
            {
                report.Add("gate.map25.stone.ms", stoneMs, "ms");
                report.Add("gate.map25.stone.bytes", stoneBytes, "bytes");
            }
            else Console.Error.WriteLine("gate.map25.stone: no stone block broke in the play");
            if (over) report.Add("gate.map25.victory.ms", victoryMs, "ms");
            log.PrintWorst("gate.map25");
            if (FrameLog.CsvFolder is { } folder) log.WriteCsv(Path.Combine(folder, "gate.map25.csv"));
            Console.Error.WriteLine($"gate.map25: {stageChanges} stage changes; stone blocks broke in frames {string.Join(", ", stoneFrames)}" + (over ? $"; the fight ended in frame {victoryFrame}" : ""));
            Console.Error.WriteLine($"gate.map25: {(battle.Over ? "over" : "still fighting")} after {frames} frames, peak of {peak} units at frame {peakFrame}, worst frame {worstFrame}, {battle.Alive(TeamType.Team1)} of the player's standing at the end, gate level now {GameManager.Instance?.GetLevelMapGateMode()}");
        }
        report.Add("gate.map25.peak_units", peak, "units");
        report.Add("gate.map25.peak_player_units", peakPlayer, "units");
        report.Add("gate.map25.sim.ms", frames > 0 ? total / frames : 0, "ms");
        report.Add("gate.map25.sim.worst.ms", worst, "ms");
        report.Add("gate.map25.play.seconds", played, "s");

        if (!report.Wants("gate.map25.draw.fps")) return;
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"gate.map25.draw.fps: skipped, {why} (run under xvfb-run -s \"-screen 0 1280x1024x24\")");
            return;
        }
        // The same play (same seed) up to the peak, then drawn with the fight going on.
        using var again = GateBattle.Start(Map, profile: TestProfiles.FullyUpgraded);
        int target = again.World.Time.frameCount + Math.Max(0, peakFrame - 30);
        again.Play(PlaySeconds, Lanes, until: () => again.World.Time.frameCount >= target);
        using var window = DesktopHost.TryOpen(again.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
        if (window is null) { Console.Error.WriteLine("gate.map25.draw.fps: skipped, " + error); return; }
        window.Loop.Input = null;
        for (int i = 0; i < 30; i++) window.Frame();
        const int drawn = 240;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < drawn; i++) window.Frame();
        report.Add("gate.map25.draw.fps", drawn / sw.Elapsed.TotalSeconds, "fps");
    }

    /// <summary>
    /// Bytes one knight copy costs as a gate makes it (copy, side and weapon set-up, switched on),
    /// from the strong template the fully upgraded player's gates use, averaged over many copies.
    /// </summary>
    private static void CopyCost(BenchReport report)
    {
        const int Warm = 50, Copies = 500;
        using var battle = GateBattle.Start(Map, profile: TestProfiles.FullyUpgraded);
        var template = ObjectPool.Instance?.SpawnKnightFromPool(default, "Knight1");
        var parent = GamePlayController.Instance?.SoldierPool;
        if (template is null || parent is null) { Console.Error.WriteLine("gate.copy.knight.bytes: no knight template or soldier parent"); return; }
        parent.EnsureChildCapacity(parent.childCount + Warm + Copies);
        void Copy()
        {
            var copy = Objects.Instantiate(template, parent);
            if (copy.GetComponent<Human>() is { } human)
            {
                human.UpdateTeam();
                human.UpdateMleeWeapon();
            }
            copy.SetActive(true);
        }
        for (int i = 0; i < Warm; i++) Copy();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Copies; i++) Copy();
        report.Add("gate.copy.knight.bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Copies, "bytes");
    }
}
