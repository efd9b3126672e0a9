/*
 * Checks how a drawn stroke is turned into a soldier or skill type, at three depths. Hand-set
 * measures go straight to StrokeShape.Decide to pin each limit, generated strokes run the whole
 * path through Stroke.Classify, and Angle and Measure are checked alone. A null result means that
 * the stroke makes nothing. The cases share no state, so they can run in any order.
 */
using System.Numerics;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>The shape rules: exact boundaries on the measures, then generated strokes.</summary>
public class StrokeShapeTests
{
    /// <summary>
    /// The defaults describe a straight 12-point stroke that meets no special rule and, with h = 0
    /// not above l = 5, ends as a knight. A row therefore names just the measures it moves, and one
    /// that narrowly misses its limit usually shows up as Knight.
    /// </summary>
    private static StrokeShape.Measures M(int L = 12, float u = 5f, float a = 3f, float b = 3f, float h = 0f, float l = 5f, float d = 180f, float turn = 0f) =>
        new() { L = L, u = u, a = a, b = b, h = h, l = l, d = d, maxTurn = turn };

    /// <summary>
    /// Rows come in pairs on either side of a limit, so changing a strict comparison to an
    /// inclusive one fails here. δ comes from a and b: for the arc it is the signed b − a, since 5
    /// − 3 = 2 is refused while 2 − 6 = −4 passes. The loop rows use d = 20 to stay below the
    /// cavalry range, which starts above 40.
    /// </summary>
    public static TheoryData<string, StrokeShape.Measures, SoldierType?> Boundaries => new()
    {
        { "one point: nothing", M(L: 1), null },
        { "u = 2 is not cavalry", M(L: 8, u: 2f, d: 60f), SoldierType.Knight },
        { "u just over 2 is cavalry", M(L: 8, u: 2.001f, d: 60f), SoldierType.Cavalier },
        { "d = 40 is not cavalry", M(d: 40f), SoldierType.Knight },
        { "d = 95 is not cavalry", M(d: 95f), SoldierType.Knight },
        { "d just under 95 is cavalry", M(d: 94.99f), SoldierType.Cavalier },
        { "a round loop", M(u: 2.4f, a: 3f, b: 3f, d: 20f, turn: 45f), SoldierType.Meteorite },
        { "u = 2.5 is not a loop", M(u: 2.5f, a: 3f, b: 3f, d: 20f, turn: 45f), SoldierType.Knight },
        { "δ = 5 is not a loop", M(u: 1f, a: 1f, b: 6f, d: 20f, turn: 45f), SoldierType.Knight },
        { "δ just under 5 is a loop", M(u: 1f, a: 1f, b: 5.99f, d: 20f, turn: 45f), SoldierType.Meteorite },
        { "9 points are not a loop", M(L: 9, u: 1f, d: 20f, turn: 45f), SoldierType.Knight },
        { "a turn of 80 is still round", M(u: 1f, d: 20f, turn: 80f), SoldierType.Meteorite },
        { "a turn over 80 is a corner", M(u: 1f, d: 20f, turn: 80.01f), SoldierType.Blizzard },
        { "an arc", M(L: 9, u: 5f, d: 150f), SoldierType.Boss },
        { "8 points are no arc", M(L: 8, u: 5f, d: 150f), SoldierType.Knight },
        { "d = 95 is no arc", M(u: 5f, d: 95f), SoldierType.Knight },
        { "d = 170 is no arc", M(u: 5f, d: 170f), SoldierType.Knight },
        { "δ = 2 is no arc", M(u: 5f, a: 3f, b: 5f, d: 150f), SoldierType.Knight },
        { "a shorter second half is an arc", M(u: 5f, a: 6f, b: 2f, d: 150f), SoldierType.Boss },
        { "h > l: rangers", M(h: 5f, l: 4.99f), SoldierType.Ranger },
        { "h = l: knights", M(h: 5f, l: 5f), SoldierType.Knight },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void The_first_rule_that_holds_decides(string why, StrokeShape.Measures m, SoldierType? expected)
    {
        Assert.True(expected == StrokeShape.Decide(m), why);
    }

    /// <summary>
    /// Each row holds a factory, and the shape follows from the ends when no special rule applies.
    /// The V with ends 2 apart has u = 2, which is not above 2, so it is no cavalry; its ends
    /// differ by 2 in x and 0 in z, which makes rangers.
    /// </summary>
    public static TheoryData<string, Func<Stroke>, SoldierType?> Generated => new()
    {
        { "5 points along x", () => Stroke.Line(5, new(-2, 0, 0), new(2, 0, 0)), SoldierType.Ranger },
        { "5 points along z", () => Stroke.Line(5, new(0, 0, -2), new(0, 0, 2)), SoldierType.Knight },
        { "a 45° diagonal", () => Stroke.Line(6, new(0, 0, 0), new(3, 0, 3)), SoldierType.Knight },
        { "a V of 60° with ends 3 apart", () => Stroke.V(8, 60f, 3f), SoldierType.Cavalier },
        { "a V of 60° with ends 2 apart is a file", () => Stroke.V(8, 60f, 2f), SoldierType.Ranger },
        { "a circle of 16 points", () => Stroke.Circle(16), SoldierType.Meteorite },
        { "a circle of 10 points", () => Stroke.Circle(10), SoldierType.Meteorite },
        { "a circle of 9 points is no loop", () => Stroke.Circle(9), SoldierType.Ranger },
        { "a square loop with a corner between sampled chords", () => Stroke.Square(19), SoldierType.Blizzard },
        { "an arc bending 30° with 9 points", () => Stroke.Arc(9, 150f), SoldierType.Boss },
        { "the same arc with 8 points", () => Stroke.Arc(8, 150f), SoldierType.Ranger },
        { "a nearly straight arc (d 172)", () => Stroke.Arc(12, 172f), SoldierType.Ranger },
        { "a tap", () => new Stroke([Vector3.Zero]), null },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void Generated_strokes_fall_into_their_class(string why, Func<Stroke> make, SoldierType? expected)
    {
        Assert.True(expected == make().Classify(), $"{why}: {make().Classify()}");
    }

    /// <summary>
    /// A zero vector has no direction and must give 0 rather than NaN. The other rows show that
    /// length does not matter: 1 against −2 is still 180°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 3f, 0f, 0f, 0f)]
    public void The_angle_rule(float px, float py, float pz, float qx, float qy, float qz, float degrees)
    {
        Assert.Equal(degrees, StrokeShape.Angle(new(px, py, pz), new(qx, qy, qz)), 3);
    }

    [Fact]
    public void Measures_read_the_ends_and_the_middle_rendered_point()
    {
        var s = Stroke.V(8, 60f, 3f);
        // Half of 60° and half of 3 give arms of 1.5 / sin 30° = 3, so u = 3 and d = 60. The
        // middle is passed separately because the record lacks the second rendered point: the tip
        // is rendered point 4 but recorded point 3.
        var m = StrokeShape.Measure(s.Recorded, s.Rendered.Length, s.Middle);
        Assert.Equal(8, m.L);
        Assert.Equal(3f, m.u, 3);
        Assert.Equal(60f, m.d, 2);
        Assert.Equal(3f, m.h, 3);
        Assert.Equal(0f, m.l, 3);
    }
}
