using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// The world's physics: colliders and bodies, stepped once per fixed step after the behaviours'
/// fixed updates. A step applies kinematic moves, integrates dynamic bodies (swept against solids),
/// finds overlapping pairs through a uniform grid on the ground plane, pushes dynamic bodies out of
/// solids, and raises trigger enter/exit and collision enter callbacks. Game code reaches it through
/// the <see cref="Physics"/> facade.
/// Cost grows with the number of colliders and with how crowded the grid cells are, not with the
/// square of the number of bodies. Nothing is allocated in a steady step.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _cellSize = 2f;
    private readonly uint[] _layerCollision = new uint[32];

    internal readonly SlotList<Collider> colliders = new(256);
    /// <summary>Per-slot copy of what the pair search reads, packed for the cache.</summary>
    private Proxy[] _proxies = new Proxy[256];
    private readonly SlotList<Rigidbody> _bodies = new(64);
    // Per-step scratch: the dynamic bodies in slot order, and whether any body has a move pending.
    private Rigidbody[] _dynamic = new Rigidbody[64];
    private int _dynamicCount;
    private bool _movesPending;
    private int _nextColliderId;
    /// <summary>Bumped when a body joins or leaves; colliders look their body up again.</summary>
    internal int bodyEpoch;
    private int _step;
    /// <summary>The world's <see cref="World.LayerChanges"/> when the proxies' layers were last copied.</summary>
    private int _layerChangesSeen = -1;

    private struct Proxy
    {
        public Vector3 Min, Max;
        public Rigidbody? Body;
        /// <summary>The collider the layer and trigger flag were copied from, and its <see cref="Collider.settings"/> then.</summary>
        public Collider? Owner;
        public int Settings;
        public int CellX0, CellZ0;
        public int Layer;
        public bool Valid, Trigger, Dynamic, Large;
        /// <summary>Its body is dynamic and has a solid collider: contacts may push it while the pairs are searched.</summary>
        public bool Moves;
    }

    public PhysicsSystem()
    {
        Array.Fill(_layerCollision, uint.MaxValue);
    }

    public override int Order => -100;

    protected internal override void MakeRoomFor(GameObject template, int copies)
    {
        colliders.EnsureCapacity(colliders.SlotCount + template.GetComponentsInChildren<Collider>(includeInactive: true).Length * copies);
        _bodies.EnsureCapacity(_bodies.SlotCount + template.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length * copies);
        GrowWithColliders();
        GrowWithBodies();
    }

    /// <summary>Acceleration of every dynamic body that uses gravity; may change at any time.</summary>
    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (!MathUtil.IsFinite(value)) { World.Log.WarningOnce("physics-gravity", $"Physics.gravity must be finite (got {value}); kept {_gravity}"); return; }
            _gravity = value;
        }
    }

    /// <summary>Whether queries see triggers when they do not say.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>Solid shapes closer than this count as touching (keeps resting contacts steady).</summary>
    public float contactOffset = 0.01f;

    /// <summary>Share of the normal push that also brakes sliding along a surface.</summary>
    public float friction = 0.6f;

    /// <summary>Side of the broadphase grid cells on the ground plane, in world units.</summary>
    public float cellSize
    {
        get => _cellSize;
        set
        {
            if (!float.IsFinite(value) || value < 0.05f) { World.Log.WarningOnce("physics-cell", $"physics cell size must be at least 0.05 (got {value})"); return; }
            _cellSize = value;
        }
    }

    public int ColliderCount => colliders.Count;
    public int BodyCount => _bodies.Count;
    /// <summary>Trigger and collision contacts alive after the last step.</summary>
    public int ContactCount => _pairCount;
    /// <summary>Candidate pairs the broadphase handed to the exact tests in the last step.</summary>
    public int LastCandidatePairs { get; private set; }
    /// <summary>Chunks the last step's pair search was cut into for the worker threads (1: the calling thread did it all).</summary>
    public int LastSearchChunks { get; private set; }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31) { World.Log.Warning($"IgnoreLayerCollision: layers must be 0..31 (got {layer1}, {layer2})"); return; }
        if (ignore) { _layerCollision[layer1] &= ~(1u << layer2); _layerCollision[layer2] &= ~(1u << layer1); }
        else { _layerCollision[layer1] |= 1u << layer2; _layerCollision[layer2] |= 1u << layer1; }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollision[layer1] & (1u << layer2)) == 0;

    internal bool LayersCollide(int a, int b) => (_layerCollision[a] & (1u << b)) != 0;

    // ---- membership ----

    internal void AddCollider(Collider c)
    {
        c.slot = colliders.Add(c);
        c.id = ++_nextColliderId;
        c.hints.Reset();
        GrowWithColliders();
    }

    // The contact lists grow with the colliders, when objects are made, rather than in the middle
    // of a battle when the armies first meet.
    private void GrowWithColliders()
    {
        if (_proxies.Length >= colliders.Capacity) return;
        Array.Resize(ref _proxies, colliders.Capacity);
        GrowContactLists(colliders.Capacity);
    }

    internal void RemoveCollider(Collider c, bool silent)
    {
        if (c.slot < 0) return;
        colliders.Remove(ref c.slot);
        if (silent) c.dying = true;
    }

    internal void AddBody(Rigidbody b)
    {
        b.slot = _bodies.Add(b);
        GrowWithBodies();
        bodyEpoch++;
    }

    private void GrowWithBodies()
    {
        if (_dynamic.Length < _bodies.Capacity) Array.Resize(ref _dynamic, _bodies.Capacity);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.slot < 0) return;
        _bodies.Remove(ref b.slot);
        bodyEpoch++;
    }

    private void Compact()
    {
        colliders.Compact(static (c, slot) => c.slot = slot);
        _bodies.Compact(static (b, slot) => b.slot = slot);
    }

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        if (!(dt > 0f)) return;
        _step++;
        Compact();
        var moving = Prepare();
        // Sweeps read placed solids, so with sweeping bodies every shape is placed first; else the
        // shapes left for later are placed after the moves (see Prepare).
        bool sweeping = moving == Movers.Sweeping;
        if (sweeping) PlaceStaleShapes();
        if (_movesPending) ApplyMoves(dt);
        if (moving != Movers.None)
        {
            // The sweeps look solids up in the grid; bodies with triggers only do not sweep, and
            // nothing reads their shapes before the shapes are placed.
            if (sweeping) BuildGrid();
            IntegrateDynamic(dt, placeNow: sweeping);
        }
        PlaceStaleShapes();
        BuildGrid();
        FindContacts();
        EndStaleContacts();
        Dispatch();
    }

    private enum Movers : byte { None, Dynamic, Sweeping }

    /// <summary>Links colliders to their bodies and refreshes placed shapes. Tells whether any body is dynamic, and whether one has a solid collider.</summary>
    private Movers Prepare()
    {
        // One walk over the bodies: unlink them, note the dynamic ones (in slot order, the order they
        // are integrated in) and whether any has a move pending; a kinematic body with none stands still.
        _dynamicCount = 0;
        _movesPending = false;
        int bodyCount = _bodies.SlotCount;
        for (int i = 0; i < bodyCount; i++)
        {
            if (i + PrefetchAhead < bodyCount) MemoryHint.Object(_bodies[i + PrefetchAhead], 256);
            var b = _bodies[i]!;
            b.firstCollider = -1;
            b.hasSolid = false;
            bool moves = b.hasMovePosition || b.hasMoveRotation;
            _movesPending |= moves;
            if (!b.isKinematic) _dynamic[_dynamicCount++] = b;
            else if (!moves) b.kinematicVelocity = Vector3.Zero;
        }
        bool sweeping = false;
        int epoch = bodyEpoch;
        int layerChanges = World.LayerChanges;
        bool layersChanged = layerChanges != _layerChangesSeen;
        _layerChangesSeen = layerChanges;
        _staleCount = 0;
        // A moved shape's pose is taken here and the shape placed later (see PlaceStaleShapes).
        int count = colliders.SlotCount;
        for (int i = 0; i < count; i++)
        {
            WarmAhead(i, count);
            var c = colliders[i]!;
            var b = c.ResolveBody(epoch);
            ref var px = ref _proxies[i];
            // (Pending without being stale: left over from a step that did not finish.)
            if (c.ShapeStale() || c.shapePending) NoteStaleShape(i);
            else CopyShape(i, c);
            // The layer and trigger flag change only with a notice: a collider that kept its slot
            // and its settings, in a world where no layer changed, still has them in its proxy.
            if (layersChanged || px.Settings != c.settings || !ReferenceEquals(px.Owner, c)) CopySettings(ref px, c);
            px.Body = b;
            px.Dynamic = b is { isKinematic: false };
            px.Moves = false;
            if (b is not null)
            {
                c.nextInBody = b.firstCollider;
                b.firstCollider = i;
                if (!px.Trigger)
                {
                    b.hasSolid = true;
                    sweeping |= !b.isKinematic;
                }
            }
            else c.nextInBody = -1;
        }
        // Colliders of dynamic bodies with a solid collider may be pushed while the pairs are searched.
        if (sweeping)
            for (int d = 0; d < _dynamicCount; d++)
            {
                var b = _dynamic[d];
                if (!b.hasSolid) continue;
                for (int ci = b.firstCollider; ci >= 0; ci = colliders[ci]!.nextInBody) _proxies[ci].Moves = true;
            }
        return sweeping ? Movers.Sweeping : _dynamicCount > 0 ? Movers.Dynamic : Movers.None;
    }

    private void CopySettings(ref Proxy px, Collider c)
    {
        int layer = c.gameObject.layer;
        if ((uint)layer > 31)
        {
            World.Log.WarningOnce($"physics-layer-{c.gameObject.name}", $"object '{c.gameObject.name}' has layer {layer}; layers are 0..31, using 0");
            layer = 0;
        }
        c.layerIndex = layer;
        px.Owner = c;
        px.Settings = c.settings;
        px.Layer = layer;
        px.Trigger = c.isTrigger;
    }

    // Colliders, their transforms and bodies lie scattered on the heap, and in a battle Prepare
    // touches all of them every step (their objects only when a setting changed), so it would wait
    // for memory at each one. A few slots
    // ahead it starts fetching the collider; nearer, what the collider refers to (read from the
    // collider, which has arrived by then); nearer still the transform's parent and grandparent,
    // which a dirty world matrix reads. Hints only: nothing read or written changes. (A box collider
    // is about 400 bytes, its size fields last; a body about 170, its flags last.)
    private const int PrefetchAhead = 18;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void WarmAhead(int i, int count)
    {
        if (i + PrefetchAhead < count) MemoryHint.Object(colliders[i + PrefetchAhead], 512);
        if (i + PrefetchAhead * 2 / 3 < count) colliders[i + PrefetchAhead * 2 / 3]?.WarmLinks();
        if (i + PrefetchAhead / 3 < count) colliders[i + PrefetchAhead / 3]?.WarmParent();
        if (i + PrefetchAhead / 6 < count) colliders[i + PrefetchAhead / 6]?.WarmGrandparent();
    }

    /// <summary>Pending <see cref="Rigidbody.MovePosition"/> / <see cref="Rigidbody.MoveRotation"/> calls.</summary>
    private void ApplyMoves(float dt)
    {
        for (int i = 0; i < _bodies.SlotCount; i++)
        {
            var b = _bodies[i]!;
            if (!b.hasMovePosition && !b.hasMoveRotation)
            {
                if (b.isKinematic) b.kinematicVelocity = Vector3.Zero;
                continue;
            }
            var t = b.transform;
            if (b.hasMovePosition)
            {
                if (b.isKinematic) b.kinematicVelocity = (b.movePosition - t.position) / dt;
                t.position = b.movePosition;
                b.hasMovePosition = false;
            }
            else if (b.isKinematic) b.kinematicVelocity = Vector3.Zero;
            if (b.hasMoveRotation)
            {
                t.rotation = b.moveRotation;
                b.hasMoveRotation = false;
            }
            RefreshBodyShapes(b);
        }
    }

    private void RefreshBodyShapes(Rigidbody b)
    {
        for (int ci = b.firstCollider; ci >= 0; ci = colliders[ci]!.nextInBody)
        {
            var c = colliders[ci]!;
            c.RefreshShape();
            CopyShape(ci, c);
        }
    }

    private const float Skin = 0.001f;

    /// <param name="placeNow">Place each moved body's shapes at once (the sweeps read them), else take their poses for <see cref="PlaceStaleShapes"/>.</param>
    private void IntegrateDynamic(float dt, bool placeNow)
    {
        for (int i = 0; i < _dynamicCount; i++)
        {
            var b = _dynamic[i];
            var v = b.velocity;
            var a = b.accelerationSum + b.forceSum / b.mass;
            if (b.useGravity) a += _gravity;
            b.forceSum = b.accelerationSum = Vector3.Zero;
            // Exact for constant acceleration over the step, so thrown things land where the arc says.
            var move = v * dt + a * (0.5f * dt * dt);
            var vNew = v + a * dt;
            if (b.drag > 0f) vNew /= 1f + b.drag * dt;
            if (!MathUtil.IsFinite(move) || !MathUtil.IsFinite(vNew))
            {
                World.Log.WarningOnce($"physics-blowup-{b.gameObject.name}", $"body '{b.gameObject.name}' reached a non-finite speed; stopped");
                b.SetVelocityRaw(Vector3.Zero);
                continue;
            }
            b.arrivalVelocity = vNew;
            if (b.hasSolid && move != Vector3.Zero)
            {
                // Collide and slide: stop at the first solid in the way, then spend what is left along it.
                // A first touch (an impact) ends the move for this step, so a shot lands where its arc says.
                for (int pass = 0; pass < 2 && move.LengthSquared() > 1e-14f; pass++)
                {
                    if (!SweepBody(b, move, out float toi, out var n, out bool impact)) break;
                    float len = move.Length();
                    float back = MathF.Min(toi, Skin / len);
                    var done = move * (toi - back);
                    MoveBody(b, done);
                    var rest = move - done;
                    float into = Vector3.Dot(rest, n);
                    move = into < 0 ? rest - n * into : rest;
                    float vin = Vector3.Dot(vNew, n);
                    if (vin < 0) vNew -= n * vin;
                    if (pass == 1 || impact) move = Vector3.Zero;
                }
            }
            if (move != Vector3.Zero)
            {
                if (placeNow) MoveBody(b, move);
                else
                {
                    b.transform.position += move;
                    RetakeBodyPoses(b);
                }
            }
            b.SetVelocityRaw(vNew);
        }
        Array.Clear(_dynamic, 0, _dynamicCount);
    }

    private void MoveBody(Rigidbody b, Vector3 delta)
    {
        var t = b.transform;
        t.position += delta;
        RefreshBodyShapes(b);
    }
}
