using Mirovale.Engine;

namespace Mirovale.Game;

// Where the unit core meets the battle controller, the enemy army and the profile.
//
// Seam: the castle battle (battle controller with its reward flags and ink budget, the enemy
// controller's stat tables) and the profile's stat operations arrive with later work. Each member
// below says what it stands for; replace its body with the real call when that exists. Until then
// each gives the true answer of a game without that piece: no reward flag is on, enemy stats stay
// as the spawner wrote them, gate-mode stats are left as they are.
public abstract partial class Human
{
    /// <summary>The battle controller of a battle scene exists (<c>GamePlayController.Instance</c>).</summary>
    private static bool BattleControllerExists() => GamePlayController.Instance is not null;

    /// <summary><c>GamePlayController.IsMaxArmyLevelAds</c>: no rewarded ad can grant it yet.</summary>
    private static bool IsMaxArmyLevelAds() => false;

    /// <summary><c>GamePlayController.IsDoubleDamageAds</c>: no bonus card can grant it yet.</summary>
    private static bool IsDoubleDamageAds() => false;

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

    /// <summary><c>EnemyController.GetInfoSoldier(record)</c> when the enemy controller is present: none is yet.</summary>
    private static void ApplyEnemyStats(Soldier record) { }

    /// <summary><c>PlayerData.GetInfoSoldierGateMode(record)</c>.</summary>
    private static void ApplyGateModeStats(Soldier record) =>
        World.Current?.Log.WarningOnce("seam-gate-stats", "gate-mode unit stats are not available yet; player units keep their profile stats");

    /// <summary><c>PlayerData.GetInfoBossGateMode(record)</c>.</summary>
    private static void ApplyGateModeBossStats(Soldier record) { }

    /// <summary>The battle's ink budget, on the battle controller's object, takes the credit for a killed enemy.</summary>
    private static void CreditInkForKill(SoldierType kind)
    {
        var controller = GamePlayController.Instance;
        if (controller is null) return;
        (controller.InkController ?? controller.GetComponent<InkController>())?.UpdateInk(kind);
    }
}
