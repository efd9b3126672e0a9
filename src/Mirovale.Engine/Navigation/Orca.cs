using System.Numerics;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// Reciprocal velocity obstacles on the ground plane. Each neighbour adds a half-plane of
/// velocities that keep the pair apart for the prediction time, with each side taking its share of
/// the turn; the new velocity is the one inside every half-plane (and the speed limit) closest to
/// the preferred one, found by incremental 2D linear programming. When the half-planes leave no
/// room (a dense crowd), the velocity that least violates them is taken instead, so agents slow and
/// slide past each other rather than stopping dead.
/// </summary>
internal sealed class Orca
{
    public struct Line
    {
        public Vector2 Point;
        public Vector2 Direction;
    }

    private const float Eps = 1e-5f;
    private Line[] _lines = new Line[16];
    private Line[] _proj = new Line[16];
    private int _count;

    public void Clear() => _count = 0;

    private static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Adds the half-plane for one neighbour. <paramref name="share"/> is how much of the avoiding
    /// this agent does (0.5 each when both steer; 1 against something that does not).
    /// </summary>
    public void AddNeighbour(Vector2 pos, Vector2 vel, float radius, Vector2 otherPos, Vector2 otherVel, float otherRadius,
        float share, float invHorizon, float invStep, int tieBreak)
    {
        var relPos = otherPos - pos;
        var relVel = vel - otherVel;
        float distSq = relPos.LengthSquared();
        float combined = radius + otherRadius;
        float combinedSq = combined * combined;
        Line line;
        Vector2 u;
        if (distSq > combinedSq)
        {
            var w = relVel - invHorizon * relPos;
            float wLenSq = w.LengthSquared();
            float dot1 = Vector2.Dot(w, relPos);
            if (dot1 < 0f && dot1 * dot1 > combinedSq * wLenSq)
            {
                // Closest to the cut-off circle of the cone.
                float wLen = MathF.Sqrt(wLenSq);
                var unitW = w / wLen;
                line.Direction = new Vector2(unitW.Y, -unitW.X);
                u = (combined * invHorizon - wLen) * unitW;
            }
            else
            {
                // Closest to one of the cone's legs.
                float leg = MathF.Sqrt(distSq - combinedSq);
                if (Det(relPos, w) > 0f)
                    line.Direction = new Vector2(relPos.X * leg - relPos.Y * combined, relPos.X * combined + relPos.Y * leg) / distSq;
                else
                    line.Direction = -new Vector2(relPos.X * leg + relPos.Y * combined, -relPos.X * combined + relPos.Y * leg) / distSq;
                float dot2 = Vector2.Dot(relVel, line.Direction);
                u = dot2 * line.Direction - relVel;
            }
        }
        else
        {
            // Already touching: separate within this step.
            var w = relVel - invStep * relPos;
            float wLen = w.Length();
            Vector2 unitW;
            if (wLen > Eps) unitW = w / wLen;
            else
            {
                // Exactly on top of each other and still: part along a direction fixed by the pair.
                float ang = (tieBreak & 1023) * (MathF.Tau / 1024f);
                unitW = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                wLen = 0f;
            }
            line.Direction = new Vector2(unitW.Y, -unitW.X);
            u = (combined * invStep - wLen) * unitW;
        }
        line.Point = vel + share * u;
        if (_count == _lines.Length)
        {
            Array.Resize(ref _lines, _count * 2);
            Array.Resize(ref _proj, _count * 2);
        }
        _lines[_count++] = line;
    }

    /// <summary>The permitted velocity nearest <paramref name="preferred"/> with length at most <paramref name="maxSpeed"/>.</summary>
    public Vector2 Solve(Vector2 preferred, float maxSpeed)
    {
        var result = Vector2.Zero;
        int fail = Program2(_lines, _count, maxSpeed, preferred, false, ref result);
        if (fail < _count) Program3(fail, maxSpeed, ref result);
        return MathUtil.IsFinite(new Vector3(result, 0)) ? result : Vector2.Zero;
    }

    private static bool Program1(Line[] lines, int lineNo, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        var ln = lines[lineNo];
        float dot = Vector2.Dot(ln.Point, ln.Direction);
        float disc = dot * dot + radius * radius - ln.Point.LengthSquared();
        if (disc < 0f) return false;
        float sq = MathF.Sqrt(disc);
        float tLeft = -dot - sq, tRight = -dot + sq;
        for (int i = 0; i < lineNo; i++)
        {
            float den = Det(ln.Direction, lines[i].Direction);
            float num = Det(lines[i].Direction, ln.Point - lines[i].Point);
            if (MathF.Abs(den) <= Eps)
            {
                if (num < 0f) return false;
                continue;
            }
            float t = num / den;
            if (den >= 0f) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }
        if (directionOpt)
        {
            result = Vector2.Dot(opt, ln.Direction) > 0f ? ln.Point + tRight * ln.Direction : ln.Point + tLeft * ln.Direction;
        }
        else
        {
            float t = Vector2.Dot(ln.Direction, opt - ln.Point);
            if (t < tLeft) result = ln.Point + tLeft * ln.Direction;
            else if (t > tRight) result = ln.Point + tRight * ln.Direction;
            else result = ln.Point + t * ln.Direction;
        }
        return true;
    }

    private static int Program2(Line[] lines, int count, float radius, Vector2 opt, bool directionOpt, ref Vector2 result)
    {
        if (directionOpt) result = opt * radius;
        else if (opt.LengthSquared() > radius * radius) result = Vector2.Normalize(opt) * radius;
        else result = opt;
        for (int i = 0; i < count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) > 0f)
            {
                var keep = result;
                if (!Program1(lines, i, radius, opt, directionOpt, ref result))
                {
                    result = keep;
                    return i;
                }
            }
        }
        return count;
    }

    private void Program3(int begin, float radius, ref Vector2 result)
    {
        float distance = 0f;
        var lines = _lines;
        for (int i = begin; i < _count; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= distance) continue;
            int pc = 0;
            for (int j = 0; j < i; j++)
            {
                Line line;
                float det = Det(lines[i].Direction, lines[j].Direction);
                if (MathF.Abs(det) <= Eps)
                {
                    if (Vector2.Dot(lines[i].Direction, lines[j].Direction) > 0f) continue;
                    line.Point = 0.5f * (lines[i].Point + lines[j].Point);
                }
                else
                {
                    line.Point = lines[i].Point + (Det(lines[j].Direction, lines[i].Point - lines[j].Point) / det) * lines[i].Direction;
                }
                var d = lines[j].Direction - lines[i].Direction;
                float dl = d.Length();
                line.Direction = dl > Eps ? d / dl : lines[j].Direction;
                _proj[pc++] = line;
            }
            var keep = result;
            if (Program2(_proj, pc, radius, new Vector2(-lines[i].Direction.Y, lines[i].Direction.X), true, ref result) < pc)
                result = keep;
            distance = Det(lines[i].Direction, lines[i].Point - result);
        }
    }
}
