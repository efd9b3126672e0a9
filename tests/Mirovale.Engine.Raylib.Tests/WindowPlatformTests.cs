using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.Raylib.Audio;
using Mirovale.Engine.Raylib.Platform;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

[Collection("window")]
public class WindowPlatformTests
{
    private static DesktopHost Open(GameHost game, int frames, int w = 540, int h = 960)
    {
        var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Width = w, Height = h, Frames = frames, FixedFrameTime = 1f / 60f, Audio = false, Unthrottled = true }, out var error);
        Assert.True(host is not null, $"window opens: {error}");
        return host!;
    }

    [DisplayFact]
    public void The_mouse_is_reported_in_screen_pixels_with_the_origin_at_the_bottom_left()
    {
        using var game = new GameHost();
        using var host = Open(game, frames: 3);
        host.Frame();
        // Window pixels have y down from the top; the engine's screen has y up from the bottom.
        Raylib_cs.Raylib.SetMousePosition(100, 200);
        var raw = new RawInput();
        new RaylibInput().Poll(raw);
        Assert.Equal(new Vector2(100, 960 - 200), raw.mousePosition);
        Assert.False(raw.mouseButtons[0]);
    }

    [DisplayFact]
    public void In_a_square_window_the_interface_is_letterboxed_while_the_scene_fills_the_window()
    {
        using var game = new GameHost();
        TestScene.Build(game.World);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        TestScene.Element("Back", canvas.transform, 540, 960, 1080, 1920).gameObject.AddComponent<Image>().color = Color.black;
        using var host = Open(game, frames: 2, w: 800, h: 800);
        Pixels? px = null;
        host.AfterDraw = h => px = new Pixels(h.ReadScreen(out int w, out int hh), w, hh);
        host.Run();
        Assert.Equal((800, 800), (game.World.ScreenWidth, game.World.ScreenHeight));
        // The canvas is 1920 tall scaled to 800: 450 wide, centred from x = 175 to 625.
        Assert.Equal((0, 0, 0), px!.At(400, 400));
        Assert.Equal((0, 0, 0), px.At(180, 400));
        Assert.NotEqual((0, 0, 0), px.At(170, 400));
        Assert.NotEqual((0, 0, 0), px.At(630, 10));
    }

    [Fact]
    public void The_sound_device_choice_is_logged_in_one_line_and_can_be_forced_off()
    {
        using var game = new GameHost();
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
