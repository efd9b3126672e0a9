/*
 * Checks the desktop host against a real window: mouse coordinates, letterboxing, the quit message
 * and texture uploads, plus the choice of sound device. A display test passes its body to
 * WindowThread.Run, which blocks until the window thread has finished it and rethrows a failed
 * assertion. Inside, a GameHost comes first because its world is what DesktopHost opens on; frames
 * are then driven by Frame or Run, and pictures are read back in AfterDraw. The sound test opens
 * no window and so runs directly on the test runner's thread.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.Raylib.Audio;
using Mirovale.Engine.Raylib.Platform;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>
/// Classes that share a collection name are not run in parallel with each other by xUnit, so tests
/// from here and from the other "window" class do not overlap.
/// </summary>
[Collection("window")]
public class WindowPlatformTests
{
    /// <summary>
    /// Opens a window on the game's world or fails the test with the reported error. The fixed step
    /// of 1/60 s makes game time depend on the frame count and not on the machine's speed. The
    /// caller disposes the host.
    /// </summary>
    private static DesktopHost Open(GameHost game, int frames, int w = 540, int h = 960)
    {
        var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Width = w, Height = h, Frames = frames, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
        Assert.True(host is not null, $"window opens: {error}");
        return host!;
    }

    [DisplayFact]
    public void The_mouse_is_reported_in_screen_pixels_with_the_origin_at_the_bottom_left()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            using var host = Open(game, frames: 3);
            host.Frame();
            // Window pixels have y down from the top; the engine's screen has y up from the bottom.
            Raylib_cs.Raylib.SetMousePosition(100, 200);
            // Expected y is 960 - 200 = 760, which rests on the default height of Open.
            var raw = new RawInput();
            new RaylibInput().Poll(raw);
            Assert.Equal(new Vector2(100, 960 - 200), raw.mousePosition);
            Assert.False(raw.mouseButtons[0]);
        });
    }

    [DisplayFact]
    public void In_a_square_window_the_interface_is_letterboxed_while_the_scene_fills_the_window()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            TestScene.Build(game.World);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            TestScene.Element("Back", canvas.transform, 540, 960, 1080, 1920).gameObject.AddComponent<Image>().color = Color.black;
            using var host = Open(game, frames: 2, w: 800, h: 800);
            Pixels? px = null;
            // The callback replaces px on each drawn frame, so after Run it holds the last
            // picture.
            host.AfterDraw = h => px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            host.Run();
            Assert.Equal((800, 800), (game.World.ScreenWidth, game.World.ScreenHeight));
            // The canvas is 1920 tall scaled to 800: 450 wide, centred from x = 175 to 625.
            Assert.Equal((0, 0, 0), px!.At(400, 400));
            // x = 180 lies five pixels inside the left edge at 175, 170 five outside it, and 630
            // five past the right edge at 625, so a bar shifted by more than that fails.
            Assert.Equal((0, 0, 0), px.At(180, 400));
            Assert.NotEqual((0, 0, 0), px.At(170, 400));
            Assert.NotEqual((0, 0, 0), px.At(630, 10));
        });
    }

    private sealed class QuitWatcher : MonoBehaviour
    {
        public int quits;
        protected override void OnApplicationQuit() => quits++;
    }

    [DisplayFact]
    public void A_run_that_ends_tells_the_game_it_is_quitting_once()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            var watcher = new GameObject("GameManager").AddComponent<QuitWatcher>();
            using var host = Open(game, frames: 3);
            Assert.Equal(3, host.Run());
            // Read while the host is still open, so the count covers what Run itself sent and not
            // anything done on disposal.
            Assert.Equal(1, watcher.quits);
        });
    }

    [DisplayFact]
    public void A_picture_made_in_code_is_uploaded_again_after_its_pixels_change()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            var pixels = new byte[4 * 4 * 4];
            // Overwrites the same array that was handed to the texture. The last assertion depends
            // on this: Apply gets no new data, so the blue can come only from this array.
            void Fill(byte r, byte g, byte b) { for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255; } }
            Fill(255, 0, 0);
            var tex = Texture.FromPixels("swatch", 4, 4, pixels);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            TestScene.Element("Swatch", canvas.transform, 540, 960, 400, 400).gameObject.AddComponent<RawImage>().texture = tex;
            // No size is given here; the sample point (270, 480) is the swatch's centre when the
            // 1080 x 1920 canvas is shown at half scale.
            using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out _)!;
            Pixels? px = null;
            host.AfterDraw = h => px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
            host.Frame();
            Assert.Equal((255, 0, 0), px!.At(270, 480));
            Fill(0, 0, 255);
            host.Frame();
            Assert.Equal((255, 0, 0), px.At(270, 480)); // not applied yet: the uploaded copy stays
            tex.Apply();
            host.Frame();
            Assert.Equal((0, 0, 255), px.At(270, 480));
        });
    }

    [Fact]
    public void The_sound_device_choice_is_logged_in_one_line_and_can_be_forced_off()
    {
        using var game = new GameHost();
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails. A null value, meaning it was not set,
        // removes the variable again.
        var before = Environment.GetEnvironmentVariable("MIROVALE_AUDIO");
        try
        {
            Environment.SetEnvironmentVariable("MIROVALE_AUDIO", "null");
            using var backend = RaylibAudioBackend.Install(game.World);
            Assert.IsType<NullAudioBackend>(backend);
            Assert.Same(backend, game.World.GetSystem<AudioSystem>().Backend);
            Assert.Equal(1, game.World.Log.CountContaining("audio backend: null (MIROVALE_AUDIO=null)"));
        }
        finally { Environment.SetEnvironmentVariable("MIROVALE_AUDIO", before); }
    }
}
