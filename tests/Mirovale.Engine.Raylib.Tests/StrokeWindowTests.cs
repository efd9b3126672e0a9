/*
 * Plays a whole stroke through the scripted pointer in a sandbox battle and checks what the player
 * sees and gets. The order matters: the picture and the plan are taken while the button is still
 * down, because the preview exists only during the stroke. After the release the card must be gone
 * and the soldiers in the pool must agree with the plan read earlier.
 */
using System.Numerics;
using Mirovale.Content.Testing;
using Mirovale.Game;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>A stroke drawn in the window: the ink ribbon under the pointer and the preview card beside it.</summary>
[Collection("window")]
public class StrokeWindowTests
{
    [DisplayFact]
    public void A_stroke_being_drawn_shows_its_ribbon_and_the_preview_beside_the_pointer()
    {
        WindowThread.Run(() =>
        {
            using var battle = SandboxBattle.Start("draw vs 12 Knight L5, 4 Ranger L5, 1 Demon");
            var game = battle.Host;
            Assert.True(game.StepUntil(() => LevelLoader.Instance?.loadingScreen?.activeSelf != true, 600));
            using var window = DesktopHost.TryOpen(game.World, new DesktopOptions { FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
            Assert.True(window is not null, $"window opens: {error}");
            // The window takes its input from the scripted pointer, so the presses and moves below
            // reach the game.
            window!.Loop.Input = game.Pointer;
            for (int i = 0; i < 10; i++) window.Frame();

            // A gentle arc across the field toward the enemy: the selected boss's shape.
            game.World.MakeCurrent();
            var cam = Camera.main!;
            const int n = 16;
            var ground = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                // t runs from 0 to 1 inclusive, so the angle goes from -0.45 to 0.45 radians on a
                // circle of radius 7 centred at z -9. The arc starts near x -3.0, z -2.7 and peaks
                // near z -2.
                float t = i / (n - 1f);
                float a = (-0.45f + 0.9f * t);
                ground[i] = new Vector3(MathF.Sin(a) * 7f, 0, MathF.Cos(a) * 7f - 9f);
            }
            // The pointer works in screen pixels, so the ground points are projected through the
            // camera first.
            var screen = Array.ConvertAll(ground, p => { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); });
            game.Pointer.PressMouse(screen[0]);
            window.Frame();
            for (int i = 1; i < n; i++)
            {
                game.Pointer.MoveMouse(screen[i]);
                // One frame for each move lets the game see every point; several moves in one
                // frame would leave only the last position to read.
                window.Frame();
            }
            Pixels? px = null;
            string shot = Path.Combine(WindowSmokeTests.RepoRoot(), "artifacts", "stroke-preview.png");
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            window.AfterDraw = h =>
            {
                px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
                h.SaveScreenshot(shot);
            };
            window.Frame();
            window.AfterDraw = null;

            var draw = GamePlayController.Instance!.DrawManager!;
            // Read before the release, to be compared afterwards with what was really spawned.
            var plan = draw.PreviewPlan();
            Assert.Equal(SoldierType.Boss, plan.Kind);
            var preview = GamePlayController.Instance.GetComponent<StrokePreview>()!;
            Assert.True(preview.card!.gameObject.activeSelf, "the preview card shows while drawing");
            Assert.Equal("Giant Stick", preview.kindText!.text);

            // The dark blue ribbon around the stroke's middle (screen y up, picture rows down).
            var mid = screen[n / 2];
            // A 40 by 40 box centred on the ninth of the sixteen points.
            int x0 = (int)mid.X - 20, y0 = px!.Height - (int)mid.Y - 20;
            Assert.True(px.Count(x0, y0, 40, 40, c => c.B > 110 && c.B > c.R + 50 && c.G < 120) > 40, "the ink ribbon is drawn under the stroke");
            // The card: a dark panel right of and above the pointer.
            var end = screen[^1];
            // The box starts 30 pixels right of the pointer and covers 50 to 110 pixels above it.
            // At least 801 of its 6,000 pixels must be dark.
            int cx = (int)end.X + 30, cy = px.Height - (int)end.Y - 110;
            Assert.True(px.Count(Math.Max(0, cx), Math.Max(0, cy), 100, 60, c => c.R < 60 && c.G < 60 && c.B < 110) > 800, "the preview card is drawn beside the pointer");
            Assert.True(File.Exists(shot));

            game.Pointer.ReleaseMouse();
            // A few frames let the game handle the release, hide the card and spawn the soldiers.
            for (int i = 0; i < 5; i++) window.Frame();
            Assert.False(preview.card.gameObject.activeSelf);
            // Only children with a BossSolider count, so other soldiers in the pool do not disturb
            // the comparison.
            Assert.Equal(plan.Count, GamePlayController.Instance.SoldierPool!.Children.Count(c => c.GetComponent<BossSolider>() is not null));
        });
    }
}
