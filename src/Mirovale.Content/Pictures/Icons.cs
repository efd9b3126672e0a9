/*
 * Paints the level icons and the gate card, one method per picture, for GamePictures.Draw, which
 * names the results and turns them into sprites. Each public method makes its own canvas, lays
 * shapes from back to front and returns it outlined. Later shapes cover earlier ones, so the order
 * of calls is part of the drawing, and the outline has to come last to go round the finished
 * shape. Calls share only read-only colours, which lets Draw run them on several threads.
 * Coordinates are pixels with y growing downwards, so a smaller y is higher up.
 */
using System.Numerics;
using Mirovale.Engine;
using static Mirovale.Content.Pictures.GamePictures;

namespace Mirovale.Content.Pictures;

/// <summary>The level icons (ink, soldier, castle, coins) and the gate card, 128 x 128, on a transparent ground.</summary>
internal static class Icons
{
    private const int S = IconSize;
    /// <summary>
    /// Serves both as the line round each picture and as the dark of openings such as eye slits and
    /// windows.
    /// </summary>
    private static readonly Color Outline = new(0.12f, 0.1f, 0.16f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.18f);
    private static readonly Color GoldDark = new(0.85f, 0.55f, 0.08f);
    private static readonly Color GoldLight = new(1f, 0.93f, 0.55f);
    private static readonly Color InkBlue = new(0.16f, 0.3f, 0.85f);
    private static readonly Color InkDeep = new(0.1f, 0.15f, 0.55f);
    private static readonly Color Glass = new(0.82f, 0.92f, 1f, 0.9f);
    private static readonly Color Steel = new(0.72f, 0.76f, 0.82f);
    private static readonly Color SteelDark = new(0.45f, 0.5f, 0.58f);
    private static readonly Color Blue = new(0.2f, 0.45f, 0.92f);
    private static readonly Color Stone = new(0.82f, 0.8f, 0.76f);
    private static readonly Color StoneDark = new(0.6f, 0.58f, 0.55f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);

    /// <summary>An ink bottle filled higher with every level; a gold band from 4, a star at 6.</summary>
    public static PictureCanvas Ink(int level)
    {
        var pc = new PictureCanvas(S, S);
        var body = new Rect(24, 44, 80, 72);
        pc.FillRect(new Rect(50, 16, 28, 14), Wood);                       // cork
        pc.FillRoundedRect(new Rect(46, 28, 36, 20), 4, Glass);            // neck
        pc.FillRoundedRect(body, 22, Glass);
        // Gives 0.415 at level 1 and 0.99 at level 6, so the ink nearly fills the bottle at the
        // top level; a seventh level would spill over its top.
        float fill = 0.3f + 0.115f * level;
        // Grows upwards from a fixed bottom, 5 pixels inside the glass: 62 pixels of room give a
        // height of about 26 at level 1 and 61 at level 6.
        var ink = new Rect(body.x + 5, body.yMax - 5 - (body.height - 10) * fill, body.width - 10, (body.height - 10) * fill);
        pc.LinearGradient(ink, InkBlue, InkDeep, vertical: true, radius: 16);
        pc.FillEllipse(V(body.x + 22, body.y + 18), V(7, 11), new Color(1, 1, 1, 0.55f));   // glint
        // Painted after the glass and ink, so it covers the joint between neck and body.
        if (level >= 4) pc.FillRect(new Rect(44, 44, 40, 7), Gold);
        if (level >= 6) pc.FillStar(V(64, 84), 16, 7, 5, Gold);
        // No drop at level 1, one at level 2, two from level 3 on.
        for (int i = 0; i < Math.Min(level, 3) - 1; i++)                   // drops beside the bottle
            Drop(pc, V(110 - i * 4, 30 + i * 22), 7, InkBlue);
        return pc.Outline(3, Outline);
    }

    /// <summary>
    /// A circle with a triangle on top, its tip 2.2 radii above the centre. The triangle's lower
    /// corners lie within the circle, so no seam shows.
    /// </summary>
    private static void Drop(PictureCanvas pc, Vector2 at, float r, Color c)
    {
        pc.FillCircle(at, r, c);
        pc.FillPolygon([at + V(-r * 0.85f, -r * 0.4f), at + V(0, -r * 2.2f), at + V(r * 0.85f, -r * 0.4f)], c);
    }

    /// <summary>A soldier's helmet, plainer to grander: leather cap, iron helm, plume, visored helm, golden helm.</summary>
    public static PictureCanvas Soldier(int level)
    {
        var pc = new PictureCanvas(S, S);
        // Only the first and last levels have a material of their own; those between share steel
        // and differ by the parts added below.
        var metal = level switch { 1 => Wood, 5 => Gold, _ => Steel };
        var shade = level switch { 1 => new Color(0.4f, 0.25f, 0.12f), 5 => GoldDark, _ => SteelDark };
        // Painted before the dome, which then hides the plume's lower end.
        if (level >= 3)                                                     // plume
        {
            var plume = level == 5 ? new Color(0.9f, 0.2f, 0.2f) : Blue;
            pc.FillEllipse(V(64, 22), V(14, 20), plume);
            pc.FillEllipse(V(78, 30), V(18, 10), plume);
        }
        pc.FillEllipse(V(64, 70), V(42, 44), metal);                      // dome
        pc.FillRect(new Rect(22, 70, 84, 40), metal);                      // cheeks
        pc.FillRoundedRect(new Rect(18, 98, 92, 14), 6, shade);            // rim
        // Each level shows one kind of face: a band at 1, a nose guard at 2, and a closed helm
        // with slit and crest above that, with breathing holes from 4.
        if (level == 1)
        {
            pc.FillRect(new Rect(20, 66, 88, 10), shade);                  // leather band
            pc.FillCircle(V(64, 71), 5, GoldLight);
        }
        else if (level == 2)
        {
            pc.FillRect(new Rect(58, 40, 12, 62), shade);                  // nose guard
        }
        else
        {
            pc.FillRoundedRect(new Rect(30, 66, 68, 12), 5, Outline);      // eye slit
            for (int i = 0; i < (level >= 4 ? 4 : 0); i++)                 // breathing holes
                pc.FillCircle(V(46 + i * 12, 90), 3, Outline);
            pc.FillRect(new Rect(60, 30, 8, 34), shade);                   // crest
        }
        // Lies on top of the crest, so it must be painted after it.
        if (level == 5) pc.FillStar(V(64, 50), 11, 5, 5, GoldLight);
        pc.FillEllipse(V(46, 52), V(8, 12), new Color(1, 1, 1, 0.45f));   // shine
        return pc.Outline(3, Outline);
    }

    /// <summary>A castle that gains towers, height, flags and finally golden roofs with the level.</summary>
    public static PictureCanvas Castle(int level)
    {
        var pc = new PictureCanvas(S, S);
        var roof = level >= 6 ? Gold : Blue;
        // Level 1 is a keep alone, level 2 adds the left tower, and from level 3 both stand.
        int towers = level switch { 1 => 0, 2 => 1, 3 => 2, _ => 2 };
        // The keep's foot stays at y = 118 and the top rises 4 pixels a level: 56 tall at level 1,
        // 76 at level 6.
        float keepH = 52 + level * 4;
        var keep = new Rect(36, 118 - keepH, 56, keepH);
        // Painted first so that towers and keep stand in front of it.
        if (level >= 4)                                                   // an outer wall
        {
            pc.FillRect(new Rect(6, 84, 116, 34), StoneDark);
            for (int i = 0; i < 8; i++) pc.FillRect(new Rect(6 + i * 15, 76, 10, 10), StoneDark);
        }
        if (towers >= 1) Tower(pc, 22, 118, 56 + level * 4, roof);
        if (towers >= 2) Tower(pc, 106, 118, 56 + level * 4, roof);
        pc.FillRect(keep, Stone);
        for (int i = 0; i < 3; i++) pc.FillRect(new Rect(keep.x + 2 + i * 20, keep.y - 10, 12, 11), Stone);
        pc.FillRoundedRect(new Rect(54, 90, 20, 28), 8, Wood);             // gate
        pc.FillRoundedRect(new Rect(58, keep.y + 12, 12, 14), 5, Outline); // window
        // The pole's foot is just inside the middle merlon, whose top is at keep.y - 10. Once the
        // roofs are gold the flag turns red.
        if (level >= 5) Flag(pc, 64, keep.y - 9, roof == Gold ? new Color(0.9f, 0.2f, 0.2f) : Blue);
        if (level >= 6) pc.FillStar(V(64, keep.y + 38), 9, 4, 5, Gold);
        return pc.Outline(3, Outline);
    }

    /// <summary>
    /// Builds upwards from "bottom": the wall is h tall, and the roof overlaps it by 2 pixels and
    /// rises 26 above it.
    /// </summary>
    private static void Tower(PictureCanvas pc, float cx, float bottom, float h, Color roof)
    {
        pc.FillRect(new Rect(cx - 13, bottom - h, 26, h), Stone);
        pc.FillPolygon([V(cx - 18, bottom - h + 2), V(cx, bottom - h - 26), V(cx + 18, bottom - h + 2)], roof);
        pc.FillRoundedRect(new Rect(cx - 4, bottom - h + 14, 8, 12), 3, Outline);
    }

    /// <summary>
    /// "top" is the y of the pole's foot, the top of whatever carries it; the pole goes up 24
    /// pixels from there.
    /// </summary>
    private static void Flag(PictureCanvas pc, float x, float top, Color c)
    {
        pc.Line(V(x, top), V(x, top - 24), 3, Wood);
        pc.FillPolygon([V(x + 1, top - 24), V(x + 22, top - 18), V(x + 1, top - 12)], c);
    }

    /// <summary>Gold: one coin, two, a stack, a bigger stack, a bag, a chest.</summary>
    public static PictureCanvas Coins(int level)
    {
        var pc = new PictureCanvas(S, S);
        switch (level)
        {
            case 1: Coin(pc, V(64, 64), 40); break;
            case 2: Coin(pc, V(50, 72), 32); Coin(pc, V(80, 56), 32); break;
            case 3: Stack(pc, 64, 110, 6); break;
            case 4: Stack(pc, 42, 112, 5); Stack(pc, 86, 112, 8); break;
            case 5:
                pc.FillEllipse(V(64, 82), V(44, 38), new Color(0.6f, 0.42f, 0.24f));    // bag
                pc.FillPolygon([V(44, 46), V(64, 34), V(84, 46), V(74, 54), V(54, 54)], new Color(0.6f, 0.42f, 0.24f));
                pc.FillRect(new Rect(48, 50, 32, 6), GoldDark);
                Coin(pc, V(64, 86), 18);
                Coin(pc, V(30, 108), 14); Coin(pc, V(100, 110), 12);
                break;
            // Also catches levels outside 1 to 5. The lid is painted after the coins, so above its
            // top edge at y = 40 only the two raised coins, reaching y = 34, peek out.
            default:
                pc.FillRoundedRect(new Rect(14, 60, 100, 56), 6, Wood);                  // chest
                for (int i = 0; i < 5; i++) Coin(pc, V(26 + i * 19, 56 - (i % 2) * 8), 14);
                pc.FillRoundedRect(new Rect(14, 40, 100, 26), 10, new Color(0.45f, 0.28f, 0.15f));
                pc.FillRect(new Rect(14, 62, 100, 6), GoldDark);
                pc.FillRoundedRect(new Rect(56, 58, 16, 20), 4, Gold);
                pc.FillStar(V(100, 26), 12, 5, 4, GoldLight);
                break;
        }
        return pc.Outline(3, Outline);
    }

    /// <summary>
    /// The gold face is smaller than the dark disc and shifted up and left, which leaves a thicker
    /// dark rim at the lower right. For r = 40 the shift is 2.4 each way and the face's radius
    /// 34.4.
    /// </summary>
    private static void Coin(PictureCanvas pc, Vector2 c, float r)
    {
        pc.FillCircle(c, r, GoldDark);
        pc.FillCircle(c - V(r * 0.06f, r * 0.06f), r * 0.86f, Gold);
        // The ring's width is a tenth of the radius but at least 2, so small coins keep a visible
        // ring: r = 14 would give only 1.4.
        pc.Ring(c - V(r * 0.06f, r * 0.06f), r * 0.62f, MathF.Max(2, r * 0.1f), GoldDark);
        pc.FillStar(c - V(r * 0.06f, r * 0.06f), r * 0.34f, r * 0.15f, 5, GoldLight);
    }

    /// <summary>
    /// Paints from the lowest coin up, 11 pixels apart, so each overlaps the one beneath. Eight
    /// coins on y = 112 put the top centre at 112 - 8 - 77 = 27.
    /// </summary>
    private static void Stack(PictureCanvas pc, float cx, float bottom, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var centre = V(cx, bottom - 8 - i * 11);
            // The dark ellipse 3 pixels lower shows below the face as the coin's edge.
            pc.FillEllipse(centre + V(0, 3), V(22, 9), GoldDark);
            pc.FillEllipse(centre, V(22, 9), i == count - 1 ? Gold : GoldLight);
        }
    }

    /// <summary>The gate card: a card with a blue gate arch and a doubling mark.</summary>
    public static PictureCanvas GateCard()
    {
        var pc = new PictureCanvas(S, S);
        pc.LinearGradient(new Rect(14, 6, 100, 116), new Color(1f, 0.95f, 0.75f), new Color(0.98f, 0.78f, 0.4f), vertical: true, radius: 12);
        pc.StrokeRoundedRect(new Rect(14, 6, 100, 116), 12, 4, GoldDark);
        pc.FillRect(new Rect(30, 40, 14, 60), Blue);                        // pillars
        pc.FillRect(new Rect(84, 40, 14, 60), Blue);
        // Painted after the pillars to cover their upper ends.
        pc.FillRoundedRect(new Rect(26, 28, 76, 18), 8, Blue);             // lintel
        // A pane between the pillars, centred on (64, 72), the point where the two strokes of the
        // mark cross.
        pc.FillRoundedRect(new Rect(48, 54, 32, 36), 6, new Color(0.55f, 0.85f, 1f, 0.8f));
        pc.Line(V(56, 64), V(72, 80), 5, Color.white);                      // the "x" of a multiplier
        pc.Line(V(72, 64), V(56, 80), 5, Color.white);
        pc.FillStar(V(64, 108), 8, 3.5f, 5, GoldDark);
        return pc.Outline(3, Outline);
    }
}
