/*
 * Plays the boss screen and the home scene in a real window and judges them by the pixels drawn.
 * Each test runs on the window thread, boots the game, opens a window with a fixed step of 1/60 s
 * and advances it with Frames. The boss test feeds a scripted pointer into the window loop, so
 * clicks and drags take the same route as input. Capture reads a frame back, and ModelPixels
 * counts matching colours around the boss preview.
 */
using System.Numerics;
using Mirovale.Content;
using Mirovale.Engine.UI;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>
/// The boss screen and the home backdrop as the window draws them: an owned and a locked boss, a
/// model turned by a drag, the backdrop battle mid-fight. Pictures go under artifacts/.
/// </summary>
[Collection("window")]
public class BossScreenWindowTests
{
    /// <summary>
    /// Deletes the picture of an earlier run, so that finding the file afterwards proves this run
    /// wrote it.
    /// </summary>
    private static string Shot(string file)
    {
        string shot = Path.Combine(WindowSmokeTests.RepoRoot(), "artifacts", file);
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        if (File.Exists(shot)) File.Delete(shot);
        return shot;
    }

    /// <summary>
    /// Draws one more frame to take the picture, so each capture also moves the game on by 1/60 s.
    /// The hook is cleared afterwards; left in place, it would overwrite the file on later frames.
    /// </summary>
    private static Pixels Capture(DesktopHost window, string file)
    {
        Pixels? px = null;
        string shot = Shot(file);
        window.AfterDraw = h =>
        {
            px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            h.SaveScreenshot(shot);
        };
        window.Frame();
        window.AfterDraw = null;
        Assert.True(File.Exists(shot));
        return px!;
    }

    // The window pixel (y up) at the centre of an interface element.
    private static Vector2 ScreenPoint(World world, GameObject element)
    {
        var corners = new Vector3[4];
        element.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre.
        var centre = (corners[0] + corners[2]) / 2f;
        // Interface corners count y upwards on a canvas 1920 units high, while the letterbox takes
        // y downwards: a centre at 1500 becomes 420.
        return Letterbox.Compute(world.ScreenWidth, world.ScreenHeight).CanvasToScreen(new Vector2(centre.X, 1920f - centre.Y));
    }

    // The preview picture's region in window rows (y down) and its pixels that are not the backdrop colour.
    private static int ModelPixels(Pixels px, World world, GameObject picture, Func<(int R, int G, int B), bool> test)
    {
        var c = ScreenPoint(world, picture);
        // Turns the upward y into a row counted from the top, then steps back 150 to centre a 300
        // by 300 box. In a window 960 high, a centre at (270, 600) gives x0 = 120 and y0 = 210.
        int x0 = (int)c.X - 150, y0 = px.Height - (int)c.Y - 150;
        return px.Count(x0, y0, 300, 300, test);
    }

    private static void Frames(DesktopHost window, int n)
    {
        for (int i = 0; i < n; i++) window.Frame();
    }

    [DisplayFact]
    public void The_boss_screen_draws_owned_and_locked_bosses_and_a_drag_turns_the_model()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost(clock: () => new DateTime(2025, 2, 5));
            game.Boot(MirovaleGame.Register);
            using var window = DesktopHost.TryOpen(game.World, new DesktopOptions { FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
            Assert.True(window is not null, $"window opens: {error}");
            window!.Loop.Input = game.Pointer;
            Frames(window, 5);
            game.World.MakeCurrent();
            UIMainMenu.Instance!.ShowUI("UIBoss");
            Frames(window, 20);

            var boss = UIBoss.Instance!;
            var picture = boss.viewer!.gameObject;
            var owned = Capture(window, "boss-screen-owned.png");
            // Nothing has been clicked yet, so this also checks that the screen opens on the first
            // boss.
            Assert.Equal("Giant Stick", boss.bossView!.transform.Find("NameTitle/NameTxt")!.GetComponent<Text>()!.text);
            // The giant's skin and blue armour in the picture; no gold padlock.
            Assert.True(ModelPixels(owned, game.World, picture, Pixels.Bluish) > 300, "the owned boss is drawn in the player's colours");

            var demon = boss.dictItem[2];
            var at = ScreenPoint(game.World, demon);
            // The press gets a frame of its own before the release; with both in the same frame,
            // the game might see no click.
            game.Pointer.PressMouse(at);
            window.Frame();
            game.Pointer.ReleaseMouse();
            Frames(window, 5);
            var locked = Capture(window, "boss-screen-locked.png");
            Assert.Equal("Clear Level 5 Basic Mode!", boss.discribleTxt!.text);
            static bool Dark((int R, int G, int B) c) => c.R < 30 && c.G < 30 && c.B < 45;
            static bool GoldColour((int R, int G, int B) c) => c.R > 180 && c.G > 130 && c.B < 90;
            Assert.True(ModelPixels(locked, game.World, picture, Dark) > 2_000, "a dark silhouette");
            Assert.True(ModelPixels(locked, game.World, picture, GoldColour) > 100, "the padlock");
            // The owned boss needed more than 300 bluish pixels in the same box, so a limit of 50
            // leaves room only for stray ones.
            Assert.True(ModelPixels(locked, game.World, picture, Pixels.Bluish) < 50, "none of the boss's own colours");

            // Back to the giant, then a drag across the picture: the model turns.
            game.Pointer.PressMouse(ScreenPoint(game.World, boss.dictItem[1]));
            window.Frame();
            game.Pointer.ReleaseMouse();
            Frames(window, 5);
            var before = Capture(window, "boss-model-before-turn.png");
            // The yaw is read from the model's first child, the object that the drag turns.
            var turn = boss.viewer.Model!.transform.GetChild(0);
            var startYaw = turn.localEulerAngles.Y;
            var start = ScreenPoint(game.World, picture);
            game.Pointer.PressMouse(start);
            window.Frame();
            // Thirty steps of 6 pixels make a drag of 180 pixels, with one frame drawn per step so
            // that each movement is noticed.
            for (int i = 1; i <= 30; i++)
            {
                game.Pointer.MoveMouse(start + new Vector2(6f * i, 0));
                window.Frame();
            }
            game.Pointer.ReleaseMouse();
            Frames(window, 2);
            var turned = Capture(window, "boss-model-turned.png");
            // Gives the shortest angle between the yaws, even across 0. From 350 to 50 the
            // difference is -300; adding 540 gives 240, the remainder stays 240, and taking off
            // 180 leaves 60. Adding 540 also keeps the remainder from going negative.
            float turnedBy = MathF.Abs(((turn.localEulerAngles.Y - startYaw + 540f) % 360f) - 180f);
            Assert.InRange(turnedBy, 50f, 70f); // 2 degrees for each of the 30 frames of movement
            Assert.True(turned.MeanDifference(before) > 0.5, "the turned model looks different");
        });
    }

    [DisplayFact]
    public void The_home_shows_the_backdrop_battle_behind_the_menu()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost(clock: () => new DateTime(2025, 2, 5));
            game.Boot(MirovaleGame.Register);
            using var window = DesktopHost.TryOpen(game.World, new DesktopOptions { FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
            Assert.True(window is not null, $"window opens: {error}");
            // 200 frames are about 3.3 s of game time, enough for both teams to have units on the
            // field.
            Frames(window, 200);
            game.World.MakeCurrent();
            // Inactive units are left out of this search, so pooled ones waiting for use cannot
            // satisfy the team checks.
            var units = MenuGameplay.Instance!.SoldierPool!.GetComponentsInChildren<Human>();
            Assert.Contains(units, u => u.teamType == TeamType.Team1);
            Assert.Contains(units, u => u.teamType == TeamType.Team2);
            var px = Capture(window, "home-backdrop-battle.png");
            Assert.True(px.DistinctColours() > 200);
        });
    }
}
