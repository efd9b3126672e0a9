using Mirovale.Content.Sandbox;
using Mirovale.Content.Testing;
using Mirovale.Engine;

namespace Mirovale.Bench.Suites;

/// <summary>
/// What posing the units' bones costs in a battle: the sandbox battles of the scale suite at 500 and
/// 1,000 a side, after two seconds of marching, the procedural poses' share (their turns and the pass writing the bones) of each of the next 360
/// frames, as the median (steady against the shared machine's spikes) and the mean.
/// </summary>
public sealed class PoseSuite : IBenchSuite
{
    private static readonly int[] Sizes = [500, 1000];
    private const int March = 120, Frames = 360;
    // The poses' turns in the behaviours' late pass, and the pass that writes their bones.
    private static readonly string[] Parts = ["ProceduralPose", "PoseSystem"];

    private static string Key(int n) => $"battle.pose.{n}v{n}";

    public IEnumerable<string> Names => Sizes.SelectMany(n => new[] { Key(n) + ".median.ms", Key(n) + ".mean.ms" });

    public void Run(BenchReport report)
    {
        foreach (int n in Sizes)
        {
            if (!report.Wants(Key(n))) continue;
            using var battle = SandboxBattle.Start(SandboxSetup.Mixed(n));
            battle.Host.Step(March);
            var profile = new FrameProfile();
            battle.World.Profile = profile;
            var ms = new double[Frames];
            for (int i = 0; i < Frames; i++)
            {
                battle.Host.Step();
                foreach (var (stage, part, partMs, _) in profile.LatestFrame())
                    if (stage == FrameProfile.Stage.Late && Parts.Contains(part)) ms[i] += partMs;
            }
            battle.World.Profile = null;
            report.Add(Key(n) + ".mean.ms", ms.Average(), "ms");
            Array.Sort(ms);
            report.Add(Key(n) + ".median.ms", ms[Frames / 2], "ms");
        }
    }
}
