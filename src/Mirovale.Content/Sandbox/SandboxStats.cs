using Mirovale.Game;

namespace Mirovale.Content.Sandbox;

/// <summary>
/// The stats a sandbox unit of a kind and level fights with: the level rule of the enemy army
/// (damage and health grow with the level) on top of the starting speed, attack period and reach of
/// the player's units; bosses take the enemy boss table of their kind.
/// </summary>
public static class SandboxStats
{
    public static Soldier For(Squad squad)
    {
        int lv = squad.Level;
        return squad.Kind switch
        {
            SoldierType.Knight or SoldierType.Knight1 => new Soldier(lv, 1.5f * lv + 4, 8 * lv + 50, 1.5f, 1, 0.9f, SoldierType.Knight),
            SoldierType.Ranger or SoldierType.Ranger1 => new Soldier(lv, 2f * lv + 3, 2 * lv + 28, 0, 1, 50, SoldierType.Ranger),
            SoldierType.Cavalier => new Soldier(lv, 4f * lv + 6, 11 * lv + 84, 2, 1, 1.2f, SoldierType.Cavalier),
            _ => Boss(squad.Boss),
        };
    }

    public static Soldier Boss(BossType kind) => kind switch
    {
        BossType.GiantStick => new Soldier(1, 30, 130, 1, 1, 1.5f, SoldierType.Boss),
        BossType.Demon => new Soldier(2, 76, 500, 2.5f, 1, 1.5f, SoldierType.Boss),
        BossType.Hellhound => new Soldier(3, 83, 1200, 3, 1, 1.5f, SoldierType.Boss),
        BossType.DemonKing => new Soldier(4, 115, 3000, 2, 1, 1.5f, SoldierType.Boss),
        BossType.StoneGuardian => new Soldier(5, 68, 6000, 0.8f, 1, 3, SoldierType.Boss),
        BossType.WarDinosaur => new Soldier(6, 126, 5000, 1.8f, 1, 1, SoldierType.Boss),
        _ => new Soldier(7, 123, 7500, 2, 1, 5, SoldierType.Boss),
    };
}
