/*
 * Measures how fast a crowd of small models is drawn, and what it costs to prepare a frame without
 * drawing it. BuildField fills a world with a camera, a light, a ground and n moving units, and
 * both measurements start from it. Run takes the build figures first, since they need no window,
 * then opens a window for each pairing of crowd size and drawing mode. Panel supplies the same
 * small interface on top of each drawn frame.
 */
using System.Diagnostics;
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.Raylib;
using Mirovale.Engine.Raylib.Rendering;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Frames per second drawing crowds of low-poly units (four parts each, walking) with the interface
/// on top, in the default 540 x 960 window under whatever GL the display offers (Xvfb: software),
/// with the parts merged on the CPU (the default), instanced per mesh and one draw call per part; and
/// the cost of building the frame's render list.
/// </summary>
public sealed class DrawSuite : IBenchSuite
{
    /// <summary>
    /// Names and Run both loop over these sizes. The triangle and allocation figures are tied to
    /// the 1000 entry, so they would vanish if it were removed.
    /// </summary>
    private static readonly int[] Counts = [100, 300, 1000, 3000];

    /// <summary>
    /// The program skips a suite when none of these names contains the filter, so each string must
    /// match the one Run reports under.
    /// </summary>
    public IEnumerable<string> Names
    {
        get
        {
            foreach (int n in Counts)
            {
                yield return $"draw.units.{n}.merged.fps";
                yield return $"draw.units.{n}.instanced.fps";
                yield return $"draw.units.{n}.per_part.fps";
            }
            yield return "draw.units.1000.triangles";
            yield return "draw.frame.1000.alloc_bytes";
            yield return "render.build.1000.ms";
            yield return "render.build.1000.alloc_bytes";
        }
    }

    private sealed class Walker : MonoBehaviour
    {
        public float phase;
        /// <summary>
        /// Moves the unit every frame so that no transform stays still between frames. The height
        /// follows the absolute sine, so it bobs between 0 and 0.08 and never sinks below the
        /// ground, while X and Z keep the place in the grid. The heading sways 20 degrees either
        /// way.
        /// </summary>
        protected override void Update()
        {
            phase += Time.deltaTime;
            var p = transform.localPosition;
            transform.localPosition = new Vector3(p.X, MathF.Abs(MathF.Sin(phase * 6f)) * 0.08f, p.Z);
            transform.localEulerAngles = new Vector3(0, MathF.Sin(phase) * 20f, 0);
        }
    }

    /// <summary>
    /// One model serves the whole crowd; units differ only in the part colours set on their
    /// renderers. BuildField recolours "body" and "hat" by these names.
    /// </summary>
    private static readonly Model Unit = new ModelBuilder("Knight")
        .Box("body", new Vector3(0.5f, 0.6f, 0.32f), new Vector3(0, 0.45f, 0), new Color(0.22f, 0.45f, 0.95f))
        .Box("head", new Vector3(0.3f, 0.3f, 0.3f), new Vector3(0, 0.92f, 0), new Color(0.98f, 0.82f, 0.66f))
        .Cone("hat", 0.22f, 0.3f, new Vector3(0, 1.2f, 0), new Color(0.22f, 0.45f, 0.95f))
        .Box("weapon", new Vector3(0.06f, 0.7f, 0.06f), new Vector3(0.33f, 0.6f, 0.1f), new Color(0.78f, 0.8f, 0.85f), new Vector3(20, 0, 0))
        .Build();

    private static void BuildField(World world, int n)
    {
        // The objects below are created without naming a world, so this one has to be current
        // before the first of them.
        world.MakeCurrent();
        // The smallest square grid that holds n units; the last row may be part empty. For 1000
        // the side is 32 and half is 12.8, and the last row holds 8 units.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        const float spacing = 0.8f;
        float half = side * spacing / 2f;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // Back far enough that the whole crowd is in view.
        cam.transform.position = new Vector3(0, 6 + half * 1.6f, -4 - half * 1.6f);
        cam.transform.eulerAngles = new Vector3(45, 0, 0);
        cam.AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.model = Model.FromMesh("Ground", Primitives.Box(new Vector3(half * 2 + 10, 0.2f, half * 2 + 10)), new Color(0.47f, 0.74f, 0.36f));
        ground.transform.position = new Vector3(0, -0.1f, 0);
        ground.castShadows = false;
        var red = new Color(0.92f, 0.25f, 0.2f);
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Knight");
            go.transform.position = new Vector3(-half + (i % side) * spacing, 0, -half + (i / side) * spacing);
            var r = go.AddComponent<MeshRenderer>();
            r.model = Unit;
            // Rows from the middle of the grid onwards turn red and the rest keep the model's
            // blue. With 1000 units, rows 16 to 31 are red, which makes 488 of them.
            if (i / side >= side / 2) { r.SetPartColor("body", red); r.SetPartColor("hat", red); }
            // Different starting phases keep the units from bobbing and turning in step.
            go.AddComponent<Walker>().phase = i * 0.37f;
        }
    }

    private static UiDrawList Panel(UiDrawList list)
    {
        // The caller passes the same list every frame, so it must be emptied first or the commands
        // would pile up.
        list.Clear();
        list.Add(new UiDrawCommand { Kind = UiCommandKind.Quad, Rect = new Rect(90, 80, 900, 220), Color = new Color(0.1f, 0.15f, 0.3f, 0.85f), Uv = new Rect(0, 0, 1, 1) });
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Quad, Rect = new Rect(190, 220, 700, 50), Color = new Color(0.3f, 0.85f, 0.3f), Uv = new Rect(0, 0, 1, 1),
            ImageType = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.6f,
        });
        // The run goes in before the text command because that command refers to it by the index
        // returned here.
        int run = list.AddRun(new UiTextRun { Text = "Level 12   Gold 4,250", Color = Color.white, Size = 64 });
        list.Add(new UiDrawCommand { Kind = UiCommandKind.Text, Rect = new Rect(90, 90, 900, 110), RunStart = run, RunCount = 1, FontSize = 64, Alignment = TextAnchor.MiddleCenter, LineSpacing = 1 });
        list.Add(new UiDrawCommand { Kind = UiCommandKind.Quad, Rect = new Rect(340, 1620, 400, 160), Color = new Color(1f, 0.72f, 0.1f), Uv = new Rect(0, 0, 1, 1) });
        return list;
    }

    public void Run(BenchReport report)
    {
        RunBuild(report);
        if (DesktopHost.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"draw.units.*: skipped, {why} (run under xvfb-run -s \"-screen 0 1280x1024x24\")");
            return;
        }
        foreach (int n in Counts)
            foreach (var drawing in new[] { PartDrawing.Merged, PartDrawing.Instanced, PartDrawing.PerPart })
            {
                string mode = drawing switch { PartDrawing.Merged => "merged", PartDrawing.Instanced => "instanced", _ => "per_part" };
                string name = $"draw.units.{n}.{mode}.fps";
                if (!report.Wants(name)) continue;
                // A fresh world and window for each pairing, disposed at the end of the pass, so
                // nothing built for one mode carries over into the next.
                using var game = new GameHost();
                BuildField(game.World, n);
                using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Audio = false, Unthrottled = true }, out var error);
                // A window that fails to open ends the whole suite, not just this pairing.
                if (host is null) { Console.Error.WriteLine($"{name}: skipped, {error}"); return; }
                host.PartDrawing = drawing;
                var list = new UiDrawList();
                host.Interface = () => Panel(list);
                for (int i = 0; i < 20; i++) host.Frame();
                // The slowest pairing gets fewer frames to keep the run short. The figure is
                // frames divided by seconds, so it stays comparable with the others.
                int frames = n >= 3000 && drawing == PartDrawing.PerPart ? 40 : 120;
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < frames; i++) host.Frame();
                report.Add(name, frames / sw.Elapsed.TotalSeconds, "fps");
                // Reuses the crowd and window already set up for this pairing. The field has a
                // single camera, so its view is read at index 0.
                if (n == 1000 && drawing == PartDrawing.Merged)
                {
                    report.Add("draw.units.1000.triangles", game.World.GetSystem<RenderSystem>().Frame[0].TriangleCount, "triangles");
                    report.Add("draw.frame.1000.alloc_bytes", BenchReport.MeasureBytes(10, 60, () => host.Frame()), "bytes/frame");
                }
            }
    }

    private static void RunBuild(BenchReport report)
    {
        if (!report.Wants("render.build.1000.ms") && !report.Wants("render.build.1000.alloc_bytes")) return;
        using var game = new GameHost();
        BuildField(game.World, 1000);
        var sys = game.World.GetSystem<RenderSystem>();
        sys.BuildEachFrame = true;
        game.Step(5);
        // The time covers Build alone, called directly, while the bytes below cover a whole step,
        // including each Walker's Update.
        report.Add("render.build.1000.ms", BenchReport.MeasureMs(30, 300, sys.Build), "ms");
        report.Add("render.build.1000.alloc_bytes", BenchReport.MeasureBytes(30, 300, () => game.Step()), "bytes/frame");
    }
}
