using static Mirovale.Game.ProgressionTables;

namespace Mirovale.Game;

// Battle levels and their rewards, and the unit stats the battles read from the profile.
public partial class PlayerData
{
    /// <summary>A basic-mode victory: the next level, its reward drawn, the home level label refreshed.</summary>
    public void UpdateLevelBasicMap()
    {
        levelMapBasic.Level++;
        levelMapBasic.GoldEarn = GetGoldInLevelBasicMap();
        RefreshHomeLevel();
    }

    /// <summary>A gate-mode victory: the next level, its reward drawn, the home level label refreshed.</summary>
    public void UpdateLevelGateMap()
    {
        levelMapGateMode.Level++;
        levelMapGateMode.GoldEarn = GetGoldInLevelGateMap();
        RefreshHomeLevel();
    }

    /// <summary>The reward for the current basic-mode level, drawn from its band.</summary>
    public int GetGoldInLevelBasicMap() => Draw(BandOf(BasicReward, levelMapBasic.Level));

    /// <summary>The reward for the current gate-mode level, drawn from its band.</summary>
    public int GetGoldInLevelGateMap() => Draw(BandOf(GateReward, levelMapGateMode.Level));

    /// <summary>The profile's first record of that kind, or none (there is never one for Knight1 or Ranger1).</summary>
    public Soldier? GetSolider(SoldierType soldierType)
    {
        foreach (var s in listSoliders)
            if (s is not null && s.soldierType == soldierType) return s;
        return null;
    }

    /// <summary>A new record with the level-51 stats of a soldier kind (the battle's max-army boost); none for other kinds.</summary>
    public Soldier? GetSoliderMaxLevel(SoldierType soldierType) => MaxArmy(soldierType);

    /// <summary>A player unit in the gate mode: damage and health become the flat value of the soldier track's tier.</summary>
    public void GetInfoSoldierGateMode(Soldier soldier)
    {
        int v = MaxArmyBoostOn() ? GateSoldierBoosted : GateSoldierValue(CavalierLevel);
        soldier.damage = v;
        soldier.health = v;
    }

    // The cavalry record's level moves with the soldier track; the gate-mode values read it.
    private int CavalierLevel => GetSolider(SoldierType.Cavalier)?.level ?? 1;

    /// <summary>The battle's max-army boost, granted by a rewarded ad on the battle screen.</summary>
    private static bool MaxArmyBoostOn() => GamePlayController.Instance is { isMaxArmyLevelAds: true };

    private static int Draw(Band band) => Random.Range(band.Lower, band.Upper);

    private void RefreshHomeLevel()
    {
        if (IsGameProfile) UIHome.Instance?.UpdateLevelTextHome();
    }
}
