/*
 * Plays the round trip from the home scene into a battle and back, once for each battle kind. The
 * static GamePlayMode picks the map and the battle scene, FightBtn starts the load, and HomeBtn
 * returns to scene 0. The load has to finish before the battle's home button can be looked up.
 */
using Mirovale.Engine;

namespace Mirovale.Game.Tests.UI;

/// <summary>The home's fight button and the battle's way home, for each battle kind.</summary>
public class BattleButtonTests
{
    [Theory]
    [InlineData(GamePlayMode.Basic, 1)]
    [InlineData(GamePlayMode.GateMode, 2)]
    public void Fight_starts_the_kind_the_home_shows_and_home_brings_its_map_back(GamePlayMode kind, int scene)
    {
        using var host = TestGame.Home();
        host.Step();
        var menu = UIMainMenu.Instance!;
        GameManager.GamePlayMode = kind;
        // The gate home's fight button is there once the gate mode is open.
        if (kind == GamePlayMode.GateMode) menu.OpenGateMode();
        var shown = kind == GamePlayMode.GateMode ? menu.MapGate! : menu.MapBasic!;
        var other = kind == GamePlayMode.GateMode ? menu.MapBasic! : menu.MapGate!;
        // Both maps are forced into a known state, so the later checks show what the two buttons
        // changed.
        shown.SetActive(true);
        other.SetActive(false);

        menu.FightBtn();
        Assert.Equal(GameMode.Start, GameManager.GameMode);
        Assert.Equal(kind, GameManager.GamePlayMode);
        Assert.Equal(scene, LevelLoader.Instance!.currentScene);
        Assert.False(shown.activeSelf, "the backdrop map gives way to the battlefield");
        // currentScene already names the target while the load is still running, so the end of
        // loading is waited for separately.
        Assert.True(host.StepUntil(() => !LevelLoader.Instance.isLoading, 120));

        var home = host.World.FindObjectOfType<BattleHomeButton>()!;
        home.HomeBtn();
        host.Step(3);
        Assert.Equal([0], host.LoadedScenes.Select(s => s.buildIndex));
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
        Assert.True(shown.activeSelf, "the home shows the map of the kind just played");
        Assert.False(other.activeSelf);
    }
}
