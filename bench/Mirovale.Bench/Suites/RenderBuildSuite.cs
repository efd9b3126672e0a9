using System.Diagnostics;
using Mirovale.Content.Sandbox;
using Mirovale.Content.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// What building the render list costs in large battles, headless: after two seconds of marching,
/// each frame is stepped and then the list is built and timed (so poses have changed since the
/// last build, as in the window). Microseconds per unit on the field (the mean, and the median frame's,
/// which a busy machine's pauses move less), and the triangles listed.
/// </summary>
public sealed class RenderBuildSuite : IBenchSuite
{
    private static readonly int[] Sizes = [500, 1000];
    private const int March = 120, Frames = 240;

    private static string Key(int n) => $"battle.scale.{n}v{n}.render";

    public IEnumerable<string> Names => Sizes.SelectMany(n => new[] { Key(n) + ".build.us_per_unit", Key(n) + ".build.median.us_per_unit", Key(n) + ".triangles" });

    public void Run(BenchReport report)
    {
        foreach (int n in Sizes)
        {
            if (!Names.Any(name => name.StartsWith(Key(n), StringComparison.Ordinal) && report.Wants(name))) continue;
            using var battle = SandboxBattle.Start(SandboxSetup.Mixed(n));
            var host = battle.Host;
            var sys = battle.World.GetSystem<RenderSystem>();
            host.Step(March);
            for (int i = 0; i < 30; i++) { host.Step(); sys.Build(); }
            // Long enough for the runtime to have optimised the build, as in a game running for minutes.
            BenchReport.WarmUp(300, sys.Build);
            double total = 0;
            int units = 0;
            var perUnit = new double[Frames];
            for (int i = 0; i < Frames; i++)
            {
                host.Step();
                int alive = battle.Alive(Game.TeamType.Team1) + battle.Alive(Game.TeamType.Team2);
                units += alive;
                long t0 = Stopwatch.GetTimestamp();
                sys.Build();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                total += ms;
                perUnit[i] = ms * 1000.0 / Math.Max(1, alive);
            }
            Array.Sort(perUnit);
            report.Add(Key(n) + ".build.us_per_unit", total * 1000.0 / units, "us");
            report.Add(Key(n) + ".build.median.us_per_unit", perUnit[Frames / 2], "us");
            int tris = 0;
            for (int v = 0; v < sys.Frame.Count; v++) tris += sys.Frame[v].TriangleCount;
            report.Add(Key(n) + ".triangles", tris, "triangles");
        }
    }
}
