using System.Diagnostics;
using Mirovale.Content;
using Mirovale.Game;
using Mirovale.Engine.Raylib.Platform;
using Mirovale.Testing;

namespace Mirovale.Engine.Raylib.Tests;

/// <summary>A window test that also needs xdotool to send real clicks to the display (CI installs it).</summary>
public sealed class ClickFactAttribute : FactAttribute
{
    public ClickFactAttribute()
    {
        if (DesktopHost.WhyNoDisplay() is { } why) Skip = $"needs a display ({why}); run the tests under xvfb-run";
        else if (!Xdo.Available) Skip = "needs xdotool to send clicks to the display";
    }
}

/// <summary>Real pointer events through the X server, as a touchpad or a mouse would send them.</summary>
internal static class Xdo
{
    public static bool Available => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>Moves to a window pixel and clicks with press and release back to back (an instant click).</summary>
    public static void InstantClick(int windowX, int windowY)
    {
        var at = Raylib_cs.Raylib.GetWindowPosition();
        // The server handles one client's requests in order: the move lands before the press, no waiting needed.
        Run("mousemove", ((int)at.X + windowX).ToString(), ((int)at.Y + windowY).ToString(), "click", "1");
    }

    private static void Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, "xdotool: " + err);
    }
}

/// <summary>Counts what the battlefield would see of the left button: presses and releases off the interface.</summary>
internal sealed class FieldProbe : MonoBehaviour
{
    public readonly List<(string Edge, int Frame, System.Numerics.Vector2 At)> Edges = new();

    protected override void Update()
    {
        if (UiInput.IsPointerOverUi) return;
        if (Input.GetMouseButtonDown(0)) Edges.Add(("down", Time.frameCount, new(Input.mousePosition.X, Input.mousePosition.Y)));
        if (Input.GetMouseButtonUp(0)) Edges.Add(("up", Time.frameCount, new(Input.mousePosition.X, Input.mousePosition.Y)));
    }
}

[Collection("window")]
public class InstantClickTests
{
    [ClickFact]
    public void An_instant_click_presses_a_button_and_an_instant_tap_reaches_the_field()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // Canvas pixels (1080 x 1920, y from the top) are halved in the 540 x 960 window.
            var button = TestScene.Element("HomeBtn", canvas.transform, 540, 1700, 400, 160).gameObject;
            button.AddComponent<Image>().color = Color.white;
            int clicks = 0;
            button.AddComponent<Button>().onClick.AddListener(() => clicks++);
            var field = new GameObject("Field").AddComponent<FieldProbe>();
            using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
            Assert.True(host is not null, $"window opens: {error}");
            for (int i = 0; i < 5; i++) host!.Frame();

            for (int round = 1; round <= 3; round++)
            {
                Xdo.InstantClick(270, 850);
                for (int i = 0; i < 4; i++) host!.Frame();
                Assert.True(round == clicks, $"click {round} on the button: {clicks} registered");
            }

            // A tap on the field (in the fast-forward: two world steps a frame) reaches the game once, press then release.
            host!.Loop.StepsPerFrame = 2;
            Xdo.InstantClick(270, 300);
            for (int i = 0; i < 4; i++) host.Frame();
            Assert.Equal(["down", "up"], field.Edges.Select(e => e.Edge));
            Assert.Equal(field.Edges[0].Frame + 1, field.Edges[1].Frame);
            Assert.Equal(new System.Numerics.Vector2(270, 960 - 300), field.Edges[0].At);
            Assert.Equal(3, clicks);
        });
    }

    [ClickFact]
    public void Instant_clicks_on_fight_and_on_the_battle_s_home_button_go_there_and_back()
    {
        WindowThread.Run(() =>
        {
            using var game = new GameHost(clock: () => new DateTime(2025, 2, 5)).Boot(MirovaleGame.Register);
            using var host = DesktopHost.TryOpen(game.World, new DesktopOptions { Audio = false, Unthrottled = true, FixedFrameTime = 1f / 60f }, out var error);
            Assert.True(host is not null, $"window opens: {error}");
            for (int i = 0; i < 5; i++) host!.Frame();

            ClickCentreOf(host!, "UIMainMenu/UIBtn/UIHome/FightBtn");
            for (int i = 0; i < 3; i++) host!.Frame();
            Assert.Equal(GameMode.Start, GameManager.GameMode);
            for (int i = 0; i < 600 && LevelLoader.Instance!.isLoading; i++) host!.Frame();
            Assert.Equal([0, 1], game.LoadedScenes.Select(s => s.buildIndex));

            ClickCentreOf(host!, "UIGamePlay/HomeBtn");
            for (int i = 0; i < 5; i++) host!.Frame();
            Assert.Equal([0], game.LoadedScenes.Select(s => s.buildIndex));
            Assert.Equal(GameMode.Menu, GameManager.GameMode);
        });
    }

    private static void ClickCentreOf(DesktopHost host, string path)
    {
        var rt = GameObject.Find(path)!.GetComponent<RectTransform>()!;
        var corners = new System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var world = host.World;
        var screen = Letterbox.Compute(world.ScreenWidth, world.ScreenHeight).CanvasToScreen(new System.Numerics.Vector2(centre.X, 1920f - centre.Y));
        // Screen pixels have y up from the bottom; the window's go down from the top.
        Xdo.InstantClick((int)screen.X, world.ScreenHeight - (int)screen.Y);
    }
}
