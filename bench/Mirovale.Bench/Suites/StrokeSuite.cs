using System.Diagnostics;
using System.Numerics;
using Mirovale.Content;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// What drawing costs: classifying a 200-point stroke, one frame of a battle (headless, with the
/// render list and the interface's draw list built as in the window) while a
/// 500-point stroke is held with its live preview, and a whole 500-point stroke drawn through the
/// pointer, per recorded point (the drags; the press, which makes the stroke object, is reported
/// apart, and the release's cloning of units is not counted).
/// Goal: 0 bytes per point and per preview frame.
/// </summary>
public sealed class StrokeSuite : IBenchSuite
{
    public IEnumerable<string> Names =>
    [
        "stroke.classify.200.us", "stroke.classify.200.alloc_bytes",
        "stroke.preview.500.frame.us", "stroke.preview.500.frame.alloc_bytes", "stroke.preview.500.plan.us",
        "stroke.draw.500.per_point.us", "stroke.draw.500.per_point.alloc_bytes", "stroke.draw.press.us", "stroke.draw.press.alloc_bytes",
    ];

    public void Run(BenchReport report)
    {
        if (report.Wants("stroke.classify")) Classify(report);
        if (report.Wants("stroke.preview") || report.Wants("stroke.draw")) Drawn(report);
    }

    private static void Classify(BenchReport report)
    {
        // A loop of 200 recorded points (a meteor): every rule up to the loop's turns is evaluated.
        var rendered = new Vector3[201];
        for (int i = 0; i < rendered.Length; i++)
        {
            float a = i / 200f * 6.0f;
            rendered[i] = new Vector3(MathF.Sin(a) * 4f, 0, -MathF.Cos(a) * 4f);
        }
        Vector3[] recorded = [rendered[0], .. rendered[2..]];
        var middle = rendered[rendered.Length / 2];
        SoldierType? sink = null;
        const int calls = 200_000;
        double ms = BenchReport.MeasureMs(20_000, calls, () => sink = StrokeShape.Classify(recorded, rendered.Length, middle));
        report.Add("stroke.classify.200.us", ms * 1000.0, "us");
        report.Add("stroke.classify.200.alloc_bytes", BenchReport.MeasureBytes(20_000, calls, () => sink = StrokeShape.Classify(recorded, rendered.Length, middle)), "bytes/call");
        if (sink is null) Console.Error.WriteLine("stroke.classify: no class");
    }

    private static void Drawn(BenchReport report)
    {
        using var host = BattleHost();
        // Frames build the render list as the window's do: the ribbon is laid out again every frame.
        host.World.GetSystem<RenderSystem>().BuildEachFrame = true;
        var draw = GamePlayController.Instance!.DrawManager!;
        var path = Serpentine(500);
        var screen = Array.ConvertAll(path, p => ScreenOf(host, p));

        // Warm-up strokes: every path of drawing and the preview compiled before anything is measured.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < BenchReport.MinimumWarmUp) { DrawStroke(host, screen); Abandon(host); }

        // A whole stroke: the press (the stroke object is made, its buffers reserved once), then the drags.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Press(host, screen);
        double pressMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long pressBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        t0 = Stopwatch.GetTimestamp();
        Drags(host, screen);
        double dragMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int points = draw.currentLine?.listPos.Count ?? 0;
        if (points < 400) Console.Error.WriteLine($"stroke.draw: only {points} points recorded");
        report.Add("stroke.draw.500.per_point.us", dragMs * 1000.0 / Math.Max(1, points), "us/point");
        report.Add("stroke.draw.500.per_point.alloc_bytes", bytes / (double)Math.Max(1, points), "bytes/point");
        report.Add("stroke.draw.press.us", pressMs * 1000.0, "us");
        report.Add("stroke.draw.press.alloc_bytes", pressBytes, "bytes");

        // Held at the end of the stroke: each frame classifies it again for the preview.
        var last = screen[^1];
        int k = 0;
        Action frame = () => { host.Pointer.MoveMouse(last + new Vector2(0, (k++ & 1) * 0.5f)); host.Step(); Interface(host); };
        report.Add("stroke.preview.500.frame.us", BenchReport.MeasureMs(120, 600, frame) * 1000.0, "us/frame");
        report.Add("stroke.preview.500.frame.alloc_bytes", BenchReport.MeasureBytes(120, 600, frame), "bytes/frame");
        StrokePlan plan = default;
        report.Add("stroke.preview.500.plan.us", BenchReport.MeasureMs(10_000, 100_000, () => plan = draw.PreviewPlan()) * 1000.0, "us");
        Console.Error.WriteLine($"stroke.preview.500: {points} points, the preview reads {plan.Kind} x{plan.Count}");
        Abandon(host);
    }

    // A basic-mode battle at level 6, in the Combat phase, nobody on the field, with ink for a whole
    // 500-point stroke that is still counted (the label and the preview show numbers, not "∞").
    private static GameHost BattleHost()
    {
        var clock = new DateTime(2025, 2, 5, 10, 0, 0);
        var host = new GameHost(clock: () => clock);
        host.Boot(MirovaleGame.Register);
        host.Step();
        GameManager.Instance!.PlayerData.LevelMapBasic.Level = 6;
        GameManager.Instance.PlayBtn();
        host.StepUntil(() => GamePlayController.Instance is not null && LevelLoader.Instance?.isLoading == false, 600);
        host.Step(5);
        GamePlayController.isTutorial = false;
        GameManager.GameMode = GameMode.Combat;
        var ink = GamePlayController.Instance!.InkController!;
        ink.maxInkTemp = ink.MaxInk = StrokeInk;
        return host;
    }

    private static void DrawStroke(GameHost host, Vector2[] screen)
    {
        Press(host, screen);
        Drags(host, screen);
    }

    // The press frame and the next (the stroke's first-activation step).
    private static void Press(GameHost host, Vector2[] screen)
    {
        host.Pointer.PressMouse(screen[0]);
        host.Step();
        host.Step();
    }

    private static void Drags(GameHost host, Vector2[] screen)
    {
        for (int i = 1; i < screen.Length; i++)
        {
            host.Pointer.MoveMouse(screen[i]);
            host.Step();
            Interface(host);
        }
    }

    // The window draws the interface every frame: the ink label and the preview's texts change with each point.
    private static void Interface(GameHost host) => host.World.GetSystem<UiSystem>().BuildDrawList();

    private const int StrokeInk = 10000;

    // Lets go of the stroke without spawning it (the battle ends for a frame), so the field stays
    // empty, and fills the ink again for the next stroke.
    private static void Abandon(GameHost host)
    {
        var ink = GamePlayController.Instance!.InkController!;
        ink.MaxInk = ink.maxInkTemp;
        GameManager.GameMode = GameMode.GameOver;
        host.Step();
        host.Pointer.ReleaseMouse();
        host.Step();
        GameManager.GameMode = GameMode.Combat;
        host.Step();
    }

    // Rows across the field, 0.36 apart along the path.
    private static Vector3[] Serpentine(int n)
    {
        var pts = new Vector3[n];
        const float step = 0.36f, half = 5.5f;
        int perRow = (int)(2 * half / step);
        for (int i = 0; i < n; i++)
        {
            int row = i / perRow, col = i % perRow;
            float x = -half + col * step;
            if (row % 2 == 1) x = -x;
            pts[i] = new Vector3(x, 0, -8f + row * 0.8f + (col == perRow - 1 ? 0.4f : 0f));
        }
        return pts;
    }

    private static Vector2 ScreenOf(GameHost host, Vector3 ground)
    {
        host.World.MakeCurrent();
        var p = Camera.main!.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }
}
