using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// The rectangle of an interface element, beside its object's <see cref="Transform"/>.
/// Things to be aware of:
/// - Canvas space is y up, like the screen: anchor (0, 0) is the parent's bottom-left corner and a
///   positive anchored y moves the element up. Units are canvas reference pixels.
/// - The element's pivot sits at the Transform's local position, so moving, scaling and turning the
///   Transform (tweens, game code) moves the element. <see cref="anchoredPosition"/> is the pivot's
///   offset from the anchor reference point and reads and writes the local position.
/// - The size is the span between the anchors on the parent plus <see cref="sizeDelta"/>.
/// - Changing the size, anchors or pivot keeps the anchored positions of this element and of its
///   descendants, so stretched children follow a resized parent.
/// </summary>
public sealed partial class RectTransform : Component, IAnchoredPosition
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // Components on the same object that the interface reads every frame, registered by themselves.
    [NotCloned] internal Graphic? graphic;
    [NotCloned] internal CanvasGroup? group;
    [NotCloned] internal Canvas? canvas;
    [NotCloned] internal RectClip? clip;
    [NotCloned] internal LayoutGroup? layout;

    public Vector2 anchorMin { get => _anchorMin; set { if (value != _anchorMin) ChangeLayout(value, _anchorMax, _pivot, _sizeDelta); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (value != _anchorMax) ChangeLayout(_anchorMin, value, _pivot, _sizeDelta); } }
    /// <summary>The point the element turns and scales around, as a fraction of its own rectangle (0, 0 bottom-left).</summary>
    public Vector2 pivot { get => _pivot; set { if (value != _pivot) ChangeLayout(_anchorMin, _anchorMax, value, _sizeDelta); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (value != _sizeDelta) ChangeLayout(_anchorMin, _anchorMax, _pivot, value); } }

    public Vector2 anchoredPosition
    {
        get
        {
            var lp = transform.localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(ParentRectOrEmpty());
        }
        set
        {
            var r = AnchorReference(ParentRectOrEmpty()) + value;
            var lp = transform.localPosition;
            if (lp.X != r.X || lp.Y != r.Y) transform.localPosition = new Vector3(r.X, r.Y, lp.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, transform.localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = transform.localPosition; transform.localPosition = lp with { Z = value.Z }; }
    }

    /// <summary>The rectangle in the element's own space, relative to its pivot.</summary>
    public Rect rect => LocalRect(ParentRectOrEmpty(), out _);

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var off = value - offsetMin;
            var pos = anchoredPosition;
            sizeDelta = _sizeDelta - off;
            anchoredPosition = pos + off * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var off = value - offsetMax;
            var pos = anchoredPosition;
            sizeDelta = _sizeDelta + off;
            anchoredPosition = pos + off * _pivot;
        }
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Makes the element this wide (or high) with its current anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRectOrEmpty().size;
        var sd = _sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The parent's rectangle, or null when the parent is not an interface element.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    // ---- layout arithmetic ----

    private Rect ParentRectOrEmpty() => parentRect?.rect ?? default;

    /// <summary>The element's rectangle around its pivot given the parent's rectangle.</summary>
    internal Rect LocalRect(Rect parent, out Vector2 anchorReference)
    {
        var size = parent.size * (_anchorMax - _anchorMin) + _sizeDelta;
        anchorReference = AnchorReference(parent);
        return new Rect(-_pivot * size, size);
    }

    private Vector2 AnchorReference(Rect parent)
    {
        var min = parent.min + parent.size * _anchorMin;
        var max = parent.min + parent.size * _anchorMax;
        return Vector2.Lerp(min, max, _pivot);
    }

    /// <summary>Sets the root of a canvas: its own size, centred at a point, unscaled and unturned.</summary>
    internal void SetAsCanvasRoot(Vector2 size, Vector3 localPosition)
    {
        if (_sizeDelta != size || _anchorMin != _anchorMax) ChangeLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size);
        if (_pivot != new Vector2(0.5f)) ChangeLayout(_anchorMin, _anchorMax, new Vector2(0.5f), _sizeDelta);
        var t = transform;
        if (t.localPosition != localPosition) t.localPosition = localPosition;
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
        if (t.localScale != Vector3.One) t.localScale = Vector3.One;
    }

    /// <summary>Sets a canvas root's size only (a root under a non-interface parent keeps its pose).</summary>
    internal void SetCanvasSize(Vector2 size)
    {
        if (_sizeDelta != size || _anchorMin != _anchorMax) ChangeLayout(new Vector2(0.5f), new Vector2(0.5f), _pivot, size);
    }

    [ThreadStatic] private static List<(RectTransform Rt, Vector2 Pos)>? _snapshot;

    private void ChangeLayout(Vector2 aMin, Vector2 aMax, Vector2 piv, Vector2 size)
    {
        if (!IsFinite(aMin) || !IsFinite(aMax) || !IsFinite(piv) || !IsFinite(size))
        {
            World.Log.Error($"'{name}': interface layout values must be finite numbers (anchors {aMin} {aMax}, pivot {piv}, size {size})");
            return;
        }
        // Keep anchored positions: of this element, and of every descendant whose parent's size may change.
        var snap = _snapshot ??= new List<(RectTransform, Vector2)>(16);
        int start = snap.Count;
        var own = anchoredPosition;
        Collect(transform, snap);
        _anchorMin = aMin; _anchorMax = aMax; _pivot = piv; _sizeDelta = size;
        anchoredPosition = own;
        for (int i = start; i < snap.Count; i++) snap[i].Rt.anchoredPosition = snap[i].Pos;
        snap.RemoveRange(start, snap.Count - start);
    }

    private static void Collect(Transform t, List<(RectTransform, Vector2)> into)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var rt = child.gameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            into.Add((rt, rt.anchoredPosition));
            Collect(child, into);
        }
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    internal override void EngineCreated()
    {
        // Pick up components added before this rectangle existed (the order of AddComponent calls is free).
        graphic ??= gameObject.GetComponent<Graphic>();
        group ??= gameObject.GetComponent<CanvasGroup>();
        canvas ??= gameObject.GetComponent<Canvas>();
        clip ??= gameObject.GetComponent<RectClip>();
        layout ??= gameObject.GetComponent<LayoutGroup>();
    }

    /// <summary>The object's rectangle, added when missing (every interface component calls this).</summary>
    internal static RectTransform Ensure(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
