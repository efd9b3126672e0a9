using Mirovale.Engine;

namespace Mirovale.Game;

// Where the unit core meets the battle controller, the enemy army and the profile.
//
// Seam: the castle battle (battle controller with its reward flags and ink budget, the enemy
// controller's stat tables) arrives with later work. Each member below says what it stands for;
// replace its body with the real call when that exists. Until then each gives the true answer of a
// game without that piece: no reward flag is on, enemy stats stay as the spawner wrote them. Kill
// credits go to whatever ink budget sits on the battle controller's object (none until the ink
// budget exists). The profile's stats are read through PlayerData directly.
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

    /// <summary><c>InkController.UpdateInk(kind)</c>: the ink budget on the battle controller's object takes the credit.</summary>
    private static void CreditInkForKill(SoldierType kind)
    {
        var controller = GamePlayController.Instance;
        if (controller is null) return;
        controller.GetComponent<IKillInkCredit>()?.UpdateInk(kind);
    }
}

/// <summary>
/// What a unit's death asks of the battle's ink budget: credit for a killed enemy of a kind
/// (<c>InkController.UpdateInk(SoldierType)</c>, on the battle controller's object).
/// </summary>
public interface IKillInkCredit
{
    void UpdateInk(SoldierType soldierType);
}
