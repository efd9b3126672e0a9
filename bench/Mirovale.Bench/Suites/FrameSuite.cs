using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>Cost of the frame loop itself: many objects each with a frame update and a fixed update.</summary>
public sealed class FrameSuite : IBenchSuite
{
    public IEnumerable<string> Names => ["frame.objects.1000.ms", "frame.objects.10000.ms", "frame.objects.10000.alloc_bytes"];

    private sealed class Spinner : MonoBehaviour
    {
        public float angle, fixedAngle;
        protected override void Update() => angle += Time.deltaTime;
        protected override void FixedUpdate() => fixedAngle += Time.fixedDeltaTime;
    }

    public void Run(BenchReport report)
    {
        foreach (int n in new[] { 1000, 10000 })
        {
            if (!report.Wants($"frame.objects.{n}.ms") && !report.Wants($"frame.objects.{n}.alloc_bytes")) continue;
            using var host = new GameHost();
            for (int i = 0; i < n; i++) new GameObject("o" + i).AddComponent<Spinner>();
            // Frames of 1/50 s so every frame runs exactly one fixed step as well.
            host.FrameTime = 0.02f;
            report.Add($"frame.objects.{n}.ms", BenchReport.MeasureMs(60, 600, () => host.Step()), "ms");
            if (n == 10000)
                report.Add($"frame.objects.{n}.alloc_bytes", BenchReport.MeasureBytes(60, 600, () => host.Step()), "bytes/frame");
        }
    }
}
