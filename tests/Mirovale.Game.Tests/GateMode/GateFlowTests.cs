/*
 * Plays gate-mode battles from map choice to victory or defeat and checks what the player gets at
 * each turn. TestGate.Start loads a battle at a chosen gate level, TestGate.Combat switches it to
 * fighting, and damage dealt straight to a tower stands in for an army. Simulated seconds are then
 * stepped, because a stage change or victory follows a tower's fall only after a pause. Results
 * are read from GameManager's static mode, the map controller's tower counters, the saved gate
 * level and the recorded events and log.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game.Tests.GateMode;

public class GateFlowTests
{
    /// <summary>
    /// Each row pairs a level with a seed, since above level 25 the map no longer follows from the
    /// level and each run must be repeatable.
    /// </summary>
    [Theory]
    [InlineData(26, 1)]
    [InlineData(30, 2)]
    [InlineData(99, 3)]
    [InlineData(40, 4)]
    public void Above_level_25_a_map_from_10_to_24_is_played_and_named_in_the_event(int level, int seed)
    {
        using var host = TestGate.Start(level, seed);
        var holder = TestGate.MapController()!;
        int shown = -1;
        // Maps are children in order, so index i holds map i + 1. Asserting -1 before storing
        // makes a second active map fail the test.
        for (int i = 0; i < holder.transform.childCount; i++)
            if (holder.transform.GetChild(i).gameObject.activeSelf) { Assert.Equal(-1, shown); shown = i + 1; }
        Assert.InRange(shown, 10, 24);
        Assert.Same(holder.transform.GetChild(shown - 1).GetComponent<LevelMap>(), holder.currentMap);
        // One literal zero is enough padding because the map number has two digits here: map 17
        // gives Level017.
        Assert.Contains(host.Analytics.Events, e => e.Name == "Playing_GateMap_Level0" + shown);
    }

    [Fact]
    public void The_map_of_the_gate_level_is_shown_and_its_event_has_three_digits()
    {
        using var host = TestGate.Start(7);
        var holder = TestGate.MapController()!;
        Assert.True(holder.transform.GetChild(6).gameObject.activeSelf);
        Assert.Equal(2, holder.totalStage);
        Assert.Contains(host.Analytics.Events, e => e.Name == "Playing_GateMap_Level007");
        Assert.Equal(("007", "012", "123"), (holder.MordifyNumber(7), holder.MordifyNumber(12), holder.MordifyNumber(123)));
    }

    [Fact]
    public void A_one_stage_map_is_won_when_its_tower_falls_after_the_two_second_pause()
    {
        using var host = TestGate.Start(1);
        TestGate.Combat(host);
        TestGate.Stage(1)[0].TakeDamage(1000);
        host.Step();
        // The fall itself takes the mode from Combat back to Start, and it stays there until the
        // pause has run out.
        Assert.Equal(GameMode.Start, GameManager.GameMode);
        host.StepSeconds(1.5f);
        Assert.Equal(GameMode.Start, GameManager.GameMode);
        // 1.5 + 0.7 = 2.2 seconds, just past the two-second pause.
        host.StepSeconds(0.7f);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal(2, GameManager.Instance!.GetLevelMapGateMode());
    }

    [Fact]
    public void A_tower_falling_during_the_pause_starts_a_second_pause_and_each_counts_one_tower()
    {
        using var host = TestGate.Start(3);
        TestGate.Combat(host);
        var towers = TestGate.Stage(1).ToList();
        Assert.Equal(2, towers.Count);
        towers[0].TakeDamage(1000);
        host.StepSeconds(1f);
        towers[1].TakeDamage(1000);
        // The towers fall at about 0 and 1 second, so at 2.2 only the first pause has ended and
        // the count has gone from 2 to 1. The second ends near 3 seconds, before the last check at
        // 3.2.
        host.StepSeconds(1.2f);
        Assert.Equal(1, TestGate.MapController()!.totalSmallTowerStage1);
        Assert.NotEqual(GameMode.GameOver, GameManager.GameMode);
        host.StepSeconds(1f);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
    }

    [Fact]
    public void Clearing_a_stage_clears_the_field_glides_the_camera_moves_the_tower_and_starts_the_next_towers()
    {
        using var host = TestGate.Start(11);
        TestGate.Combat(host);
        var holder = TestGate.MapController()!;
        var map = holder.currentMap!;
        Assert.Equal(3, holder.totalStage);
        // Towers of a later stage stand on the map from the start but must not send knights until
        // their stage begins.
        Assert.All(TestGate.Stage(2), t => Assert.False(t.IsInvoking(TowerGate.KnightTick)));
        var knight = TestGate.Knight(new Vector3(0, 0, -12));
        var cam = Camera.main!.transform;

        TestGate.Stage(1)[0].TakeDamage(1000);
        host.StepSeconds(2.1f);

        // The variable was never reassigned, so this holds only because a destroyed object
        // compares equal to null.
        Assert.True(knight == null, "the field is cleared between stages");
        Assert.All(TestGate.Stage(2), t => Assert.True(t.IsInvoking(TowerGate.KnightTick)));
        // The next camera target has already moved on to the following stage, while the glide now
        // running still heads for CameraNext.
        Assert.Same(map.CameraNext2, holder.nextCamera);
        var tower = holder.castleController!.transform;
        Assert.Equal(map.towerPosStage1!.position, tower.position);
        host.StepSeconds(2.1f);
        Assert.True(Vector3.Distance(map.CameraNext!.transform.position, cam.position) < 0.01f, "the camera reached the stage-2 placement");
        Assert.Equal(GameMode.Combat, GameManager.GameMode);
    }

    [Fact]
    public void A_map_whose_first_stage_has_no_small_tower_counts_from_the_second()
    {
        using var host = TestGate.Start(4);
        var holder = TestGate.MapController()!;
        // The counters are overwritten by hand to make a map with an empty first stage. The call
        // must then take 1 from stage two, reaching 0, and end the battle at once, with no pause
        // to step through.
        holder.totalSmallTowerStage1 = 0;
        holder.totalSmallTowerStage2 = 1;
        holder.totalStage = 2;
        holder.UpdateTotalSmallTower();
        Assert.Equal(0, holder.totalSmallTowerStage2);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
    }

    [Fact]
    public void The_players_main_tower_falling_loses_the_battle()
    {
        using var host = TestGate.Start(2);
        TestGate.Combat(host);
        var own = (BigTower)host.World.FindObjectsOfType<BigTower>().Single(t => t.teamType == TeamType.Team1);
        Assert.Equal(GameManager.Instance!.PlayerData.Tower.Health, own.HP);
        // Five points more than the health, so the later check for 0 also shows that health does
        // not go negative.
        own.TakeDamage(own.HP + 5);
        host.Step();
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
        Assert.Equal(0, own.HP);
        Assert.True(host.World.Log.CountContaining("Lose") >= 1);
        Assert.Equal(1, host.World.Log.CountContaining("gate-mode defeat at level 2"));
        Assert.Equal(0, host.World.Log.CountContaining("basic-mode defeat"));
        // A defeat leaves the gate level at 2, where a victory would have raised it.
        Assert.Equal(2, GameManager.Instance.GetLevelMapGateMode());
    }
}
