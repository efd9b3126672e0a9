using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// Where the target finder meets the battle controller, castles, towers and the menu backdrop.
//
// Seam: the backdrop battle's waves (MenuGameplay.SpawnEnemy) arrive with later work; replace the
// body below with the real call when it exists. Until then there is no wave to call.
public partial class FindTarget
{
    /// <summary><c>GamePlayController.CanAttackEnemyCastle()</c>: the basic-mode level is a multiple of 10.</summary>
    private static bool CanAttackEnemyCastle()
    {
        if (GamePlayController.Instance is { } controller) return controller.CanAttackEnemyCastle();
        var gm = GameManager.Instance;
        return gm is not null && EnemyController.IsCastleLevel(gm.GetLevelMapBasic());
    }

    /// <summary><c>GamePlayController.VictoryBasicMode()</c>.</summary>
    private static void VictoryBasicMode() => GamePlayController.Instance?.VictoryBasicMode();

    [ThreadStatic] private static List<GameObject>? _homes;

    /// <summary>
    /// The nearest castle (<c>MainHouse</c> on an object tagged "MainHome") of the other side with a
    /// health of at least 1 that is closer than <paramref name="best"/>.
    /// </summary>
    private GameObject? NearestCastle(Vector3 from, TeamType ownTeam, float best)
    {
        var homes = _homes ??= new List<GameObject>(8);
        homes.Clear();
        World.FindGameObjectsWithTag(MainHomeTag, homes);
        GameObject? found = null;
        for (int i = 0; i < homes.Count; i++)
        {
            var house = homes[i].GetComponent<MainHouse>();
            if (house is null || house.teamType == ownTeam || house.Castle.CurrentHealth < 1) continue;
            float d = Vector3.Distance(from, homes[i].transform.position);
            if (d < best)
            {
                best = d;
                found = homes[i];
            }
        }
        homes.Clear();
        return found;
    }

    /// <summary>The nearest tower (<c>TowerGate</c> on an object tagged "MainHome") of the other side closer than <paramref name="best"/>.</summary>
    private GameObject? NearestTower(Vector3 from, TeamType ownTeam, float best)
    {
        var homes = _homes ??= new List<GameObject>(8);
        homes.Clear();
        World.FindGameObjectsWithTag(MainHomeTag, homes);
        GameObject? found = null;
        for (int i = 0; i < homes.Count; i++)
        {
            var tower = homes[i].GetComponent<TowerGate>();
            if (tower is null || tower.teamType == ownTeam) continue;
            float d = Vector3.Distance(from, homes[i].transform.position);
            if (d < best)
            {
                best = d;
                found = homes[i];
            }
        }
        homes.Clear();
        return found;
    }

    /// <summary><c>MenuGameplay.SpawnEnemy()</c>: a new enemy wave for the backdrop battle.</summary>
    private static void SpawnMenuEnemies() { }
}
