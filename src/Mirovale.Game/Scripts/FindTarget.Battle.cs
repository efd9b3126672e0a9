using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// Where the target finder meets the battle controller, castles, towers and the menu backdrop.
//
// The castle rule, the victory and the castles as targets are the basic-mode battle's; the towers
// are the gate mode's; the next wave is the backdrop battle's.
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
    private GameObject? NearestCastle(Vector3 from, TeamType ownTeam, float best) =>
        NearestHome<MainHouse>(from, ownTeam, best, static house => house.Castle.CurrentHealth >= 1);

    /// <summary>The nearest tower (<c>TowerGate</c> on an object tagged "MainHome") of the other side closer than <paramref name="best"/>.</summary>
    private GameObject? NearestTower(Vector3 from, TeamType ownTeam, float best) =>
        NearestHome<TowerGate>(from, ownTeam, best, null);

    // Objects tagged "MainHome" in tag order; the first strictly nearer one of the other side wins.
    private GameObject? NearestHome<T>(Vector3 from, TeamType ownTeam, float best, Func<T, bool>? usable) where T : Component, ICombat
    {
        var homes = _homes ??= new List<GameObject>(8);
        homes.Clear();
        World.FindGameObjectsWithTag(MainHomeTag, homes);
        GameObject? found = null;
        for (int i = 0; i < homes.Count; i++)
        {
            var home = homes[i].GetComponent<T>();
            if (home is null || home.GetTeamType() == ownTeam || (usable is not null && !usable(home))) continue;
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
    private static void SpawnMenuEnemies() => (GameManager.Instance?.MenuGameplay ?? MenuGameplay.Instance)?.SpawnEnemy();
}
