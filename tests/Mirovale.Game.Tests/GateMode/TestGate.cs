using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.GateMode;

/// <summary>A gate-mode battle of a chosen gate level, started from the home scene as the fight button does.</summary>
internal static class TestGate
{
    public static GameHost Start(int level, int seed = 12345, Action<PlayerData>? profile = null)
    {
        var host = TestGame.Home(seed: seed);
        // The menu's first start switches the home to its battle kind: let it run before the battle starts.
        host.Step(2);
        var manager = GameManager.Instance!;
        manager.PlayerData.LevelMapGateMode.Level = level;
        profile?.Invoke(manager.PlayerData);
        manager.GateMode();
        if (!host.StepUntil(() => !LevelLoader.Instance!.isLoading && MapController() is { currentMap: not null }, 120))
            throw new InvalidOperationException("the gate battle scene did not load");
        host.Step(2);
        return host;
    }

    public static MapController? MapController() => GamePlayGateMode.Instance?.mapController;

    /// <summary>The small towers of a stage of the played map.</summary>
    public static List<TowerGate> Stage(int stage) => stage switch
    {
        1 => MapController()!.currentMap!.totalSmallTowerStage1,
        2 => MapController()!.currentMap!.totalSmallTowerStage2,
        _ => MapController()!.currentMap!.totalSmallTowerStage3,
    };

    public static void Combat(GameHost host)
    {
        GameManager.GameMode = GameMode.Combat;
        host.Step();
    }

    /// <summary>Knights of a side under the battle's soldier parent, active ones only.</summary>
    public static List<Human> Soldiers(TeamType team)
    {
        var list = new List<Human>();
        foreach (var child in GamePlayController.Instance!.SoldierPool!.Children)
            if (child.GetComponent<Human>() is { } h && h.gameObject.activeSelf && h.teamType == team) list.Add(h);
        return list;
    }

    /// <summary>A player knight cloned from the pool's template, standing at <paramref name="at"/>.</summary>
    public static Human Knight(Vector3 at, string template = "Knight", TeamType team = TeamType.Team1)
    {
        var t = ObjectPool.Instance!.SpawnKnightFromPool(at, template)!;
        var go = Objects.Instantiate(t, GamePlayController.Instance!.SoldierPool);
        go.transform.position = at;
        var h = go.GetComponent<Human>()!;
        h.teamType = team;
        h.UpdateTeam();
        go.SetActive(true);
        return h;
    }

    /// <summary>Moves a unit through points, a few physics steps at each, as a walk would.</summary>
    public static void Walk(GameHost host, Human unit, params Vector3[] points)
    {
        foreach (var p in points)
        {
            if (unit == null || !unit.gameObject.activeInHierarchy) return;
            unit.transform.position = p;
            if (unit.Agent is { } agent) agent.Warp(p);
            host.Step(3);
        }
    }
}
