using System.Numerics;

namespace Mirovale.Engine.Navigation;

// Who is near whom: agents sorted into unit cells each step, the nearest neighbours and the touching
// pairs found ring by ring, the round obstacles that do not carve, and the push that clears overlaps.
internal sealed partial class NavCrowd
{
    /// <summary>Sorts the agents by cell (counting sort), so a cell's agents sit side by side in memory.</summary>
    private void BuildCells(NavGrid g, int n)
    {
        var size = g.Max - g.Min;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X / AgentCell)), h = Math.Max(1, (int)MathF.Ceiling(size.Y / AgentCell));
        if (w != _cellsW || h != _cellsH || _cellStart.Length != w * h + 1)
        {
            _cellsW = w;
            _cellsH = h;
            _cellStart = new int[w * h + 1];
        }
        _cellsOrigin = g.Min;
        Array.Clear(_cellStart);
        for (int k = 0; k < n; k++)
        {
            int c = CellOf(_cpos[k]);
            _cnext[k] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < w * h; c++) _cellStart[c + 1] += _cellStart[c];
        // Scatter, using the cell's running end; then shift back.
        for (int k = 0; k < n; k++)
        {
            int at = _cellStart[_cnext[k]]++;
            _sortedIdx[at] = k;
            _sortedPos[at] = _cpos[k];
            _sortedRad[at] = _crad[k];
        }
        for (int c = w * h; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    private int CellOf(Vector2 p)
    {
        int x = Math.Clamp((int)((p.X - _cellsOrigin.X) / AgentCell), 0, _cellsW - 1);
        int z = Math.Clamp((int)((p.Y - _cellsOrigin.Y) / AgentCell), 0, _cellsH - 1);
        return z * _cellsW + x;
    }

    /// <summary>
    /// The nearest agents (up to <paramref name="maxK"/>) within <paramref name="range"/>, nearest
    /// first, into _nb; and every agent close enough to touch, into _touch. Scans rings of cells
    /// outward and stops as soon as nothing farther out can change either list, which in a crowd is
    /// after the first ring.
    /// </summary>
    private int Neighbours(int k, Vector2 p, float range, int maxK)
    {
        int baseIdx = k * MaxNeighbours, touchBase = k * MaxTouch;
        int count = 0, touches = 0;
        float r2 = range * range;
        float touchReach = _crad[k] + _maxRadius + TouchMargin;
        float cx = (p.X - _cellsOrigin.X) / AgentCell, cz = (p.Y - _cellsOrigin.Y) / AgentCell;
        int ox = Math.Clamp((int)cx, 0, _cellsW - 1), oz = Math.Clamp((int)cz, 0, _cellsH - 1);
        int maxRing = Math.Max(_cellsW, _cellsH);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            int z0 = oz - ring, z1 = oz + ring, x0 = ox - ring, x1 = ox + ring;
            for (int z = Math.Max(0, z0); z <= Math.Min(_cellsH - 1, z1); z++)
            {
                bool edge = z == z0 || z == z1;
                for (int x = x0; x <= x1; x += edge ? 1 : Math.Max(1, x1 - x0))
                {
                    if ((uint)x >= (uint)_cellsW) continue;
                    int cell = z * _cellsW + x;
                    for (int si = _cellStart[cell], se = _cellStart[cell + 1]; si < se; si++)
                    {
                        int j = _sortedIdx[si];
                        if (j == k) continue;
                        float d2 = Vector2.DistanceSquared(p, _sortedPos[si]);
                        float touch = _crad[k] + _sortedRad[si] + TouchMargin;
                        if (j > k && d2 < touch * touch && touches < MaxTouch) _touch[touchBase + touches++] = j;
                        if (d2 > r2) continue;
                        if (count == maxK && d2 >= _nbd[baseIdx + count - 1]) continue;
                        int at = count < maxK ? count++ : count - 1;
                        while (at > 0 && _nbd[baseIdx + at - 1] > d2)
                        {
                            _nb[baseIdx + at] = _nb[baseIdx + at - 1];
                            _nbd[baseIdx + at] = _nbd[baseIdx + at - 1];
                            at--;
                        }
                        _nb[baseIdx + at] = j;
                        _nbd[baseIdx + at] = d2;
                    }
                }
            }
            // Everything within this distance of p has been seen.
            float seen = ring * AgentCell;
            if (seen < touchReach) continue;
            if (seen >= range) break;
            if (count == maxK && _nbd[baseIdx + count - 1] <= seen * seen) break;
        }
        _nbCount[k] = count;
        _touchCount[k] = touches;
        return count;
    }

    private void GatherDiscs()
    {
        _discCount = 0;
        var obstacles = _nav.Obstacles;
        for (int i = 0; i < obstacles.SlotCount; i++)
        {
            var o = obstacles[i];
            if (o is null || o.carving) continue;
            o.Footprint(out var c, out _, out var half, out _);
            if (_discCount == _discPos.Length)
            {
                Array.Resize(ref _discPos, _discCount * 2);
                Array.Resize(ref _discRad, _discCount * 2);
            }
            _discPos[_discCount] = c;
            _discRad[_discCount] = MathF.Max(half.X, half.Y);
            _discCount++;
        }
    }

    /// <summary>Resolves remaining overlaps: each pair moves apart by the overlap, the still-standing side moving less.</summary>
    /// <returns>Whether another pass is worth it (some overlap was more than a sliver).</returns>
    private bool Separate(NavGrid g, int n, float dt)
    {
        for (int k = 0; k < n; k++) _cpush[k] = Vector2.Zero;
        bool any = false;
        float worst = 0f;
        for (int k = 0; k < n; k++)
        {
            var p = _nav.StateOf(_active[k]).pos;
            float rk = _crad[k];
            float wk = Weight(k);
            int tb = k * MaxTouch;
            for (int t = 0; t < _touchCount[k]; t++)
            {
                int j = _touch[tb + t];
                var pj = _nav.StateOf(_active[j]).pos;
                float min = rk + _crad[j];
                var d = p - pj;
                float d2 = d.LengthSquared();
                if (d2 >= min * min) continue;
                float dist = MathF.Sqrt(d2);
                Vector2 dir;
                if (dist > 1e-5f) dir = d / dist;
                else
                {
                    float ang = (k * 31 + j * 17 & 1023) * (MathF.Tau / 1024f);
                    dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                }
                float wj = Weight(j);
                float sum = wk + wj;
                float sk = sum > 0 ? wk / sum : 0.5f;
                float overlap = min - dist;
                _cpush[k] += dir * (overlap * sk);
                _cpush[j] -= dir * (overlap * (1f - sk));
                any = true;
                worst = MathF.Max(worst, overlap / min);
            }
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
        }
        if (!any) return false;
        for (int k = 0; k < n; k++)
        {
            var push = _cpush[k];
            if (push == Vector2.Zero) continue;
            // A pile of agents cloned onto one spot would all be pushed by everyone at once and scatter;
            // a bounded step per pass untangles it over a few frames instead.
            float len = push.Length(), most = _crad[k] * 0.5f;
            if (len > most) push *= most / len;
            MoveWithin(ref _nav.StateOf(_active[k]), g, push);
        }
        return worst > 0.01f;
    }

    /// <summary>How readily an agent is pushed: not at all when it does not avoid, a little when it stands.</summary>
    private float Weight(int k)
    {
        byte f = _cflags[k];
        if ((f & Avoids) == 0) return 0f;
        if ((f & Holds) != 0) return 0.25f;
        return (f & Rests) != 0 ? 0.5f : 1f;
    }
}
