using Mirovale.Engine;
using static Mirovale.Game.ProgressionTables;

namespace Mirovale.Game;

// The three upgrade tracks and the gold balance. The soldier and castle tracks end at level 51; ink never ends.
public partial class PlayerData
{
    /// <summary>Levels above this one cannot be bought on the soldier and castle tracks.</summary>
    public const int LastUpgradableLevel = 50;

    /// <summary>Buys one soldier level: every soldier record grows, the price rises, the profile is saved.</summary>
    public void UpdateSolider(bool isFree)
    {
        int before = soliderUpgrade.Level;
        if (before > LastUpgradableLevel) return;
        if (!isFree && gold < soliderUpgrade.GoldUpdate) return;
        if (!isFree) Pay(soliderUpgrade.GoldUpdate);
        foreach (var record in listSoliders) UpdateSoliderInfo(record);
        soliderUpgrade.Level++;
        soliderUpgrade.GoldUpdate += GetGoldNeedToUpdate(before);
        SaveIfOwned();
    }

    /// <summary>Buys one castle level (+100 castle health). The caller saves.</summary>
    public void UpdateTower(bool isFree)
    {
        int before = tower.Level;
        if (before > LastUpgradableLevel) return;
        if (!isFree && gold < tower.GoldUpdate) return;
        if (!isFree) Pay(tower.GoldUpdate);
        tower.Level++;
        tower.Health += 100;
        tower.GoldUpdate += GetGoldNeedToUpdate(before);
    }

    /// <summary>Buys one ink level: more capacity, faster regeneration from level 11 on. The caller saves.</summary>
    public void UpdateInk(bool isFree)
    {
        int before = ink.Level;
        if (!isFree && gold < ink.GoldUpdate) return;
        if (!isFree) Pay(ink.GoldUpdate);
        ink.Level++;
        ink.InkMax += IsMilestone(before) ? 60 : 10;
        ink.GoldUpdate += GetGoldNeedToUpdate(before);
        ink.RecoverOnSecond = ProgressionTables.RecoverOnSecond(ink.Level);
    }

    /// <summary>How much the next price of a track rises, drawn from the band of its level before the upgrade.</summary>
    public int GetGoldNeedToUpdate(int level)
    {
        var band = BandOf(PriceIncrement, level);
        return Random.Range(band.Lower, band.Upper);
    }

    /// <summary>Adds a signed amount to the balance, never below 0 (nor past the largest balance); no display, no save.</summary>
    public void UpdateGold(int gold) => this.gold = (int)Math.Clamp((long)this.gold + gold, 0L, int.MaxValue);

    // One soldier level on a record of the three soldier kinds; the boss record does not grow.
    private static void UpdateSoliderInfo(Soldier record)
    {
        if (!TryGrowth(record.soldierType, out var g)) return;
        bool milestone = IsMilestone(record.level);
        record.damage += milestone ? g.MilestoneDamage : g.Damage;
        record.health += milestone ? g.MilestoneHealth : g.Health;
        record.level++;
    }

    // Payments go through the home coin display (which also animates and saves); a profile that is
    // not the game's own, or a game without the home screen, only has its balance lowered.
    private void Pay(int price)
    {
        var home = UIHome.Instance;
        if (home != null && IsGameProfile) home.UpdateCoin(-price);
        else UpdateGold(-price);
    }

    private bool IsGameProfile => ReferenceEquals(GameManager.Instance?.PlayerData, this);

    private void SaveIfOwned()
    {
        if (IsGameProfile) GameManager.Instance!.SaveGame();
    }
}
