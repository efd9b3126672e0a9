/*
 * Follows a stroke from its recorded points to what appears on the field. Most cases set the
 * record by hand and call one spawn method of Line directly, so the shape rules cannot interfere;
 * the others press, drag and release through DrawArena to cover the whole path. Soldiers are
 * placed from listPos, the record, while the meteor is sized and placed from the rendered ribbon,
 * so the two must not be confused. Each case builds and disposes its own arena, because the game
 * keeps its controllers and the tutorial flag in static members.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>What a released stroke spawns: counts, places, events, missions, gate mode, skills, tutorials.</summary>
public class StrokeSpawnTests
{
    private static Vector3 Z(float z) => new(0f, 0f, z);

    /// <summary>A stroke whose record is set by hand: L points one unit apart along z from z = −4.</summary>
    private static Line StrokeWithRecord(DrawArena arena, int L)
    {
        // Ample ink keeps the supply from cutting the stroke short.
        arena.SetInk(99999, 99999);
        var line = arena.Press(Z(-4))!;
        // The press may already have recorded a point, so the list is emptied first; index i then
        // lies exactly at z = −4 + i, which the expected positions rely on. The ribbon is left as
        // the press made it.
        line.listPos.Clear();
        for (int i = 0; i < L; i++) line.listPos.Add(Z(-4 + i));
        return line;
    }

    /// <summary>
    /// Knights and rangers use every point, cavaliers every second and bosses every fourth,
    /// starting at index 0. A started step still counts: 7 and 8 points both give four cavaliers,
    /// and a single point still gives one boss.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.Knight, 5, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(SoldierType.Ranger, 3, new[] { 0, 1, 2 })]
    [InlineData(SoldierType.Cavalier, 7, new[] { 0, 2, 4, 6 })]
    [InlineData(SoldierType.Cavalier, 8, new[] { 0, 2, 4, 6 })]
    [InlineData(SoldierType.Boss, 9, new[] { 0, 4, 8 })]
    [InlineData(SoldierType.Boss, 1, new[] { 0 })]
    public void Units_stand_on_every_step_th_recorded_point(SoldierType kind, int L, int[] indices)
    {
        using var arena = new DrawArena();
        var line = StrokeWithRecord(arena, L);
        line.SpawnSoldier(arena.Draw.dictSoldier[kind], kind);
        var units = arena.PlayerUnits();
        // Compares order as well as place. The positions are read before the host steps, so
        // movement cannot shift them.
        Assert.Equal(indices.Select(i => Z(-4 + i)), units.Select(u => u.transform.position));
        arena.Host.Step();
        Assert.All(arena.PlayerUnits(), u => Assert.Equal(TeamType.Team1, u.teamType));
    }

    /// <summary>
    /// A boss is logged under the name of the selected boss, not of its soldier type, which is why
    /// the Boss row selects DemonKing.
    /// </summary>
    [Theory]
    [InlineData(SoldierType.Knight, BossType.GiantStick, "Mirovale_Knight")]
    [InlineData(SoldierType.Cavalier, BossType.GiantStick, "Mirovale_Cavalier")]
    [InlineData(SoldierType.Boss, BossType.DemonKing, "Mirovale_DemonKing")]
    public void Each_unit_logs_its_kind_and_the_drawing_mission_counts_its_kind(SoldierType kind, BossType boss, string eventName)
    {
        using var arena = new DrawArena(profile: p => p.BossSelected = boss);
        var mission = arena.Profile.GetMission(3)!;
        mission.soldierType = kind;
        mission.current = 0;
        // The target lies well above the eight units a stroke can add here, so the mission cannot
        // complete during the count.
        mission.target = 100;
        var line = StrokeWithRecord(arena, 8);
        line.SpawnSoldier(arena.Draw.dictSoldier[kind], kind);
        int n = arena.PlayerUnits().Count;
        // Eight points at steps of 4, 2 and 1 give two bosses, four cavaliers or eight knights.
        // The mission counts these units, not strokes or points.
        Assert.Equal(kind == SoldierType.Boss ? 2 : kind == SoldierType.Cavalier ? 4 : 8, n);
        Assert.Equal(n, arena.Host.Analytics.Count(eventName));
        // Counting by prefix as well proves that no unit is logged a second time under another
        // kind's name.
        Assert.Equal(n, arena.Host.Analytics.Events.Count(e => e.Name.StartsWith(Line.EventPrefix, StringComparison.Ordinal)));
        Assert.Equal(n, mission.current);

        // Another kind's stroke does not count for the mission.
        var other = kind == SoldierType.Knight ? SoldierType.Ranger : SoldierType.Knight;
        StrokeWithRecord(arena, 3).SpawnSoldier(arena.Draw.dictSoldier[other], other);
        Assert.Equal(n, mission.current);
    }

    [Fact]
    public void A_drawn_boss_takes_the_selected_bosses_spawn_stats()
    {
        using var arena = new DrawArena(profile: p => p.BossSelected = BossType.StoneGuardian);
        var line = StrokeWithRecord(arena, 5);
        line.SpawnSoldier(arena.Draw.dictSoldier[SoldierType.Boss], SoldierType.Boss);
        // The array is taken before the probe is created, so the probe cannot be counted among the
        // drawn bosses. Five points at step 4 use indices 0 and 4, hence two.
        var drawn = arena.PlayerUnits().Select(u => (BossSolider)u).ToArray();
        Assert.Equal(2, drawn.Length);
        // The same boss cloned by hand and given the spawn stats of the selected kind.
        var probe = Objects.Instantiate(arena.Draw.dictSoldier[SoldierType.Boss]!, arena.Draw.transform).GetComponent<BossSolider>()!;
        // The probe only carries stats for comparison; inactive, it stays out of the battle.
        probe.gameObject.SetActive(false);
        arena.Profile.GetBossInfo(BossType.StoneGuardian, probe);
        Assert.All(drawn, b => Assert.Equal((probe.soldier.health, probe.soldier.damage), (b.soldier.health, b.soldier.damage)));
    }

    [Fact]
    public void A_released_stroke_clears_its_record()
    {
        using var arena = new DrawArena();
        // Four points are drawn but three recorded, since the first drag point is left out, so
        // three knights appear. They are made before the record is emptied.
        var line = arena.Stroke([Z(0), Z(1), Z(2), Z(3)])!;
        Assert.Empty(line.listPos);
        Assert.Equal(3, arena.PlayerUnits().Count);
    }

    // Gate mode: three knights below 50 drawn points (the third at the first point for a 2-point
    // stroke), bosses after: five for 10 or more points, else one per 4 points; the counter resets.
    [Theory]
    [InlineData(0, 2, SoldierType.Knight, new[] { 0, 1, 0 }, 2)]
    [InlineData(49, 12, SoldierType.Knight, new[] { 0, 1, 2 }, 61)]
    [InlineData(50, 12, SoldierType.Boss, new[] { 0, 2, 4, 6, 8 }, 0)]
    [InlineData(60, 9, SoldierType.Boss, new[] { 0, 4, 8 }, 0)]
    [InlineData(10, 1, null, new int[0], 10)]
    public void Gate_mode_strokes_make_three_knights_or_after_50_points_bosses(int counter, int L, SoldierType? kind, int[] indices, int counterAfter)
    {
        // The counter is judged before the stroke's own points are added: from 49, a 12-point
        // stroke still makes knights and leaves 61, while from 50 it makes bosses and resets to 0.
        // Twelve points spread five bosses at a step of 2.
        using var arena = new DrawArena(kind: GamePlayMode.GateMode);
        var gate = GamePlayGateMode.Instance!;
        gate.totalSoldierSpawn = counter;
        var line = StrokeWithRecord(arena, L);
        line.Spawn(arena.Draw.dictSoldier);
        var units = arena.PlayerUnits();
        // Height is flattened to 0 on the spawned side, so only x and z are compared.
        Assert.Equal(indices.Select(i => Z(-4 + i)), units.Select(u => new Vector3(u.transform.position.X, 0, u.transform.position.Z)));
        if (kind is { } k) Assert.All(units, u => Assert.Equal(k, u.soldier.soldierType));
        if (kind == SoldierType.Boss)
        {
            var template = arena.Draw.dictSoldier[SoldierType.Boss]!;
            Assert.All(units, u => Assert.Equal(template.transform.localScale * 2f, u.transform.localScale));
        }
        Assert.Equal(counterAfter, gate.totalSoldierSpawn);
        // The hint tells whether the next stroke summons bosses; a stroke of one point changes nothing.
        if (L > 1) Assert.Equal(counterAfter >= 50 ? "Draw Boss" : "Draw", arena.Ink.suggestText!.text);
    }

    /// <summary>
    /// The limits count rendered points: below 20 gives scale 3, from 20 to 29 gives 4, and 30 or
    /// more gives 5.
    /// </summary>
    [Theory]
    [InlineData(19, 3f)]
    [InlineData(20, 4f)]
    [InlineData(29, 4f)]
    [InlineData(30, 5f)]
    public void A_larger_loop_drops_a_larger_meteor_high_over_its_first_half(int rendered, float scale)
    {
        using var arena = new DrawArena();
        arena.SetInk(99999, 99999);
        var line = arena.Press(new Vector3(0, 0, -3))!;
        for (int i = 1; i < rendered; i++) arena.Drag(new Vector3(i * 0.5f, 0, -3 + i * 0.25f));
        // Confirms that the press and each drag added one point; otherwise the case would test
        // another size than its row states.
        Assert.Equal(rendered, line.getPoint());
        line.SpawnSkill(arena.Draw.dictSoldier[SoldierType.Meteorite], SoldierType.Meteorite);
        var meteor = Assert.Single(arena.Skills());
        Assert.Equal(new Vector3(scale), meteor.transform.localScale);
        var p = line.rend!.GetPosition(0);
        var q = line.rend.GetPosition(rendered / 2);
        // The target is halfway between the first and the middle rendered point, at height 25. For
        // 20 points these are points 0 and 10.
        Assert.Equal(new Vector3((p.X + q.X) / 2, 25f, (p.Z + q.Z) / 2), meteor.transform.position);
    }

    [Fact]
    public void The_blizzard_always_lands_at_1_0_1_unscaled_and_unlogged()
    {
        using var arena = new DrawArena();
        var line = arena.Press(new Vector3(-5, 0, 8))!;
        // With the press this makes 25 points, enough to scale a meteor to 4, and it lies far from
        // (1, 0, 1), so neither size nor place can match by chance.
        for (int i = 1; i < 25; i++) arena.Drag(new Vector3(-5 + i * 0.4f, 0, 8));
        line.SpawnSkill(arena.Draw.dictSoldier[SoldierType.Blizzard], SoldierType.Blizzard);
        var blizzard = Assert.Single(arena.Skills());
        Assert.IsType<Blizzard>(blizzard);
        Assert.Equal(new Vector3(1, 0, 1), blizzard.transform.position);
        Assert.Equal(Vector3.One, blizzard.transform.localScale);
        Assert.Equal(0, arena.Host.Analytics.Count("Mirovale_Blizzard"));
    }

    // The first stroke of levels 1-5 makes what the level teaches, whatever its shape (here a file
    // across the field, which would make rangers); the flag is then cleared.
    [Theory]
    [InlineData(1, SoldierType.Knight)]
    [InlineData(2, SoldierType.Ranger)]
    [InlineData(3, SoldierType.Meteorite)]
    [InlineData(4, SoldierType.Cavalier)]
    [InlineData(5, SoldierType.Boss)]
    [InlineData(6, null)]
    public void The_first_stroke_of_a_tutorial_level_makes_what_the_level_teaches(int level, SoldierType? kind)
    {
        using var arena = new DrawArena(level: level, tutorial: true);
        var across = Enumerable.Range(0, 9).Select(i => new Vector3(-4 + i, 0, -2)).ToArray();
        arena.Stroke(across);
        Assert.False(GamePlayController.isTutorial);
        // Units and skills are merged into distinct kinds, so one comparison proves both that the
        // taught kind appeared and that nothing else did. For level 6 the expected list is empty.
        var made = arena.PlayerUnits().Select(u => u.soldier.soldierType).Concat(arena.Skills().Select(s => s.soldierType)).Distinct().ToArray();
        Assert.Equal(kind is { } k ? [k] : Array.Empty<SoldierType>(), made);

        // The next stroke follows its shape.
        arena.Stroke(across);
        // Units of the first stroke may still stand, so the check asks only that rangers are among
        // them.
        Assert.Contains(SoldierType.Ranger, arena.PlayerUnits().Select(u => u.soldier.soldierType));
    }

    [Fact]
    public void A_tutorial_tap_at_level_3_still_drops_a_meteor_at_the_press_point()
    {
        using var arena = new DrawArena(level: 3, tutorial: true);
        arena.Stroke([new Vector3(2, 0, 1)]);
        var meteor = Assert.Single(arena.Skills());
        // With one rendered point the middle index is 1 / 2 = 0, so both points are the press
        // point and their midpoint is the press itself. One point is below 20, hence scale 3.
        Assert.Equal(new Vector3(2, 25, 1), meteor.transform.position);
        Assert.Equal(new Vector3(3f), meteor.transform.localScale);
        Assert.False(GamePlayController.isTutorial);
    }
}
