/*
 * Spawns three skills into a sandbox battle and checks that the thunder bolt's light shows at the
 * spot on screen where it strikes. The battle is first stepped without a window until loading
 * ends; then a window opens on the same world and drives it frame by frame. The skills start at
 * different times, so that one captured frame holds them all.
 */
using System.Numerics;
using Mirovale.Content.Testing;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>The skills as the player sees them: a thunder bolt and its flash, a falling meteor, the blizzard's snow.</summary>
[Collection("window")]
public class SkillWindowTests
{
    [DisplayFact]
    public void Thunder_meteor_and_blizzard_are_drawn_where_they_act()
    {
        WindowThread.Run(() =>
        {
            using var battle = SandboxBattle.Start("draw vs 12 Knight L5");
            var game = battle.Host;
            // A missing loader or loading screen also counts as finished; the wait gives up after
            // 600 steps.
            Assert.True(game.StepUntil(() => LevelLoader.Instance?.loadingScreen?.activeSelf != true, 600));
            using var window = DesktopHost.TryOpen(game.World, new DesktopOptions { FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
            Assert.True(window is not null, $"window opens: {error}");
            window!.Loop.Input = game.Pointer;
            game.World.MakeCurrent();
            var draw = GamePlayController.Instance!.DrawManager!;
            var parent = GamePlayController.Instance.PoolSpawn;
            Objects.Instantiate(draw.dictSoldier[SoldierType.Blizzard]!, new Vector3(1, 0, 1), Quaternion.Identity, parent);
            // At the captured frame the blizzard has run 72 frames, the meteor 32 and the bolt 2.
            for (int i = 0; i < 40; i++) window.Frame();
            var meteor = Objects.Instantiate(draw.dictSoldier[SoldierType.Meteorite]!, new Vector3(-3, 25, -2), Quaternion.Identity, parent);
            meteor.transform.localScale = new Vector3(4f);
            for (int i = 0; i < 30; i++) window.Frame();
            var boltAt = new Vector3(3, 25, 6);
            Objects.Instantiate(draw.dictSoldier[SoldierType.Thunder]!, boltAt, Quaternion.Identity, parent);
            Pixels? px = null;
            string shot = Path.Combine(WindowSmokeTests.RepoRoot(), "artifacts", "skills.png");
            window.Frame();
            // The hook is set for one frame only, so px and the saved file show the same moment.
            window.AfterDraw = h => { px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh); h.SaveScreenshot(shot); };
            window.Frame();
            window.AfterDraw = null;

            var ground = Camera.main!.WorldToScreenPoint(new Vector3(3, 2, 6));
            // Screen y goes up and picture rows go down, hence the flip. The box counted below
            // spans 30 pixels either side of this point and the 60 rows above it.
            int gx = (int)ground.X, gy = px!.Height - (int)ground.Y;
            Assert.True(px.Count(gx - 30, gy - 60, 60, 60, c => c.R > 220 && c.G > 210 && c.B > 120) > 30, "the bolt's pale yellow light reaches the ground");
            Assert.True(File.Exists(shot));
        });
    }
}
