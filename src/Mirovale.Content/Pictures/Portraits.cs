/*
 * Draws a boss's portrait from filled shapes and hands back the finished canvas. Boss is the way
 * in: it paints a shaded disc and a rim in the colours Frame picks, lets one private painter put
 * the face on top, then outlines the result. The painters share only constant colours and the
 * canvas passed to them, and later shapes cover earlier ones, so the order of calls decides what
 * sits behind. Positions are pixels with y growing downwards, and the x values of a pair mirrored
 * about the disc's middle add up to 192.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Pictures.GamePictures;

namespace Mirovale.Content.Pictures;

/// <summary>A portrait per boss, 192 x 192: a framed face whose shape and colour tell the bosses apart.</summary>
internal static class Portraits
{
    private const int S = PortraitSize;
    private static readonly Color Outline = new(0.1f, 0.08f, 0.12f, 1f);
    private static readonly Color EyeGlow = new(1f, 0.9f, 0.3f);
    private static readonly Color Tooth = new(0.97f, 0.95f, 0.88f);

    public static PictureCanvas Boss(BossType boss)
    {
        var pc = new PictureCanvas(S, S);
        var (back, rim) = Frame(boss);
        // The edge of the disc is the same colour at 0.55 of its strength: GiantStick's red
        // channel goes from 0.55 at the centre to about 0.3 at radius 92. The last factor of 1
        // leaves alpha alone.
        pc.RadialGradient(V(96, 96), 92, back, back * new Color(0.55f, 0.55f, 0.55f, 1f));
        pc.Ring(V(96, 96), 92, 6, rim);
        switch (boss)
        {
            case BossType.GiantStick: GiantStick(pc); break;
            case BossType.Demon: Demon(pc); break;
            case BossType.Hellhound: Hellhound(pc); break;
            case BossType.DemonKing: DemonKing(pc); break;
            case BossType.StoneGuardian: StoneGuardian(pc); break;
            case BossType.WarDinosaur: WarDinosaur(pc); break;
            // Values not named above get the dragon here and the fallback colours in Frame, so a
            // new boss needs a case in both switches or it will look like DragonLord.
            default: DragonLord(pc); break;
        }
        // Outlining comes last so that it takes in the face as well as the disc, and the canvas
        // Outline returns is the one handed on.
        return pc.Outline(3, Outline);
    }

    private static (Color Back, Color Rim) Frame(BossType boss) => boss switch
    {
        BossType.GiantStick => (new Color(0.55f, 0.78f, 0.45f), new Color(0.35f, 0.5f, 0.25f)),
        BossType.Demon => (new Color(0.95f, 0.55f, 0.45f), new Color(0.6f, 0.15f, 0.1f)),
        BossType.Hellhound => (new Color(0.95f, 0.6f, 0.25f), new Color(0.5f, 0.2f, 0.05f)),
        BossType.DemonKing => (new Color(0.7f, 0.5f, 0.9f), new Color(1f, 0.8f, 0.2f)),
        BossType.StoneGuardian => (new Color(0.65f, 0.75f, 0.85f), new Color(0.4f, 0.45f, 0.5f)),
        BossType.WarDinosaur => (new Color(0.85f, 0.85f, 0.5f), new Color(0.4f, 0.45f, 0.15f)),
        _ => (new Color(0.95f, 0.75f, 0.35f), new Color(0.75f, 0.2f, 0.1f)),
    };

    // A big friendly-brutish giant holding a wooden club over his shoulder.
    private static void GiantStick(PictureCanvas pc)
    {
        var skin = new Color(0.85f, 0.65f, 0.45f);
        // The shaft goes in before the head, which then hides its middle: at y = 104 the line is
        // at x = 126, inside the head's right edge at 144, so the club seems to rest behind him.
        pc.Line(V(140, 40), V(112, 168), 16, new Color(0.5f, 0.32f, 0.16f));      // club
        pc.FillEllipse(V(142, 42), V(20, 24), new Color(0.58f, 0.38f, 0.2f));
        pc.FillEllipse(V(90, 104), V(54, 60), skin);                                // head
        pc.FillRect(new Rect(44, 62, 92, 16), new Color(0.45f, 0.3f, 0.18f));     // brow band
        pc.FillCircle(V(72, 96), 8, Outline); pc.FillCircle(V(108, 96), 8, Outline);
        pc.FillEllipse(V(90, 118), V(12, 9), skin * new Color(0.85f, 0.8f, 0.8f, 1f)); // nose
        pc.FillRoundedRect(new Rect(66, 138, 48, 10), 5, Outline);                 // grin
        pc.FillRect(new Rect(74, 138, 8, 7), Tooth); pc.FillRect(new Rect(98, 138, 8, 7), Tooth);
    }

    // A red imp with small horns and a sly grin.
    private static void Demon(PictureCanvas pc)
    {
        var red = new Color(0.85f, 0.2f, 0.18f);
        Horn(pc, V(62, 62), V(46, 24), V(76, 54), new Color(0.95f, 0.9f, 0.8f));
        Horn(pc, V(130, 62), V(146, 24), V(116, 54), new Color(0.95f, 0.9f, 0.8f));
        pc.FillEllipse(V(96, 108), V(52, 56), red);
        pc.FillPolygon([V(62, 92), V(88, 100), V(64, 106)], EyeGlow);
        pc.FillPolygon([V(130, 92), V(104, 100), V(128, 106)], EyeGlow);
        pc.FillPolygon([V(68, 134), V(96, 148), V(124, 134), V(96, 140)], Outline);
        pc.FillPolygon([V(80, 139), V(84, 148), V(88, 142)], Tooth);
        pc.FillPolygon([V(104, 142), V(108, 148), V(112, 139)], Tooth);
    }

    // A black hound's head with burning eyes and flames behind it.
    private static void Hellhound(PictureCanvas pc)
    {
        var fur = new Color(0.18f, 0.15f, 0.16f);
        // Each flame is 28 wide and starts where the one before ends, covering x = 40 to 180. i %
        // 2 alternates them: even ones peak at y = 18, odd ones at y = 36 in a lighter orange.
        // They must be painted before the fur to stay behind the head.
        for (int i = 0; i < 5; i++)
            pc.FillPolygon([V(40 + i * 28, 90), V(54 + i * 28, 18 + (i % 2) * 18), V(68 + i * 28, 90)], new Color(1f, 0.45f + 0.1f * (i % 2), 0.1f));
        pc.FillPolygon([V(50, 80), V(60, 30), V(84, 70)], fur);                    // ears
        pc.FillPolygon([V(142, 80), V(132, 30), V(108, 70)], fur);
        pc.FillEllipse(V(96, 100), V(48, 44), fur);
        pc.FillRoundedRect(new Rect(66, 110, 60, 50), 20, fur);                    // muzzle
        pc.FillEllipse(V(96, 124), V(12, 8), Outline);
        pc.FillCircle(V(76, 94), 8, new Color(1f, 0.3f, 0.1f)); pc.FillCircle(V(116, 94), 8, new Color(1f, 0.3f, 0.1f));
        pc.FillPolygon([V(74, 150), V(80, 164), V(86, 150)], Tooth);
        pc.FillPolygon([V(106, 150), V(112, 164), V(118, 150)], Tooth);
    }

    // A purple demon lord: great curling horns and a golden crown.
    private static void DemonKing(PictureCanvas pc)
    {
        var skin = new Color(0.45f, 0.2f, 0.55f);
        Horn(pc, V(58, 76), V(22, 30), V(70, 60), new Color(0.25f, 0.18f, 0.2f));
        Horn(pc, V(134, 76), V(170, 30), V(122, 60), new Color(0.25f, 0.18f, 0.2f));
        pc.FillEllipse(V(96, 112), V(50, 54), skin);
        // Three spikes peak at y = 34, 28 and 34 with dips at 56 between them. The base at 64
        // overlaps the head, whose top is at 58, so the crown sits on it without a gap.
        pc.FillPolygon([V(62, 64), V(70, 34), V(84, 56), V(96, 28), V(108, 56), V(122, 34), V(130, 64)], new Color(1f, 0.8f, 0.18f));
        pc.FillCircle(V(96, 50), 5, new Color(0.9f, 0.15f, 0.2f));
        pc.FillEllipse(V(76, 104), V(10, 6), EyeGlow); pc.FillEllipse(V(116, 104), V(10, 6), EyeGlow);
        pc.FillRoundedRect(new Rect(74, 134, 44, 8), 4, Outline);
        pc.FillPolygon([V(70, 150), V(96, 178), V(122, 150)], skin * new Color(0.75f, 0.75f, 0.75f, 1f)); // beard
    }

    // A grey stone face, square and cracked, with glowing blue eyes.
    private static void StoneGuardian(PictureCanvas pc)
    {
        var stone = new Color(0.62f, 0.62f, 0.6f);
        pc.FillRoundedRect(new Rect(46, 42, 100, 120), 10, stone);
        pc.FillRect(new Rect(40, 62, 112, 18), stone * new Color(0.85f, 0.85f, 0.85f, 1f));        // brow ledge
        pc.FillRect(new Rect(64, 88, 22, 12), new Color(0.35f, 0.8f, 1f));
        pc.FillRect(new Rect(106, 88, 22, 12), new Color(0.35f, 0.8f, 1f));
        pc.FillRect(new Rect(88, 100, 16, 26), stone * new Color(0.8f, 0.8f, 0.8f, 1f));          // nose
        pc.FillRect(new Rect(68, 136, 56, 8), Outline);
        // Painted after the brow ledge, because this crack runs across it from y = 62 to 74.
        pc.Polyline([V(60, 46), V(70, 60), V(64, 74)], 3, Outline);                                // cracks
        pc.Polyline([V(140, 120), V(128, 134), V(134, 152)], 3, Outline);
        pc.FillCircle(V(58, 158), 6, new Color(0.35f, 0.55f, 0.3f));                             // moss
        pc.FillCircle(V(136, 46), 5, new Color(0.35f, 0.55f, 0.3f));
    }

    // A green dinosaur's head in profile, jaws open, rows of teeth.
    private static void WarDinosaur(PictureCanvas pc)
    {
        var green = new Color(0.3f, 0.6f, 0.25f);
        pc.FillEllipse(V(82, 84), V(56, 40), green);                                // skull
        pc.FillPolygon([V(60, 100), V(172, 92), V(166, 112), V(64, 118)], green);   // upper jaw
        pc.FillPolygon([V(64, 128), V(160, 130), V(150, 150), V(70, 150)], green * new Color(0.85f, 0.85f, 0.85f, 1f)); // lower jaw
        // Upper teeth step by 15 and lower ones by 13, so the rows drift: they start at x = 76 and
        // 78 for i = 0, but at 151 and 143 for i = 5. Upper tips reach down to y = 126 and lower
        // ones up to 121, so the rows interlock by 5.
        for (int i = 0; i < 6; i++)
        {
            pc.FillPolygon([V(76 + i * 15, 114), V(82 + i * 15, 126), V(88 + i * 15, 113)], Tooth);
            pc.FillPolygon([V(78 + i * 13, 132), V(84 + i * 13, 121), V(90 + i * 13, 132)], Tooth);
        }
        pc.FillCircle(V(86, 72), 9, EyeGlow); pc.FillCircle(V(88, 72), 4, Outline);
        for (int i = 0; i < 4; i++) pc.FillPolygon([V(34 + i * 16, 60 - i * 4), V(40 + i * 16, 36 - i * 4), V(48 + i * 16, 58 - i * 4)], new Color(0.85f, 0.45f, 0.15f)); // crest
    }

    // A red dragon's head with golden horns, a smoking nostril and wings behind.
    private static void DragonLord(PictureCanvas pc)
    {
        var red = new Color(0.8f, 0.15f, 0.12f);
        var wing = new Color(0.55f, 0.1f, 0.1f);
        // The wings' inner corners at x = 70 and 122 lie inside the head ellipse painted later, so
        // they seem to grow from behind it.
        pc.FillPolygon([V(20, 40), V(70, 80), V(30, 120)], wing);
        pc.FillPolygon([V(172, 40), V(122, 80), V(162, 120)], wing);
        Horn(pc, V(72, 66), V(56, 20), V(86, 60), new Color(1f, 0.8f, 0.25f));
        Horn(pc, V(120, 66), V(136, 20), V(106, 60), new Color(1f, 0.8f, 0.25f));
        pc.FillEllipse(V(96, 96), V(44, 40), red);
        pc.FillRoundedRect(new Rect(68, 104, 56, 62), 22, red);                      // snout
        pc.FillCircle(V(82, 150), 4, Outline); pc.FillCircle(V(110, 150), 4, Outline);
        pc.FillPolygon([V(66, 88), V(90, 94), V(70, 100)], EyeGlow);
        pc.FillPolygon([V(126, 88), V(102, 94), V(122, 100)], EyeGlow);
        // The puffs rise from beside the right nostril, growing from radius 5 at (118, 150) to 9
        // at (142, 114).
        for (int i = 0; i < 3; i++) pc.FillCircle(V(118 + i * 12, 150 - i * 18), 5 + i * 2, new Color(0.6f, 0.6f, 0.6f, 0.6f)); // smoke
    }

    /// <summary>
    /// The tip goes between the two base points. A mirrored horn keeps each y and takes 192 - x, as
    /// Demon's tips at x = 46 and 146 do.
    /// </summary>
    private static void Horn(PictureCanvas pc, Vector2 baseA, Vector2 tip, Vector2 baseB, Color c) => pc.FillPolygon([baseA, tip, baseB], c);
}
