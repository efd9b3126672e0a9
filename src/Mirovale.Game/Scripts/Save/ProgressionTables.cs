namespace Mirovale.Game;

/// <summary>
/// The numbers behind the profile's progression: upgrade prices, stat growth per soldier level, the
/// maximum army, level rewards, the boss ladder's steps and the boss stats. Band rows are "up to
/// level", in order; the last row covers every level above the one before it. Money rows draw a
/// uniform integer at least <c>Lower</c> and below <c>Upper</c>.
/// </summary>
public static class ProgressionTables
{
    public readonly record struct Band(int UpToLevel, int Lower, int Upper);

    /// <summary>Stat gain of one soldier kind per upgrade: normally, and from a milestone level.</summary>
    public readonly record struct Growth(float Damage, float Health, float MilestoneDamage, float MilestoneHealth);

    /// <summary>One row of a boss stat table.</summary>
    public readonly record struct BossStats(int Level, float Damage, float Health, float SpeedMovement, float Agrability, float RangeAttack);

    /// <summary>Price increment of a track, by the track's level before the upgrade.</summary>
    public static readonly Band[] PriceIncrement =
    [
        new(10, 150, 200),
        new(20, 300, 400),
        new(30, 500, 600),
        new(50, 700, 800),
        new(60, 1000, 1500),
        new(int.MaxValue, 1500, 3000),
    ];

    /// <summary>Gold paid for a basic-mode level, by the level just reached; castle levels pay more.</summary>
    public static readonly Band[] BasicReward =
    [
        new(9, 150, 300),
        new(10, 1500, 3000),
        new(19, 1500, 3500),
        new(20, 2000, 4000),
        new(29, 2500, 5000),
        new(30, 3000, 6000),
        new(39, 3500, 7000),
        new(40, 5000, 10000),
        new(49, 8000, 11000),
        new(50, 10000, 20000),
        new(59, 10000, 15000),
        new(int.MaxValue, 10000, 25000),
    ];

    /// <summary>Gold paid for a gate-mode level, by the level just reached.</summary>
    public static readonly Band[] GateReward =
    [
        new(10, 500, 1000),
        new(20, 1500, 2500),
        new(int.MaxValue, 2500, 5000),
    ];

    /// <summary>The row of <paramref name="bands"/> that covers <paramref name="level"/>.</summary>
    public static Band BandOf(Band[] bands, int level)
    {
        foreach (var b in bands)
            if (level <= b.UpToLevel) return b;
        return bands[^1];
    }

    /// <summary>An upgrade made from one of these levels gives the larger soldier and ink steps.</summary>
    public static bool IsMilestone(int levelBefore) => levelBefore is 10 or 20 or 30 or 40 or 50;

    /// <summary>
    /// The ten-level tier of a level: 0 up to 10, 1 for 11-20, ... 4 for 41-50, 5 above 50. Ink
    /// regeneration, the gate-mode stats and the upgrade icons all step by it.
    /// </summary>
    public static int Tier(int level) => level <= 10 ? 0 : level <= 50 ? (level - 1) / 10 : 5;

    /// <summary>Ink regained per second at an ink level.</summary>
    public static int RecoverOnSecond(int inkLevel) => Tier(inkLevel) + 1;

    /// <summary>The flat damage and health of a player unit in the gate mode, by soldier level.</summary>
    public static int GateSoldierValue(int soldierLevel) => Tier(soldierLevel) + 1;

    /// <summary>Gate-mode value while the battle's max-army boost is on.</summary>
    public const int GateSoldierBoosted = 6;

    private static readonly int[] GateBossValues = [6, 10, 14, 18, 24, 40];

    /// <summary>The flat damage and health of a player boss in the gate mode, by soldier level.</summary>
    public static int GateBossValue(int soldierLevel) => GateBossValues[Tier(soldierLevel)];

    /// <summary>Gate-mode boss value while the battle's max-army boost is on.</summary>
    public const int GateBossBoosted = 40;

    /// <summary>Soldier growth per upgrade of the three soldier kinds; other kinds do not grow.</summary>
    public static bool TryGrowth(SoldierType kind, out Growth growth)
    {
        growth = kind switch
        {
            SoldierType.Knight => new Growth(1.5f, 6f, 3f, 5f),
            SoldierType.Ranger => new Growth(1f, 2f, 5f, 3f),
            SoldierType.Cavalier => new Growth(3f, 8f, 6f, 6f),
            _ => default,
        };
        return kind is SoldierType.Knight or SoldierType.Ranger or SoldierType.Cavalier;
    }

    /// <summary>The stats of each soldier kind at level 51: the starting stats after 50 upgrades.</summary>
    public static Soldier? MaxArmy(SoldierType kind) => kind switch
    {
        SoldierType.Knight => new Soldier(51, 86.5f, 345f, 1.5f, 1f, 0.9f, SoldierType.Knight),
        SoldierType.Ranger => new Soldier(51, 73f, 133f, 0f, 1f, 50f, SoldierType.Ranger),
        SoldierType.Cavalier => new Soldier(51, 171f, 474f, 2f, 1f, 1.2f, SoldierType.Cavalier),
        _ => null,
    };

    /// <summary>Unlock progress per basic victory by boss rank; 0 for a rank outside the ladder.</summary>
    public static int UnlockStep(int bossLevel) => bossLevel switch
    {
        1 or 2 => 20,
        3 or 4 or 5 => 15,
        6 or 7 => 10,
        _ => 0,
    };

    /// <summary>The profile's boss record when a boss is equipped; a value outside the seven gives the Giant Stick's.</summary>
    public static BossStats EquipStats(BossType boss) => boss switch
    {
        BossType.Demon => new(2, 76f, 500f, 2.5f, 1f, 1.5f),
        BossType.Hellhound => new(3, 100f, 1200f, 3f, 1f, 1.5f),
        BossType.DemonKing => new(4, 150f, 3000f, 2.5f, 1f, 1.5f),
        BossType.StoneGuardian => new(5, 250f, 9000f, 0.8f, 1f, 3f),
        BossType.WarDinosaur => new(6, 450f, 6000f, 1.8f, 1f, 1f),
        BossType.DragonLord => new(7, 500f, 12000f, 2.5f, 1f, 5f),
        _ => new(1, 30f, 130f, 1f, 1f, 1.5f),
    };

    /// <summary>
    /// A boss unit's own record when it is spawned. It differs from the equip stats for the Demon
    /// King, the Stone Guardian and the Dragon Lord; a value outside the seven has no row.
    /// </summary>
    public static BossStats? SpawnStats(BossType boss) => boss switch
    {
        BossType.GiantStick => new BossStats(1, 30f, 130f, 1f, 1f, 1.5f),
        BossType.Demon => new BossStats(2, 76f, 500f, 2.5f, 1f, 1.5f),
        BossType.Hellhound => new BossStats(3, 100f, 1200f, 3f, 1f, 1.5f),
        BossType.DemonKing => new BossStats(4, 250f, 3000f, 2f, 1f, 1.5f),
        BossType.StoneGuardian => new BossStats(5, 150f, 9000f, 0.8f, 1f, 3f),
        BossType.WarDinosaur => new BossStats(6, 450f, 6000f, 1.8f, 1f, 1f),
        BossType.DragonLord => new BossStats(7, 500f, 12000f, 2f, 1f, 5f),
        _ => null,
    };

    /// <summary>Writes a stat row into a record; the kind is left alone.</summary>
    public static void WriteInto(this BossStats stats, Soldier record)
    {
        record.level = stats.Level;
        record.damage = stats.Damage;
        record.health = stats.Health;
        record.speedMovement = stats.SpeedMovement;
        record.agrability = stats.Agrability;
        record.rangeAttack = stats.RangeAttack;
    }
}
