/*
 * Draws whole scenes in a real window and judges them by the pixels read back, using colour
 * counts, sample points and picture differences in place of stored reference images. The tests
 * build their objects in a GameHost's world, open a DesktopHost on it, capture the picture in
 * AfterDraw and assert once Run has returned. All of this happens inside WindowThread.Run, so
 * window work stays on one thread. Interface elements are placed on a 1080 x 1920 canvas, and the
 * window is 540 x 960, so canvas lengths are halved to get window pixels.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

[Collection("window")]
public class WindowSmokeTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Mirovale.sln. At the top of
    /// the drive Parent is null, the loop ends and the current directory is used instead.
    /// </summary>
    internal static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Mirovale.sln"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }

    /// <summary>
    /// Gives no width or height, so the default size applies; pixel positions in these tests depend
    /// on it being 540 x 960.
    /// </summary>
    private static DesktopHost Open(GameHost game, int frames, string? screenshot = null)
    {
        var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Frames = frames, ScreenshotPath = screenshot, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
        Assert.True(host is not null, $"window opens: {error}");
        return host!;
    }

    [DisplayFact]
    public void The_test_scene_renders_ground_units_of_both_sides_a_stroke_a_burst_and_the_interface()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            var scene = TestScene.Build(game.World);
            string shot = Path.Combine(RepoRoot(), "artifacts", "smoke.png");
            // A picture left by an earlier run would satisfy the File.Exists check below, so it is
            // removed first.
            if (File.Exists(shot)) File.Delete(shot);
            TestScene.Panel(game.World);
            using var host = Open(game, frames: 20, screenshot: shot);
            Pixels? last = null;
            // Keeps frame 20 alone, the last of the run. The number must match the frames passed
            // to Open: with fewer frames last would stay null.
            host.AfterDraw = h => { if (h.FrameCount == 20) last = new Pixels(h.ReadScreen(out int w, out int hh), w, hh); };
            // Started before the run, the burst is 20/60, about a third of a second, old at the
            // captured frame and must still have live particles then.
            scene.Burst.Play();
            host.Run();

            Assert.True(File.Exists(shot), "the screenshot was saved");
            Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot holds a real picture");
            var px = last!;
            Assert.Equal(540, px.Width);
            Assert.Equal(960, px.Height);
            Assert.True(px.DistinctColours() > 200, $"a lit, shaded picture has many colours (got {px.DistinctColours()})");
            // The region runs from y = 300 to the bottom edge, 540 x 660 = 356,400 pixels, so the
            // limit asks for about 11 % of it. The limits here are floors, which leave room for
            // small differences in shading.
            Assert.True(px.Count(0, 300, 540, 660, Pixels.Greenish) > 40_000, "the ground fills the lower screen");
            Assert.True(px.Count(0, 0, 540, 960, Pixels.Bluish) > 300, "blue player units are drawn");
            Assert.True(px.Count(0, 0, 540, 960, Pixels.Reddish) > 300, "red enemy units are drawn");
            Assert.True(px.Count(0, 0, 540, 960, c => c.R > 200 && c.G > 120 && c.G < 220 && c.B < 90) > 200, "the orange burst and button are drawn");
            // The button (canvas 340..740 x 1620..1780, half size in the window) holds dark label text.
            Assert.True(px.Count(170, 810, 200, 80, c => c.R < 120 && c.G < 90) > 100, "the button label is drawn");
            Assert.True(scene.Burst.particleCount > 0, "the burst still has particles on the last frame");
            Assert.True(host.UsesBundledFont, "the bundled font loaded");
        });
    }

    [DisplayFact]
    public void A_fill_image_shows_exactly_its_filled_share_in_the_drawn_pixels()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // The black sheet covers the whole canvas, so the unfilled part of the bar reads as
            // exactly (0, 0, 0).
            TestScene.Element("Back", canvas.transform, 540, 960, 1080, 1920).gameObject.AddComponent<Image>().color = Color.black;
            var bar = TestScene.Element("Bar", canvas.transform, 540, 960, 880, 120).gameObject.AddComponent<Image>();
            bar.color = Color.green;
            bar.type = ImageType.Filled;
            bar.fillMethod = FillMethod.Horizontal;
            bar.fillOrigin = (int)OriginHorizontal.Left;
            bar.fillAmount = 0.3f;
            using var host = Open(game, frames: 2);
            Pixels? px = null;
            host.AfterDraw = h => px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            host.Run();

            // The bar spans window x 50..490 at half scale; 30 % filled ends at x = 50 + 132 = 182.
            int row = (900 + 60) / 2;
            // The row is the bar's middle: 960 on the canvas, 480 in the window. A start value of
            // -1 means no green was found, so a bar that is not drawn fails the range checks.
            // lastGreen moves on with each green pixel and ends at the rightmost.
            int firstGreen = -1, lastGreen = -1;
            for (int x = 0; x < px!.Width; x++)
                if (Pixels.Greenish(px.At(x, row))) { if (firstGreen < 0) firstGreen = x; lastGreen = x; }
            Assert.InRange(firstGreen, 49, 51);
            // With the fill ending at x = 182, the last full pixel is 181; the range allows for
            // rounding at the edge.
            Assert.InRange(lastGreen, 180, 183);
            Assert.Equal((0, 0, 0), px.At(300, row));
        });
    }

    [DisplayFact]
    public void A_camera_with_a_target_texture_draws_the_preview_model_that_the_interface_then_shows()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            var scene = TestScene.Build(game.World);
            var previewTex = new RenderTexture("boss preview", 128, 128);
            var camGo = new GameObject("Preview Camera");
            camGo.transform.position = new Vector3(100, 1, -4);
            var cam = camGo.AddComponent<Camera>();
            cam.targetTexture = previewTex;
            // Bit 8 selects layer 8, the layer given to the boss below. The two must change
            // together, or the preview shows no model.
            cam.cullingMask = 1 << 8;
            cam.backgroundColor = Color.white;
            var boss = new GameObject("Boss");
            boss.layer = 8;
            boss.transform.position = new Vector3(100, 1, 0);
            boss.AddComponent<MeshRenderer>().model = new ModelBuilder("Boss").Box("body", new Vector3(2, 2, 2), Vector3.Zero, TestScene.Red).Build();

            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            TestScene.Element("BossView", canvas.transform, 200, 200, 400, 400).gameObject.AddComponent<RawImage>().texture = previewTex;
            using var host = Open(game, frames: 3);
            Pixels? screen = null;
            host.AfterDraw = h => screen = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            host.Run();

            // Read while the host is still open, because the host is what reads the texture back.
            var tex = new Pixels(host.ReadRenderTexture(previewTex), 128, 128);
            Assert.True(Pixels.Reddish(tex.At(64, 64)), $"the model fills the preview's centre (got {tex.At(64, 64)})");
            Assert.Equal((255, 255, 255), tex.At(2, 2));
            Assert.Equal(0, tex.Count(0, 0, 128, 128, Pixels.Bluish)); // the battlefield is on other layers
            // The view is 400 wide around canvas point (200, 200), so it covers window pixels 0 to
            // 200. Its centre (100, 100) shows the model, and (3, 3) shows the preview's white
            // background.
            Assert.True(Pixels.Reddish(screen!.At(100, 100)), $"the interface shows the preview (got {screen.At(100, 100)}, {screen.At(50, 50)}, {screen.At(150, 150)})");
            Assert.Equal((255, 255, 255), screen.At(3, 3));
            // Units do exist in the scene, so the zero count of blue pixels in the preview is not
            // the result of an empty battlefield.
            Assert.True(scene.Units.Count > 0);
        });
    }

    [DisplayFact]
    public void Instanced_and_one_call_per_part_drawing_give_the_same_picture()
    {
        WindowThread.Run(() =>
        {
            // Each call builds its own world and window, and both are disposed when it returns, so
            // the first window is closed before the second opens. The returned pixels outlive
            // them.
            Pixels Draw(bool instanced)
            {
                using var game = new GameHost();
                // Turned off before the first frame to keep particles out of the comparison.
                TestScene.Build(game.World).Burst.playOnAwake = false;
                using var host = Open(game, frames: 2);
                host.Instanced = instanced;
                Pixels? px = null;
                int calls = 0;
                host.AfterDraw = h => { px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh); calls = h.DrawCalls; };
                host.Run();
                // The draw counts prove that the switch took effect. If both runs drew the same
                // way, the pictures would match and show nothing.
                if (instanced) Assert.True(calls < 12, $"a handful of instanced draws (got {calls})");
                else Assert.True(calls > 40, $"one draw per part (got {calls})");
                return px!;
            }
            var a = Draw(true);
            var b = Draw(false);
            // Compares the mean difference and not exact equality, so slight rounding differences
            // between the two paths are accepted.
            Assert.True(a.MeanDifference(b) < 1.0, $"pictures match (mean difference {a.MeanDifference(b):0.00})");
        });
    }
}
