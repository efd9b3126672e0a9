using Mirovale.Content.Sandbox;
using Mirovale.Content.Testing;
using Mirovale.Engine.Raylib;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Where a drawn frame of a large battle goes, under whatever GL the display offers (Xvfb: software):
/// stepping the world (simulation and render list), handing the scene to GL, and presenting (where a
/// software GL finishes rasterising), in mean milliseconds over the frames; with the draw calls,
/// batches, instances and triangles of the last frame. Skipped without a display.
/// </summary>
public sealed class DrawSplitSuite : IBenchSuite
{
    private static readonly int[] Sizes = [500, 1000];

    private static string Key(int n) => $"battle.scale.{n}v{n}.draw.split";

    public IEnumerable<string> Names => Sizes.Select(Key);

    public void Run(BenchReport report)
    {
        foreach (int n in Sizes)
            if (report.Wants(Key(n))) Split(report, n);
    }

    private static void Split(BenchReport report, int n)
    {
        string key = Key(n);
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"{key}: skipped, {why}");
            return;
        }
        using var battle = SandboxBattle.Start(SandboxSetup.Mixed(n));
        using var window = DesktopHost.TryOpen(battle.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
        if (window is null) { Console.Error.WriteLine($"{key}: skipped, {error}"); return; }
        for (int i = 0; i < 60; i++) window.Frame();
        const int frames = 300;

        double step = 0, submit = 0, present = 0;
        for (int i = 0; i < frames; i++)
        {
            window.Frame();
            var t = window.LastFrameTimes;
            step += t.StepMs;
            submit += t.SubmitMs;
            present += t.PresentMs;
        }
        report.Add(key + ".step_ms", step / frames, "ms");
        report.Add(key + ".submit_ms", submit / frames, "ms");
        report.Add(key + ".present_ms", present / frames, "ms");
        report.Add(key + ".frame_ms", (step + submit + present) / frames, "ms");
        report.Add(key + ".draw_calls", window.DrawCalls, "calls");
        var frame = battle.World.GetSystem<RenderSystem>().Frame;
        int batches = 0, instances = 0, triangles = 0, shadows = 0, particles = 0;
        for (int v = 0; v < frame.Count; v++)
        {
            var view = frame[v];
            foreach (var b in view.Batches) if (b.Count > 0) batches++;
            instances += view.InstanceCount;
            triangles += view.TriangleCount;
            shadows += view.ShadowCount;
            particles += view.ParticleCount;
        }
        report.Add(key + ".batches", batches, "batches");
        report.Add(key + ".instances", instances, "instances");
        report.Add(key + ".triangles", triangles, "triangles");
        report.Add(key + ".shadows", shadows, "shadows");
        report.Add(key + ".particles", particles, "quads");
    }
}
