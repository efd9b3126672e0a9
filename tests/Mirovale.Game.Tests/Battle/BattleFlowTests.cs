/*
 * Plays complete battles the way a player would: press fight, move the pointer to the start
 * prompt, wait out the countdown, draw strokes, and run frames until the game is over. PressFight
 * covers the scene change, while Line and Draw turn points on the ground into a pointer drag. The
 * phases must run in that order, and GameManager.GameMode shows which one is active. Limits are
 * counted in frames at 60 per second, so 60 * 90 allows 90 s.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Battle;

/// <summary>Whole basic-mode battles through the game host, from the home scene's fight button to the end.</summary>
public class BattleFlowTests
{
    /// <summary>
    /// Waits for both the loader to finish and the battle's controller to exist, because the
    /// loading flag alone does not show that the battle scene is there. It then runs two more
    /// frames before the test touches anything.
    /// </summary>
    private static void PressFight(GameHost host)
    {
        GameManager.Instance!.PlayBtn();
        Assert.True(host.StepUntil(() => !LevelLoader.Instance!.isLoading && GamePlayController.Instance is not null, 120));
        host.Step(2);
    }

    // A stroke dragged through the pointer over ground points, one frame per point.
    private static void Draw(GameHost host, IEnumerable<Vector3> ground)
    {
        var screen = ground.Select(p =>
        {
            // Ground points are projected through the current camera before the drag begins, so
            // the camera must exist and should not move during the stroke.
            var s = Camera.main!.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }).ToArray();
        host.Drag(screen);
    }

    /// <summary>
    /// Dividing by points - 1 puts the first and last points exactly on the two ends, so 24 points
    /// make 23 equal steps. At least 2 points are needed, since 1 would divide zero by zero and
    /// give NaN.
    /// </summary>
    private static IEnumerable<Vector3> Line(Vector3 from, Vector3 to, int points) =>
        Enumerable.Range(0, points).Select(i => Vector3.Lerp(from, to, i / (float)(points - 1)));

    [Fact]
    public void A_fresh_profile_wins_level_1_with_two_strokes_and_goes_on_to_level_2()
    {
        using var host = TestGame.Home();
        Assert.Equal(1, GameManager.Instance!.GetLevelMapBasic());
        PressFight(host);
        var start = host.World.FindObjectsOfType<UITimeStart>().Single();
        Assert.Equal("Draw Knights", start.DrawNow!.text);
        Assert.True(start.Tutorial!.activeSelf);

        host.MoveTo(CountdownTests.PromptX, CountdownTests.PromptY);
        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.Combat, 60 * 4));
        // The tutorial's stroke makes knights whatever its shape; the next one, across the field, archers.
        Draw(host, Line(new Vector3(-4f, 0f, 2f), new Vector3(4f, 0f, 2f), 24));
        // Units are read before the second stroke, while all of them should be knights; afterwards
        // the archers would break the check on every unit.
        var knights = TestBattle.Units(host, TeamType.Team1);
        Assert.True(knights.Count >= 20, $"{knights.Count} knights were drawn");
        Assert.All(knights, k => Assert.Equal(SoldierType.Knight, k.soldier.soldierType));
        Draw(host, Line(new Vector3(-3f, 0f, 0f), new Vector3(3f, 0f, 0f), 18));
        Assert.Contains(TestBattle.Units(host, TeamType.Team1), u => u.soldier.soldierType == SoldierType.Ranger);
        // The first release hid the tutorial hand.
        Assert.DoesNotContain(TutorialController.Instance?.listOb ?? [], o => o.activeSelf);

        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.GameOver, 60 * 90), "the knights did not win in 90 s");

        Assert.Empty(TestBattle.Units(host, TeamType.Team2));
        Assert.Equal(2, GameManager.Instance.GetLevelMapBasic());
        Assert.True(host.LogContains("basic-mode victory, next level 2"));
        Assert.True(GamePlayController.Instance!.PlayerController!.Castle.CurrentHealth > 0);
    }

    [Fact]
    public void Level_2_is_lost_when_the_player_draws_nothing()
    {
        using var host = TestGame.Home();
        // The level is written to the profile before the fight button is pressed, because the
        // battle is loaded from it.
        GameManager.Instance!.PlayerData.LevelMapBasic.Level = 2;
        PressFight(host);
        Assert.Equal(GameMode.Start, GameManager.GameMode);

        host.MoveTo(CountdownTests.PromptX, CountdownTests.PromptY);
        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.Combat, 60 * 4));
        Assert.True(host.StepUntil(() => GameManager.GameMode == GameMode.GameOver, 60 * 90), "the enemy knights did not take the castle in 90 s");

        Assert.Equal(0, GamePlayController.Instance!.PlayerController!.Castle.CurrentHealth);
        Assert.Equal(2, GameManager.Instance.GetLevelMapBasic());
        Assert.True(host.LogContains("basic-mode defeat at level 2"));
        Assert.True(host.Analytics.Contains("PlayingBasic_Level_002"));
        // The battle stays standing after its end: the knights that took the castle idle by it.
        int standing = TestBattle.Units(host, TeamType.Team2).Count;
        // The count is taken once at the end and compared 2 s later, so units vanishing or
        // reinforcements arriving after the defeat would both show up.
        Assert.InRange(standing, 1, 8);
        host.StepSeconds(2f);
        Assert.Equal(standing, TestBattle.Units(host, TeamType.Team2).Count);
        Assert.Equal(GameMode.GameOver, GameManager.GameMode);
    }
}
