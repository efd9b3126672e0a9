using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Mirovale.Engine.PhysicsLayer;

public sealed partial class PhysicsSystem
{
    private enum PairKind : byte { Trigger, Collision }

    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    private struct Pair
    {
        public Collider A, B;
        /// <summary>The pair map's key, from the ids the two had when they met (a collider switched off and on takes a new one).</summary>
        public long Key;
        public PairKind Kind;
    }

    private struct ContactEvent
    {
        public Collider A, B;
        public EventKind Kind;
        public Vector3 Point, Normal, RelativeVelocity;
        public float Separation;
    }

    private Pair[] _pairs = new Pair[256];
    /// <summary>The step each contact was last seen in, beside <see cref="_pairs"/>: the end of a step scans it for contacts that ended.</summary>
    private int[] _pairSeen = new int[256];
    private int _pairCount;
    private readonly PairMap _pairIndex = new(256);
    private ContactEvent[] _enters = new ContactEvent[64];
    private int _enterCount;
    private ContactEvent[] _exits = new ContactEvent[64];
    private int _exitCount;
    private int _candidates;
    // Handed to every collision callback in turn (see Collision).
    private Collision? _collisionForA, _collisionForB;

    private void GrowContactLists(int colliderCapacity)
    {
        if (_enters.Length < colliderCapacity) Array.Resize(ref _enters, colliderCapacity);
        if (_exits.Length < colliderCapacity) Array.Resize(ref _exits, colliderCapacity);
        // A crowded battle keeps two or three contacts a collider (the ground, a neighbour, a weapon).
        if (_pairs.Length < colliderCapacity * 4)
        {
            Array.Resize(ref _pairs, colliderCapacity * 4);
            Array.Resize(ref _pairSeen, colliderCapacity * 4);
        }
        _pairIndex.EnsureCapacity(colliderCapacity * 4);
        GrowSearchChunks(colliderCapacity);
        if (_staleShapes.Length < colliderCapacity) Array.Resize(ref _staleShapes, colliderCapacity);
    }

    private static long Key(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    /// <summary>The cheap filters: a body on one side, not the same body, layers that meet, boxes that touch.</summary>
    private bool Worth(ref Proxy a, ref Proxy b)
    {
        var ba = a.Body;
        var bb = b.Body;
        if (ba is null && bb is null) return false;
        if (ReferenceEquals(ba, bb)) return false;
        if ((_layerCollision[a.Layer] & (1u << b.Layer)) == 0) return false;
        float m = a.Trigger || b.Trigger ? 0f : contactOffset;
        return a.Min.X <= b.Max.X + m && a.Max.X + m >= b.Min.X && a.Min.Z <= b.Max.Z + m && a.Max.Z + m >= b.Min.Z &&
               a.Min.Y <= b.Max.Y + m && a.Max.Y + m >= b.Min.Y;
    }

    private void TestPair(int sa, int sb, ref Proxy pa, ref Proxy pb)
    {
        _candidates++;
        var a = colliders[sa]!;
        var b = colliders[sb]!;
        if (pa.Trigger || pb.Trigger)
        {
            if (!ShapeMath.Overlap(a.shape, b.shape)) return;
            Record(a, b, PairKind.Trigger, default, default, default, 0f);
            return;
        }
        bool aDyn = pa.Dynamic, bDyn = pb.Dynamic;
        if (!aDyn && !bDyn) return;
        ShapeMath.Contact(a.shape, b.shape, out var n, out float depth, out var point);
        if (depth < -contactOffset) return;
        var ba = pa.Body;
        var bb = pb.Body;
        var va = BodyVelocity(ba);
        var vb = BodyVelocity(bb);
        Record(a, b, PairKind.Collision, point, n, ArrivalVelocity(ba) - ArrivalVelocity(bb), -depth);
        Resolve(ba, bb, aDyn, bDyn, n, depth, va, vb);
    }

    private static Vector3 ArrivalVelocity(Rigidbody? b) =>
        b is null ? Vector3.Zero : b.isKinematic ? b.kinematicVelocity : b.arrivalVelocity;

    private static Vector3 BodyVelocity(Rigidbody? b) =>
        b is null ? Vector3.Zero : b.isKinematic ? b.kinematicVelocity : b.velocity;

    /// <summary>Pushes dynamic bodies apart along the normal and takes out the speed that drives them together.</summary>
    private void Resolve(Rigidbody? ba, Rigidbody? bb, bool aDyn, bool bDyn, Vector3 n, float depth, Vector3 va, Vector3 vb)
    {
        float wa = aDyn ? 1f / ba!.mass : 0f, wb = bDyn ? 1f / bb!.mass : 0f;
        float sum = wa + wb;
        if (depth > 0f)
        {
            if (aDyn) MoveBody(ba!, n * (depth * wa / sum));
            if (bDyn) MoveBody(bb!, -n * (depth * wb / sum));
        }
        var rel = va - vb;
        float vn = Vector3.Dot(rel, n);
        if (vn >= 0f) return;
        float j = -vn / sum;
        var tangent = rel - n * vn;
        float tlen = tangent.Length();
        var dv = n * j;
        if (tlen > 1e-6f) dv -= tangent / tlen * MathF.Min(friction * j, tlen / sum);
        if (aDyn) ba!.SetVelocityRaw(ba.velocity + dv * wa);
        if (bDyn) bb!.SetVelocityRaw(bb.velocity - dv * wb);
    }

    private void Record(Collider a, Collider b, PairKind kind, Vector3 point, Vector3 normal, Vector3 relVel, float separation) =>
        Record(a, b, kind, point, normal, relVel, separation, PairSlot(a, b));

    /// <param name="pi">The pair's slot in <see cref="_pairs"/>, or -1 when the two were not touching.</param>
    private void Record(Collider a, Collider b, PairKind kind, Vector3 point, Vector3 normal, Vector3 relVel, float separation, int pi)
    {
        if (pi >= 0)
        {
            ref var p = ref _pairs[pi];
            _pairSeen[pi] = _step;
            if (p.Kind == kind) return;
            // Turned from trigger to solid or back: the old contact ends, a new one begins.
            if (p.Kind == PairKind.Trigger) AddEvent(ref _exits, ref _exitCount, p.A, p.B, EventKind.TriggerExit, default, default, default, 0f);
            p.Kind = kind;
        }
        else
        {
            if (_pairCount == _pairs.Length)
            {
                Array.Resize(ref _pairs, _pairs.Length * 2);
                Array.Resize(ref _pairSeen, _pairs.Length);
            }
            long key = Key(a, b);
            _pairs[_pairCount] = new Pair { A = a, B = b, Key = key, Kind = kind };
            _pairSeen[_pairCount] = _step;
            SetPairSlot(a, b, key, _pairCount++);
        }
        AddEvent(ref _enters, ref _enterCount, a, b, kind == PairKind.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter,
            point, normal, relVel, separation);
    }

    private static void AddEvent(ref ContactEvent[] list, ref int count, Collider a, Collider b, EventKind kind,
        Vector3 point, Vector3 normal, Vector3 relVel, float separation)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = new ContactEvent { A = a, B = b, Kind = kind, Point = point, Normal = normal, RelativeVelocity = relVel, Separation = separation };
    }

    /// <summary>Contacts not seen in this step end: a trigger exit, or nothing when a side was destroyed.</summary>
    private void EndStaleContacts()
    {
        var seen = _pairSeen;
        ref int seen0 = ref MemoryMarshal.GetArrayDataReference(seen);
        int step = _step;
        var stepLanes = Vector128.Create(step);
        for (int i = _pairCount - 1; i >= 0; i--)
        {
            // Most contacts go on: four seen ones at a time are passed over.
            while (i >= 3 && Vector128.EqualsAll(Vector128.LoadUnsafe(ref seen0, (nuint)(i - 3)), stepLanes)) i -= 4;
            if (i < 0 || seen[i] == step) continue;
            ref var p = ref _pairs[i];
            bool silent = Going(p.A) || Going(p.B);
            if (p.Kind == PairKind.Trigger && !silent)
                AddEvent(ref _exits, ref _exitCount, p.A, p.B, EventKind.TriggerExit, default, default, default, 0f);
            RemovePairAt(i);
        }
    }

    /// <summary>Destroyed, or about to be at the end of this frame: its contacts end without a word.</summary>
    private static bool Going(Collider c)
    {
        if (c.dying || c.IsDestroyed || c.IsPendingDestroy) return true;
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.IsPendingDestroy) return true;
        return false;
    }

    private void RemovePairAt(int i)
    {
        ref var pair = ref _pairs[i];
        var a = pair.A;
        var b = pair.B;
        long key = pair.Key;
        if (_pairIndex.Remove(key))
        {
            if (Holds(a, key)) a.hints.Removed(key);
            if (Holds(b, key)) b.hints.Removed(key);
        }
        int last = --_pairCount;
        if (i != last)
        {
            _pairs[i] = _pairs[last];
            _pairSeen[i] = _pairSeen[last];
            SetPairSlot(_pairs[i].A, _pairs[i].B, _pairs[i].Key, i);
        }
        _pairs[last] = default;
    }

    /// <summary>Points the pair map, and the copies of it kept by the colliders still holding the key's ids, at the pair's slot.</summary>
    private void SetPairSlot(Collider a, Collider b, long key, int slot)
    {
        bool added = _pairIndex.Set(key, slot);
        if (Holds(a, key))
        {
            if (added) a.hints.Added(key, slot);
            else a.hints.Moved(key, slot);
        }
        if (Holds(b, key))
        {
            if (added) b.hints.Added(key, slot);
            else b.hints.Moved(key, slot);
        }
    }

    /// <summary>Whether the key was made with the collider's current id (its copies of the map hold only such keys).</summary>
    private static bool Holds(Collider c, long key) => c.id == (int)(key >> 32) || c.id == (int)key;

    /// <summary>
    /// The pair's slot, or -1 when the two are not touching: what the pair map holds for their key,
    /// read from the colliders' copies when they have it all. Reads only, so the search's threads may ask.
    /// </summary>
    private int PairSlot(Collider a, Collider b)
    {
        long key = Key(a, b);
        if (a.hints.TryFind(key, out int slot)) return slot;
        if (a.hints.Complete) return -1;
        if (b.hints.TryFind(key, out slot)) return slot;
        if (b.hints.Complete) return -1;
        return _pairIndex.TryGetValue(key, out slot) ? slot : -1;
    }

    private void Dispatch()
    {
        // Callbacks may switch colliders off, destroy objects or make new ones; each event checks
        // that both sides are still there when its turn comes.
        for (int i = 0; i < _exitCount; i++)
        {
            ref var ev = ref _exits[i];
            if (ev.A.dying || ev.B.dying) continue;
            Deliver(ev.A, ev.B, EventKind.TriggerExit, null);
            Deliver(ev.B, ev.A, EventKind.TriggerExit, null);
        }
        for (int i = 0; i < _enterCount; i++)
        {
            ref var ev = ref _enters[i];
            if (ev.A.slot < 0 || ev.B.slot < 0)
            {
                // A side went away before its enter was told: forget the contact so no exit follows.
                if (_pairIndex.TryGetValue(Key(ev.A, ev.B), out int pi) && ReferenceEquals(_pairs[pi].A, ev.A) && ReferenceEquals(_pairs[pi].B, ev.B))
                    RemovePairAt(pi);
                continue;
            }
            if (ev.Kind == EventKind.TriggerEnter)
            {
                Deliver(ev.A, ev.B, EventKind.TriggerEnter, null);
                if (ev.B.slot >= 0 && ev.A.slot >= 0) Deliver(ev.B, ev.A, EventKind.TriggerEnter, null);
            }
            else
            {
                var forA = _collisionForA ??= new Collision(ev.B);
                forA.Set(ev.B, ev.B.body, new ContactPoint(ev.Point, ev.Normal, ev.Separation, ev.A, ev.B), ev.RelativeVelocity);
                Deliver(ev.A, ev.B, EventKind.CollisionEnter, forA);
                if (ev.B.slot >= 0 && ev.A.slot >= 0)
                {
                    var forB = _collisionForB ??= new Collision(ev.A);
                    forB.Set(ev.A, ev.A.body, new ContactPoint(ev.Point, -ev.Normal, ev.Separation, ev.B, ev.A), -ev.RelativeVelocity);
                    Deliver(ev.B, ev.A, EventKind.CollisionEnter, forB);
                }
            }
        }
        Array.Clear(_exits, 0, _exitCount);
        Array.Clear(_enters, 0, _enterCount);
        _exitCount = _enterCount = 0;
    }

    private void Deliver(Collider self, Collider other, EventKind kind, Collision? collision)
    {
        if (self.IsDestroyed) return;
        var go = self.gameObject;
        DeliverTo(go, other, kind, collision);
        var body = self.body;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.gameObject, go))
            DeliverTo(body.gameObject, other, kind, collision);
    }

    private void DeliverTo(GameObject go, Collider other, EventKind kind, Collision? collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not MonoBehaviour mb || !mb.awoken || mb.IsDestroyed || mb.typeInfo is not { } info) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: if (info.HasTrigger) mb.OnTriggerEnter(other); break;
                    case EventKind.TriggerExit: if (info.HasTrigger) mb.OnTriggerExit(other); break;
                    default: if (info.HasCollision) mb.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception e)
            {
                World.Log.Exception(e, go.name, $"{mb.GetType().Name}.{kind switch { EventKind.TriggerEnter => "OnTriggerEnter", EventKind.TriggerExit => "OnTriggerExit", _ => "OnCollisionEnter" }}");
            }
            if (!go.activeInHierarchy || go.IsDestroyed) return;
        }
    }
}
