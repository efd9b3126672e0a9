namespace Mirovale.Game;

// The enemy army's strength: one table for knights, rangers and cavalry that follows the level,
// one fixed row per boss kind.
public partial class EnemyController
{
    /// <summary>The enemy units' level in basic-mode level <paramref name="level"/>: a little behind it early on, ahead of it late.</summary>
    public static int EnemyLevel(int level)
    {
        int k = level <= 10 ? -3 : level <= 20 ? -2 : level <= 30 ? -1 : level <= 40 ? 0 : level <= 50 ? 1 : level <= 60 ? 2 : 3;
        return Math.Max(0, level + k);
    }

    /// <summary>Writes the level's enemy stats into a knight, ranger or cavalry record; bosses only take the level. Nothing in the gate mode.</summary>
    public void GetInfoSoldier(Soldier s)
    {
        if (GameManager.GamePlayMode == GamePlayMode.GateMode) return;
        int lv = EnemyLevel(lvMap > 0 ? lvMap : GameManager.Instance?.GetLevelMapBasic() ?? 1);
        s.level = lv;
        switch (s.soldierType)
        {
            case SoldierType.Knight:
                s.damage = 1.5f * lv + 4f;
                s.health = 8f * lv + 50f;
                break;
            case SoldierType.Ranger:
                s.damage = 2f * lv + 3f;
                s.health = 2f * lv + 28f;
                break;
            case SoldierType.Cavalier:
                s.damage = 4f * lv + 6f;
                s.health = 11f * lv + 84f;
                break;
        }
    }

    /// <summary>Writes the boss table's row of <paramref name="bossType"/> into the record; a kind outside the seven leaves it unchanged.</summary>
    public void GetInfoBoss(Soldier s, BossType bossType)
    {
        switch (bossType)
        {
            case BossType.GiantStick: SelectBoss(s, 1, 30, 130, 1f, 1f, 1.5f); break;
            case BossType.Demon: SelectBoss(s, 2, 76, 500, 2.5f, 1f, 1.5f); break;
            case BossType.Hellhound: SelectBoss(s, 3, 83, 1200, 3f, 1f, 1.5f); break;
            case BossType.DemonKing: SelectBoss(s, 4, 115, 3000, 2f, 1f, 1.5f); break;
            case BossType.StoneGuardian: SelectBoss(s, 5, 68, 6000, 0.8f, 1f, 3f); break;
            case BossType.WarDinosaur: SelectBoss(s, 6, 126, 5000, 1.8f, 1f, 1f); break;
            case BossType.DragonLord: SelectBoss(s, 7, 123, 7500, 2f, 1f, 5f); break;
        }
    }

    /// <summary>Writes the given values into a boss record.</summary>
    public void SelectBoss(Soldier boss, int lv, int damage, int health, float speedMovement, float agrability, float rangeAttack)
    {
        boss.level = lv;
        boss.damage = damage;
        boss.health = health;
        boss.speedMovement = speedMovement;
        boss.agrability = agrability;
        boss.rangeAttack = rangeAttack;
    }
}
