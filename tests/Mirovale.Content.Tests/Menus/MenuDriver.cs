using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;
using Mirovale.Testing;

namespace Mirovale.Content.Tests.Menus;

/// <summary>The home menu driven as a player does: clicks at the screen points of named elements.</summary>
internal static class MenuDriver
{
    public static readonly DateTime Day = new(2025, 2, 5, 10, 0, 0);

    /// <summary>The game booted into its home scene and stepped past its first frame.</summary>
    public static GameHost Home(string? dataFolder = null)
    {
        var host = new GameHost(dataFolder: dataFolder, clock: () => Day).Boot(MirovaleGame.Register);
        host.Step(2);
        return host;
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "mirovale-menu-test-" + Guid.NewGuid().ToString("N")[..12]);

    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The element at a path from a root object, shown or hidden.</summary>
    public static GameObject Get(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        var t = root is null ? null : slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
        return t?.gameObject ?? throw new InvalidOperationException("no element " + path);
    }

    /// <summary>Clicks the centre of the element at that path, then lets a frame pass.</summary>
    public static void Click(GameHost host, string path)
    {
        var rt = Get(path).GetComponent<RectTransform>()!;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var screen = Letterbox.Compute(host.World.ScreenWidth, host.World.ScreenHeight).CanvasToScreen(new Vector2(centre.X, 1920f - centre.Y));
        host.Click(screen.X, screen.Y);
    }

    public const string Root = "UIMainMenu/UIBtn";
    public static string BarButton(string panel) => Root + "/Buttons/Bar/" + panel + "Btn";
    public static string Panel(string panel) => Root + "/" + panel;

    public static string TextOf(string path) => Get(path).GetComponent<Text>()!.text;
    public static bool Shown(string path) => Get(path).activeInHierarchy;
}
