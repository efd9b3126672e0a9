using Mirovale.Engine;

namespace Mirovale.Game;

// Where the unit core meets the battle controller, the enemy army and the profile.
//
// Seam: the profile's stat operations and the ink budget arrive with later work. Each member below
// says what it stands for; replace its body with the real call when that exists. Until then each
// gives the true answer of a game without that piece: gate-mode stats are left as they are. Kill
// credits go to whatever ink budget sits on the battle controller's object (none until the ink
// budget exists). The reward flags and the enemy stats are the battle controller's.
public abstract partial class Human
{
    /// <summary>The battle controller of a battle scene exists (<c>GamePlayController.Instance</c>).</summary>
    private static bool BattleControllerExists() => GamePlayController.Instance is not null;

    /// <summary>The battle's maximum-army reward is on.</summary>
    private static bool IsMaxArmyLevelAds() => GamePlayController.Instance?.IsMaxArmyLevelAds ?? false;

    /// <summary>The battle's double-damage reward is on.</summary>
    private static bool IsDoubleDamageAds() => GamePlayController.Instance?.IsDoubleDamageAds ?? false;

    /// <summary><c>PlayerData.GetSolider(kind)</c>: the profile's first record of the kind, or none.</summary>
    private static Soldier? ProfileRecord(PlayerData profile, SoldierType kind)
    {
        var list = profile.ListSoliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } s && s.soldierType == kind) return s;
        return null;
    }

    /// <summary><c>PlayerData.GetSoliderMaxLevel(kind)</c>: only read while the max-army reward is on.</summary>
    private static Soldier? MaxLevelRecord(SoldierType kind) => null;

    /// <summary>The level's enemy stats, while a battle's enemy controller is there and switched on.</summary>
    private static void ApplyEnemyStats(Soldier record)
    {
        if (EnemyController.Instance is { enabled: true } enemy) enemy.GetInfoSoldier(record);
    }

    /// <summary><c>PlayerData.GetInfoSoldierGateMode(record)</c>.</summary>
    private static void ApplyGateModeStats(Soldier record) =>
        World.Current?.Log.WarningOnce("seam-gate-stats", "gate-mode unit stats are not available yet; player units keep their profile stats");

    /// <summary><c>PlayerData.GetInfoBossGateMode(record)</c>.</summary>
    private static void ApplyGateModeBossStats(Soldier record) { }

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
