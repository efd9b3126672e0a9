/*
 * Plays the gate mode on map 1 through real input: ground points are projected to the screen and
 * dragged, and the knights this creates fight by themselves. Drawing tests must first touch the
 * start counters and wait for Combat. Soldiers and towers are then read from the world through
 * TestGate, while the mode and level come from GameManager. The aiming test draws nothing and
 * places its knights directly.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.GateMode;

public class GateBattleTests
{
    private static Vector2 Screen(Vector3 ground)
    {
        var p = Camera.main!.WorldToScreenPoint(ground);
        return new Vector2(p.X, p.Y);
    }

    // A straight stroke across the road in front of the player's tower, a point every 0.5.
    private static void DrawLine(GameHost host, float z, float fromX, float toX)
    {
        // A stroke from -1 to 1 gives 2 / 0.5 + 1 = 5 points, both ends included. It must span at
        // least 0.5, or n is 1 and the division by n - 1 below has a zero divisor.
        int n = (int)(MathF.Abs(toX - fromX) / 0.5f) + 1;
        var points = new Vector2[n];
        for (int i = 0; i < n; i++) points[i] = Screen(new Vector3(fromX + (toX - fromX) * i / (n - 1), 0, z));
        host.Drag(points);
    }

    [Fact]
    public void Drawn_knights_walk_to_the_enemy_tower_and_multiply_in_the_gate_on_the_way()
    {
        using var host = TestGate.Start(1);
        foreach (var start in host.World.FindObjectsOfType<UITimeStart>()) start.TouchStart();
        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.Combat, 600), "the countdown ends in combat");
        DrawLine(host, -12f, -1f, 1f);
        int drawn = TestGate.Soldiers(TeamType.Team1).Count;
        // Without this check an empty stroke would pass, since twice zero is zero.
        Assert.True(drawn > 0);
        int most = drawn;
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            // Keeps the peak and not the last count, because knights lost later in the walk would
            // hide the doubling.
            most = Math.Max(most, TestGate.Soldiers(TeamType.Team1).Count);
        }
        Assert.Equal(2 * drawn, most);
    }

    [Fact]
    public void A_fresh_profile_wins_map_1_by_drawing_short_strokes_and_moves_on_to_gate_level_2()
    {
        using var host = TestGate.Start(1);
        Assert.Equal(1, GameManager.Instance!.GetLevelMapGateMode());
        var tower = TestGate.Stage(1)[0];
        Assert.NotEqual(GameMode.Combat, GameManager.GameMode);
        foreach (var start in host.World.FindObjectsOfType<UITimeStart>()) start.TouchStart();
        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.Combat, 600), "the countdown ends in combat");
        int strokes = 0;
        // A stroke every quarter of a second, for at most a minute of play.
        while (GameManager.GameMode == GameMode.Combat && strokes < 4 * 60)
        {
            DrawLine(host, -12f, -1f, 1f);
            strokes++;
            host.Step(10);
        }
        Assert.True(tower == null || tower.HP <= 0, $"the enemy tower falls (health left {(tower == null ? 0 : tower.HP)} after {strokes} strokes)");
        // The tower's fall does not end the game at once, so the level and the victory screen are
        // checked only after GameOver.
        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.GameOver, 60 * 5), "the victory follows the pause");
        Assert.Equal(2, GameManager.Instance.GetLevelMapGateMode());
        host.StepSeconds(UIEndgame.PayoutDelay + 0.5f);
        var screen = GamePlayController.Instance!.GetComponent<UIEndgame>()!;
        Assert.True(screen.UIVictory!.activeInHierarchy, "the victory screen shows");
        Assert.False(screen.UIDefead!.activeInHierarchy);
    }

    [Fact]
    public void In_the_gate_mode_a_unit_aims_only_at_an_enemy_tower_closer_than_100()
    {
        using var host = TestGate.Start(1);
        TestGate.Combat(host);
        var tower = TestGate.Stage(1)[0].gameObject;
        var near = TestGate.Knight(new Vector3(0, 0, -10));
        var far = TestGate.Knight(new Vector3(0, 0, -90));
        // Stands 2 units from the near knight, far closer than the tower, so choosing by distance
        // alone would pick it.
        var enemy = TestGate.Knight(new Vector3(2, 0, -10), team: TeamType.Team2);
        host.Step(3);
        Assert.Same(tower, near.target);
        Assert.Null(far.target);
        Assert.NotSame(enemy.gameObject, near.target);
    }
}
