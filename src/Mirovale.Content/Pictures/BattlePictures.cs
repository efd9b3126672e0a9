using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Pictures;

/// <summary>The battle interface's own pictures: the tutorial hand, the start prompt, bars and the skill icons.</summary>
internal static class BattlePictures
{
    private static readonly Lazy<Set> Pictures = new(Draw, LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed record Set(Sprite Hand, Sprite Prompt, Sprite BarBack, Sprite BarFill, Sprite IconRing, Sprite IconFill, Sprite Thunder, Sprite Tornado, Sprite AdButton);

    public static Set All => Pictures.Value;

    /// <summary>The fingertip of the hand picture, as a pivot (0..1, y up): the hand points with it.</summary>
    public static readonly Vector2 HandTip = new(0.34f, 0.94f);

    private static Set Draw() => new(
        Hand().ToSprite("hand"),
        PictureKit.RoundedPanel("startPrompt", 256, 128, 40, new Color(1f, 1f, 1f, 0.16f), new Color(1f, 1f, 1f, 0.85f), 6f),
        PictureKit.RoundedPanel("barBack", 128, 32, 14, new Color(0f, 0f, 0f, 0.55f), new Color(1f, 1f, 1f, 0.9f), 3f),
        PictureKit.RoundedPanel("barFill", 128, 32, 14, Color.white),
        PictureKit.Circle("iconRing", 128, new Color(0f, 0f, 0f, 0.5f), Color.white, 6f),
        PictureKit.Circle("iconFill", 128, new Color(1f, 0.85f, 0.25f, 0.85f)),
        Bolt().ToSprite("thunderIcon"),
        Whirl().ToSprite("tornadoIcon"),
        PictureKit.Button("adButton", 256, 120, 36, new Color(0.55f, 0.9f, 0.4f), new Color(0.25f, 0.68f, 0.2f), new Color(0.1f, 0.3f, 0.08f), 8));

    // A pointing hand: palm, curled fingers and the raised index finger, white with a dark outline.
    private static PictureCanvas Hand()
    {
        var pc = new PictureCanvas(128, 160);
        var skin = new Color(1f, 0.94f, 0.86f);
        pc.FillRoundedRect(new Rect(30, 4, 28, 86), 14, skin);          // index finger
        pc.FillRoundedRect(new Rect(26, 64, 86, 80), 26, skin);          // palm
        for (int i = 0; i < 3; i++) pc.FillRoundedRect(new Rect(58 + i * 18, 52 + i * 4, 20, 40), 10, skin);  // curled fingers
        pc.FillRoundedRect(new Rect(8, 86, 36, 26), 13, skin);           // thumb
        return pc.Outline(5, new Color(0.15f, 0.15f, 0.2f));
    }

    private static PictureCanvas Bolt()
    {
        var pc = new PictureCanvas(96, 96);
        pc.FillPolygon([new(56, 6), new(22, 54), new(46, 54), new(36, 92), new(76, 38), new(52, 38), new(64, 6)], new Color(1f, 0.9f, 0.2f));
        return pc.Outline(3, new Color(0.35f, 0.25f, 0.05f));
    }

    private static PictureCanvas Whirl()
    {
        var pc = new PictureCanvas(96, 96);
        var c = new Color(0.8f, 0.9f, 1f);
        for (int i = 0; i < 5; i++)
        {
            float w = 70 - i * 12, y = 12 + i * 15;
            pc.FillRoundedRect(new Rect(48 - w / 2 + (i % 2 == 0 ? -4 : 4), y, w, 11), 5, c);
        }
        return pc.Outline(3, new Color(0.2f, 0.3f, 0.45f));
    }
}
