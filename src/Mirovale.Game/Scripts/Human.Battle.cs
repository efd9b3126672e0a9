using Mirovale.Engine;

namespace Mirovale.Game;

// Where the unit core meets the battle controller, the enemy army and the profile.
//
// Seam: the castle battle (battle controller with its reward flags and ink budget, the enemy
// controller's stat tables) arrives with later work. Each member below says what it stands for;
// replace its body with the real call when that exists. Until then each gives the true answer of a
// game without that piece: no reward flag is on, enemy stats stay as the spawner wrote them. The
// profile's stats are read through PlayerData directly; kill credits go to the battle's ink budget.
public abstract partial class Human
{
    /// <summary>The battle controller of a battle scene exists (<c>GamePlayController.Instance</c>).</summary>
    private static bool BattleControllerExists() => GamePlayController.Instance is not null;

    /// <summary><c>GamePlayController.IsMaxArmyLevelAds</c>: no rewarded ad can grant it yet.</summary>
    private static bool IsMaxArmyLevelAds() => false;

    /// <summary><c>GamePlayController.IsDoubleDamageAds</c>: no bonus card can grant it yet.</summary>
    private static bool IsDoubleDamageAds() => false;

    /// <summary><c>EnemyController.GetInfoSoldier(record)</c> when the enemy controller is present: none is yet.</summary>
    private static void ApplyEnemyStats(Soldier record) { }

    /// <summary>The battle's ink budget, on the battle controller's object, takes the credit for a killed enemy.</summary>
    private static void CreditInkForKill(SoldierType kind)
    {
        var controller = GamePlayController.Instance;
        if (controller is null) return;
        (controller.InkController ?? controller.GetComponent<InkController>())?.UpdateInk(kind);
    }
}
