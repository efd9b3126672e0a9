using Mirovale.Content;
using Mirovale.Content.Sandbox;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Testing;

/// <summary>
/// A sandbox battle in the headless host: the home scene, then two armies on the basic battlefield
/// fighting in the Combat phase. Tests and benchmarks watch the fight through it.
/// </summary>
public sealed class SandboxBattle : IDisposable
{
    public GameHost Host { get; }
    public BattleSandbox Battle { get; }

    private SandboxBattle(GameHost host, BattleSandbox battle)
    {
        Host = host;
        Battle = battle;
    }

    /// <summary>Boots the game and sets the armies up (a preset name or a set-up text, see <see cref="SandboxSetup"/>).</summary>
    public static SandboxBattle Start(string setup, int seed = 12345, int? simulationThreads = null)
    {
        var parsed = SandboxSetup.Parse(setup, out var error) ?? throw new ArgumentException(error, nameof(setup));
        return GameBoot.Start(seed, profile: null, host =>
        {
            var battle = BattleSandbox.Begin(host.World, parsed);
            GameBoot.StepUntil(host, () => battle.Ready, maxFrames: 600, "the sandbox battle did not start");
            return new SandboxBattle(host, battle);
        }, simulationThreads);
    }

    public World World => Host.World;

    public int Alive(TeamType team) => Battle.Alive(team);

    /// <summary>Steps until one side has no unit left or the time runs out; returns the side left standing, or none.</summary>
    public TeamType? FightUntilOneSideFalls(float maxSeconds)
    {
        Host.StepUntil(() => Alive(TeamType.Team1) == 0 || Alive(TeamType.Team2) == 0, (int)(maxSeconds / Host.FrameTime));
        int a = Alive(TeamType.Team1), b = Alive(TeamType.Team2);
        if (a > 0 && b == 0) return TeamType.Team1;
        if (b > 0 && a == 0) return TeamType.Team2;
        return null;
    }

    public void Dispose() => Host.Dispose();
}
