/*
 * Drives the home screen in a GameHost by stepping frames and clicking at screen points, then
 * reads the live interface objects. One test enters a battle and comes back; the other two follow
 * the coin label, once from a saved profile and once while it counts up. The objects are reached
 * through static Instance properties, so each test boots a host before it touches them.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests;

public class HomeInterfaceTests
{
    /// <summary>
    /// The fixed clock gives each run the same date. The caller owns the host and disposes it.
    /// </summary>
    private static GameHost Boot() => new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);

    /// <summary>
    /// Clicks through real screen coordinates, so the click takes the path of a player's. The path
    /// must name an existing object with a RectTransform.
    /// </summary>
    private static void ClickCentreOf(GameHost host, string path)
    {
        var rt = GameObject.Find(path)!.GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre.
        var centre = (corners[0] + corners[2]) / 2f;
        // World y grows upwards and canvas y downwards on a canvas 1920 high, hence the flip: y
        // 300 becomes 1620. The letterbox then maps the point to the window.
        var screen = Letterbox.Compute(host.World.ScreenWidth, host.World.ScreenHeight).CanvasToScreen(new Vector2(centre.X, 1920f - centre.Y));
        host.Click(screen.X, screen.Y);
    }

    [Fact]
    public void The_fight_button_loads_a_basic_battle_behind_the_loading_bar_and_home_brings_the_menu_back()
    {
        using var host = Boot();
        host.Step();
        var loader = LevelLoader.Instance!;
        var map = UIMainMenu.Instance!.MapBasic!;
        ClickCentreOf(host, "UIMainMenu/UIBtn/UIHome/FightBtn");
        Assert.Equal(GameMode.Start, GameManager.GameMode);
        Assert.False(map.activeSelf); // the home's backdrop gives way to the battlefield
        Assert.True(AudioManager.Instance!.soundDictionary[SoundType.UI_Button].isPlaying);

        var fills = new List<float>();
        var fill = loader.slider!.fill!;
        // The fill is read before each step, so the last entry is the bar in the last frame that
        // was still loading; it has to be full by then.
        while (loader.isLoading) { fills.Add(fill.fillAmount); host.Step(); }
        Assert.Contains(fills, f => f > 0f && f < 1f); // the bar moved while the scene loaded
        Assert.Equal(1f, fills[^1]);
        Assert.Equal([0, 1], host.LoadedScenes.Select(s => s.buildIndex));

        ClickCentreOf(host, "UIGamePlay/HomeBtn");
        // The click only takes effect as frames run, so the scene list is read after two steps.
        host.Step(2);
        Assert.Equal([0], host.LoadedScenes.Select(s => s.buildIndex));
        Assert.Equal(GameMode.Menu, GameManager.GameMode);
        Assert.True(UIMainMenu.Instance!.UIBtn!.activeInHierarchy);
        Assert.True(map.activeSelf);
        Assert.True(AudioManager.Instance.soundDictionary[SoundType.BGM_Menu_LOOP].isPlaying);
    }

    [Fact]
    public void The_coin_display_shows_the_saved_balance()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mirovale-content-test-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (var first = new GameHost(dataFolder: folder).Boot(MirovaleGame.Register))
            {
                GameManager.Instance!.PlayerData.Gold = 4321;
                GameManager.Instance.SaveGame();
            }
            // The first host is already disposed, so the balance can only come from the saved
            // file. This host is disposed at the end of the try block, before the folder is
            // deleted.
            using var second = new GameHost(dataFolder: folder).Boot(MirovaleGame.Register);
            second.Step();
            Assert.Equal("4321", UIHome.Instance!.coinTxt!.text);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_coin_label_counts_up_over_a_second_when_gold_is_added()
    {
        using var host = Boot();
        host.Step();
        GameManager.Instance!.PlayerData.Gold = 100;
        UIHome.Instance!.UpdateCoin(900);
        var label = UIHome.Instance.coinTxt!;
        var read = new List<int>();
        // 75 frames are 1.25 seconds at 60 fps, which leaves room to see the label settle at 100 +
        // 900 = 1000.
        for (int frame = 0; frame < 75; frame++)
        {
            host.Step();
            read.Add(int.Parse(label.text));
        }
        Assert.Equal(read.Order(), read); // never back down
        Assert.True(read[0] < 200, "the count starts near the old balance");
        // Index 29 is the 30th frame. At a steady rate the label would then show about 100 + 450 =
        // 550.
        Assert.InRange(read[29], 400, 600); // half way through the second
        Assert.Equal(1000, read[^1]);
        Assert.InRange(read.IndexOf(1000), 55, 62); // the new balance shows after about a second (60 frames)
    }
}
