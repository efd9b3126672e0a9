/*
 * Checks the enemy formations without starting a battle. FormationTable is tested as data: unit
 * counts against a second, hand-written table, the patterns that run across levels, and the
 * refusal of malformed entries by Parse. DrawManager is tested as arithmetic, turning an index in
 * a row into a position and a level into its three-digit text.
 */
using System.Numerics;

namespace Mirovale.Game.Tests.Battle;

public class FormationTests
{
    // The designers' unit count of every level, 1 to 70, as their table states it.
    private static readonly int[] DesignedUnits =
    [
        6, 8, 10, 6, 8, 13, 15, 20, 16, 11, 15, 20, 26, 24, 17, 24, 35, 34, 30, 40,
        40, 45, 45, 50, 40, 40, 55, 60, 50, 65, 60, 60, 70, 45, 60, 80, 80, 75, 75, 100,
        80, 85, 85, 80, 95, 90, 85, 100, 90, 100, 90, 95, 90, 90, 100, 95, 100, 110, 100, 110,
        90, 85, 85, 90, 90, 80, 80, 75, 75, 75,
    ];

    /// <summary>
    /// Gives each level its own test case, so a failure names the level. Levels start at 1 and the
    /// array at 0, hence the index level - 1.
    /// </summary>
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= 70; level++) data.Add(level, DesignedUnits[level - 1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_designed_level_has_the_units_of_its_design(int level, int units)
    {
        Assert.Equal(units, FormationTable.UnitCount(level));
        // Both ends are allowed: rows may stand at depth 16 and at 27.
        Assert.All(FormationTable.Rows(level), r => Assert.InRange(r.Z, 16, 27));
    }

    [Fact]
    public void The_table_follows_its_patterns()
    {
        for (int level = 1; level <= 70; level++)
        {
            var rows = FormationTable.Rows(level);
            // Bosses appear on each fifth level and on all from 61 up. That is why the
            // cavalry-only rule for levels ending in 9 stops at 59: level 69 must have a boss.
            if (level % 5 == 0 || level >= 61) Assert.Contains(rows, r => r.IsBoss);
            if (level >= 21) Assert.DoesNotContain(rows, r => r.Kind is SoldierType.Knight or SoldierType.Ranger);
            if (level <= 60 && level % 10 == 9) Assert.All(rows, r => Assert.Equal(SoldierType.Cavalier, r.Kind));
        }
    }

    [Theory]
    [InlineData("Knight 6", "not 'Kind count zDepth'")]
    [InlineData("Knight 6 24", "not 'Kind count zDepth'")]
    [InlineData("Archer 6 z24", "names no soldier template or boss")]
    [InlineData("Meteorite 1 z20", "names no soldier template or boss")]
    public void A_malformed_design_entry_is_refused(string design, string why)
    {
        // The message tells the two failures apart: 'Knight 6 24' breaks the syntax for want of
        // the z, while 'Archer 6 z24' is well formed but names an unknown kind.
        var e = Assert.Throws<FormatException>(() => FormationTable.Parse(design));
        Assert.Contains(why, e.Message);
    }

    [Theory]
    [InlineData(6, null, new float[] { -3, -2, -1, 0, 1, 2 })]
    [InlineData(5, null, new float[] { -2, -1, 0, 1, 2 })]
    [InlineData(3, BossType.Demon, new float[] { -1, 0, 1 })]
    [InlineData(5, BossType.DragonLord, new float[] { -6, -3, 0, 3, 6 })]
    [InlineData(5, BossType.StoneGuardian, new float[] { -6, -3, 0, 3, 6 })]
    [InlineData(10, BossType.DragonLord, new float[] { -11, -8, -5, -2, 1, 4, 7, 10, 13, 16 })]
    public void Rows_stand_centred_one_apart_and_the_large_bosses_three_apart(int n, BossType? boss, float[] xs)
    {
        // With a spacing of one, the row starts at minus half the count, rounded down: 6 units
        // start at -3, 5 at -2. The expected rows of large bosses start at -(n + 1) and go up by
        // 3, so 10 run from -11 to 16.
        var placed = Enumerable.Range(0, n).Select(i => DrawManager.RowPosition(i, n, 24f, boss)).ToArray();
        Assert.Equal(xs, placed.Select(p => p.X).ToArray());
        // X was compared above, so each position lends its own here and only the height 0 and the
        // depth 24 are tested.
        Assert.All(placed, p => Assert.Equal(new Vector3(p.X, 0f, 24f), p));
    }

    [Theory]
    [InlineData(5, "005")]
    [InlineData(70, "070")]
    [InlineData(123, "123")]
    public void The_level_reads_as_three_digits(int level, string text)
    {
        using var host = new Mirovale.Testing.GameHost();
        // DrawManager is a component, so it needs a host and a GameObject even for this plain text
        // conversion.
        Assert.Equal(text, new Mirovale.Engine.GameObject().AddComponent<DrawManager>().MordifyNumber(level));
    }
}
