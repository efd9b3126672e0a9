using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mirovale.Engine;

// A walk over a tree that calls out (OnDestroy, a copy's creation steps) goes over a snapshot of
// each object's components and children, as a callback may add or remove some. The snapshots of
// one walk nest, so each kind shares one stack: a snapshot is pushed, walked by index (a nested
// push may move the stack, so never through a kept array) and popped, which clears its slots so
// the stack holds no destroyed object. Clearing the field takes some 40,000 snapshots in a pass.
public sealed partial class World
{
    private Transform[] _childSnaps = new Transform[256];
    private int _childTop;
    // Components are not sealed: a wrapper spares each store the array's type check.
    private PartRef[] _partSnaps = new PartRef[256];
    private int _partTop;

    private struct PartRef
    {
        public Component Part;
    }

    /// <summary>Pushes the children of <paramref name="t"/>; they are at [returned start, <see cref="_childTop"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PushChildren(Transform t)
    {
        var children = CollectionsMarshal.AsSpan(t.children);
        int from = _childTop;
        if (_childSnaps.Length - from < children.Length) Array.Resize(ref _childSnaps, Math.Max(2 * _childSnaps.Length, from + children.Length));
        children.CopyTo(_childSnaps.AsSpan(from));
        _childTop = from + children.Length;
        return from;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PopChildren(int from)
    {
        Array.Clear(_childSnaps, from, _childTop - from);
        _childTop = from;
    }

    /// <summary>Pushes the components of <paramref name="go"/>; they are at [returned start, <see cref="_partTop"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PushParts(GameObject go)
    {
        var parts = CollectionsMarshal.AsSpan(go.components);
        int from = _partTop;
        if (_partSnaps.Length - from < parts.Length) Array.Resize(ref _partSnaps, Math.Max(2 * _partSnaps.Length, from + parts.Length));
        var into = _partSnaps;
        for (int i = 0; i < parts.Length; i++) into[from + i].Part = parts[i];
        _partTop = from + parts.Length;
        return from;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PopParts(int from)
    {
        Array.Clear(_partSnaps, from, _partTop - from);
        _partTop = from;
    }
}
