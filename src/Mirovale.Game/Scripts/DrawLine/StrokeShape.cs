using System.Numerics;

namespace Mirovale.Game;

/// <summary>
/// What a finished stroke's shape makes in the basic mode. The recognizer reads a fixed handful of
/// points whatever the stroke's length: the first and last recorded points F and E, the middle
/// rendered point M, and for closed loops six points spread along the loop.
/// </summary>
/// <remarks>
/// The rules, first match wins, all comparisons strict:
/// 1. cavalry: the ends are more than 2 apart and the stroke bends at M to a V between 40° and 95°;
/// 2. a loop: the ends are less than 2.5 apart, the second half is less than 5 longer (from M) than
///    the first, and there are at least 10 points; a loop with a turn of more than 80° between its
///    sampled chords has a corner (blizzard), otherwise it is round (meteor);
/// 3. the boss: an arc of at least 9 points bending at M by 10° to 85° whose second half is less than
///    2 longer than its first;
/// 4. a straight file: across the field (x) makes rangers, toward the enemy (z, ties included) knights.
/// </remarks>
public static class StrokeShape
{
    /// <summary>The measures of a stroke the rules look at.</summary>
    public struct Measures
    {
        /// <summary>Recorded points.</summary>
        public int L;
        /// <summary>F to E, F to M, E to M.</summary>
        public float u, a, b;
        /// <summary>|E.x − F.x| and |E.z − F.z|.</summary>
        public float h, l;
        /// <summary>The angle at M between M − F and M − E, in degrees.</summary>
        public float d;
        /// <summary>The largest of the four turns between the loop's sampled chords (0 when L &lt; 10).</summary>
        public float maxTurn;

        public readonly float delta => b - a;
    }

    /// <summary>The class of a stroke of <paramref name="listPos"/> recorded points whose middle rendered point is <paramref name="middle"/>; none for fewer than two points.</summary>
    public static SoldierType? Classify(ReadOnlySpan<Vector3> listPos, int renderedCount, Vector3 middle) =>
        listPos.Length < 2 ? null : Decide(Measure(listPos, renderedCount, middle));

    public static Measures Measure(ReadOnlySpan<Vector3> listPos, int renderedCount, Vector3 middle)
    {
        int L = listPos.Length;
        var m = new Measures { L = L };
        if (L == 0) return m;
        var f = listPos[0];
        var e = listPos[L - 1];
        m.u = Vector3.Distance(f, e);
        m.a = Vector3.Distance(f, middle);
        m.b = Vector3.Distance(e, middle);
        m.h = MathF.Abs(e.X - f.X);
        m.l = MathF.Abs(e.Z - f.Z);
        m.d = Angle(middle - f, middle - e);
        if (L >= 10) m.maxTurn = MaxTurn(listPos, renderedCount / 8);
        return m;
    }

    /// <summary>The rules applied to the measures.</summary>
    public static SoldierType? Decide(in Measures m)
    {
        if (m.L < 2) return null;
        if (m.u > 2f && m.d > 40f && m.d < 95f) return SoldierType.Cavalier;
        if (m.u < 2.5f && m.delta < 5f && m.L >= 10)
            return m.maxTurn > 80f ? SoldierType.Blizzard : SoldierType.Meteorite;
        if (m.delta < 2f && m.L >= 9 && m.d > 95f && m.d < 170f && m.u - (m.a + m.b) < 1f) return SoldierType.Boss;
        return m.h > m.l ? SoldierType.Ranger : SoldierType.Knight;
    }

    /// <summary>The angle in degrees between two vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 p, Vector3 q)
    {
        float s = MathF.Sqrt(p.LengthSquared() * q.LengthSquared());
        if (s < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(p, q) / s, -1f, 1f)) * 57.29578f;
    }

    // Points 0, i, 2i .. 5i of the loop, and the turn between each pair of consecutive chords.
    private static float MaxTurn(ReadOnlySpan<Vector3> listPos, int i)
    {
        int last = listPos.Length - 1;
        float max = 0f;
        var prev = listPos[0];
        var prevChord = Vector3.Zero;
        for (int k = 1; k <= 5; k++)
        {
            var p = listPos[Math.Min(k * i, last)];
            var chord = p - prev;
            if (k >= 2) max = MathF.Max(max, Angle(prevChord, chord));
            prevChord = chord;
            prev = p;
        }
        return max;
    }
}
