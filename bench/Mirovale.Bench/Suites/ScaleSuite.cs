using System.Diagnostics;
using Mirovale.Content.Sandbox;
using Mirovale.Engine;
using Mirovale.Content.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// How battle cost grows with the armies: sandbox battles of knights, cavalry and rangers 3:1:1 a
/// side at 100, 200, 500 and 1,000 a side. After two seconds of marching, the mean, the median, the
/// 99th percentile and the worst simulation frame over the next six seconds (the lines meet, the
/// re-target frames come; the median shows what a noisy machine does to the mean), the time per
/// frame spent in calls to the worker pool (MIROVALE_THREADS sets their count) and, of that, waiting
/// for workers to finish their last chunks, the methods compiled meanwhile (on the simulation thread,
/// whose frame waits for them, and in the whole process) with the compile time, the timed frames
/// that allocated, then the bytes allocated per frame (then again twenty seconds in, once every pool has grown); the 500-a-side frame split by stage, system and behaviour; the drawn
/// frames per second at 500 and 1,000 a side (skipped without a display). The state hash after
/// those 480 frames goes to the error stream, to compare with the one the tests recorded, and so
/// do the worst frames (with the collections and compilations in them) and the frames that
/// allocated; MIROVALE_SCALE_FRAMES=FOLDER profiles the timed frames and writes one CSV row a frame
/// there; MIROVALE_SCALE_COLD=1 skips the warm-up and times the battle from its first frame. The
/// time to set each battle up (boot to the armies standing) is a figure of its own.
/// </summary>
public sealed class ScaleSuite : IBenchSuite
{
    private static readonly int[] Sizes = [100, 200, 500, 1000];
    private const int March = 120, Frames = 360, AllocFrames = 120, PhaseSize = 500;
    // Twenty seconds in, every pool (projectiles and effects) has grown to what the battle needs.
    private const int SteadyFrom = 60 * 20;
    private static readonly int[] DrawSizes = [500, 1000];

    private static string Key(int n) => $"battle.scale.{n}v{n}";

    public IEnumerable<string> Names =>
        Sizes.SelectMany(n => new[] { Key(n) + ".setup.ms", Key(n) + ".sim.ms", Key(n) + ".sim.worst.ms", Key(n) + ".sim.median.ms", Key(n) + ".sim.p99.ms", Key(n) + ".sim.workers.ms", Key(n) + ".sim.workers.wait.ms", Key(n) + ".sim.compiled", Key(n) + ".sim.compiled.all", Key(n) + ".sim.jit.ms", Key(n) + ".sim.alloc_frames", Key(n) + ".alloc_bytes", Key(n) + ".alloc_bytes.steady" })
            .Append("battle.scale.cost_ratio.1000v100")
            .Append("battle.scale.code_warm.ms").Append("battle.scale.code_warm.methods")
            .Append(Key(PhaseSize) + ".phase")
            .Concat(DrawSizes.Select(n => Key(n) + ".draw.fps"));

    public void Run(BenchReport report)
    {
        bool warmed = false;
        CodeWarmUp? codeWarm = null;
        var mean = new Dictionary<int, double>();
        foreach (int n in Sizes)
        {
            if (!report.Wants(Key(n) + ".sim") && !report.Wants(Key(n) + ".alloc_bytes") && !report.Wants("battle.scale.cost_ratio")) continue;
            if (codeWarm is null)
            {
                // As the executable does when it starts; a player sees the home screen meanwhile.
                codeWarm = World.WarmCodeInBackground(typeof(World).Assembly, typeof(Game.Human).Assembly, typeof(SandboxSetup).Assembly);
                codeWarm.Wait(TimeSpan.FromMinutes(1));
                report.Add("battle.scale.code_warm.ms", codeWarm.Elapsed.TotalMilliseconds, "ms");
                report.Add("battle.scale.code_warm.methods", codeWarm.Methods, "methods");
                Console.Error.WriteLine($"battle.scale.code_warm: {codeWarm.Methods} methods compiled ahead in {codeWarm.Elapsed.TotalMilliseconds:0} ms, {codeWarm.Refused} left to their first call");
            }
            if (!warmed && !Cold)
            {
                // One battle fought through first, so every path of a fight is compiled in its optimised form.
                using (var warm = SandboxBattle.Start(SandboxSetup.Mixed(200)))
                {
                    warm.Host.Step(60 * 10);
                    // The timed frames of a profiled run take the profile's own path: compiled here
                    // too, or its compiles land in the first timed frames and look like the battle's.
                    if (FrameLog.CsvFolder is not null) warm.World.Profile = new FrameProfile();
                    warm.Host.Step(60 * 5);
                    warm.World.Profile = null;
                }
                warmed = true;
            }
            long setUp = Stopwatch.GetTimestamp();
            using var battle = SandboxBattle.Start(SandboxSetup.Mixed(n));
            report.Add(Key(n) + ".setup.ms", Stopwatch.GetElapsedTime(setUp).TotalMilliseconds, "ms");
            var host = battle.Host;
            // A cold run times the march too: the first frames of a battle are where its code is compiled.
            int frames = Cold ? March + Frames : Frames;
            if (!Cold) host.Step(March);
            string? csv = FrameLog.CsvFolder;
            var profile = csv is null ? null : new FrameProfile();
            var log = new FrameLog(frames, profile);
            battle.World.Profile = profile;
            using var jit = csv is null ? null : new JitWatch();
            jit?.Start();
            double worst = 0, total = 0;
            var workers = battle.World.Workers;
            long calls0 = workers.Calls;
            var inCalls0 = workers.CallTime;
            var waited0 = workers.WaitTime;
            long simCompiled0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long allCompiled0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            var jitTime0 = System.Runtime.JitInfo.GetCompilationTime();
            for (int i = 0; i < frames; i++)
            {
                float fixedBefore = battle.World.Time.fixedTime;
                log.Begin();
                host.Step();
                double ms = log.End(battle.World.Time.frameCount, FixedSteps(battle.World, fixedBefore));
                total += ms;
                worst = Math.Max(worst, ms);
            }
            battle.World.Profile = null;
            // Code compiled while the battle ran: on the simulation thread (its frame waits for it),
            // and in the whole process (the runtime's background recompiles take a core meanwhile).
            report.Add(Key(n) + ".sim.compiled", System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - simCompiled0, "methods");
            report.Add(Key(n) + ".sim.compiled.all", System.Runtime.JitInfo.GetCompiledMethodCount() - allCompiled0, "methods");
            report.Add(Key(n) + ".sim.jit.ms", (System.Runtime.JitInfo.GetCompilationTime() - jitTime0).TotalMilliseconds, "ms");
            mean[n] = total / frames;
            report.Add(Key(n) + ".sim.ms", mean[n], "ms");
            report.Add(Key(n) + ".sim.worst.ms", worst, "ms");
            report.Add(Key(n) + ".sim.median.ms", log.PercentileMs(0.5), "ms");
            report.Add(Key(n) + ".sim.p99.ms", log.PercentileMs(0.99), "ms");
            report.Add(Key(n) + ".sim.workers.ms", (workers.CallTime - inCalls0).TotalMilliseconds / frames, "ms");
            report.Add(Key(n) + ".sim.workers.wait.ms", (workers.WaitTime - waited0).TotalMilliseconds / frames, "ms");
            Console.Error.WriteLine(FormattableString.Invariant(
                $"{Key(n)}: {workers.Threads} simulation threads, {(workers.Calls - calls0) / (double)frames:0.0} calls to the workers a frame"));
            log.PrintWorst(Key(n));
            // The first seconds of a battle (the lines meet, the first shots, the first deaths) allocate nothing either.
            report.Add(Key(n) + ".sim.alloc_frames", log.AllocatingFrames, "frames");
            log.PrintAllocating(Key(n) + ".sim");
            if (jit is not null) log.PrintCompiled(Key(n), jit.Stop());
            if (csv is not null)
            {
                Directory.CreateDirectory(csv);
                log.WriteCsv(Path.Combine(csv, Key(n) + ".csv"));
            }
            Console.Error.WriteLine($"{Key(n)}: state hash after {March + Frames} frames {BattleStateHash.Of(battle.World):X16}");
            report.Add(Key(n) + ".alloc_bytes", AllocatedPerFrame(battle, Key(n) + ".alloc_bytes"), "bytes/frame");
            if (report.Wants(Key(n) + ".alloc_bytes.steady"))
            {
                host.Step(SteadyFrom - (March + Frames + AllocFrames));
                report.Add(Key(n) + ".alloc_bytes.steady", AllocatedPerFrame(battle, Key(n) + ".alloc_bytes.steady"), "bytes/frame");
            }
            Console.Error.WriteLine($"{Key(n)}: {battle.Alive(Game.TeamType.Team1)} vs {battle.Alive(Game.TeamType.Team2)} standing after {host.World.Time.time:0.0} s");
        }
        if (mean.TryGetValue(100, out var small) && mean.TryGetValue(1000, out var large))
            report.Add("battle.scale.cost_ratio.1000v100", large / small, "x");

        if (report.Wants(Key(PhaseSize) + ".phase")) Phases(report);
        foreach (int n in DrawSizes)
            if (report.Wants(Key(n) + ".draw.fps"))
                {
                    double fps = BattleSuite.DrawnFps(SandboxSetup.Mixed(n), Key(n) + ".draw.fps");
                    if (!double.IsNaN(fps)) report.Add(Key(n) + ".draw.fps", fps, "fps");
                }
    }

    /// <summary>
    /// MIROVALE_SCALE_COLD=1: no warm-up battle, and the timed frames start with the battle's first:
    /// the figures of a player's first big battle after starting the game.
    /// </summary>
    private static bool Cold => Environment.GetEnvironmentVariable("MIROVALE_SCALE_COLD") == "1";

    private static int FixedSteps(World world, float fixedBefore) =>
        (int)MathF.Round((world.Time.fixedTime - fixedBefore) / world.Time.fixedDeltaTime);

    /// <summary>Mean bytes allocated per frame over the next frames; the frames that allocated go to the error stream.</summary>
    private static double AllocatedPerFrame(SandboxBattle battle, string name)
    {
        var log = new FrameLog(AllocFrames, null);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocFrames; i++)
        {
            log.Begin();
            battle.Host.Step();
            log.End(battle.World.Time.frameCount);
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)AllocFrames;
        log.PrintAllocating(name);
        return perFrame;
    }

    /// <summary>The same frames at 500 a side, timed (and their allocations counted) by stage, system and behaviour type; the timing itself costs a little.</summary>
    private static void Phases(BenchReport report)
    {
        using var battle = SandboxBattle.Start(SandboxSetup.Mixed(PhaseSize));
        battle.Host.Step(March);
        var profile = new FrameProfile();
        battle.World.Profile = profile;
        battle.Host.Step(Frames);
        battle.World.Profile = null;
        var key = Key(PhaseSize) + ".phase";
        foreach (var stage in Enum.GetValues<FrameProfile.Stage>())
            report.Add($"{key}.{stage.ToString().ToLowerInvariant()}.ms", profile.StageMs(stage), "ms");
        foreach (var (stage, part, ms) in profile.MeanMs())
            if (ms >= 0.01) report.Add($"{key}.{stage.ToString().ToLowerInvariant()}.{part}.ms", ms, "ms");
        foreach (var (stage, part, bytes) in profile.MeanBytes())
            report.Add($"{key}.{stage.ToString().ToLowerInvariant()}.{part}.alloc_bytes", bytes, "bytes/frame");
    }
}
