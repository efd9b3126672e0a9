/*
 * Starts level 12 from a scripted player army through LevelBattle and checks that the battle has
 * reached Combat with both armies complete.
 */
using Mirovale.Content.Testing;

namespace Mirovale.Game.Tests.Battle;

public class DeveloperLevelTests
{
    [Fact]
    public void A_chosen_level_starts_from_home_with_the_scripted_army_and_runs_its_countdown()
    {
        using var battle = LevelBattle.Start(12, "Knight 5 z-2, Ranger 3 z-5, DragonLord 1 z0");
        Assert.Equal(12, GameManager.Instance!.GetLevelMapBasic());
        Assert.Equal(GameMode.Combat, GameManager.GameMode);
        // The script's counts add up: 5 + 3 + 1 = 9.
        Assert.Equal(9, battle.Alive(TeamType.Team1));
        Assert.Equal(FormationTable.UnitCount(12), battle.Alive(TeamType.Team2));
        Assert.True(battle.Host.LogContains("developer start of basic level 12"));
    }
}
