/*
 * Stages four screens in a real window, one per case, and saves a picture of each. The window's
 * Run call drives all 300 frames, so the staging happens in the AfterDraw hook, keyed to the frame
 * count: frame 5 sets up the profile and opens the mission board or starts a fight, a later frame
 * ends the battle if the case asks for it, and the last frame is read back. The assertions follow
 * once Run has returned.
 */
using Mirovale.Content;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>
/// The end of a battle as the window draws it: the victory panel with its multiplier bar, the
/// defeat panel, the bonus-card offer of level 10 and the home's mission board, saved under artifacts/.
/// </summary>
[Collection("window")]
public class EndScreenPictureTests
{
    [DisplayTheory]
    [InlineData("victory", "victory-panel.png")]
    [InlineData("defeat", "defeat-panel.png")]
    [InlineData("cards", "card-panel.png")]
    [InlineData("missions", "mission-panel.png")]
    public void The_end_screens_and_the_mission_board_draw_over_the_game(string what, string file)
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost(clock: () => new DateTime(2025, 2, 5));
            string shot = Path.Combine(WindowSmokeTests.RepoRoot(), "artifacts", file);
            // A picture left by an earlier run would satisfy the check for the file below.
            if (File.Exists(shot)) File.Delete(shot);
            const int frames = 300;
            using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Frames = frames, ScreenshotPath = shot, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
            Assert.True(host is not null, $"window opens: {error}");
            game.Boot(MirovaleGame.Register);
            int endedAt = -1;
            Pixels? px = null;
            host!.AfterDraw = h =>
            {
                var profile = GameManager.Instance!.PlayerData;
                if (h.FrameCount == 5)
                {
                    profile.Gold = 1250;
                    UIHome.Instance!.UpdateCoin(0);
                    if (what == "missions")
                    {
                        // Setting progress equal to the target completes this mission whatever its
                        // target is.
                        profile.GetMission(2)!.current = profile.GetMission(2)!.target;
                        profile.UpdateMisstion(4, 1);
                        profile.UpdateMisstion(3, 13);
                        UIMainMenu.Instance!.ShowUI("UIMission");
                    }
                    else
                    {
                        // Level 10 is the one that brings the bonus-card offer; the victory and
                        // defeat cases use level 7, which is fought without it.
                        profile.LevelMapBasic.Level = what == "cards" ? 10 : 7;
                        profile.LevelMapBasic.GoldEarn = 200;
                        profile.GetBoss(BossType.Demon)!.Percent = 40;
                        UIMainMenu.Instance!.FightBtn();
                    }
                }
                bool inBattle = GamePlayController.Instance is not null && LevelLoader.Instance is { isLoading: false };
                // The word or belongs to the pattern after what is, so every condition must hold.
                // The battle ends once, because endedAt is set at once, and only after frame 60
                // with the level loaded.
                if (endedAt < 0 && inBattle && h.FrameCount > 60 && what is "victory" or "defeat")
                {
                    endedAt = h.FrameCount;
                    GameManager.GameMode = GameMode.Combat;
                    if (what == "victory") GamePlayController.Instance!.VictoryBasicMode();
                    else GamePlayController.Instance!.Defead();
                }
                if (h.FrameCount == frames) px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            };
            host.Run();

            Assert.True(File.Exists(shot), "the screenshot was saved");
            Assert.True(px!.DistinctColours() > 100, "a picture, not a blank window");
            if (what is "victory" or "defeat")
            {
                // At 60 frames a second, 150 frames are 2.5 s. The battle must therefore end by
                // frame 149 of the 300, which gives the panel time to appear before the picture.
                Assert.True(endedAt > 0 && frames - endedAt > 150, "the battle ended more than 2 s before the picture");
                var screen = GamePlayController.Instance!.GetComponent<UIEndgame>()!;
                Assert.True((what == "victory" ? screen.UIVictory : screen.UIDefead)!.activeSelf, "the panel of the outcome shows");
            }
        });
    }
}
