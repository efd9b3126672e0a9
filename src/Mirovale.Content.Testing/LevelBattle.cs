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
        return GameBoot.Start(seed, profile, host =>
        {
            var start = DeveloperLevel.Begin(host.World, level, rows);
            GameBoot.StepUntil(host, () => start.Ready && GameManager.GameMode == GameMode.Combat, maxFrames: 900, "the level did not reach combat");
            return new LevelBattle(host, level);
        });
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
