/*
 * Loads the saved profile into the manager and fills whatever it lacks before the rest of the game
 * reads it. Awake calls InitData once the phase and battle kind are set; InitData in turn calls
 * RefreshMissions when the stored day differs from the clock's. Everything is written into the
 * shared playerData, so the load must come first.
 */
using Mirovale.Engine;

namespace Mirovale.Game;

// Completing the profile at start-up: starting unit records, the boss ladder and the day's missions.
public partial class GameManager
{
    private void InitData()
    {
        playerData = SaveSystem.LoadPlayer();
        // Each list is tested separately, so a profile with units but no bosses gains only the
        // bosses. Knight1 and Ranger1 need no record, as their units report Knight and Ranger.
        if (playerData.ListSoliders.Count == 0)
        {
            playerData.ListSoliders.Add(new Soldier(1, 4, 50, 1.5f, 1, 0.9f, SoldierType.Knight));
            playerData.ListSoliders.Add(new Soldier(1, 3, 28, 0, 1, 50, SoldierType.Ranger));
            playerData.ListSoliders.Add(new Soldier(1, 6, 84, 2, 1, 1.2f, SoldierType.Cavalier));
            playerData.ListSoliders.Add(new Soldier(1, 30, 130, 2, 1, 1, SoldierType.Boss));
        }
        if (playerData.ListBoss.Count == 0)
        {
            // The first number is the rank, the enum value plus one: Hellhound is 2, so 3.
            playerData.ListBoss.Add(new Boss(1, "Giant Stick", BossType.GiantStick, false, 100, true));
            playerData.ListBoss.Add(new Boss(2, "Demon", BossType.Demon, true, 0, false));
            playerData.ListBoss.Add(new Boss(3, "Hellhound", BossType.Hellhound, false, 0, false));
            playerData.ListBoss.Add(new Boss(4, "Demon King", BossType.DemonKing, false, 0, false));
            playerData.ListBoss.Add(new Boss(5, "Stone Guardian", BossType.StoneGuardian, false, 0, false));
            playerData.ListBoss.Add(new Boss(6, "War Dinosaur", BossType.WarDinosaur, false, 0, false));
            playerData.ListBoss.Add(new Boss(7, "Dragon Lord", BossType.DragonLord, false, 0, false));
        }
        int today = World.Clock().Day;
        if (today != playerData.CurrentDayOnline) RefreshMissions(today);
        bossController = GetComponent<BossController>();
    }

    // A new day of the month: the old missions go, progress and claims included.
    private void RefreshMissions(int today)
    {
        var missions = playerData.ListMisstion;
        missions.Clear();
        // The upper bound is exclusive: 1 or 2 wins here, 1 to 4 upgrades below.
        int winTarget = Random.Range(1, 3);
        int upgradeTarget = Random.Range(1, 5);
        missions.Add(new Mission(1, "Login", 0, 1, 5, false, SoldierType.Blizzard, false));
        missions.Add(new Mission(2, string.Format("Win {0} battles", winTarget), 0, winTarget, 1000, true, SoldierType.Blizzard, false));
        // Draws 1, 2 or 3; the last arm takes the 3.
        missions.Add(Random.Range(1, 4) switch
        {
            1 => new Mission(3, "Draw 50 archers", 0, 50, 1000, true, SoldierType.Ranger, false),
            2 => new Mission(3, "Draw 50 Knight", 0, 50, 1000, true, SoldierType.Knight, false),
            _ => new Mission(3, "Draw 20 Cavalry", 0, 20, 1000, true, SoldierType.Cavalier, false),
        });
        missions.Add(new Mission(4, string.Format("Upgrade {0} times", upgradeTarget), 0, upgradeTarget, 1000, true, SoldierType.Blizzard, false));
        // The goal of 4 equals the number of missions added above.
        missions.Add(new Mission(5, "Complete 4 mission", 0, 4, 1, false, SoldierType.Blizzard, false));
        // Remembering the day keeps a second start on it from wiping progress.
        playerData.CurrentDayOnline = today;
        playerData.UpdateMisstion(1, 1);
    }
}
