using System.Numerics;

namespace Mirovale.Engine.Navigation;

public sealed partial class NavMeshSystem
{
    // The crowd step works on packed copies of the agents' state (index k = k-th agent on the mesh).
    private const float AgentCell = 1f;
    private const int MaxNeighbours = 10;
    private const int MaxTouch = 16;
    private const float TouchMargin = 0.3f;
    private const float NeighbourRange = 3f;
    private const float ArriveHysteresis = 0.1f;
    private const float StallTime = 0.5f;
    private float _dt;

    private readonly Orca _orca = new();
    private int[] _active = new int[64];
    private Vector2[] _cpos = new Vector2[64], _cvel = new Vector2[64], _cnew = new Vector2[64], _cpush = new Vector2[64];
    private float[] _crad = new float[64], _cmax = new float[64];
    private byte[] _cflags = new byte[64];
    private int[] _cnext = new int[64];
    private int[] _nb = new int[64 * MaxNeighbours];
    private float[] _nbd = new float[64 * MaxNeighbours];
    private int[] _nbCount = new int[64];
    private int[] _touch = new int[64 * MaxTouch];
    private int[] _touchCount = new int[64];
    private int[] _cellStart = [];
    private int[] _sortedIdx = new int[64];
    private Vector2[] _sortedPos = new Vector2[64];
    private float[] _sortedRad = new float[64];
    private int _cellsW, _cellsH;
    private Vector2 _cellsOrigin;
    private Vector2[] _discPos = new Vector2[8];
    private float[] _discRad = new float[8];
    private int _discCount;
    private float _maxRadius;

    // Steers around others; cannot move at all (others go around it); has arrived (stands, but steps aside).
    private const byte Avoids = 1, Holds = 2, Rests = 4;

    private void EnsureCrowd(int n)
    {
        if (_active.Length >= n) return;
        int m = Math.Max(n, _active.Length * 2);
        Array.Resize(ref _active, m);
        Array.Resize(ref _cpos, m); Array.Resize(ref _cvel, m); Array.Resize(ref _cnew, m); Array.Resize(ref _cpush, m);
        Array.Resize(ref _crad, m); Array.Resize(ref _cmax, m); Array.Resize(ref _cflags, m);
        Array.Resize(ref _cnext, m); Array.Resize(ref _nbCount, m); Array.Resize(ref _touchCount, m);
        Array.Resize(ref _sortedIdx, m); Array.Resize(ref _sortedPos, m); Array.Resize(ref _sortedRad, m);
        Array.Resize(ref _touch, m * MaxTouch);
        Array.Resize(ref _nb, m * MaxNeighbours); Array.Resize(ref _nbd, m * MaxNeighbours);
    }

    private static float Sane(float v, float fallback) => float.IsFinite(v) && v >= 0f ? v : fallback;

    private void StepCrowd(float dt)
    {
        var g = _grid!;
        _dt = dt;
        EnsureCrowd(_agents.SlotCount);
        int n = 0;
        _maxRadius = 0f;
        for (int i = 0; i < _agents.SlotCount; i++)
        {
            var a = _agents[i];
            if (a is null || !a.onMesh) continue;
            if (a.updatePosition)
            {
                // Moved by code since we last placed it: take the new spot.
                var tp = a.transform.position;
                if (!(Vector3.DistanceSquared(tp, a.lastWritten) < 1e-6f))
                {
                    if (!Place(a, tp, SnapDistance)) continue;
                    // A dynamic body under the agent keeps falling onto a mesh that holds it up: drop the fall.
                    if (a.body is { isKinematic: false } rb && rb.velocity.Y < 0f) rb.velocity = rb.velocity with { Y = 0f };
                }
            }
            a.effRadius = a.EffectiveRadius();
            _active[n] = i;
            _cpos[n] = a.pos;
            _cvel[n] = a.vel;
            _crad[n] = a.effRadius;
            _maxRadius = MathF.Max(_maxRadius, a.effRadius);
            n++;
        }
        if (n == 0) return;
        BuildCells(g, n);
        GatherDiscs();

        // Where each agent would like to go.
        for (int k = 0; k < n; k++)
        {
            var a = _agents[_active[k]]!;
            FollowPath(a, g);
            bool holds = a.isStopped || Sane(a.speed, 0f) <= 0f || !a.pathReady;
            _cmax[k] = holds ? 0f : Sane(a.speed, 0f);
            _cflags[k] = (byte)((a.obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance ? Avoids : 0) |
                                (holds ? Holds : 0) | (a.arrived || a.crowdStop ? Rests : 0));
            if ((_frame + a.slot) % 8 == 0) CheckLeg(a, g);
        }

        // Give way to the neighbours.
        float invHorizon = 1f / _prediction, invStep = 1f / dt;
        for (int k = 0; k < n; k++)
        {
            var a = _agents[_active[k]]!;
            int maxK = a.obstacleAvoidanceType switch
            {
                ObstacleAvoidanceType.LowQualityObstacleAvoidance => 4,
                ObstacleAvoidanceType.MedQualityObstacleAvoidance => 6,
                ObstacleAvoidanceType.GoodQualityObstacleAvoidance => 8,
                _ => MaxNeighbours,
            };
            float range = MathF.Min(NeighbourRange, _cmax[k] * _prediction) + _crad[k] + _maxRadius;
            int count = Neighbours(k, _cpos[k], range, maxK);
            if ((_cflags[k] & Holds) != 0) { _cnew[k] = Vector2.Zero; continue; }
            if ((_cflags[k] & Avoids) == 0) { _cnew[k] = a.prefVel; continue; }
            CrowdArrival(a, k, count);
            if ((_cflags[k] & Rests) != 0 && _cvel[k] == Vector2.Zero && !AnyWalker(k, count))
            {
                // At rest among others at rest: nothing to give way to.
                _cnew[k] = Vector2.Zero;
                continue;
            }
            _orca.Clear();
            var p = _cpos[k];
            var v = _cvel[k];
            float r = _crad[k];
            int pa = Math.Clamp(a.avoidancePriority, 0, 99);
            for (int q = 0; q < count; q++)
            {
                int j = _nb[k * MaxNeighbours + q];
                float share;
                byte fj = _cflags[j];
                if ((fj & (Avoids | Holds)) != Avoids) share = 1f;
                else if (((fj ^ _cflags[k]) & Rests) != 0) share = (_cflags[k] & Rests) != 0 ? 0.8f : 0.2f; // who has arrived makes way
                else
                {
                    int pb = Math.Clamp(_agents[_active[j]]!.avoidancePriority, 0, 99);
                    share = pa == pb ? 0.5f : (pa + 1f) / (pa + pb + 2f);
                }
                // One that has arrived makes way for where a walker wants to go, not only for where it is
                // going now: otherwise a walker slowed to a crawl in front of it never gets through.
                var vj = (_cflags[k] & Rests) != 0 && (fj & Rests) == 0 ? _agents[_active[j]]!.prefVel : _cvel[j];
                _orca.AddNeighbour(p, v, r, _cpos[j], vj, _crad[j], share, invHorizon, invStep, k * 31 + j * 17);
            }
            for (int d = 0; d < _discCount; d++)
            {
                if (Vector2.DistanceSquared(p, _discPos[d]) > (range + _discRad[d]) * (range + _discRad[d])) continue;
                _orca.AddNeighbour(p, v, r, _discPos[d], Vector2.Zero, _discRad[d], 1f, invHorizon, invStep, k);
            }
            _cnew[k] = _orca.Solve(a.prefVel, _cmax[k]);
        }

        // Move, within the mesh.
        for (int k = 0; k < n; k++)
        {
            var a = _agents[_active[k]]!;
            float accel = Sane(a.acceleration, 0f);
            var v = MoveTowards(a.vel, _cnew[k], accel * dt);
            if (a.pathReady && !a.arrived && a.cornerIndex == a.cornerCount - 1)
            {
                // Never overshoot the end of the path in one step (the speed lags behind the braking).
                float room = a.remaining - Sane(a.stoppingDistance, 0f);
                float step = v.Length() * dt;
                if (step > room && step > 1e-9f) v *= MathF.Max(0f, room) / step;
            }
            var before = a.pos;
            MoveWithin(a, g, v * dt);
            var moved = a.pos - before;
            // Speed lost against the mesh edge is lost.
            if (MathF.Abs(moved.X) < MathF.Abs(v.X * dt) * 0.5f) v.X = 0;
            if (MathF.Abs(moved.Y) < MathF.Abs(v.Y * dt) * 0.5f) v.Y = 0;
            a.vel = v;
        }

        // Push apart whatever still overlaps.
        for (int iter = 0; iter < 4; iter++)
            if (!Separate(g, n, dt)) break;


        for (int k = 0; k < n; k++)
        {
            var a = _agents[_active[k]]!;
            WriteBack(a, force: false);
            if (a.updateRotation) Turn(a, dt);
        }
    }

    private bool AnyWalker(int k, int count)
    {
        for (int q = 0; q < count; q++)
        {
            int j = _nb[k * MaxNeighbours + q];
            if ((_cflags[j] & Rests) == 0 || _cvel[j] != Vector2.Zero) return true;
        }
        return false;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return to;
        return from + d / len * maxDelta;
    }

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
        for (int i = 0; i < _obstacles.SlotCount; i++)
        {
            var o = _obstacles[i];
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

    /// <summary>Advances along the corners and sets the preferred velocity, braking towards the end.</summary>
    private void FollowPath(NavMeshAgent a, NavGrid g)
    {
        a.prefVel = Vector2.Zero;
        if (!a.pathReady || a.cornerCount == 0) { a.arrived = a.crowdStop = false; return; }
        float reach = MathF.Max(0.05f, g.CellSize * 0.5f);
        while (a.cornerIndex < a.cornerCount - 1 && Vector2.Distance(a.pos, a.corners[a.cornerIndex]) <= reach) a.cornerIndex++;
        a.remaining = RemainingAlong(a);
        float stop = Sane(a.stoppingDistance, 0f);
        bool was = a.arrived;
        a.arrived = a.remaining <= stop + (a.arrived ? ArriveHysteresis : 1e-4f);
        // A hair from the end and no longer getting closer (others jostle it): that is arriving too,
        // rather than trembling on the spot.
        if (a.remaining < a.bestRemaining - 0.01f) { a.bestRemaining = a.remaining; a.stalled = 0f; }
        else a.stalled += _dt;
        if (!a.arrived && a.stalled > StallTime && a.remaining <= stop + MathF.Min(0.25f, 0.5f * a.effRadius + 0.01f)) a.arrived = true;
        if (a.arrived && !was) a.vel = Vector2.Zero; // come to rest where it arrives, no sliding past
        if (a.arrived) a.crowdStop = false;
        if (a.arrived || a.crowdStop || a.isStopped) return;
        var to = a.corners[a.cornerIndex] - a.pos;
        float d = to.Length();
        if (d < 1e-6f) return;
        float want = Sane(a.speed, 0f);
        // Braking aims a hair inside the stopping distance, so the agent does come to rest within it.
        if (a.autoBraking) want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Sane(a.acceleration, 0f), 0.5f) * MathF.Max(0f, a.remaining - stop + 0.01f)) + 0.05f);
        a.prefVel = to / d * want;
    }

    /// <summary>
    /// Group arrival: an agent bound for the same point as a neighbour it touches that has already
    /// stopped there stops too, so a crowd sent to one spot settles as a ring instead of shoving
    /// forever. It walks on once that neighbour leaves or its own destination moves away.
    /// </summary>
    private void CrowdArrival(NavMeshAgent a, int k, int count)
    {
        if (a.arrived || !a.pathReady) { a.crowdStop = false; return; }
        bool stop = false;
        for (int q = 0; q < count && !stop; q++)
        {
            int j = _nb[k * MaxNeighbours + q];
            if ((_cflags[j] & Rests) == 0) continue;
            float touch = _crad[k] + _crad[j] + 0.15f;
            if (_nbd[k * MaxNeighbours + q] > touch * touch) continue;
            var b = _agents[_active[j]]!;
            if (Vector2.DistanceSquared(a.goal, b.goal) <= MathF.Pow(MathF.Min(_crad[k], _crad[j]), 2)) stop = true;
        }
        if (stop && !a.crowdStop) a.vel = Vector2.Zero;
        a.crowdStop = stop;
        if (stop)
        {
            a.prefVel = Vector2.Zero;
            _cflags[k] |= Rests;
        }
    }

    /// <summary>Now and then: is the corner ahead still in sight? Crowds push agents off their lines.</summary>
    private void CheckLeg(NavMeshAgent a, NavGrid g)
    {
        if (!a.pathReady || a.requestQueued || a.arrived || a.cornerIndex >= a.cornerCount) return;
        if (!g.LineClear(a.pos, a.corners[a.cornerIndex], a.effRadius, out _, out _))
        {
            a.slack = 0f;
            Enqueue(a);
        }
    }

    /// <summary>Moves an agent by <paramref name="delta"/>, sliding along the mesh edge and never into tighter room than it has.</summary>
    private static void MoveWithin(NavMeshAgent a, NavGrid g, Vector2 delta)
    {
        float len = delta.Length();
        if (len < 1e-7f || !float.IsFinite(len)) return;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (g.CellSize * 0.5f)));
        var step = delta / steps;
        var p = a.pos;
        int cell = g.IndexOf(new Vector3(p.X, 0, p.Y));
        float r = a.effRadius;
        for (int s = 0; s < steps; s++)
        {
            float room = cell >= 0 ? g.Clearance[cell] : 0f;
            var q = p + step;
            int c = Fits(g, q, r, room);
            if (c < 0)
            {
                q = new Vector2(p.X + step.X, p.Y);
                c = Fits(g, q, r, room);
                if (c < 0)
                {
                    q = new Vector2(p.X, p.Y + step.Y);
                    c = Fits(g, q, r, room);
                }
                if (c < 0) break;
            }
            p = q;
            cell = c;
        }
        a.pos = p;
        if (cell >= 0) a.groundY = g.Ground[cell];
    }

    private static int Fits(NavGrid g, Vector2 q, float r, float room)
    {
        int c = g.IndexOf(new Vector3(q.X, 0, q.Y));
        if (c < 0 || !g.Walkable(c)) return -1;
        float cl = g.Clearance[c];
        return cl >= r || cl >= room - 1e-4f ? c : -1;
    }

    internal void MoveAgent(NavMeshAgent a, Vector2 delta)
    {
        var g = _grid;
        if (g is null) return;
        a.effRadius = a.EffectiveRadius();
        MoveWithin(a, g, delta);
        WriteBack(a, force: false);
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
            var p = _agents[_active[k]]!.pos;
            float rk = _crad[k];
            float wk = Weight(k);
            int tb = k * MaxTouch;
            for (int t = 0; t < _touchCount[k]; t++)
            {
                int j = _touch[tb + t];
                var pj = _agents[_active[j]]!.pos;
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
            MoveWithin(_agents[_active[k]]!, g, push);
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

    private void WriteBack(NavMeshAgent a, bool force)
    {
        if (!a.updatePosition) return;
        float off = float.IsFinite(a.baseOffset) ? a.baseOffset : 0f;
        var p = new Vector3(a.pos.X, a.groundY + off, a.pos.Y);
        if (!force && Vector3.DistanceSquared(p, a.lastWritten) < 1e-12f) return;
        a.transform.position = p;
        a.lastWritten = a.transform.position;
    }

    private static void Turn(NavMeshAgent a, float dt)
    {
        if (a.vel.LengthSquared() < 0.01f) return;
        var t = a.transform;
        var want = MathUtil.LookRotation(new Vector3(a.vel.X, 0, a.vel.Y));
        var now = t.rotation;
        float step = Sane(a.angularSpeed, 0f) * dt;
        var next = MathUtil.RotateTowards(now, want, step);
        if (MathUtil.Angle(now, next) > 0.01f) t.rotation = next;
    }
}
