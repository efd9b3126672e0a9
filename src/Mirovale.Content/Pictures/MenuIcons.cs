using System.Numerics;
using Mirovale.Engine;
using static Mirovale.Content.Pictures.GamePictures;

namespace Mirovale.Content.Pictures;

/// <summary>The home menu's own pictures, 128 x 128 on a transparent ground (y down): bar icons, lock, ad badge.</summary>
internal static class MenuIcons
{
    private const int S = IconSize;
    private static readonly Color Outline = new(0.12f, 0.1f, 0.16f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.18f);
    private static readonly Color GoldDark = new(0.85f, 0.55f, 0.08f);
    private static readonly Color Steel = new(0.78f, 0.82f, 0.88f);
    private static readonly Color SteelDark = new(0.5f, 0.55f, 0.63f);
    private static readonly Color Paper = new(0.98f, 0.92f, 0.76f);
    private static readonly Color PaperDark = new(0.85f, 0.72f, 0.5f);
    private static readonly Color Wood = new(0.62f, 0.38f, 0.2f);
    private static readonly Color WoodDark = new(0.42f, 0.25f, 0.12f);
    private static readonly Color Green = new(0.3f, 0.82f, 0.35f);
    private static readonly Color Red = new(0.9f, 0.25f, 0.22f);

    /// <summary>A thick arrow pointing up: the upgrade button.</summary>
    public static PictureCanvas Upgrade()
    {
        var pc = new PictureCanvas(S, S);
        pc.FillPolygon([V(64, 10), V(116, 64), V(86, 64), V(86, 116), V(42, 116), V(42, 64), V(12, 64)], Green);
        pc.FillPolygon([V(64, 24), V(98, 58), V(78, 58), V(78, 70), V(64, 70)], new Color(1, 1, 1, 0.35f));
        return pc.Outline(4, Outline);
    }

    /// <summary>A rolled scroll with lines and a check: the missions button.</summary>
    public static PictureCanvas Scroll()
    {
        var pc = new PictureCanvas(S, S);
        pc.FillRoundedRect(new Rect(24, 18, 80, 92), 6, Paper);
        pc.FillRoundedRect(new Rect(16, 10, 96, 18), 9, PaperDark);
        pc.FillRoundedRect(new Rect(16, 100, 96, 18), 9, PaperDark);
        for (int i = 0; i < 3; i++) pc.FillRoundedRect(new Rect(54, 40 + i * 20, 40, 7), 3, WoodDark);
        for (int i = 0; i < 3; i++) pc.Polyline([V(34, 44 + i * 20), V(39, 49 + i * 20), V(47, 38 + i * 20)], 4, Green);
        return pc.Outline(4, Outline);
    }

    /// <summary>A treasure chest with a gold lock: the shop button and the floating chest.</summary>
    public static PictureCanvas Chest()
    {
        var pc = new PictureCanvas(S, S);
        pc.FillRoundedRect(new Rect(14, 24, 100, 44), 20, Wood);           // lid
        pc.FillRect(new Rect(14, 60, 100, 52), Wood);                      // box
        pc.FillRect(new Rect(14, 60, 100, 8), WoodDark);
        pc.FillRect(new Rect(26, 24, 12, 88), GoldDark);                   // bands
        pc.FillRect(new Rect(90, 24, 12, 88), GoldDark);
        pc.FillRoundedRect(new Rect(54, 52, 20, 26), 5, Gold);             // lock
        pc.FillCircle(V(64, 62), 4, Outline);
        for (int i = 0; i < 3; i++) pc.FillCircle(V(44 + i * 20, 22), 9, Gold); // coins peeking out
        return pc.Outline(4, Outline);
    }

    /// <summary>A cog wheel: the settings button.</summary>
    public static PictureCanvas Gear()
    {
        var pc = new PictureCanvas(S, S);
        var c = V(64, 64);
        pc.FillStar(c, 56, 40, 8, Steel, turnDegrees: -90f + 22.5f);
        pc.FillCircle(c, 42, Steel);
        pc.Ring(c, 42, 6, SteelDark);
        pc.FillCircle(c, 16, SteelDark);
        return pc.Outline(4, Outline);
    }

    /// <summary>A padlock: the locked gate mode.</summary>
    public static PictureCanvas Lock()
    {
        var pc = new PictureCanvas(S, S);
        pc.Ring(V(64, 50), 28, 12, SteelDark);
        pc.FillRoundedRect(new Rect(22, 54, 84, 64), 12, Gold);
        pc.FillRoundedRect(new Rect(22, 54, 84, 12), 6, GoldDark);
        pc.FillCircle(V(64, 80), 9, Outline);
        pc.FillRect(new Rect(60, 82, 8, 20), Outline);
        return pc.Outline(4, Outline);
    }

    /// <summary>A film badge with a play mark: buttons that play a rewarded ad.</summary>
    public static PictureCanvas Video()
    {
        var pc = new PictureCanvas(S, S);
        pc.FillRoundedRect(new Rect(8, 24, 112, 80), 18, Red);
        pc.FillPolygon([V(50, 42), V(88, 64), V(50, 86)], Color.white);
        return pc.Outline(4, Outline);
    }

    /// <summary>Crossed swords: the gate-mode and basic-mode switch.</summary>
    public static PictureCanvas Swords()
    {
        var pc = new PictureCanvas(S, S);
        pc.Line(V(22, 22), V(100, 100), 12, Steel);
        pc.Line(V(106, 22), V(28, 100), 12, Steel);
        pc.Line(V(84, 100), V(104, 80), 10, WoodDark);
        pc.Line(V(44, 100), V(24, 80), 10, WoodDark);
        pc.FillCircle(V(106, 106), 9, Gold);
        pc.FillCircle(V(22, 106), 9, Gold);
        return pc.Outline(4, Outline);
    }
}
