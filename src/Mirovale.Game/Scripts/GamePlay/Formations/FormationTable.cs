/*
 * Holds the enemy army of each designed basic-mode level as short text and turns it into typed
 * rows. Rows checks the level, then reads a lazily built cache; the first valid request runs Parse
 * over the whole table, and later requests reuse the same arrays. UnitCount adds up what Rows
 * returns, so it shares the range check and the cache. Parse keeps no state and rejects any entry
 * it can't read with a FormatException, so a typing error in one design surfaces on the first
 * lookup of any level.
 */
using System.Globalization;

namespace Mirovale.Game;

/// <summary>One row of an army: <see cref="Count"/> units of one template standing side by side at depth <see cref="Z"/>.</summary>
public readonly record struct FormationRow(SoldierType Kind, BossType Boss, int Count, int Z)
{
    /// <summary>
    /// Decides which of the two kind fields counts. Parse gives ordinary rows the default BossType,
    /// which says nothing about the row, so read Boss only when this is true.
    /// </summary>
    public bool IsBoss => Kind == SoldierType.Boss;

    /// <summary>
    /// Replaces the text a record struct would generate with the table's own notation: a boss row
    /// of 3 Demon at depth 22 prints as "Demon 3 z22", the form Parse reads.
    /// </summary>
    public override string ToString() => (IsBoss ? Boss.ToString() : Kind.ToString()) + " " + Count + " z" + Z;
}

/// <summary>
/// The enemy army of every designed basic-mode level, 1 to 70, in the designers' notation: each
/// entry is "Kind count zDepth", rows built left to right. Kinds are the soldier templates (Knight,
/// Knight1, Ranger, Ranger1, Cavalier) or a boss kind. Parsed once, on first use.
/// </summary>
public static class FormationTable
{
    /// <summary>
    /// Upper bound of the level check in Rows, kept by hand next to the table. It has to equal the
    /// number of entries in Designs: a larger value would let a level through to an index past the
    /// end, a smaller one would make the last designs unreachable.
    /// </summary>
    public const int DesignedLevels = 70;
    /// <summary>Levels above the designed ones play a design drawn from this range, inclusive.</summary>
    public const int RandomFrom = 40, RandomTo = 70;

    /// <summary>
    /// Position alone ties a design to its level: level n is element n - 1, and the numbers in the
    /// margin are only comments. Inserting or removing an entry therefore shifts every later level.
    /// Rows needn't be sorted by depth, and two may share one: design 53 goes from z23 back to z24
    /// for its rangers.
    /// </summary>
    private static readonly string[] Designs =
    [
        /*  1 */ "Knight 6 z24",
        /*  2 */ "Knight 8 z24",
        /*  3 */ "Knight 5 z18, Ranger 5 z19",
        /*  4 */ "Cavalier 6 z16",
        /*  5 */ "Ranger 6 z26, GiantStick 2 z22",
        /*  6 */ "Ranger 6 z26, Knight 7 z24",
        /*  7 */ "Knight 7 z26, Cavalier 8 z24",
        /*  8 */ "Ranger 5 z26, Knight 10 z24, Cavalier 5 z22",
        /*  9 */ "Cavalier 8 z24, Cavalier 8 z26",
        /* 10 */ "Ranger 4 z26, GiantStick 4 z24, Demon 3 z22",
        /* 11 */ "Knight 10 z26, Knight 5 z24",
        /* 12 */ "Knight 10 z24, Knight 10 z26",
        /* 13 */ "Knight 10 z24, Knight 10 z22, Ranger 6 z26",
        /* 14 */ "Ranger 5 z26, Ranger 5 z25, Cavalier 7 z23, Cavalier 7 z21",
        /* 15 */ "Ranger 2 z26, Knight 7 z25, GiantStick 4 z23, Demon 4 z21",
        /* 16 */ "Ranger 8 z26, Ranger 8 z25, Ranger 8 z24",
        /* 17 */ "Knight 15 z24, Cavalier 10 z20, Cavalier 10 z22",
        /* 18 */ "Ranger 7 z26, Ranger 7 z25, Knight 10 z24, Cavalier 10 z22",
        /* 19 */ "Cavalier 8 z23, Cavalier 8 z22, Cavalier 8 z21, Cavalier 6 z20",
        /* 20 */ "Ranger 7 z26, Knight 10 z25, Knight 10 z24, Cavalier 5 z22, Demon 4 z20, Hellhound 4 z18",
        /* 21 */ "Knight1 10 z26, Knight1 10 z25, Knight1 10 z24, Knight1 10 z23",
        /* 22 */ "Knight1 10 z26, Knight1 10 z25, Knight1 10 z24, Knight1 10 z23, Knight1 5 z22",
        /* 23 */ "Ranger1 10 z26, Ranger1 10 z25, Knight1 10 z24, Knight1 10 z23, Knight1 5 z22",
        /* 24 */ "Knight1 10 z26, Knight1 10 z25, Knight1 10 z24, Cavalier 10 z22, Cavalier 10 z20",
        /* 25 */ "Ranger1 10 z26, Knight1 10 z25, Cavalier 5 z23, DemonKing 5 z21, Demon 5 z19, Hellhound 5 z17",
        /* 26 */ "Ranger1 8 z26, Ranger1 8 z25, Ranger1 8 z24, Ranger1 8 z23, Ranger1 8 z22",
        /* 27 */ "Knight1 15 z26, Knight1 10 z25, Cavalier 10 z24, Cavalier 10 z22, Cavalier 10 z20",
        /* 28 */ "Ranger1 15 z26, Ranger1 10 z25, Knight1 15 z24, Cavalier 10 z22, Cavalier 10 z20",
        /* 29 */ "Cavalier 10 z26, Cavalier 10 z24, Cavalier 10 z22, Cavalier 10 z20, Cavalier 10 z18",
        /* 30 */ "Ranger1 10 z26, Ranger1 10 z25, DemonKing 5 z24, Knight1 15 z22, Knight1 10 z21, Hellhound 10 z19, Cavalier 5 z17",
        /* 31 */ "Knight1 10 z26, Knight1 10 z25, Knight1 10 z24, Knight1 10 z23, Knight1 10 z22, Knight1 10 z21",
        /* 32 */ "Knight1 15 z26, Knight1 15 z25, Knight1 15 z24, Knight1 10 z23, Knight1 5 z22",
        /* 33 */ "Ranger1 15 z26, Ranger1 15 z25, Knight1 10 z24, Knight1 10 z23, Knight1 10 z22, Knight1 10 z21",
        /* 34 */ "Ranger1 15 z26, Ranger1 15 z25, Ranger1 10 z24, Cavalier 5 z22",
        /* 35 */ "Ranger1 15 z26, Ranger1 15 z25, StoneGuardian 5 z24, DemonKing 10 z22, Cavalier 10 z20, Cavalier 5 z19",
        /* 36 */ "Ranger1 15 z26, Ranger1 15 z25, Ranger1 15 z24, Ranger1 15 z23, Ranger1 10 z22, Ranger1 10 z21",
        /* 37 */ "Knight1 15 z26, Knight1 15 z25, Knight1 15 z24, Cavalier 12 z23, Cavalier 12 z21, Cavalier 11 z19",
        /* 38 */ "Ranger1 15 z26, Ranger1 10 z25, Ranger1 10 z24, Knight1 10 z23, Cavalier 10 z21, Cavalier 10 z19, Cavalier 10 z17",
        /* 39 */ "Cavalier 15 z26, Cavalier 15 z24, Cavalier 15 z22, Cavalier 15 z20, Cavalier 15 z18",
        /* 40 */ "Ranger1 15 z26, Ranger1 15 z25, Ranger1 15 z24, Knight1 15 z23, DemonKing 10 z22, WarDinosaur 10 z20, WarDinosaur 5 z18, Cavalier 15 z16",
        /* 41 */ "Knight1 15 z26, Knight1 15 z25, Knight1 15 z24, Knight1 15 z23, Knight1 10 z22, Knight1 10 z21",
        /* 42 */ "Knight1 15 z26, Knight1 15 z25, Knight1 15 z24, Knight1 15 z23, Knight1 15 z22, Knight1 10 z21",
        /* 43 */ "Ranger1 15 z26, Ranger1 15 z25, Knight1 15 z24, Knight1 15 z23, Knight1 15 z22, Knight1 10 z21",
        /* 44 */ "Ranger1 15 z26, Ranger1 10 z25, Ranger1 10 z24, Cavalier 15 z23, Cavalier 15 z21, Cavalier 15 z19",
        /* 45 */ "Ranger1 23 z26, Ranger1 22 z25, DragonLord 5 z23, DemonKing 10 z21, WarDinosaur 15 z19, Cavalier 20 z17",
        /* 46 */ "Ranger1 15 z26, Ranger1 15 z25, Ranger1 15 z24, Ranger1 15 z23, Ranger1 15 z22, Ranger1 15 z21",
        /* 47 */ "Knight1 15 z26, Knight1 15 z25, Knight1 10 z24, Cavalier 15 z23, Cavalier 15 z21, Cavalier 15 z19",
        /* 48 */ "Ranger1 15 z26, Ranger1 15 z25, Ranger1 15 z24, Knight1 10 z23, Knight1 10 z22, Cavalier 15 z21, Cavalier 10 z20, Cavalier 10 z19",
        /* 49 */ "Cavalier 15 z26, Cavalier 15 z25, Cavalier 15 z24, Cavalier 15 z23, Cavalier 15 z22, Cavalier 15 z21",
        /* 50 */ "Ranger1 23 z26, Ranger1 22 z25, DragonLord 10 z23, WarDinosaur 13 z21, WarDinosaur 12 z19, Cavalier 20 z17",
        /* 51 */ "Knight1 15 z26, Knight1 15 z25, Knight1 15 z24, Knight1 15 z23, Knight1 15 z22, Knight1 15 z21",
        /* 52 */ "Knight1 20 z26, Knight1 15 z25, Knight1 15 z24, Knight1 15 z23, Knight1 15 z22, Knight1 15 z21",
        /* 53 */ "Knight1 15 z26, Knight1 15 z25, Knight1 15 z24, Knight1 15 z23, Ranger1 15 z24, Ranger1 15 z23",
        /* 54 */ "Ranger1 20 z26, Ranger1 20 z25, Cavalier 15 z24, Cavalier 15 z23, Cavalier 10 z22, Cavalier 10 z21",
        /* 55 */ "Ranger1 20 z26, Ranger1 20 z25, DragonLord 8 z24, DragonLord 7 z22, WarDinosaur 10 z20, WarDinosaur 10 z18, Cavalier 15 z17, Cavalier 10 z16",
        /* 56 */ "Ranger1 20 z26, Ranger1 20 z25, Ranger1 20 z24, Ranger1 20 z23, Ranger1 15 z22",
        /* 57 */ "Ranger1 15 z26, Ranger1 15 z25, Ranger1 15 z24, Cavalier 15 z23, Cavalier 15 z22, Cavalier 15 z21, Cavalier 10 z20",
        /* 58 */ "Ranger1 20 z26, Ranger1 20 z25, Knight1 15 z24, Knight1 15 z23, Cavalier 15 z22, Cavalier 15 z21, Cavalier 10 z20",
        /* 59 */ "Cavalier 15 z26, Cavalier 15 z25, Cavalier 15 z24, Cavalier 15 z23, Cavalier 15 z22, Cavalier 15 z21, Cavalier 10 z20",
        /* 60 */ "Ranger1 25 z26, Ranger1 20 z25, DragonLord 10 z23, DragonLord 10 z21, DragonLord 5 z19, Cavalier 20 z17, Cavalier 20 z16",
        /* 61 */ "Ranger1 15 z26, Ranger1 15 z25, GiantStick 10 z24, GiantStick 10 z23, WarDinosaur 10 z21, WarDinosaur 10 z19, Hellhound 10 z18, Hellhound 10 z16",
        /* 62 */ "Ranger1 25 z26, StoneGuardian 10 z25, StoneGuardian 10 z23, WarDinosaur 10 z21, WarDinosaur 10 z19, Hellhound 10 z17, Hellhound 10 z16",
        /* 63 */ "Ranger1 20 z26, DragonLord 10 z25, Demon 10 z23, Demon 10 z22, Demon 10 z21, WarDinosaur 10 z20, WarDinosaur 10 z18, WarDinosaur 5 z16",
        /* 64 */ "Ranger1 20 z26, StoneGuardian 8 z25, StoneGuardian 8 z23, StoneGuardian 8 z21, StoneGuardian 6 z19, WarDinosaur 15 z18, WarDinosaur 15 z17, Cavalier 10 z16",
        /* 65 */ "Ranger1 20 z26, Ranger1 15 z25, DragonLord 9 z24, DragonLord 8 z22, DragonLord 8 z20, DemonKing 10 z18, WarDinosaur 10 z17, WarDinosaur 10 z16",
        /* 66 */ "Ranger1 20 z26, StoneGuardian 5 z25, StoneGuardian 5 z23, DemonKing 10 z21, DemonKing 10 z20, DemonKing 10 z19, WarDinosaur 10 z18, WarDinosaur 10 z16",
        /* 67 */ "Ranger1 20 z26, Ranger1 20 z25, WarDinosaur 10 z23, WarDinosaur 10 z22, WarDinosaur 10 z21, WarDinosaur 10 z20",
        /* 68 */ "Ranger1 15 z27, Ranger1 15 z26, StoneGuardian 5 z24, StoneGuardian 5 z22, DragonLord 10 z20, WarDinosaur 9 z18, WarDinosaur 8 z17, WarDinosaur 8 z16",
        /* 69 */ "Ranger1 15 z27, Ranger1 15 z26, DragonLord 8 z24, DragonLord 7 z22, DemonKing 15 z20, WarDinosaur 8 z18, WarDinosaur 7 z16",
        /* 70 */ "Ranger1 20 z27, Ranger1 20 z26, Ranger1 10 z25, DragonLord 5 z23, DragonLord 5 z21, DragonLord 5 z19, WarDinosaur 5 z17, WarDinosaur 5 z16",
    ];

    /// <summary>
    /// Lazy with a factory runs it once even when several threads ask together, and it also keeps
    /// an exception the factory throws. After one malformed entry, each later access throws again
    /// instead of retrying. ConvertAll preserves order and length, so the indexes of Designs carry
    /// over.
    /// </summary>
    private static readonly Lazy<FormationRow[][]> Parsed = new(() => Array.ConvertAll(Designs, Parse));

    /// <summary>The rows of design <paramref name="level"/> (1 to 70), in build order.</summary>
    public static IReadOnlyList<FormationRow> Rows(int level)
    {
        // Checked before the cache is touched, so a bad level neither triggers parsing nor reaches
        // the array. Levels above 70 are not mapped here; the caller has to pick a design from 1
        // to 70 first.
        if (level < 1 || level > DesignedLevels) throw new ArgumentOutOfRangeException(nameof(level), level, "designed levels are 1 to 70");
        // Hands out the cached array itself behind a read-only interface, not a copy, so all
        // callers of a level share the same rows.
        return Parsed.Value[level - 1];
    }

    /// <summary>Units standing on the field when design <paramref name="level"/> is set up.</summary>
    public static int UnitCount(int level)
    {
        // Bosses count like any other unit: level 10 gives 4 + 4 + 3 = 11. Bosses the castle calls
        // up during the battle are not part of the design and so not in this sum.
        int n = 0;
        foreach (var row in Rows(level)) n += row.Count;
        return n;
    }

    /// <summary>Parses one design ("Knight 6 z24, Ranger 5 z19"); a malformed entry is a fault of the table itself.</summary>
    public static FormationRow[] Parse(string design)
    {
        // Trimming removes the blank after each comma, and empty pieces are dropped, so a trailing
        // comma is harmless and an empty design yields no rows.
        var entries = design.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var rows = new FormationRow[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            // Dropping empty pieces lets several spaces between the fields count as one.
            var parts = entries[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The length test must come first, because the others index into parts. The count
            // accepts digits only, so "-2" or "+2" fails while 0 passes; the depth may carry a
            // sign, so "z-4" gives -4. A bare "z", a capital "Z" or a number too large for int
            // ends in the exception too.
            if (parts.Length != 3 || !parts[2].StartsWith('z')
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
                || !int.TryParse(parts[2].AsSpan(1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int z))
                throw new FormatException("formation entry '" + entries[i] + "' is not 'Kind count zDepth'");
            // Boss names are tried first and stored under SoldierType.Boss with the kind in Boss:
            // "GiantStick 2 z22" becomes (Boss, GiantStick, 2, 22). TryParse also accepts numeric
            // text, hence the IsDefined test, which turns away numbers without a member. Names are
            // case-sensitive. In the second branch the whole "or" chain is one pattern under "is",
            // so a soldier template outside those five, such as Tornado, is refused even though it
            // is a valid SoldierType.
            if (Enum.TryParse(parts[0], out BossType boss) && Enum.IsDefined(boss))
                rows[i] = new FormationRow(SoldierType.Boss, boss, count, z);
            else if (Enum.TryParse(parts[0], out SoldierType kind) && kind is SoldierType.Knight or SoldierType.Knight1
                         or SoldierType.Ranger or SoldierType.Ranger1 or SoldierType.Cavalier)
                rows[i] = new FormationRow(kind, default, count, z);
            else
                throw new FormatException("formation entry '" + entries[i] + "' names no soldier template or boss");
        }
        // Each slot is filled by now, since every pass of the loop either assigns its row or
        // throws.
        return rows;
    }
}
