using Mirovale.Content.Scenes;
using Mirovale.Engine;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Testing;

/// <summary>
/// A basic-mode level in the headless host, started from the home scene as the developer option
/// --level does, with a scripted player army (formation notation) standing on the field; the
/// countdown then runs by itself. Benchmarks and the documentation pictures watch it.
/// </summary>
public sealed class LevelBattle : IDisposable
{
    public GameHost Host { get; }
    public int Level { get; }

    private LevelBattle(GameHost host, int level)
    {
        Host = host;
        Level = level;
    }

    public World World => Host.World;

    /// <summary>Boots the game and starts <paramref name="level"/>; returns once the battle is in combat.</summary>
    public static LevelBattle Start(int level, string army, int seed = 12345, Action<PlayerData>? profile = null)
    {
        var rows = DeveloperLevel.ParseArmy(army, out var error) ?? throw new ArgumentException(error, nameof(army));
        var clock = new DateTime(2025, 2, 5, 10, 0, 0);
        var host = new GameHost(seed: seed, clock: () => clock);
        try
        {
            host.Boot(MirovaleGame.Register);
            if (profile is not null && GameManager.Instance is { } manager) profile(manager.PlayerData);
            var start = DeveloperLevel.Begin(host.World, level, rows);
            if (!host.StepUntil(() => start.Ready && GameManager.GameMode == GameMode.Combat, maxFrames: 900))
                throw new InvalidOperationException("the level did not reach combat: " + string.Join(" | ", host.LogLines.Select(l => l.Message).TakeLast(5)));
            return new LevelBattle(host, level);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>Units of a side on the field.</summary>
    public int Alive(TeamType team)
    {
        int n = 0;
        foreach (var h in World.FindObjectsOfType<Human>())
            if (h.teamType == team && h.CompareTag(FindTarget.SoldierTag)) n++;
        return n;
    }

    public void Dispose() => Host.Dispose();
}
