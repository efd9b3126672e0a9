/*
 * Boots the real game in a window and checks by pixel colour that the home menu is drawn, alone or
 * with one panel open over it. All of it runs through WindowThread.Run, with a fixed clock and
 * frame time so that runs are comparable. The AfterDraw hook does the work in mid-run: at frame 5
 * it sets the gold and opens the panel, and at frame 40 it reads the screen for the assertions
 * that follow host.Run.
 */
using Mirovale.Content;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>The home menu as the window draws it: the home screen and two of its panels, saved under artifacts/.</summary>
[Collection("window")]
public class HomeScreenTests
{
    [DisplayTheory]
    [InlineData(null, "home-screen.png")]
    [InlineData("UIUpgrade", "upgrade-panel.png")]
    [InlineData("UISetting", "settings-panel.png")]
    public void The_home_screen_and_its_panels_draw_over_the_backdrop(string? panel, string file)
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost(clock: () => new DateTime(2025, 2, 5));
            string shot = Path.Combine(WindowSmokeTests.RepoRoot(), "artifacts", file);
            // An old picture would satisfy the File.Exists check below even if this run saved
            // nothing.
            if (File.Exists(shot)) File.Delete(shot);
            using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Frames = 40, ScreenshotPath = shot, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
            Assert.True(host is not null, $"window opens: {error}");
            game.Boot(MirovaleGame.Register);
            Pixels? px = null;
            host!.AfterDraw = h =>
            {
                if (h.FrameCount == 5)
                {
                    GameManager.Instance!.PlayerData.Gold = 1250;
                    UIHome.Instance!.UpdateCoin(0);
                    if (panel is not null) UIMainMenu.Instance!.ShowUI(panel);
                }
                // This must match Frames above: with fewer frames px would stay null and the
                // checks would throw.
                if (h.FrameCount == 40) px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            };
            host.Run();

            Assert.True(File.Exists(shot), "the screenshot was saved");
            Assert.True(px!.DistinctColours() > 200, "a lit backdrop under the interface");
            // The bottom bar's dark plate spans the window's bottom rows.
            Assert.True(px.Count(20, 850, 500, 100, c => c.R < 60 && c.G < 60 && c.B < 90) > 10_000, "the bottom bar is drawn");
            // An open panel can hide the fight button, so each case looks for its own landmark.
            if (panel is null)
                Assert.True(px.Count(120, 640, 300, 120, c => c.R > 200 && c.G > 100 && c.G < 200 && c.B < 80) > 5_000, "the orange fight button is drawn");
            else
                Assert.True(px.Count(60, 200, 420, 500, c => c.R < 70 && c.G < 80 && c.B > 60 && c.B < 140) > 20_000, "the panel's card covers the middle");
        });
    }
}
