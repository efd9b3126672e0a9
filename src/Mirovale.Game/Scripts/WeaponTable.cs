namespace Mirovale.Game;

/// <summary>
/// The weapon object and hat a unit shows by its kind and level. Rows are "up to level", in order;
/// the last row of a kind covers every level above the one before it.
/// </summary>
public static class WeaponTable
{
    public readonly record struct Row(int UpToLevel, string Weapon, bool Shown, string? Hat);

    private static readonly Row[] KnightRows =
    [
        new(10, "Punch", true, null),
        new(20, "gay", true, "mu_1"),
        new(30, "scimitar", true, "mu_1"),
        new(40, "Sword", true, "mu_2"),
        new(50, "chuy_gai", true, "mu_2"),
        new(int.MaxValue, "chuy_gai", true, "mu_3"),
    ];

    private static readonly Row[] CavalierRows =
    [
        new(10, "kiem", true, null),
        new(20, "kiem", true, "mu_1"),
        new(30, "kiem", true, "mu_2"),
        new(40, "pike", true, "mu_3"),
        new(50, "chariot", true, "mu_4"),
        new(int.MaxValue, "chariot", true, "mu_5"),
    ];

    // A ranger's rock, knife and bomb are not held visibly: the projectile is what the player sees.
    private static readonly Row[] RangerRows =
    [
        new(10, "Bullet", false, null),
        new(20, "Knife", false, null),
        new(30, "cungLv1", true, null),
        new(40, "cungLv2", true, null),
        new(int.MaxValue, "Boom", false, null),
    ];

    /// <summary>The row for a kind and level; false for kinds without weapons from this table (Knight1, Ranger1, Boss, skills).</summary>
    public static bool TryGet(SoldierType kind, int level, out Row row)
    {
        var rows = kind switch
        {
            SoldierType.Knight => KnightRows,
            SoldierType.Cavalier => CavalierRows,
            SoldierType.Ranger => RangerRows,
            _ => null,
        };
        row = default;
        if (rows is null) return false;
        foreach (var r in rows)
            if (level <= r.UpToLevel) { row = r; return true; }
        return false;
    }

    /// <summary>The cavalry horse armour shown at a level.</summary>
    public static string HorseSkin(int level) => level switch
    {
        <= 10 => "ngua_giap_sat1",
        <= 20 => "ngua_giap_sat2",
        <= 30 => "ngua_giap_sat3",
        _ => "ngua_giap_sat4",
    };
}
