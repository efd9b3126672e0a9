using Mirovale.Engine;
using static Mirovale.Game.ProgressionTables;

namespace Mirovale.Game;

// The boss ladder: one boss fills at a time, one step per basic-mode victory, and the boss stats.
public partial class PlayerData
{
    /// <summary>The boss whose progress victories advance now, or none once the whole ladder is unlockable.</summary>
    public Boss? GetCurrentBossUnlocking()
    {
        foreach (var b in listBoss)
            if (b.IsUnlocking) return b;
        return null;
    }

    /// <summary>The first boss of that kind, or none.</summary>
    public Boss? GetBoss(BossType bossType)
    {
        foreach (var b in listBoss)
            if (b.BossType == bossType) return b;
        return null;
    }

    /// <summary>
    /// One basic-mode victory's progress for that boss. At 100 % or more it becomes unlockable and the
    /// next rank starts to fill. Progress is not capped (ranks 3-5 end at 105). The caller saves.
    /// </summary>
    public void UpdateOpenBoss(Boss boss)
    {
        if (boss is null) return;
        boss.Percent += UnlockStep(boss.Level);
        if (boss.Percent < 100) return;
        boss.CanUnlock = true;
        boss.IsUnlocking = false;
        if (boss.Level + 1 > 7) return;
        foreach (var b in listBoss)
        {
            if (b.Level != boss.Level + 1) continue;
            b.IsUnlocking = true;
            break;
        }
    }

    /// <summary>Equipping a boss: its equip stats go into the profile's boss record, which player boss units copy.</summary>
    public void GetBossInfo(BossType bossType)
    {
        var record = GetSolider(SoldierType.Boss);
        if (record is null)
        {
            Debug.LogWarning("GetBossInfo: the profile has no boss record to equip " + bossType + " into");
            return;
        }
        EquipStats(bossType).WriteInto(record);
    }

    /// <summary>A boss unit just spawned (a boss stroke, the menu battle): its own record takes the spawn stats.</summary>
    public void GetBossInfo(BossType bossType, BossSolider bossSolider)
    {
        if (bossSolider == null) return;
        SpawnStats(bossType)?.WriteInto(bossSolider.soldier);
    }

    /// <summary>The boss one rank above; the Giant Stick, the Dragon Lord and anything else give the Demon.</summary>
    public BossType GetBossNextLevel(BossType bossType) => bossType switch
    {
        BossType.Demon => BossType.Hellhound,
        BossType.Hellhound => BossType.DemonKing,
        BossType.DemonKing => BossType.StoneGuardian,
        BossType.StoneGuardian => BossType.WarDinosaur,
        BossType.WarDinosaur => BossType.DragonLord,
        _ => BossType.Demon,
    };

    /// <summary>A player boss in the gate mode: damage and health become the flat boss value of the soldier track's tier.</summary>
    public void GetInfoBossGateMode(Soldier soldier)
    {
        int v = MaxArmyBoostOn() ? GateBossBoosted : GateBossValue(CavalierLevel);
        soldier.damage = v;
        soldier.health = v;
    }
}
