/*
 * Spawns units in a UnitArena and checks the gear they show and the hits their melee swings deal.
 * The gear tests compare a unit's weapon, hat and skin, after one frame, with a table of kinds and
 * levels, and one of them asks WeaponTable directly without an arena. Most swing tests start from
 * SwingReady, put dummies where the weapon is, and drive a swing by hand: EventPunching opens it,
 * stepped frames let the contact happen, EventClosePunch ends it. Frames must run between these
 * calls, because hits are looked for only after stepping.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Units;

/// <summary>Weapon, hat and skins by kind, level and side; melee swings.</summary>
public class WeaponTests
{
    /// <summary>
    /// Each row runs once per side, so 14 rows give 28 cases. Shown is false where the unit has a
    /// current weapon but no weapon object is visible, as for the ranger at levels 10 and 11. A
    /// null Hat means no hat group is on; Horse is read for cavalry only, so it stays null for the
    /// other kinds.
    /// </summary>
    public static TheoryData<SoldierType, int, TeamType, string, bool, string?, string?> Gear()
    {
        // The horse armour goes by bands of ten levels: up to 10, 11 to 20, 21 to 30, above 30.
        var rows = new (SoldierType Kind, int Level, string Weapon, bool Shown, string? Hat, string? Horse)[]
        {
            (SoldierType.Knight, 10, "Punch", true, null, null),
            (SoldierType.Knight, 11, "gay", true, "mu_1", null),
            (SoldierType.Knight, 31, "Sword", true, "mu_2", null),
            (SoldierType.Cavalier, 1, "kiem", true, null, "ngua_giap_sat1"),
            (SoldierType.Cavalier, 10, "kiem", true, null, "ngua_giap_sat1"),
            (SoldierType.Cavalier, 11, "kiem", true, "mu_1", "ngua_giap_sat2"),
            (SoldierType.Cavalier, 20, "kiem", true, "mu_1", "ngua_giap_sat2"),
            (SoldierType.Cavalier, 21, "kiem", true, "mu_2", "ngua_giap_sat3"),
            (SoldierType.Cavalier, 30, "kiem", true, "mu_2", "ngua_giap_sat3"),
            (SoldierType.Cavalier, 31, "pike", true, "mu_3", "ngua_giap_sat4"),
            (SoldierType.Cavalier, 60, "chariot", true, "mu_5", "ngua_giap_sat4"),
            (SoldierType.Ranger, 10, "Bullet", false, null, null),
            (SoldierType.Ranger, 11, "Knife", false, null, null),
            (SoldierType.Ranger, 31, "cungLv2", true, null, null),
        };
        var data = new TheoryData<SoldierType, int, TeamType, string, bool, string?, string?>();
        foreach (var team in new[] { TeamType.Team1, TeamType.Team2 })
            foreach (var r in rows) data.Add(r.Kind, r.Level, team, r.Weapon, r.Shown, r.Hat, r.Horse);
        return data;
    }

    /// <summary>
    /// Builds a record whose level picks the gear. Rangers get range 50 and other kinds range 1.
    /// </summary>
    private static Soldier Record(SoldierType kind, int level) => kind switch
    {
        SoldierType.Ranger => new Soldier(level, 5, 50, 0, 1, 50, kind),
        _ => new Soldier(level, 5, 50, 1.5f, 1, 1, kind),
    };

    [Theory]
    [MemberData(nameof(Gear))]
    public void Weapon_hat_and_skin_follow_kind_level_and_side(SoldierType kind, int level, TeamType team, string weapon, bool shown, string? hat, string? horse)
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        // Spawn hands the record over in two ways, through the player profile for Team1 and
        // straight onto the unit for Team2, so running both sides covers both paths.
        var unit = arena.Spawn<Human>(kind, team, Vector3.Zero, Record(kind, level));
        arena.Frames(1);
        var slot = unit.SlotWeapon!.transform;
        Assert.Equal(weapon, unit.Weapon!.name);
        // At most one weapon object may be on. For a knight at level 31 that is "Sword" alone; for
        // a ranger at level 10 the current weapon is "Bullet", yet every child must be off.
        foreach (var child in slot.Children)
            Assert.Equal(shown && child.name == weapon, child.gameObject.activeSelf);

        var side = team.ToString();
        var other = team == TeamType.Team1 ? "Team2" : "Team1";
        var hats = unit.SlotHat!.transform;
        // The other side's hats stay off at any level, even when the unit wears a hat of its own.
        Assert.False(hats.Find(other)!.gameObject.activeSelf);
        if (hat is null) Assert.False(hats.Find(side)!.gameObject.activeSelf);
        else
        {
            Assert.True(hats.Find(side)!.gameObject.activeSelf);
            // The side's group holds several hats, so the group being on is not enough: just the
            // named one may be active.
            foreach (var h in hats.Find(side)!.Children) Assert.Equal(h.name == hat, h.gameObject.activeSelf);
        }

        bool team1 = team == TeamType.Team1;
        // Cavalry switches rider, shield and armour objects found by name under its own root,
        // while the other kinds switch two skins through UpdateSkin.
        if (unit is Cavalry)
        {
            var root = unit.transform;
            Assert.Equal(team1, root.FindDeep("soldier1")!.gameObject.activeSelf);
            Assert.Equal(!team1, root.FindDeep("soldier2")!.gameObject.activeSelf);
            Assert.Equal(team1, root.FindDeep("khien1")!.gameObject.activeSelf);
            Assert.Equal(!team1, root.FindDeep("khien2")!.gameObject.activeSelf);
            Assert.False(root.Find(other)!.gameObject.activeSelf);
            Assert.True(root.Find(side)!.gameObject.activeSelf);
            // Comparing the whole list of active armour names proves two things at once: the right
            // piece is on, and no second piece is.
            Assert.Equal([horse], root.Find(side)!.Children.Where(p => p.gameObject.activeSelf).Select(p => p.name));
        }
        else
        {
            var skin = unit.GetComponent<UpdateSkin>()!;
            Assert.Equal(team1, skin.Team1!.activeSelf);
            Assert.Equal(!team1, skin.Team2!.activeSelf);
        }
    }

    /// <summary>
    /// Together with the knight rows of Gear this pins both sides of a change: level 10 still gives
    /// "Punch" and 11 gives "gay", then 20 is still "gay" and 21 is "scimitar". Level 0 and level
    /// 80 must find a row too.
    /// </summary>
    [Theory]
    [InlineData(0, "Punch")]
    [InlineData(20, "gay")]
    [InlineData(21, "scimitar")]
    [InlineData(41, "chuy_gai")]
    [InlineData(80, "chuy_gai")]
    public void Knight_weapons_at_the_row_edges(int level, string weapon)
    {
        Assert.True(WeaponTable.TryGet(SoldierType.Knight, level, out var row));
        Assert.Equal(weapon, row.Weapon);
        // Knight1 and Boss have no row at these levels, so a caller has to handle a false result.
        Assert.False(WeaponTable.TryGet(SoldierType.Knight1, level, out _));
        Assert.False(WeaponTable.TryGet(SoldierType.Boss, level, out _));
    }

    [Fact]
    public void The_weapon_carries_the_unit_side_damage_and_kind()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        // The damage of 12.9 must arrive as 12: the fraction is cut off, where rounding would give
        // 13.
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, Vector3.Zero, new Soldier(31, 12.9f, 50, 1, 1, 1, SoldierType.Knight));
        arena.Frames(1);
        Assert.Same(knight.Weapon, knight.weapon);
        Assert.Equal(12, knight.weapon!.damage);
        Assert.Equal(TeamType.Team2, knight.weapon.teamType);
        Assert.Equal(SoldierType.Knight, knight.weapon.soldierType);
        Assert.Equal(WeaponType.Sword, knight.weapon.weaponType);
    }

    /// <summary>
    /// Returns a level 31 knight with damage 7 and the world centre of its weapon's collider. A
    /// dummy placed at that spot overlaps the weapon, so the point only holds while the knight
    /// stays where it is.
    /// </summary>
    private static (Knight Knight, Vector3 Spot) SwingReady(UnitArena arena)
    {
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight(level: 31, damage: 7));
        arena.Frames(1);
        // The swing is driven by hand here: the animator stays off (it keeps working without one).
        knight.Animator!.enabled = false;
        arena.Frames(1);
        return (knight, knight.weapon!.GetComponent<BoxCollider>()!.bounds.center);
    }

    [Fact]
    public void One_swing_hurts_one_enemy_once_and_the_close_event_rearms_it()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var (knight, spot) = SwingReady(arena);
        // Three enemies share the spot, so one swing could reach them all; the friend stands there
        // to show that its own side is spared.
        var dummies = Enumerable.Range(0, 3).Select(_ => Dummy.At(arena.World, spot)).ToArray();
        var friend = Dummy.At(arena.World, spot, TeamType.Team1);
        arena.Frames(1);
        Assert.All(dummies, d => Assert.Empty(d.Hits)); // the volume is off outside a swing

        knight.EventPunching();
        arena.Frames(3);
        // Which of the three is struck is left open, so the hits are summed over all dummies and
        // the struck one is looked up afterwards.
        Assert.Equal(1, dummies.Sum(d => d.Hits.Count));
        Assert.Equal((7, (SoldierType?)SoldierType.Knight), dummies.First(d => d.Hits.Count > 0).Hits[0]);
        Assert.Empty(friend.Hits);
        // The count is 3 although only one hit was dealt, so damageCount is not a tally of damage
        // given. Closing the swing must bring it back to 0.
        Assert.Equal(3, knight.weapon!.damageCount);

        knight.EventClosePunch();
        Assert.Equal(0, knight.weapon.damageCount);
        arena.Frames(2);
        knight.EventPunching();
        arena.Frames(2);
        // One hit from each swing makes 2 in total, on the same dummy or on two different ones.
        Assert.Equal(2, dummies.Sum(d => d.Hits.Count));
    }

    [Fact]
    public void A_swing_that_touches_nothing_leaves_the_next_swing_able_to_hit()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var (knight, spot) = SwingReady(arena);
        knight.EventPunching();
        arena.Frames(2);
        knight.EventClosePunch();
        // The dummy arrives only after the empty swing has been closed, so its single hit has to
        // come from the second swing.
        var dummy = Dummy.At(arena.World, spot);
        arena.Frames(2);
        knight.EventPunching();
        arena.Frames(2);
        Assert.Single(dummy.Hits);
    }

    [Fact]
    public void The_hit_spark_plays_at_the_struck_enemy_under_the_effect_parent()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var (knight, spot) = SwingReady(arena);
        var dummy = Dummy.At(arena.World, spot);
        knight.EventPunching();
        arena.Frames(2);
        var spark = knight.weapon!.particleCollider!;
        // The spark has to leave the weapon and hang under PoolSpawn, which is why clearing that
        // parent can destroy it, as the next test does.
        Assert.Same(GameManager.Instance!.PoolSpawn, spark.transform.parent);
        Assert.True(spark.isPlaying);
        Assert.True(spark.gameObject.activeInHierarchy, "the spark is shown");
        Assert.True(spark.particleCount > 0, "the spark's particles are alive");
        var box = dummy.GetComponent<BoxCollider>()!.bounds;
        // The closest point of a box to a point inside it is that point itself, so a distance near
        // zero means the spark lies in or on the dummy's box.
        Assert.True(Vector3.Distance(box.ClosestPoint(spark.transform.position), spark.transform.position) < 1e-3f);
    }

    [Fact]
    public void A_hit_after_the_spark_was_cleared_away_still_hurts()
    {
        using var arena = new UnitArena(mode: GameMode.Start);
        var (knight, spot) = SwingReady(arena);
        var dummy = Dummy.At(arena.World, spot);
        knight.EventPunching();
        arena.Frames(2);
        knight.EventClosePunch();
        // The spark went under the effect parent with the first hit; emptying it removes the spark.
        var spark = knight.weapon!.particleCollider!;
        Assert.Same(GameManager.Instance!.PoolSpawn, spark.transform.parent);
        // The first hit is needed before this, since only then is the spark under the effect
        // parent. The frames that follow let the destruction take effect before the second swing.
        Objects.Destroy(spark.gameObject);
        arena.Frames(2);
        Assert.True(knight.weapon!.particleCollider == null);
        knight.EventPunching();
        arena.Frames(2);
        Assert.Equal(2, dummy.Hits.Count);
        // The engine logs an exception thrown in a component and goes on, so a failure there would
        // not stop the test; the log has to be asked.
        Assert.False(arena.AnyException);
    }

    [Fact]
    public void Swing_events_without_a_weapon_or_after_the_target_died_do_no_harm()
    {
        // The default combat mode lets the knight attack by itself: the enemy at 0.9 is within its
        // range of 1, and 1000 health against 50 damage keeps it alive until it is destroyed.
        using var arena = new UnitArena();
        var knight = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team1, Vector3.Zero, UnitArena.Knight(damage: 50));
        var enemy = arena.Spawn<Knight>(SoldierType.Knight, TeamType.Team2, new Vector3(0, 0, 0.9f), UnitArena.Knight(health: 1000));
        arena.Seconds(0.5f); // mid-swing
        Objects.Destroy(enemy.gameObject);
        // 2 s are 100 frames of 0.02 s, enough for the interrupted swing to run out and the knight
        // to fall back to idle without a target.
        arena.Seconds(2f);
        Assert.True(knight.target == null);
        Assert.Equal(Human.Idle, knight.currentAnim);

        // Both members refer to the same weapon, so both are cleared. The four calls below then
        // run by hand, where a throw fails the test directly, and the last second covers the
        // component's own frames.
        knight.Weapon = null;
        knight.weapon = null;
        knight.EventPunching();
        knight.EventClosePunch();
        knight.GetAnimAttack();
        knight.GetAnimIdle();
        arena.Seconds(1f);
        Assert.False(arena.AnyException);
    }

}
