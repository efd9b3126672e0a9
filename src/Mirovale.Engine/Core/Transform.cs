using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Mirovale.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// Conventions: y is up, +z is forward, +x is right; rotations are quaternions (Euler angles in
/// degrees, applied z, then x, then y). World values are cached and recomputed when a local value
/// of the object or of an ancestor changes.
/// Things to be aware of: reading a world value may recompute it (and updates the parent's tally of
/// clean children), so a read is a write: transforms belong to the world's own thread, never to
/// worker threads.
/// </summary>
public sealed class Transform : Component
{
    private Transform? _parent;
    internal readonly List<Transform> children = new(0);
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // A dirty node's descendants are all dirty too (a clean node's ancestors are clean), so marking
    // stops at the first node that is already dirty instead of walking the whole bone tree again.
    private bool _dirty = true;
    // How many children are clean, so marking a moved node visits only those and never has to touch
    // the (usually many) children that are dirty already. A node counts in its parent's tally only
    // while attached: it is made dirty before it leaves or joins a parent.
    private int _cleanChildren;
    private int _version;

    /// <summary>
    /// Changes whenever the pose of this object or of an ancestor changed since it was last read:
    /// taken when the world matrix is recomputed, so many writes between two reads cost one change.
    /// Colliders and renderers compare it with the value they last saw to skip work.
    /// </summary>
    public int Version
    {
        get { if (_dirty) Recompute(); return _version; }
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children, so a container that is about to receive many copies does not grow while they arrive.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (count > 0) children.EnsureCapacity(count);
    }
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => _parent is null ? 0 : _parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this))
            {
                World.Log.Error($"cannot parent '{name}' under its own descendant '{newParent!.name}'");
                return;
            }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var oldRootScene = root.gameObject.sceneOwner;
        MarkDirty();
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (newParent is null)
            gameObject.sceneOwner ??= oldRootScene ?? World.ActiveSceneForNewObjects;
        if (worldPositionStays)
        {
            var pr = newParent?.rotation ?? Quaternion.Identity;
            var ps = newParent?.lossyScale ?? Vector3.One;
            var pp = newParent?.position ?? Vector3.Zero;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
            _localScale = SafeDiv(ws, ps);
            _localPosition = newParent is null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        gameObject.World.NoteTagListChange(); // the object may have changed scene
        gameObject.RefreshActiveInHierarchy();
        World.OnParentChanged(this);
    }

    // A write of the very same value (bit for bit, so -0 and +0 still differ) changes nothing:
    // poses rewritten every frame with what they already hold leave the tree clean.
    private static bool SameBits(Vector3 a, Vector3 b) => MathUtil.SameBits(a, b);
    private static bool SameBits(Quaternion a, Quaternion b) => MathUtil.SameBits(a, b);

    private static Vector3 SafeDiv(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by name or by a slash-separated path of names ("part2/Process/percentTxt").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (!c.IsDestroyed && part.SequenceEqual(c.name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>Depth-first search for a descendant with the given name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName && !c.IsDestroyed) return c;
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (!MathUtil.IsFinite(value)) { ReportBad(nameof(localPosition)); return; }
            if (SameBits(_localPosition, value)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (!MathUtil.IsFinite(value)) { ReportBad(nameof(localRotation)); return; }
            if (SameBits(_localRotation, value)) return;
            _localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (!MathUtil.IsFinite(value)) { ReportBad(nameof(localScale)); return; }
            if (SameBits(_localScale, value)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Writes the local rotation, then the local position, exactly as the two setters in that order
    /// would (a non-finite value is refused and reported, a bit-identical one changes nothing), marking
    /// the subtree once: for the pose code that rewrites thousands of bones a frame.
    /// </summary>
    public void SetLocalRotationAndPosition(Quaternion rotation, Vector3 position)
    {
        bool changed = false;
        if (!MathUtil.IsFinite(rotation)) ReportBad(nameof(localRotation));
        else if (!SameBits(_localRotation, rotation)) { _localRotation = rotation; changed = true; }
        if (!MathUtil.IsFinite(position)) ReportBad(nameof(localPosition));
        else if (!SameBits(_localPosition, position)) { _localPosition = position; changed = true; }
        if (changed) MarkDirty();
    }

    /// <summary>
    /// The one object that poses this node in a batch (a pass over many units' bones), or none. The
    /// batch may write the node from a worker thread (<see cref="TryWriteLocalUnmarked"/>) only while
    /// the node is its own; two claimants leave the node to the calling thread.
    /// </summary>
    public object? PoseWriter
    {
        get => _poseWriter;
        set => _poseWriter = value;
    }

    private object? _poseWriter;

    /// <summary>
    /// The write of <see cref="SetLocalRotationAndPosition"/> (or of the rotation alone), when it needs
    /// nothing beyond this node's own local values: true when the node already holds these values, or
    /// was marked moved already (so writing them changes no other node's bookkeeping and no count).
    /// False, with nothing written, when a value is not finite or the node is clean: the caller then
    /// makes the ordinary write on the world's thread. Safe on a worker thread while no other thread
    /// touches this node and nothing reads or moves any transform.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryWriteLocalUnmarked(Quaternion rotation, Vector3 position, bool withPosition)
    {
        if (!FinitePose(rotation, position, withPosition)) return false;
        if (_dirty)
        {
            // Marked already: the write is the store alone (the very same bits stored again change nothing).
            _localRotation = rotation;
            if (withPosition) _localPosition = position;
            return true;
        }
        return SameBits(_localRotation, rotation) && (!withPosition || SameBits(_localPosition, position));
    }

    /// <summary>
    /// The pose pass's write of a bone on the world's thread: exactly <see cref="SetLocalRotationAndPosition"/>
    /// (or the <see cref="localRotation"/> setter, without <paramref name="withPosition"/>), in one
    /// check and the stores when the bone is marked moved already, as nearly every bone is by then
    /// (its unit walked or turned this frame).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteLocalPose(Quaternion rotation, Vector3 position, bool withPosition)
    {
        if (TryWriteLocalUnmarked(rotation, position, withPosition)) return;
        if (withPosition) SetLocalRotationAndPosition(rotation, position);
        else localRotation = rotation;
    }

    // Both values finite (the position only when it is written), in one test of all lanes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FinitePose(Quaternion rotation, Vector3 position, bool withPosition)
    {
        var bound = Vector128.Create(float.PositiveInfinity);
        var finite = Vector128.LessThan(Vector128.Abs(rotation.AsVector128()), bound);
        if (withPosition) finite &= Vector128.LessThan(Vector128.Abs(position.AsVector128()), bound);
        return finite.AsUInt32() == Vector128<uint>.AllBitsSet;
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// Starts loading what a write of <paramref name="t"/>'s local pose reads (its local values, its
    /// dirty flag and its pose writer), for a pass about to write many scattered bones in turn. Changes nothing.
    /// </summary>
    public static void WarmForWrite(Transform? t)
    {
        if (t is null) return;
        MemoryHint.Field(ref t._localRotation);
        MemoryHint.Field(ref t._dirty);
        MemoryHint.Field(ref t._poseWriter);
    }

    // ---- world pose ----

    public Matrix4x4 localToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _world; }
    }

    public Vector3 position
    {
        get { if (_dirty) Recompute(); return _world.Translation; }
        set
        {
            if (!MathUtil.IsFinite(value)) { ReportBad(nameof(position)); return; }
            localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set
        {
            if (!MathUtil.IsFinite(value)) { ReportBad(nameof(rotation)); return; }
            localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
        }
    }

    /// <summary>
    /// The world rotation, exactly as <see cref="rotation"/> gives it, without settling the world
    /// matrix of a node whose pose changed: for code that reads the rotation only to write a new one
    /// (a turn), so the matrix is built once, by whoever reads it after the write. Ancestors are
    /// settled as by any read.
    /// </summary>
    public Quaternion PeekRotation()
    {
        if (!_dirty) return _worldRotation;
        return _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Inverse of T*R*S without a full matrix inverse, so zero scales do not blow up.
        var rel = world - position;
        var inv = Vector3.Transform(rel, Quaternion.Inverse(rotation));
        return SafeDiv(inv, lossyScale);
    }

    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(_localRotation * q);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    private void ReportBad(string what) =>
        World.Log.WarningOnce($"bad-{what}-{name}", $"ignored a non-finite {what} on '{name}'");

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        if (_parent is not null) _parent._cleanChildren--;
        if (_cleanChildren > 0) MarkChildrenDirty();
        // One count per write that dirtied anything: the count only has to change, not to tally nodes.
        gameObjectOrNull?.World.NotePoseChange();
    }

    private void MarkChildrenDirty()
    {
        int left = _cleanChildren;
        _cleanChildren = 0;
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children))
        {
            if (c._dirty) continue;
            c._dirty = true;
            if (c._cleanChildren > 0) c.MarkChildrenDirty();
            if (--left == 0) return;
        }
    }

    private void Recompute()
    {
        var local = LocalMatrix(_localScale, _localRotation, _localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
        if (_parent is not null) _parent._cleanChildren++;
        _version++;
    }

    /// <summary>
    /// Scale, then rotation, then translation as one matrix: bit for bit the product
    /// CreateScale(s) * CreateFromQuaternion(q) * CreateTranslation(p), without the two 4x4 products.
    /// Each entry of that product is a sum in which one term at most is not an exact zero (the
    /// rotation's entry times its row's scale, or the translation), so it equals that term, except
    /// that a zero comes out +0 whatever its sign: each such sum holds a +0 term, and -0 + +0 is +0.
    /// A scaled rotation row or a translation that is not finite makes infinities meet zeros (NaNs in
    /// the product), so then the product itself is taken.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 s, Quaternion q, Vector3 p)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        ref var rows = ref Unsafe.As<Matrix4x4, Vector128<float>>(ref m);
        var x = Unsafe.Add(ref rows, 0) * s.X;
        var y = Unsafe.Add(ref rows, 1) * s.Y;
        var z = Unsafe.Add(ref rows, 2) * s.Z;
        if (!MathUtil.IsFinite(x) || !MathUtil.IsFinite(y) || !MathUtil.IsFinite(z) || !MathUtil.IsFinite(p))
            return Matrix4x4.CreateScale(s) * m * Matrix4x4.CreateTranslation(p);
        // The rotation's fourth column is zero; its zeros, and those the scale made, become +0.
        Unsafe.Add(ref rows, 0) = PositiveZeros(x);
        Unsafe.Add(ref rows, 1) = PositiveZeros(y);
        Unsafe.Add(ref rows, 2) = PositiveZeros(z);
        Unsafe.Add(ref rows, 3) = PositiveZeros(Vector128.Create(p.X, p.Y, p.Z, 1f));
        return m;
    }

    // -0 lanes become +0, every other lane keeps its bits (a bit mask, not an addition a compiler might fold away).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> PositiveZeros(Vector128<float> v) =>
        Vector128.AndNot(v, Vector128.Equals(v, Vector128<float>.Zero));

    internal void CopyPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        MarkDirty();
        if (_parent is not null)
        {
            // By reference and from the end: clearing a parent of hundreds of units destroys its
            // children last first, so each one is found at once instead of after a walk of the list.
            var siblings = _parent.children;
            for (int i = siblings.Count - 1; i >= 0; i--)
                if (ReferenceEquals(siblings[i], this)) { siblings.RemoveAt(i); break; }
        }
        _parent = null;
    }

    internal void AddChildRaw(Transform child)
    {
        child.MarkDirty();
        child._parent = this;
        children.Add(child);
    }
}
