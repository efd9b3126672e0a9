using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Battle;

/// <summary>A basic-mode battle of a chosen level, started from the home scene as the fight button does.</summary>
internal static class TestBattle
{
    /// <summary>Boots the game, makes <paramref name="level"/> the next basic level and starts its battle; returns once the battle's start step ran.</summary>
    public static GameHost Start(int level, int seed = 12345, Action<PlayerData>? profile = null, string? dataFolder = null)
    {
        var host = TestGame.Home(seed: seed, dataFolder: dataFolder);
        var manager = GameManager.Instance!;
        manager.PlayerData.LevelMapBasic.Level = level;
        profile?.Invoke(manager.PlayerData);
        manager.PlayBtn();
        if (!host.StepUntil(() => !LevelLoader.Instance!.isLoading && GamePlayController.Instance is not null, 120))
            throw new InvalidOperationException("the battle scene did not load");
        host.Step(2);
        return host;
    }

    public static List<Human> Units(GameHost host, TeamType team) =>
        host.World.FindObjectsOfType<Human>().Where(h => h.teamType == team && h.gameObject.activeInHierarchy && h.CompareTag(FindTarget.SoldierTag)).ToList();

    public static List<BossSolider> Bosses(GameHost host, TeamType team, BossType kind) =>
        Units(host, team).OfType<BossSolider>().Where(b => b.BossType == kind).ToList();

    /// <summary>Goes straight to combat, as the countdown would after the player's touch.</summary>
    public static void Combat(GameHost host)
    {
        GameManager.GameMode = GameMode.Combat;
        host.Step();
    }

    /// <summary>The castle's hit volume (the object with the collider; its aim points share its castle).</summary>
    public static MainHouse House(GameHost host, TeamType team) =>
        host.World.FindObjectsOfType<MainHouse>().Single(h => h.teamType == team && h.GetComponent<Collider>() is not null);
}
