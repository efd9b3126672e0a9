/*
 * Presses the home screen's buttons and checks which panels, maps and labels are on show, together
 * with the game's static mode values. Tests about settings that outlive a run start the game
 * several times on one folder. Each host is disposed before the next starts, and the folder is
 * deleted in a finally block. Home without a folder is enough for tests that need only one run.
 */
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;
using static Mirovale.Content.Tests.Menus.MenuDriver;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The home screen: panels by the bottom bar, the battle-kind switch and its lock, the level label.</summary>
public class HomeMenuTests
{
    /// <summary>
    /// The panels opened from the bar. UIHome is left out because it is shown exactly when none of
    /// these is, and is checked separately.
    /// </summary>
    private static readonly string[] Panels = ["UIUpgrade", "UIBoss", "UIMission", "UIShop", "UISetting"];

    [Theory]
    [InlineData("UIUpgrade")]
    [InlineData("UIBoss")]
    [InlineData("UIMission")]
    [InlineData("UIShop")]
    [InlineData("UISetting")]
    public void A_bar_button_opens_its_panel_and_a_second_press_returns_home(string panel)
    {
        using var host = Home();
        var menu = UIMainMenu.Instance!;
        Click(host, BarButton(panel));
        Assert.Equal(panel, menu.showName);
        // Checks all five panels at once: the pressed one must be shown and the other four hidden.
        Assert.All(Panels, p => Assert.Equal(p == panel, Shown(Panel(p))));
        Assert.False(Shown(Panel("UIHome")));
        Assert.True(Shown(Root + "/BG"));
        Assert.True(Shown(Root + "/Buttons"));
        Assert.True(Shown("UIMainMenu/CoinBtn"));
        var pressed = Get(BarButton(panel)).transform;
        // The button rises over several frames, so its height is read only after ten more.
        host.Step(10);
        Assert.Equal(UIHomeAnim.RaisedHeight, pressed.localPosition.Y, 2);

        // The second press clears showName and brings the home back. The backdrop BG goes with the
        // panel, while the button bar stays in both states.
        Click(host, BarButton(panel));
        Assert.Null(menu.showName);
        Assert.All(Panels, p => Assert.False(Shown(Panel(p))));
        Assert.True(Shown(Panel("UIHome")));
        Assert.False(Shown(Root + "/BG"));
        Assert.True(Shown(Root + "/Buttons"));
        Assert.Equal(UIHomeAnim.RestHeight, pressed.localPosition.Y, 2);
    }

    [Fact]
    public void Another_bar_button_switches_panels_and_Escape_or_the_close_button_goes_home()
    {
        using var host = Home();
        var menu = UIMainMenu.Instance!;
        Click(host, BarButton("UIShop"));
        // Goes straight from one panel to another; the first must close without a return to the
        // home in between.
        Click(host, BarButton("UIUpgrade"));
        Assert.Equal("UIUpgrade", menu.showName);
        Assert.False(Shown(Panel("UIShop")));
        Assert.True(Shown(Panel("UIUpgrade")));

        // The key tap is only queued on the pointer, so a step is needed for the menu to see it.
        host.Pointer.TapKey(KeyCode.Escape);
        host.Step();
        Assert.Null(menu.showName);
        Assert.True(Shown(Panel("UIHome")));

        Click(host, BarButton("UISetting"));
        Click(host, Panel("UISetting") + "/Card/CloseBtn");
        Assert.Null(menu.showName);
        Assert.True(Shown(Panel("UIHome")));
        Assert.False(Get(Root + "/Buttons/Bar/bgButton").activeSelf); // no raised button left
    }

    [Fact]
    public void A_name_no_panel_has_hides_every_panel_but_the_bar()
    {
        using var host = Home();
        // ShowUI keeps the name it is given even if no panel matches. Every panel, the home
        // included, is then hidden, and the bar is what lets the player get out again.
        UIMainMenu.Instance!.ShowUI("UINowhere");
        Assert.Equal("UINowhere", UIMainMenu.Instance.showName);
        Assert.All(Panels.Append("UIHome"), p => Assert.False(Shown(Panel(p))));
        Assert.True(Shown(Root + "/Buttons"));
    }

    private const string GateButton = "UIMainMenu/UIBtn/UIHome/gateModeBtn";
    private const string BasicButton = "UIMainMenu/UIBtn/UIHome/basicModeBtn";

    /// <summary>
    /// The lock is decided when the game starts, so each level is saved in one run and judged in
    /// the next: a new profile and level 5 are locked, level 6 is open.
    /// </summary>
    [Fact]
    public void The_gate_mode_stays_locked_until_basic_level_6_then_opens_at_the_next_start()
    {
        var folder = NewFolder();
        try
        {
            using (var host = Home(folder))
            {
                var menu = UIMainMenu.Instance!;
                Assert.True(Shown(GateButton + "/lock"));
                Assert.True(menu.IsGateModeLocked);
                Click(host, GateButton);
                Assert.Equal(GamePlayMode.Basic, GameManager.GamePlayMode); // the locked button ignores the press
                // The tutorial flag is set by really entering the gate mode, so a press on the
                // locked button must leave it false as well.
                Assert.False(GameManager.Instance!.PlayerData.IsShowTutorialGateMode);

                GameManager.Instance.PlayerData.LevelMapBasic.Level = 5;
                // The level is changed directly in memory and would be lost at the restart without
                // this save.
                GameManager.Instance.SaveGame();
            }
            using (var host = Home(folder))
            {
                Assert.True(UIMainMenu.Instance!.IsGateModeLocked); // level 5 is not enough
                GameManager.Instance!.PlayerData.LevelMapBasic.Level = 6;
                GameManager.Instance.SaveGame();
            }
            using (var host = Home(folder))
            {
                var menu = UIMainMenu.Instance!;
                Assert.False(menu.IsGateModeLocked);
                Assert.False(Get(GateButton + "/lock").activeSelf);
                // Entering the mode swaps the maps and the two mode buttons, so the only button on
                // show is the one leading to the other mode.
                Click(host, GateButton);
                Assert.Equal(GamePlayMode.GateMode, GameManager.GamePlayMode);
                Assert.True(GameManager.Instance!.PlayerData.IsShowTutorialGateMode);
                Assert.True(menu.MapGate!.activeSelf);
                Assert.False(menu.MapBasic!.activeSelf);
                Assert.True(Shown(BasicButton));
                Assert.False(Shown(GateButton));
                Assert.Equal("Lv. 1", TextOf("UIMainMenu/UIBtn/UIHome/levelTxt")); // the gate level

                Click(host, BasicButton);
                Assert.Equal(GamePlayMode.Basic, GameManager.GamePlayMode);
                // The label follows the mode on show: gate and basic levels are counted
                // separately, here 1 and 6.
                Assert.Equal("Lv. 6", TextOf("UIMainMenu/UIBtn/UIHome/levelTxt"));
                Assert.True(menu.MapBasic.activeSelf);
            }
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void Opening_the_gate_mode_unlocks_the_button_at_once()
    {
        using var host = Home();
        // Lifts the lock in the running game, although the profile is new and its basic level far
        // below 6.
        UIMainMenu.Instance!.OpenGateMode();
        Assert.False(Get(GateButton + "/lock").activeSelf);
        Click(host, GateButton);
        Assert.Equal(GamePlayMode.GateMode, GameManager.GamePlayMode);
    }

    [Fact]
    public void The_remote_setting_opens_the_home_on_the_gate_mode_unlocked()
    {
        var folder = NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            // Has to exist before the first start, because the game fetches its remote settings
            // from this file.
            File.WriteAllText(Path.Combine(folder, "remote-settings.json"), """{ "game_mode_control": 1 }""");
            using (var first = Home(folder))
            {
                // The fetched setting is kept for the next start; it arrives from a worker thread.
                var until = DateTime.UtcNow.AddSeconds(10);
                // The deadline is in real time because stepping the game doesn't drive the worker
                // thread. The short sleep lets that thread run, and if the value never arrives the
                // loop ends after ten seconds and the next check fails.
                while (GameManager.ModeSelect != 1 && DateTime.UtcNow < until) { first.Step(); Thread.Sleep(1); }
                Assert.Equal(1, GameManager.ModeSelect);
            }
            // With the file gone, the second start can get the setting only from what the first
            // run stored.
            File.Delete(Path.Combine(folder, "remote-settings.json"));
            using var host = Home(folder);
            Assert.Equal(GamePlayMode.GateMode, GameManager.GamePlayMode);
            Assert.False(UIMainMenu.Instance!.IsGateModeLocked); // although the basic level is 1
            Assert.True(Shown(BasicButton));
            Assert.True(UIMainMenu.Instance.MapGate!.activeSelf);
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void The_rating_request_shows_once_across_restarts()
    {
        var folder = NewFolder();
        try
        {
            using (var host = Home(folder))
            {
                var home = UIHome.Instance!;
                Assert.False(home.UIRateGame!.activeSelf);
                home.ShowRateGame();
                Assert.True(home.UIRateGame.activeSelf);
                // 7 is the default for a missing key, so reading 0 proves that the key was written
                // when the request was shown.
                Assert.Equal(0, PlayerPrefs.GetInt(UIHome.RateGameKey, 7));
                Click(host, "UIMainMenu/UIBtn/UIHome/UIRateGame/Card/LaterBtn");
                Assert.False(home.UIRateGame.activeSelf);
                // A second request in the same run must be ignored; the next block checks the same
                // after a restart, where only the stored key can tell.
                home.ShowRateGame();
                Assert.False(home.UIRateGame.activeSelf);
            }
            using (var host = Home(folder))
            {
                UIHome.Instance!.ShowRateGame();
                Assert.False(UIHome.Instance.UIRateGame!.activeSelf);
            }
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void The_fight_button_starts_a_battle_of_the_kind_on_show()
    {
        using var host = Home();
        // Unlocks and selects the gate mode first, so that the fight button has a choice other
        // than the basic mode to follow.
        UIMainMenu.Instance!.OpenGateMode();
        Click(host, GateButton);
        Click(host, "UIMainMenu/UIBtn/UIHome/FightBtn");
        Assert.Equal((GameMode.Start, GamePlayMode.GateMode), (GameManager.GameMode, GameManager.GamePlayMode));
        // The menu's map is hidden at once, before the battle scene, build index 2, has finished
        // loading.
        Assert.False(UIMainMenu.Instance.MapGate!.activeSelf);
        Assert.True(host.StepUntil(() => host.LoadedScenes.Any(s => s.buildIndex == 2), 600));
    }

    [Fact]
    public void The_locked_gate_mode_can_be_tried_with_an_ad_and_nothing_happens_without_one()
    {
        using var host = Home();
        Assert.True(Shown(GateButton + "/lock/FightGateModeAdsBtn"));
        // Pressed without waiting for an ad to load. The game must stay in the menu and in the
        // basic mode, with the home still on show.
        Click(host, GateButton + "/lock/FightGateModeAdsBtn");
        host.Step(5);
        Assert.Equal((GameMode.Menu, GamePlayMode.Basic), (GameManager.GameMode, GameManager.GamePlayMode));
        Assert.True(Shown(Panel("UIHome")));
    }
}
