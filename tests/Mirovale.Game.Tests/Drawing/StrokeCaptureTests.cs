/*
 * Checks how a stroke is captured, from the press through the drag samples to the units spawned at
 * the release. Tests about points and ink call the draw input directly through the arena's Press,
 * Drag, Release and Stroke; those about fingers, phases and buttons go through the host's pointer
 * in screen points. A stroke keeps two lists that differ: the ribbon holds the accepted points,
 * while the record, listPos, leaves out the first drag point and decides what is paid and spawned.
 * The last tests cover the template tables that strokes clone from.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>Press, drag and release: which points a stroke records, what they cost, when drawing stops.</summary>
public class StrokeCaptureTests
{
    /// <summary>
    /// A ground point on the z axis, so the distance between two points is simply the difference of
    /// their arguments.
    /// </summary>
    private static Vector3 Z(float z) => new(0f, 0f, z);

    /// <summary>
    /// With five drags the ribbon has six points and the record five (p0, p2 to p5); four of them
    /// are paid, leaving 400 - 80 = 320.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_record_repeats_the_press_point_and_skips_the_first_drag_point(int drags)
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        var line = arena.Press(Z(0))!;
        for (int i = 1; i <= drags; i++) arena.Drag(Z(i));
        // Ribbon p0..pn; record p0, p2..pn; the press and the first drag point are free.
        Assert.Equal(drags + 1, line.getPoint());
        // A press alone records nothing: p0 enters the record with the first drag. The zero case
        // is also split off because Enumerable.Range throws on a count of -1.
        Vector3[] expected = drags == 0 ? [] : [Z(0), .. Enumerable.Range(2, drags - 1).Select(i => Z(i))];
        Assert.Equal(expected, line.listPos);
        Assert.Equal(400 - 20 * Math.Max(0, drags - 1), arena.Ink.MaxInk);
        Assert.Equal(400 - arena.Ink.MaxInk, line.InkSpent);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.301f, true)]
    public void A_point_must_lie_more_than_0_3_from_the_last_one(float distance, bool accepted)
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        var line = arena.Press(Z(0))!;
        // This first drag point is free, so the next one is the first that can cost ink. Its
        // distance is measured from here and must be strictly over 0.3; a rejected sample costs
        // nothing.
        arena.Drag(Z(1f));
        arena.Drag(Z(1f + distance));
        Assert.Equal(accepted ? 3 : 2, line.getPoint());
        Assert.Equal(accepted ? 380 : 400, arena.Ink.MaxInk);
    }

    // Press: at least 20. Drag: more than 20, else the stroke is hidden. A point: at least 20 left.
    [Theory]
    [InlineData(19, false, false, 0)]
    [InlineData(20, true, false, 0)]
    [InlineData(21, true, true, 2)]
    [InlineData(40, true, true, 2)]
    [InlineData(41, true, true, 3)]
    public void Ink_decides_whether_a_stroke_starts_and_how_far_it_grows(int ink, bool starts, bool visibleAfterFirstDrag, int recordedAfterThreeDrags)
    {
        // With 41, the first drag is free, the second leaves 21 and the third leaves 1, so three
        // points are recorded. With 40, the second drag leaves 20, which is not more than 20, so
        // the third hides the stroke with two points recorded.
        using var arena = new DrawArena();
        arena.SetInk(ink, 400);
        var line = arena.Press(Z(0));
        Assert.Equal(starts, line is not null);
        if (line is null)
        {
            Assert.Equal(ink, arena.Ink.MaxInk);
            return;
        }
        arena.Drag(Z(1));
        Assert.Equal(visibleAfterFirstDrag, line.rend!.enabled);
        arena.Drag(Z(2));
        arena.Drag(Z(3));
        Assert.Equal(recordedAfterThreeDrags, line.listPos.Count);
        Assert.True(arena.Ink.MaxInk >= 0);
    }

    [Fact]
    public void A_tap_spawns_nothing_and_costs_nothing()
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        // A press and release without a drag leaves the record empty, so there is nothing to spawn
        // or pay for.
        arena.Stroke([Z(0)]);
        arena.Host.Step();
        Assert.Empty(arena.PlayerUnits());
        Assert.Empty(arena.Skills());
        Assert.Equal(400, arena.Ink.MaxInk);
    }

    [Fact]
    public void A_stroke_hidden_for_lack_of_ink_still_spawns_what_it_recorded()
    {
        using var arena = new DrawArena();
        arena.SetInk(80, 400);
        // 80 pays the 2nd and 3rd recorded points (60, 40), then the drag at 40 records p4 (20); at 20 the stroke hides.
        arena.Stroke([Z(0), Z(1), Z(2), Z(3), Z(4), Z(5)]);
        arena.Host.Step();
        // One unit stands for each recorded point: p0, p2, p3 and p4. Hiding the ribbon stops its
        // growth but does not clear the record.
        Assert.Equal(4, arena.PlayerUnits().Count);
        Assert.Equal(20, arena.Ink.MaxInk);
    }

    [Fact]
    public void Two_fingers_draw_nothing_and_one_finger_draws()
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        var a = arena.Screen(Z(-2));
        var b = arena.Screen(new Vector3(3, 0, -2));
        // Both fingers go down before the frame is stepped, so the game never sees the first one
        // alone and starts no stroke for it.
        arena.Host.Pointer.TouchDown(1, a);
        arena.Host.Pointer.TouchDown(2, b);
        arena.Host.Step();
        arena.Host.TouchMove(1, a.X, a.Y + 40);
        Assert.Null(arena.Draw.currentLine);

        // Both fingers are lifted and two frames pass, so the single finger below begins a fresh
        // touch.
        arena.Host.Pointer.TouchUp(1);
        arena.Host.Pointer.TouchUp(2);
        arena.Host.Step(2);
        arena.Host.TouchDown(1, a.X, a.Y);
        for (int i = 1; i <= 6; i++) arena.Host.TouchMove(1, a.X, a.Y + 30 * i);
        arena.Host.TouchUp(1);
        arena.Host.Step();
        Assert.NotNull(arena.Draw.currentLine);
        Assert.NotEmpty(arena.PlayerUnits());
    }

    /// <summary>
    /// Four points record three, hence three units. The phase is set after the arena is built
    /// because the arena itself ends in Combat.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Start, 3)]
    [InlineData(GameMode.Combat, 3)]
    [InlineData(GameMode.GameOver, 0)]
    public void Strokes_are_drawn_in_every_phase_but_the_end_of_the_battle(GameMode phase, int units)
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        GameManager.GameMode = phase;
        arena.DrawStroke([Z(-3), Z(-2), Z(-1), Z(0)]);
        arena.Host.Step();
        Assert.Equal(units, arena.PlayerUnits().Count);
        // A drawn stroke stays, hidden, under the soldier container.
        if (units > 0) Assert.Same(arena.Controller.SoldierPool, arena.Draw.currentLine!.transform.parent);
    }

    [Fact]
    public void Single_entries_of_the_players_templates_can_be_replaced()
    {
        using var arena = new DrawArena();
        arena.Draw.UpdateSpawnMaxSoldier();
        Assert.Equal("Ranger1", arena.Draw.dictSoldier[SoldierType.Ranger]!.name);
        var demon = arena.Draw.dictBoss[BossType.Demon];
        arena.Draw.UpdateBoss(SoldierType.Boss, demon);
        Assert.Same(demon, arena.Draw.dictSoldier[SoldierType.Boss]);
        // The Knight entry was not touched by either call and must keep its template.
        Assert.Equal("Knight", arena.Draw.dictSoldier[SoldierType.Knight]!.name);
    }

    [Fact]
    public void A_second_finger_stops_the_samples_but_the_release_still_spawns_the_stroke()
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        var s = Enumerable.Range(0, 8).Select(i => arena.Screen(Z(-4 + i * 0.6f))).ToArray();
        arena.Host.TouchDown(1, s[0].X, s[0].Y);
        for (int i = 1; i < 5; i++) arena.Host.TouchMove(1, s[i].X, s[i].Y);
        var line = arena.Draw.currentLine!;
        int recorded = line.listPos.Count;
        // The press and four moves give five samples, of which the record keeps four. Had the
        // three later moves counted too, there would be seven.
        Assert.Equal(4, recorded);
        arena.Host.TouchDown(2, 100, 100);
        for (int i = 5; i < 8; i++) arena.Host.TouchMove(1, s[i].X, s[i].Y);
        Assert.Equal(recorded, line.listPos.Count);
        // Both fingers lift before the next frame, so finger 1 gets no frame as the single touch
        // in which it could add samples again.
        arena.Host.Pointer.TouchUp(2);
        arena.Host.Pointer.TouchUp(1);
        arena.Host.Step(2);
        Assert.Equal(recorded, arena.PlayerUnits().Count);
    }

    [Fact]
    public void After_the_battle_ends_the_stroke_is_hidden_and_no_new_one_starts()
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        var line = arena.Press(Z(0))!;
        arena.Drag(Z(1));
        GameManager.GameMode = GameMode.GameOver;
        // The phase change alone does not hide the ribbon; a frame has to run for the draw input
        // to notice it.
        arena.Host.Step();
        Assert.False(line.rend!.enabled);
        arena.DrawStroke([Z(0), Z(1), Z(2), Z(3)]);
        // The same line object shows that the later press started no stroke. The empty field shows
        // that the interrupted one spawned nothing either, though it had already recorded its
        // press point.
        Assert.Same(line, arena.Draw.currentLine);
        Assert.Empty(arena.PlayerUnits());
    }

    [Theory]
    [InlineData(20, "Knight", "Ranger")]
    [InlineData(21, "Knight1", "Ranger1")]
    public void From_soldier_upgrade_level_21_strokes_clone_the_stronger_templates(int upgrade, string knight, string ranger)
    {
        // The profile is changed before the battle scene loads, because the player's templates are
        // chosen from it during loading.
        using var arena = new DrawArena(profile: p => p.SoliderUpgrade.Level = upgrade);
        Assert.Equal(knight, arena.Draw.dictSoldier[SoldierType.Knight]!.name);
        Assert.Equal(ranger, arena.Draw.dictSoldier[SoldierType.Ranger]!.name);
        // The player's upgrade must not strengthen the enemy, whose table keeps the plain Knight
        // at both levels.
        Assert.Equal("Knight", arena.Draw.dictSoldierEnemy[SoldierType.Knight]!.name);
    }

    [Fact]
    public void The_boss_stroke_summons_the_boss_chosen_on_the_boss_screen_and_every_boss_is_registered()
    {
        using var arena = new DrawArena(profile: p => p.BossSelected = BossType.DragonLord);
        Assert.Equal("DragonLord", arena.Draw.dictSoldier[SoldierType.Boss]!.name);
        // Counting against the enum makes the test fail when a BossType is added without a
        // template in the scene.
        Assert.Equal(Enum.GetValues<BossType>().Length, arena.Draw.dictBoss.Count);
        Assert.Equal("Meteorite", arena.Draw.dictSoldier[SoldierType.Meteorite]!.name);
    }

    [Theory]
    [InlineData(GamePlayMode.Basic)]
    [InlineData(GamePlayMode.GateMode)]
    public void Both_battle_scenes_hold_every_template_a_stroke_or_formation_can_name(GamePlayMode kind)
    {
        using var arena = new DrawArena(kind: kind);
        // This is the start of the message logged for a missing template, so its absence means
        // that the lookups succeeded.
        Assert.False(arena.Host.LogContains("the soldier "));
        foreach (var type in DrawManager.DictionaryOrder)
        {
            // The player's entry is checked for presence only, since its template can depend on
            // the profile, such as the chosen boss. The enemy's must carry the name of its type.
            Assert.NotNull(arena.Draw.dictSoldier[type]);
            Assert.Equal(type.ToString(), arena.Draw.dictSoldierEnemy[type]!.name);
        }
        Assert.Same(arena.Ink, arena.Draw.InkController);
    }

    [Fact]
    public void A_missing_template_is_logged_and_its_entry_is_none()
    {
        using var arena = new DrawArena();
        // A manager on an object with no templates looks them up as soon as it is added, without a
        // frame. The key stays in the table with a null value, so code that reads an entry has to
        // allow for null.
        var bare = new GameObject("Draw").AddComponent<DrawManager>();
        Assert.Null(bare.dictSoldier[SoldierType.Cavalier]);
        // The two spaces before the name are part of the logged text, so the match depends on
        // them.
        Assert.True(arena.Host.LogContains("the soldier  Cavalier not found"));
    }

    [Fact]
    public void A_press_on_a_button_is_not_a_stroke()
    {
        using var arena = new DrawArena();
        arena.SetInk(400, 400);
        // The HOME button in the top right corner of the canvas.
        var home = GameObject.Find("HomeBtn")!.GetComponent<Mirovale.Engine.UI.RectTransform>()!;
        // Screen points start at the bottom left, so this lies 40 pixels in from the right edge
        // and 30 below the top.
        var corner = new Vector2(arena.World.ScreenWidth - 40, arena.World.ScreenHeight - 30);
        arena.Host.Press(corner.X, corner.Y);
        // The pointer leaves the button and moves onto the field, yet no stroke may start, because
        // the press began on the button.
        arena.Host.MoveTo(corner.X - 10, corner.Y - 200);
        Assert.Null(arena.Draw.currentLine);
        Assert.NotNull(home);
    }
}
