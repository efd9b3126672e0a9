using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirovale.Engine.Navigation;

/// <summary>
/// The moving side of navigation: every live agent on the mesh steers along its path, gives way to
/// its neighbours (reciprocal velocity obstacles), settles on arrival, moves within the mesh and is
/// pushed clear of whatever it still overlaps. Works on packed copies of the agents' state, index k
/// being the k-th agent on the mesh in slot order; the state itself stays with the system.
/// </summary>
internal sealed partial class NavCrowd
{
    private const float AgentCell = 1f;
    private const int MaxNeighbours = 10;
    private const int MaxTouch = 16;
    private const float TouchMargin = 0.3f;
    private const float NeighbourRange = 3f;
    private const float ArriveHysteresis = 0.1f;
    private const float StallTime = 0.5f;
    private float _dt;
    private readonly NavMeshSystem _nav;

    // Agents per piece of the work shared out to the world's workers (a small crowd is stepped on the calling thread alone).
    private const int ParallelChunk = 128;
    private readonly IRangeWork _prefer, _steer;
    private float _prediction, _invHorizon, _invStep;

    public NavCrowd(NavMeshSystem nav)
    {
        _nav = nav;
        _prefer = new RangeWork(Prefer);
        _steer = new RangeWork(Steer);
    }

    // One solver per thread: the solve runs on the world's workers.
    [ThreadStatic] private static Orca? t_orca;
    private int[] _active = new int[64];
    private int[] _cprio = new int[64];
    private Vector2[] _cpos = new Vector2[64], _cvel = new Vector2[64], _cnew = new Vector2[64], _cpush = new Vector2[64], _spos = new Vector2[64];
    // The overlap push works on packed copies: each agent's cell (of _spos) and the cell its ground
    // height comes from once the push has moved it (-1: the steering's height stands); the agent's
    // own state takes them when the step writes it back.
    private int[] _scell = new int[64], _sground = new int[64];
    private float[] _crad = new float[64], _cmax = new float[64], _cweight = new float[64];
    private byte[] _cflags = new byte[64];
    // Each agent's flags and preferred velocity as they were before any agent joined a group arrival this step.
    private byte[] _cflagsBefore = new byte[64];
    private Vector2[] _cpref = new Vector2[64];
    // Each agent's goal (group arrival compares a neighbour's with its own).
    private Vector2[] _cgoal = new Vector2[64];
    private float[] _crange = new float[64];
    private bool[] _legBlocked = new bool[64];
    // Group arrival: the neighbours touching each agent that are bound for its point, and whether there is anything to decide.
    private ushort[] _arriveNear = new ushort[64];
    private bool[] _arriveDecides = new bool[64];
    // The rotation each agent's object had when the step began, the turn worked out from it and whether to take it.
    private Quaternion[] _crot = new Quaternion[64], _cturn = new Quaternion[64];
    private bool[] _cturns = new bool[64];
    private int[] _cnext = new int[64];
    private int[] _nb = new int[64 * MaxNeighbours];
    private float[] _nbd = new float[64 * MaxNeighbours];
    private int[] _nbCount = new int[64];
    private int[] _touch = new int[64 * MaxTouch];
    private int[] _touchCount = new int[64];
    private int[] _cellStart = [];
    // The agents sorted by cell, one array per field (x, z, radius, crowd index), with room past the
    // end for the neighbour search's last block of lanes.
    private float[] _sortX = new float[64 + Lanes], _sortZ = new float[64 + Lanes], _sortR = new float[64 + Lanes];
    private int[] _sortIndex = new int[64 + Lanes];
    private int _cellsW, _cellsH;
    private Vector2 _cellsOrigin;
    private Vector2[] _discPos = new Vector2[8];
    private float[] _discRad = new float[8];
    private int _discCount;
    private float _maxRadius;
    private MeshCells _cells;

    // Steers around others; cannot move at all (others go around it); has arrived (stands, but steps aside).
    private const byte Avoids = 1, Holds = 2, Rests = 4;

    private void EnsureCrowd(int n)
    {
        if (_active.Length >= n) return;
        int m = Math.Max(n, _active.Length * 2);
        Array.Resize(ref _active, m);
        Array.Resize(ref _cprio, m);
        Array.Resize(ref _cpos, m); Array.Resize(ref _cvel, m); Array.Resize(ref _cnew, m); Array.Resize(ref _cpush, m); Array.Resize(ref _spos, m);
        Array.Resize(ref _scell, m); Array.Resize(ref _sground, m);
        Array.Resize(ref _crad, m); Array.Resize(ref _cmax, m); Array.Resize(ref _cweight, m); Array.Resize(ref _cflags, m);
        Array.Resize(ref _cnext, m); Array.Resize(ref _nbCount, m); Array.Resize(ref _touchCount, m);
        Array.Resize(ref _crange, m); Array.Resize(ref _cpref, m); Array.Resize(ref _cgoal, m); Array.Resize(ref _cflagsBefore, m);
        Array.Resize(ref _legBlocked, m); Array.Resize(ref _arriveNear, m); Array.Resize(ref _arriveDecides, m); Array.Resize(ref _crot, m); Array.Resize(ref _cturn, m); Array.Resize(ref _cturns, m);
        Array.Resize(ref _sortX, m + Lanes); Array.Resize(ref _sortZ, m + Lanes); Array.Resize(ref _sortR, m + Lanes); Array.Resize(ref _sortIndex, m + Lanes);
        Array.Resize(ref _touch, m * MaxTouch);
        // Room for every touching pair the overlap push can list, so the lines meeting allocate nothing.
        if (_pairFirst.Length < m * MaxTouch)
        {
            _pairFirst = new int[m * MaxTouch];
            _pairSecond = new int[m * MaxTouch];
            _overlapping = new int[m * MaxTouch];
        }
        Array.Resize(ref _nb, m * MaxNeighbours); Array.Resize(ref _nbd, m * MaxNeighbours);
    }

    private static float Sane(float v, float fallback) => float.IsFinite(v) && v >= 0f ? v : fallback;

    // The passes that run once a frame (or a few times) are compiled optimised at once: the runtime
    // would tier them up only after many frames of slower code, and a big battle's first seconds are
    // when they count.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float dt)
    {
        var g = _nav.Grid!;
        _dt = dt;
        _cells = new MeshCells(g);
        int n = Gather();
        if (n == 0) return;
        BuildCells(g, n);
        GatherDiscs();

        // Where each agent would like to go and who is near whom, then each agent gives way to its
        // neighbours and moves, then works out its turn. These read only what this step started from
        // and write only the agent's own state, so they run on the world's workers. In between, in
        // crowd order: the path requests (the queue keeps its order) and the group arrival, since
        // an agent that stops there is seen stopped by the agents after it.
        _prediction = _nav.avoidancePredictionTime;
        _invHorizon = 1f / _prediction;
        _invStep = 1f / dt;
        var workers = _nav.World.Workers;
        workers.For(_prefer, n, ParallelChunk);
        EnqueueBlocked(n);
        Arrivals(n);
        workers.For(_steer, n, ParallelChunk);

        // Push apart whatever still overlaps.
        ListPairs(n);
        for (int iter = 0; iter < 4; iter++)
            if (!Separate(g, n, dt)) break;

        WriteBackAll(g, n, dt);
    }

    // How many agents ahead the serial loops start fetching an agent and its state, then its object,
    // then its transform (each found through the one fetched before).
    private const int Ahead = 12;

    /// <summary>Packs every live agent on the mesh, in slot order (taking a spot code moved it to); returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Gather()
    {
        var agents = _nav.Agents;
        int slots = agents.SlotCount;
        EnsureCrowd(slots);
        int n = 0;
        _maxRadius = 0f;
        for (int i = 0; i < slots; i++)
        {
            Warm(agents, i + Ahead < slots ? i + Ahead : -1, i + Ahead * 2 / 3 < slots ? i + Ahead * 2 / 3 : -1, i + Ahead / 3 < slots ? i + Ahead / 3 : -1);
            var a = agents[i];
            if (a is null) continue;
            ref var s = ref _nav.StateOf(i);
            if (!s.onMesh) continue;
            if (a.updatePosition)
            {
                // Moved by code since we last placed it: take the new spot.
                var tp = a.transform.position;
                if (!(Vector3.DistanceSquared(tp, s.lastWritten) < 1e-6f))
                {
                    if (!_nav.Place(a, tp, NavMeshSystem.SnapDistance)) continue;
                    // A dynamic body under the agent keeps falling onto a mesh that holds it up: drop the fall.
                    if (s.body is { isKinematic: false } rb && rb.velocity.Y < 0f) rb.velocity = rb.velocity with { Y = 0f };
                }
            }
            s.effRadius = a.EffectiveRadius();
            _active[n] = i;
            _cpos[n] = s.pos;
            _cvel[n] = s.vel;
            _cgoal[n] = s.goal;
            _crad[n] = s.effRadius;
            _cprio[n] = Math.Clamp(a.avoidancePriority, 0, 99);
            if (a.updateRotation) _crot[n] = a.transform.rotation;
            _maxRadius = MathF.Max(_maxRadius, s.effRadius);
            n++;
        }
        return n;
    }

    private const int AgentBytes = 192, StateBytes = 256, ObjectBytes = 128, TransformBytes = 256, CornerBytes = 128;

    /// <summary>Starts fetching the agent in slot <paramref name="first"/> and its state, the object of the one in <paramref name="second"/>, the transform of the one in <paramref name="third"/> (-1: none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Warm(SlotList<NavMeshAgent> agents, int first, int second, int third)
    {
        if (first >= 0 && agents[first] is { } a)
        {
            MemoryHint.Object(a, AgentBytes);
            MemoryHint.Field(ref _nav.StateOf(first), StateBytes);
        }
        if (second >= 0) MemoryHint.Object(agents[second]?.gameObjectOrNull, ObjectBytes);
        if (third >= 0) MemoryHint.Object(agents[third]?.gameObjectOrNull?.transform, TransformBytes);
    }

    /// <summary>Puts every agent's object where it now stands and turns it the way it walks, in crowd order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBackAll(NavGrid g, int n, float dt)
    {
        var agents = _nav.Agents;
        for (int k = 0; k < n; k++)
        {
            Warm(agents, k + Ahead < n ? _active[k + Ahead] : -1, k + Ahead * 2 / 3 < n ? _active[k + Ahead * 2 / 3] : -1, k + Ahead / 3 < n ? _active[k + Ahead / 3] : -1);
            var a = agents[_active[k]]!;
            ref var s = ref _nav.StateOf(_active[k]);
            s.pos = _spos[k];
            if (_sground[k] >= 0) s.groundY = g.Ground[_sground[k]];
            var t = a.transform;
            bool turns = false;
            var turn = default(Quaternion);
            if (a.updateRotation && s.vel.LengthSquared() >= 0.01f)
            {
                // The turn was worked out from the rotation the object had when the step began; should
                // anything have turned it since (a parent), it is worked out again from the new one.
                // Read before the position is written (which leaves the rotation as it is), so the
                // read finds the transform clean and the two writes mark it dirty once.
                var now = t.rotation;
                if (MathUtil.SameBits(now, _crot[k])) { turns = _cturns[k]; turn = _cturn[k]; }
                else turns = TurnFrom(a, in s, now, dt, out turn);
            }
            NavMeshSystem.WriteBack(a, ref s, force: false);
            if (turns) t.rotation = turn;
        }
    }

    /// <summary>On the workers: starts fetching the agent and state some way ahead in the chunk, and (for the path following) the corners of one nearer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WarmWork(SlotList<NavMeshAgent> agents, int k, int to, bool corners)
    {
        if (k + Ahead < to)
        {
            int slot = _active[k + Ahead];
            MemoryHint.Object(agents[slot], AgentBytes);
            MemoryHint.Field(ref _nav.StateOf(slot), StateBytes);
        }
        if (corners && k + Ahead / 2 < to) MemoryHint.Object(_nav.StateOf(_active[k + Ahead / 2]).corners, CornerBytes);
    }

    /// <summary>Group arrival, in crowd order, for the agents that have something to decide (see <see cref="CrowdArrival"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Arrivals(int n)
    {
        Array.Copy(_cflags, _cflagsBefore, n);
        for (int k = 0; k < n; k++)
            if (_arriveDecides[k]) CrowdArrival(ref _nav.StateOf(_active[k]), k);
    }

    /// <summary>Asks for new paths, in crowd order, for the agents whose corner ahead went out of sight.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EnqueueBlocked(int n)
    {
        var agents = _nav.Agents;
        for (int k = 0; k < n; k++)
        {
            if (!_legBlocked[k]) continue;
            // The corner ahead is out of sight: crowds push agents off their lines.
            ref var s = ref _nav.StateOf(_active[k]);
            s.slack = 0f;
            _nav.Planner.Enqueue(agents[_active[k]]!, ref s);
        }
    }

    private void Prefer(int from, int to)
    {
        var agents = _nav.Agents;
        var g = _nav.Grid!;
        int frame = _nav.FrameNumber;
        // The last square group arrival worked out, and of what: agents of a kind share their radius.
        float squared = float.NaN, squareOf = float.NaN;
        for (int k = from; k < to; k++)
        {
            WarmWork(agents, k, to, corners: true);
            var a = agents[_active[k]]!;
            ref var s = ref _nav.StateOf(_active[k]);
            FollowPath(a, ref s, g);
            _cpref[k] = s.prefVel;
            bool holds = a.isStopped || Sane(a.speed, 0f) <= 0f || !s.pathReady;
            _cmax[k] = holds ? 0f : Sane(a.speed, 0f);
            _cflags[k] = (byte)((a.obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance ? Avoids : 0) |
                                (holds ? Holds : 0) | (s.arrived || s.crowdStop ? Rests : 0));
            // Now and then: is the corner ahead still in sight?
            _legBlocked[k] = (frame + a.slot) % 8 == 0 && LegBlocked(in s, g);
            int maxK = a.obstacleAvoidanceType switch
            {
                ObstacleAvoidanceType.LowQualityObstacleAvoidance => 4,
                ObstacleAvoidanceType.MedQualityObstacleAvoidance => 6,
                ObstacleAvoidanceType.GoodQualityObstacleAvoidance => 8,
                _ => MaxNeighbours,
            };
            float range = MathF.Min(NeighbourRange, _cmax[k] * _prediction) + _crad[k] + _maxRadius;
            _crange[k] = range;
            int count = Neighbours(k, _cpos[k], range, maxK);
            ushort near = 0;
            if ((_cflags[k] & (Holds | Avoids)) == Avoids && !s.arrived && s.pathReady) near = NearSameGoal(k, in s, count, ref squareOf, ref squared);
            _arriveNear[k] = near;
            // Group arrival has nothing to decide for an agent with no such neighbour that is walking anyway.
            _arriveDecides[k] = (_cflags[k] & (Holds | Avoids)) == Avoids && (near != 0 || s.crowdStop);
        }
    }

    /// <summary>
    /// Agent k's flags as it saw neighbour j when its turn came in crowd order: the agents before
    /// it have joined their group arrivals by then, the agents after it not yet.
    /// </summary>
    private byte FlagsSeen(int k, int j) => j < k ? _cflags[j] : _cflagsBefore[j];

    private void Steer(int from, int to)
    {
        var orca = t_orca ??= new Orca();
        var agents = _nav.Agents;
        var g = _nav.Grid!;
        for (int k = from; k < to; k++)
        {
            WarmWork(agents, k, to, corners: false);
            var a = agents[_active[k]]!;
            ref var s = ref _nav.StateOf(_active[k]);
            _cnew[k] = GiveWay(orca, ref s, k);
            _scell[k] = Move(a, ref s, g, k);
            _sground[k] = -1;
            _spos[k] = s.pos;
            _cweight[k] = Weight(k);
            if (a.updateRotation && s.vel.LengthSquared() >= 0.01f) _cturns[k] = TurnFrom(a, in s, _crot[k], _dt, out _cturn[k]);
        }
    }

    /// <summary>The velocity agent k takes to keep clear of its neighbours and the round obstacles.</summary>
    private Vector2 GiveWay(Orca orca, ref NavAgentState s, int k)
    {
        byte fk = _cflags[k];
        if ((fk & Holds) != 0) return Vector2.Zero;
        if ((fk & Avoids) == 0) return s.prefVel;
        int count = _nbCount[k];
        // At rest among others at rest: nothing to give way to.
        if ((fk & Rests) != 0 && _cvel[k] == Vector2.Zero && !AnyWalker(k, count)) return Vector2.Zero;
        orca.Clear();
        var p = _cpos[k];
        var v = _cvel[k];
        float r = _crad[k];
        int pa = _cprio[k];
        float invHorizon = _invHorizon, invStep = _invStep;
        for (int q = 0; q < count; q++)
        {
            int j = _nb[k * MaxNeighbours + q];
            float share;
            byte fj = FlagsSeen(k, j);
            if ((fj & (Avoids | Holds)) != Avoids) share = 1f;
            else if (((fj ^ fk) & Rests) != 0) share = (fk & Rests) != 0 ? 0.8f : 0.2f; // who has arrived makes way
            else
            {
                int pb = _cprio[j];
                share = pa == pb ? 0.5f : (pa + 1f) / (pa + pb + 2f);
            }
            // One that has arrived makes way for where a walker wants to go, not only for where it is
            // going now: otherwise a walker slowed to a crawl in front of it never gets through.
            var vj = (fk & Rests) != 0 && (fj & Rests) == 0 ? _cpref[j] : _cvel[j];
            orca.AddNeighbour(p, v, r, _cpos[j], vj, _crad[j], share, invHorizon, invStep, k * 31 + j * 17);
        }
        float range = _crange[k];
        for (int d = 0; d < _discCount; d++)
        {
            if (Vector2.DistanceSquared(p, _discPos[d]) > (range + _discRad[d]) * (range + _discRad[d])) continue;
            orca.AddNeighbour(p, v, r, _discPos[d], Vector2.Zero, _discRad[d], 1f, invHorizon, invStep, k);
        }
        return orca.Solve(s.prefVel, _cmax[k]);
    }

    /// <summary>Moves agent k towards its new velocity, within the mesh.</summary>
    /// <returns>The cell the agent ends in.</returns>
    private int Move(NavMeshAgent a, ref NavAgentState s, NavGrid g, int k)
    {
        float dt = _dt;
        float accel = Sane(a.acceleration, 0f);
        var v = MoveTowards(s.vel, _cnew[k], accel * dt);
        if (s.pathReady && !s.arrived && s.cornerIndex == s.cornerCount - 1)
        {
            // Never overshoot the end of the path in one step (the speed lags behind the braking).
            float room = s.remaining - Sane(a.stoppingDistance, 0f);
            float step = v.Length() * dt;
            if (step > room && step > 1e-9f) v *= MathF.Max(0f, room) / step;
        }
        var before = s.pos;
        var p = before;
        int cell = _cells.IndexOf(p);
        if (MoveWithin(in _cells, ref p, ref cell, s.effRadius, v * dt))
        {
            s.pos = p;
            if (cell >= 0) s.groundY = g.Ground[cell];
        }
        var moved = s.pos - before;
        // Speed lost against the mesh edge is lost.
        if (MathF.Abs(moved.X) < MathF.Abs(v.X * dt) * 0.5f) v.X = 0;
        if (MathF.Abs(moved.Y) < MathF.Abs(v.Y * dt) * 0.5f) v.Y = 0;
        s.vel = v;
        return cell;
    }

    private bool AnyWalker(int k, int count)
    {
        for (int q = 0; q < count; q++)
        {
            int j = _nb[k * MaxNeighbours + q];
            if ((FlagsSeen(k, j) & Rests) == 0 || _cvel[j] != Vector2.Zero) return true;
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

    /// <summary>Advances along the corners and sets the preferred velocity, braking towards the end.</summary>
    private void FollowPath(NavMeshAgent a, ref NavAgentState s, NavGrid g)
    {
        s.prefVel = Vector2.Zero;
        if (!s.pathReady || s.cornerCount == 0) { s.arrived = s.crowdStop = false; return; }
        float reach = MathF.Max(0.05f, g.CellSize * 0.5f);
        while (s.cornerIndex < s.cornerCount - 1 && Vector2.Distance(s.pos, s.corners[s.cornerIndex]) <= reach) s.cornerIndex++;
        s.remaining = s.RemainingAlong();
        float stop = Sane(a.stoppingDistance, 0f);
        bool was = s.arrived;
        s.arrived = s.remaining <= stop + (s.arrived ? ArriveHysteresis : 1e-4f);
        // A hair from the end and no longer getting closer (others jostle it): that is arriving too,
        // rather than trembling on the spot.
        if (s.remaining < s.bestRemaining - 0.01f) { s.bestRemaining = s.remaining; s.stalled = 0f; }
        else s.stalled += _dt;
        if (!s.arrived && s.stalled > StallTime && s.remaining <= stop + MathF.Min(0.25f, 0.5f * s.effRadius + 0.01f)) s.arrived = true;
        if (s.arrived && !was) s.vel = Vector2.Zero; // come to rest where it arrives, no sliding past
        if (s.arrived) s.crowdStop = false;
        if (s.arrived || s.crowdStop || a.isStopped) return;
        var to = s.corners[s.cornerIndex] - s.pos;
        float d = to.Length();
        if (d < 1e-6f) return;
        float want = Sane(a.speed, 0f);
        // Braking aims a hair inside the stopping distance, so the agent does come to rest within it.
        if (a.autoBraking) want = MathF.Min(want, MathF.Sqrt(2f * MathF.Max(Sane(a.acceleration, 0f), 0.5f) * MathF.Max(0f, s.remaining - stop + 0.01f)) + 0.05f);
        s.prefVel = to / d * want;
    }

    /// <summary>
    /// Group arrival: an agent bound for the same point as a neighbour it touches that has already
    /// stopped there stops too, so a crowd sent to one spot settles as a ring instead of shoving
    /// forever. It walks on once that neighbour leaves or its own destination moves away.
    /// Which neighbours touch it and share its point is known from the neighbour search
    /// (<see cref="NearSameGoal"/>); this, in crowd order, only looks at which of them rest.
    /// </summary>
    private void CrowdArrival(ref NavAgentState s, int k)
    {
        if (s.arrived || !s.pathReady) { s.crowdStop = false; return; }
        bool stop = false;
        for (int near = _arriveNear[k]; near != 0 && !stop; near &= near - 1)
            stop = (_cflags[_nb[k * MaxNeighbours + BitOperations.TrailingZeroCount(near)]] & Rests) != 0;
        if (stop && !s.crowdStop) s.vel = Vector2.Zero;
        s.crowdStop = stop;
        if (stop)
        {
            s.prefVel = Vector2.Zero;
            _cflags[k] |= Rests;
        }
    }

    /// <summary>
    /// Which of agent k's neighbours (bit q for the q-th) it touches and that are bound for the same
    /// point; reads only what the neighbour search does not write. The square of the smaller radius
    /// is taken again only for a radius other than the last one's (the same bits in, the same out).
    /// </summary>
    private ushort NearSameGoal(int k, in NavAgentState s, int count, ref float squareOf, ref float squared)
    {
        int near = 0;
        for (int q = 0; q < count; q++)
        {
            int j = _nb[k * MaxNeighbours + q];
            float touch = _crad[k] + _crad[j] + 0.15f;
            if (_nbd[k * MaxNeighbours + q] > touch * touch) continue;
            float least = MathF.Min(_crad[k], _crad[j]);
            if (BitConverter.SingleToInt32Bits(least) != BitConverter.SingleToInt32Bits(squareOf))
            {
                squareOf = least;
                squared = MathF.Pow(least, 2);
            }
            if (Vector2.DistanceSquared(s.goal, _cgoal[j]) <= squared) near |= 1 << q;
        }
        return (ushort)near;
    }

    private static bool LegBlocked(in NavAgentState s, NavGrid g) =>
        s.pathReady && !s.requestQueued && !s.arrived && s.cornerIndex < s.cornerCount &&
        !g.LineClear(s.pos, s.corners[s.cornerIndex], s.effRadius, out _, out _);

    /// <summary>Moves an agent by <paramref name="delta"/>, sliding along the mesh edge and never into tighter room than it has.</summary>
    internal static void MoveWithin(ref NavAgentState s, NavGrid g, Vector2 delta)
    {
        var cells = new MeshCells(g);
        var p = s.pos;
        int cell = cells.IndexOf(p);
        if (!MoveWithin(in cells, ref p, ref cell, s.effRadius, delta)) return;
        s.pos = p;
        if (cell >= 0) s.groundY = g.Ground[cell];
    }

    /// <summary>
    /// The same on a bare position of radius <paramref name="r"/>, whose cell (the grid's index of it)
    /// is known and kept up to date; false when the move is too small to take and nothing changed.
    /// </summary>
    private static bool MoveWithin(in MeshCells g, ref Vector2 pos, ref int cell, float r, Vector2 delta)
    {
        float len = delta.Length();
        if (len < 1e-7f || !float.IsFinite(len)) return false;
        int steps = Math.Max(1, (int)MathF.Ceiling(g.InHalfCells(len)));
        // A division by one leaves every bit as it is.
        var step = steps == 1 ? delta : delta / steps;
        var p = pos;
        for (int i = 0; i < steps; i++)
        {
            float room = cell >= 0 ? g.Clearance[cell] : 0f;
            var q = p + step;
            int c = Fits(in g, q, r, room);
            if (c < 0)
            {
                q = new Vector2(p.X + step.X, p.Y);
                c = Fits(in g, q, r, room);
                if (c < 0)
                {
                    q = new Vector2(p.X, p.Y + step.Y);
                    c = Fits(in g, q, r, room);
                }
                if (c < 0) break;
            }
            p = q;
            cell = c;
        }
        pos = p;
        return true;
    }

    private static int Fits(in MeshCells g, Vector2 q, float r, float room)
    {
        int c = g.IndexOf(q);
        if (c < 0 || g.Baked[c] == 0 || g.Carved[c] != 0) return -1;
        float cl = g.Clearance[c];
        return cl >= r || cl >= room - 1e-4f ? c : -1;
    }

    /// <summary>
    /// What moving an agent reads of the mesh grid, at hand. Finds cells exactly as the grid does; when
    /// the cell size is a power of two, multiplying by its inverse gives the very bits dividing by it
    /// does (both are the same real number, rounded once), without waiting on a division.
    /// </summary>
    private readonly struct MeshCells
    {
        public readonly Vector2 Origin;
        public readonly float CellSize, Inverse;
        public readonly bool Exact;
        public readonly int Width, Height;
        public readonly byte[] Baked;
        public readonly ushort[] Carved;
        public readonly float[] Clearance;

        public MeshCells(NavGrid g)
        {
            Origin = g.Origin;
            CellSize = g.CellSize;
            Width = g.Width;
            Height = g.Height;
            Baked = g.Baked;
            Carved = g.Carved;
            Clearance = g.Clearance;
            Inverse = 1f / CellSize;
            // A power of two (no mantissa bits) whose inverse, and half of it, are ordinary numbers.
            Exact = float.IsNormal(CellSize) && (BitConverter.SingleToInt32Bits(CellSize) & 0x7FFFFF) == 0 &&
                    float.IsNormal(Inverse) && float.IsNormal(CellSize * 0.5f) && float.IsNormal(Inverse * 2f);
        }

        /// <summary>As <see cref="NavGrid.IndexOf"/>: the cell under the point, -1 outside the grid.</summary>
        public int IndexOf(Vector2 p)
        {
            float fx, fz;
            if (Exact) { fx = (p.X - Origin.X) * Inverse; fz = (p.Y - Origin.Y) * Inverse; }
            else { fx = (p.X - Origin.X) / CellSize; fz = (p.Y - Origin.Y) / CellSize; }
            if (!(fx >= 0) || !(fz >= 0) || fx >= Width || fz >= Height) return -1;
            return (int)fz * Width + (int)fx;
        }

        /// <summary>Starts fetching what moving an agent reads of cell <paramref name="c"/> (none when negative).</summary>
        public void Warm(int c)
        {
            if (c < 0) return;
            MemoryHint.Field(ref Clearance[c]);
            MemoryHint.Field(ref Baked[c]);
            MemoryHint.Field(ref Carved[c]);
        }

        /// <summary>A length in half cells.</summary>
        public float InHalfCells(float len) => Exact ? len * (Inverse * 2f) : len / (CellSize * 0.5f);
    }

    /// <summary>The rotation one step turns the agent to from <paramref name="now"/>, towards where it walks; false when the turn is too small to take.</summary>
    private static bool TurnFrom(NavMeshAgent a, in NavAgentState s, Quaternion now, float dt, out Quaternion next)
    {
        var want = MathUtil.LookRotation(new Vector3(s.vel.X, 0, s.vel.Y));
        next = MathUtil.RotateTowards(now, want, Sane(a.angularSpeed, 0f) * dt);
        return MathUtil.Angle(now, next) > 0.01f;
    }
}
