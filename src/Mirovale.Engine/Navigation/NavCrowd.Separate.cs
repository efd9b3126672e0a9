using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirovale.Engine.Navigation;

// The push that clears what still overlaps after the agents moved: a few passes over the touching
// pairs the neighbour search found, in crowd order, on the packed positions.
internal sealed partial class NavCrowd
{
    // Every touching pair of the step (the agent, the later agent it touches) in the order the push
    // visits them: by agent, then in the order its list holds them. The lists do not change between
    // passes; which pairs overlap does.
    private int[] _pairFirst = new int[256], _pairSecond = new int[256], _overlapping = new int[256];
    private int _pairCount;

    /// <summary>Lays the agents' touching lists out as one run of pairs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ListPairs(int n)
    {
        int total = 0;
        for (int k = 0; k < n; k++) total += _touchCount[k];
        if (_pairFirst.Length < total)
        {
            // Room for a few pairs an agent, so a battle closing up grows the lists once or twice at most.
            int m = Math.Max(total, Math.Max(_pairFirst.Length * 2, n * 4));
            _pairFirst = new int[m];
            _pairSecond = new int[m];
            _overlapping = new int[m];
        }
        int at = 0;
        for (int k = 0; k < n; k++)
        {
            int count = _touchCount[k];
            var touches = _touch.AsSpan(k * MaxTouch, count);
            _pairFirst.AsSpan(at, count).Fill(k);
            touches.CopyTo(_pairSecond.AsSpan(at, count));
            at += count;
        }
        _pairCount = total;
    }

    /// <summary>Resolves remaining overlaps: each pair moves apart by the overlap, the still-standing side moving less.</summary>
    /// <returns>Whether another pass is worth it (some overlap was more than a sliver).</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Separate(NavGrid g, int n, float dt)
    {
        // Positions stay put until every pair has been looked at: read them from the packed copy
        // (the steering left each agent's there, and each push below updates it).
        var pos = _spos.AsSpan(0, n);
        var pushes = _cpush.AsSpan(0, n);
        var rad = _crad.AsSpan(0, n);
        pushes.Clear();
        // First which pairs overlap, every pair measured without a branch on the answer (most touch
        // without overlapping, and a guess either way is often wrong); then those, in order.
        var first = _pairFirst.AsSpan(0, _pairCount);
        var second = _pairSecond.AsSpan(0, _pairCount);
        var over = _overlapping.AsSpan(0, _pairCount);
        int overlaps = 0;
        for (int q = 0; q < first.Length; q++)
        {
            int k = first[q], j = second[q];
            float min = rad[k] + rad[j];
            float d2 = (pos[k] - pos[j]).LengthSquared();
            over[overlaps] = q;
            overlaps += d2 >= min * min ? 0 : 1;
        }
        bool any = overlaps > 0;
        float worst = 0f;
        if (_discCount == 0)
        {
            for (int o = 0; o < overlaps; o++) PushApart(first[over[o]], second[over[o]], ref worst);
        }
        else
        {
            // Each agent is pushed off the round obstacles after its pairs.
            int o = 0;
            for (int k = 0; k < n; k++)
            {
                for (; o < overlaps && first[over[o]] == k; o++) PushApart(k, second[over[o]], ref worst);
                any |= PushOffDiscs(k, ref worst);
            }
        }
        if (!any) return false;
        var cells = _scell.AsSpan(0, n);
        for (int k = 0; k < n; k++)
        {
            // The mesh cell an agent a few ahead that is pushed starts from.
            if (k + CellsAhead < n && pushes[k + CellsAhead] != Vector2.Zero) _cells.Warm(cells[k + CellsAhead]);
            var push = pushes[k];
            if (push == Vector2.Zero) continue;
            // A pile of agents cloned onto one spot would all be pushed by everyone at once and scatter;
            // a bounded step per pass untangles it over a few frames instead.
            float len = push.Length(), most = rad[k] * 0.5f;
            if (len > most) push *= most / len;
            int cell = _scell[k];
            if (!MoveWithin(in _cells, ref pos[k], ref cell, rad[k], push)) continue;
            _scell[k] = cell;
            if (cell >= 0) _sground[k] = cell;
        }
        return worst > 0.01f;
    }

    private const int CellsAhead = 4;

    /// <summary>Moves agents k and j (which overlap) apart by their overlap, shared by their weights.</summary>
    private void PushApart(int k, int j, ref float worst)
    {
        float rk = _crad[k];
        float min = rk + _crad[j];
        var d = _spos[k] - _spos[j];
        float dist = MathF.Sqrt(d.LengthSquared());
        Vector2 dir;
        if (dist > 1e-5f) dir = d / dist;
        else
        {
            float ang = (k * 31 + j * 17 & 1023) * (MathF.Tau / 1024f);
            dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        }
        float wk = _cweight[k], wj = _cweight[j];
        float sum = wk + wj;
        float sk = sum > 0 ? wk / sum : 0.5f;
        float overlap = min - dist;
        _cpush[k] += dir * (overlap * sk);
        _cpush[j] -= dir * (overlap * (1f - sk));
        worst = MathF.Max(worst, overlap / min);
    }

    /// <summary>Pushes agent k off the round obstacles it overlaps; whether there was any.</summary>
    private bool PushOffDiscs(int k, ref float worst)
    {
        bool any = false;
        var p = _spos[k];
        float rk = _crad[k];
        for (int dd = 0; dd < _discCount; dd++)
        {
            var d = p - _discPos[dd];
            float min = rk + _discRad[dd];
            float d2 = d.LengthSquared();
            if (d2 >= min * min) continue;
            float dist = MathF.Sqrt(d2);
            var dir = dist > 1e-5f ? d / dist : Vector2.UnitX;
            _cpush[k] += dir * (min - dist);
            any = true;
            worst = MathF.Max(worst, (min - dist) / min);
        }
        return any;
    }
}
