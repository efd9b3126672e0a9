/*
 * Checks the game-wide state around GameManager: the modes set at start-up, their separation
 * between running games, saving on quit and emptying the pool container. The battle kind is
 * decided when the manager is created, so ModeSelect has to be set before that.
 */
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Game.Tests.Core;

public class GameManagerTests
{
    [Theory]
    [InlineData(0, GamePlayMode.Basic)]
    [InlineData(1, GamePlayMode.GateMode)]
    [InlineData(-3, GamePlayMode.GateMode)]
    public void The_battle_kind_at_start_up_follows_the_remote_mode_setting(int modeSelect, GamePlayMode expected)
    {
        using var host = new GameHost();
        GameManager.ModeSelect = modeSelect;
        // Combat is set only so that the later Menu shows start-up resetting the mode.
        GameManager.GameMode = GameMode.Combat;
        TestGame.BareManager();
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
        Assert.Equal(expected, GameManager.GamePlayMode);
    }

    [Fact]
    public void The_game_wide_values_belong_to_each_running_game()
    {
        using (new GameHost()) GameManager.ModeSelect = 7;
        using var fresh = new GameHost();
        Assert.Equal(0, GameManager.ModeSelect);
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
    }

    [Fact]
    public void Quitting_the_game_through_the_host_saves_the_profile()
    {
        using var host = TestGame.Home();
        GameManager.Instance!.PlayerData.Gold = 321;
        host.Step();
        Assert.False(File.Exists(TestGame.SaveFile(host)));
        // No save file exists until here, so the 321 read back comes from the save made by Quit.
        host.Quit();
        Assert.Equal(321, SaveSystem.LoadPlayer().Gold);
    }

    [Fact]
    public void ResetPool_destroys_every_object_under_the_pool_container_at_the_end_of_the_frame()
    {
        using var host = TestGame.Home();
        var gm = GameManager.Instance!;
        var a = new GameObject("a");
        a.transform.SetParent(gm.PoolSpawn, false);
        new GameObject("b").transform.SetParent(a.transform, false);
        new GameObject("c").transform.SetParent(gm.PoolSpawn, false);
        gm.ResetPool();
        // Destruction waits for the end of the frame, so a and c still count; b is a's child and
        // is not counted here.
        Assert.Equal(2, gm.PoolSpawn!.childCount);
        host.Step();
        Assert.Equal(0, gm.PoolSpawn.childCount);
    }
}
