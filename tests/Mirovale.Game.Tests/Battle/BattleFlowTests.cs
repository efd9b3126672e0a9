using Mirovale.Testing;

namespace Mirovale.Game.Tests.Battle;

/// <summary>Whole basic-mode battles through the game host, from the home scene's fight button to the end.</summary>
public class BattleFlowTests
{
    private static void PressFight(GameHost host)
    {
        GameManager.Instance!.PlayBtn();
        Assert.True(host.StepUntil(() => !LevelLoader.Instance!.isLoading && GamePlayController.Instance is not null, 120));
        host.Step(2);
    }

    [Fact]
    public void Level_2_is_lost_when_the_player_draws_nothing()
    {
        using var host = TestGame.Home();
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
        // The battle stays standing after its end: the knights idle by the fallen castle.
        host.StepSeconds(2f);
        Assert.Equal(8, TestBattle.Units(host, TeamType.Team2).Count);
    }
}
