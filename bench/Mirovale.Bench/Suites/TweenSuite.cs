/*
 * Measures two tween loads, each in its own GameHost that is disposed before the next scenario
 * begins. Within a scenario one scene runs on through warm-up, then timing, then allocation
 * counting, so the order matters: the later figures rely on code and objects the earlier steps
 * have already exercised.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Cost of running tweens: a thousand endless ping-pong moves, and a thousand units that drop and
/// restart a turn toward their target every frame (the units' steering pattern).
/// </summary>
public sealed class TweenSuite : IBenchSuite
{
    public IEnumerable<string> Names =>
    [
        "tween.active.1000.ms", "tween.active.1000.alloc_bytes",
        "tween.restart.1000.ms", "tween.restart.1000.alloc_bytes",
    ];

    public void Run(BenchReport report)
    {
        if (report.Wants("tween.active.1000"))
        {
            using var host = new GameHost();
            for (int i = 0; i < 1000; i++)
            {
                var t = new GameObject("o" + i).transform;
                // The remainder binds before the product, so durations run from 1.0 to 1.6: i = 8
                // gives 1 + 1 * 0.1 = 1.1. Mixed durations keep the moves from all turning round
                // on the same frame.
                t.TweenMove(new Vector3(i, 1, 5), 1f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
            Warmup.For(1.5, () => host.Step());
            report.Add("tween.active.1000.ms", BenchReport.MeasureMs(60, 600, () => host.Step()), "ms");
            report.Add("tween.active.1000.alloc_bytes", BenchReport.MeasureBytes(60, 600, () => host.Step()), "bytes/frame");
        }
        if (report.Wants("tween.restart.1000"))
        {
            using var host = new GameHost();
            var units = new Transform[1000];
            for (int i = 0; i < units.Length; i++) units[i] = new GameObject("u" + i).transform;
            // Captured by Frame and never reset, so the targets keep changing across all three
            // runs.
            int frame = 0;
            void Frame()
            {
                frame++;
                for (int i = 0; i < units.Length; i++)
                {
                    var u = units[i];
                    // Without this, each unit would gain another unfinished turn every frame.
                    u.KillTweens();
                    // Z stays 1, so the direction is never zero length.
                    u.TweenRotate(MathUtil.LookRotation(new Vector3(MathF.Sin(frame + i), 0, 1)), 1f);
                }
                host.Step();
            }
            Warmup.For(1.5, Frame);
            report.Add("tween.restart.1000.ms", BenchReport.MeasureMs(60, 300, Frame), "ms");
            report.Add("tween.restart.1000.alloc_bytes", BenchReport.MeasureBytes(60, 300, Frame), "bytes/frame");
        }
    }
}
