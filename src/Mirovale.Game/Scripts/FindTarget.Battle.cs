using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// Where the target finder meets the battle controller, castles, towers and the menu backdrop.
//
// Seam: the castle battle (GamePlayController's victory and castle rule, MainHouse), the gate-mode
// towers (TowerGate) and the backdrop battle's waves (MenuGameplay.SpawnEnemy) arrive with later
// work; replace each body below with the real call when it exists. Until then there is no castle
// or tower to aim at, no victory to declare and no wave to call.
public partial class FindTarget
{
    /// <summary><c>GamePlayController.CanAttackEnemyCastle()</c>: the basic-mode level is a multiple of 10.</summary>
    private static bool CanAttackEnemyCastle()
    {
        var gm = GameManager.Instance;
        return gm is not null && gm.GetLevelMapBasic() % 10 == 0;
    }

    /// <summary><c>GamePlayController.VictoryBasicMode()</c>.</summary>
    private static void VictoryBasicMode()
    {
        if (GamePlayController.Instance is null) return;
        World.Current?.Log.WarningOnce("seam-victory", "the enemy army is gone, but the battle's victory is not available yet");
    }

    /// <summary>
    /// The nearest castle (<c>MainHouse</c> on an object tagged "MainHome") of the other side with a
    /// health of at least 1 that is closer than <paramref name="best"/>.
    /// </summary>
    private static GameObject? NearestCastle(Vector3 from, TeamType ownTeam, float best) => null;

    /// <summary>The nearest tower (<c>TowerGate</c> on an object tagged "MainHome") of the other side closer than <paramref name="best"/>.</summary>
    private static GameObject? NearestTower(Vector3 from, TeamType ownTeam, float best) => null;

    /// <summary><c>MenuGameplay.SpawnEnemy()</c>: a new enemy wave for the backdrop battle.</summary>
    private static void SpawnMenuEnemies() { }
}
