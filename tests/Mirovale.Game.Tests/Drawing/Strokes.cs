using System.Numerics;
using Mirovale.Game;

namespace Mirovale.Game.Tests.Drawing;

/// <summary>
/// Generated strokes as the draw input would record them: the ribbon's points p0 .. pn and the
/// record p0, p2 .. pn (the first drag point is never recorded).
/// </summary>
public sealed record Stroke(Vector3[] Rendered)
{
    public Vector3[] Recorded => Rendered.Length < 2 ? Rendered[..Math.Min(1, Rendered.Length)] : [Rendered[0], .. Rendered[2..]];
    public int L => Recorded.Length;
    public Vector3 Middle => Rendered[Rendered.Length / 2];

    public SoldierType? Classify() => StrokeShape.Classify(Recorded, Rendered.Length, Middle);

    /// <summary>A stroke whose record has <paramref name="recorded"/> points along the path <paramref name="at"/> (t from 0 to 1).</summary>
    public static Stroke Along(int recorded, Func<float, Vector3> at)
    {
        int rendered = recorded + 1;
        var pts = new Vector3[rendered];
        for (int i = 0; i < rendered; i++) pts[i] = at(i / (float)(rendered - 1));
        return new Stroke(pts);
    }

    public static Stroke Line(int recorded, Vector3 from, Vector3 to) => Along(recorded, t => Vector3.Lerp(from, to, t));

    /// <summary>Two straight arms meeting at the middle point with the given angle between them; the ends <paramref name="ends"/> apart.</summary>
    public static Stroke V(int recorded, float angleDegrees, float ends)
    {
        float half = angleDegrees / 2f * MathF.PI / 180f;
        float arm = ends / 2f / MathF.Sin(half);
        var tip = new Vector3(0, 0, 0);
        var left = tip + new Vector3(-MathF.Sin(half), 0, MathF.Cos(half)) * arm;
        var right = tip + new Vector3(MathF.Sin(half), 0, MathF.Cos(half)) * arm;
        int rendered = recorded + 1;
        // An odd count puts the tip exactly on the middle rendered point.
        var pts = new Vector3[rendered];
        int mid = rendered / 2;
        for (int i = 0; i < rendered; i++)
            pts[i] = i <= mid ? Vector3.Lerp(left, tip, i / (float)mid) : Vector3.Lerp(tip, right, (i - mid) / (float)(rendered - 1 - mid));
        return new Stroke(pts);
    }

    /// <summary>A circle of <paramref name="radius"/> whose ends stop <paramref name="gapDegrees"/> short of closing.</summary>
    public static Stroke Circle(int recorded, float radius = 3f, float gapDegrees = 15f) =>
        Along(recorded, t =>
        {
            float a = t * (360f - gapDegrees) * MathF.PI / 180f;
            return new Vector3(MathF.Sin(a) * radius, 0, -MathF.Cos(a) * radius);
        });

    /// <summary>A square loop of side <paramref name="side"/>, drawn corner to corner and back to one unit short of the start.</summary>
    public static Stroke Square(int recorded, float side = 5f) =>
        Along(recorded, t =>
        {
            float d = t * 3.8f;
            int edge = Math.Min(3, (int)d);
            float f = d - edge;
            return edge switch
            {
                0 => new Vector3(f * side, 0, 0),
                1 => new Vector3(side, 0, f * side),
                2 => new Vector3(side - f * side, 0, side),
                _ => new Vector3(0, 0, side - f * side),
            };
        });

    /// <summary>A circular arc whose chords meet at the middle point with the angle <paramref name="d"/> (180 straight).</summary>
    public static Stroke Arc(int recorded, float d, float chord = 8f)
    {
        // The inscribed angle at the middle of an arc is 180 − half the arc's central angle.
        float central = 2f * (180f - d) * MathF.PI / 180f;
        float r = chord / 2f / MathF.Sin(central / 2f);
        return Along(recorded, t =>
        {
            float a = -central / 2f + t * central;
            return new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r - r * MathF.Cos(central / 2f));
        });
    }
}
