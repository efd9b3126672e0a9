using Mirovale.Engine;

namespace Mirovale.Game;

// Where the unit core meets the battle controller, the enemy army and the ink budget: the reward
// flags and the enemy stats are the battle controller's, kill credits go to the battle's ink budget;
// the profile's stats are read through PlayerData directly.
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

    /// <summary>The battle's ink budget, on the battle controller's object, takes the credit for a killed enemy.</summary>
    private static void CreditInkForKill(SoldierType kind)
    {
        var controller = GamePlayController.Instance;
        if (controller is null) return;
        (controller.InkController ?? controller.GetComponent<InkController>())?.UpdateInk(kind);
    }
}
