using Mirovale.Engine;

namespace Mirovale.Game;

// Where the unit core meets the battle controller, the enemy army and the profile.
//
// Seam: the ink budget arrives with later work. Kill credits go to whatever ink budget sits on the
// battle controller's object (none until the ink budget exists). The reward flags and the enemy
// stats are the battle controller's; the profile's stats are read through PlayerData directly.
public abstract partial class Human
{
    /// <summary>The battle controller of a battle scene exists (<c>GamePlayController.Instance</c>).</summary>
    private static bool BattleControllerExists() => GamePlayController.Instance is not null;

    /// <summary>The battle's maximum-army reward is on.</summary>
    private static bool IsMaxArmyLevelAds() => GamePlayController.Instance?.IsMaxArmyLevelAds ?? false;

    /// <summary>The battle's double-damage reward is on.</summary>
    private static bool IsDoubleDamageAds() => GamePlayController.Instance?.IsDoubleDamageAds ?? false;

    /// <summary>The level's enemy stats, while a battle's enemy controller is there and switched on.</summary>
    private static void ApplyEnemyStats(Soldier record)
    {
        if (EnemyController.Instance is { enabled: true } enemy) enemy.GetInfoSoldier(record);
    }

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
