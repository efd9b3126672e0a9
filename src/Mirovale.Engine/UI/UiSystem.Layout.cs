/*
 * Lays out the interface for one pass and answers pointer queries from the result. LayOut gathers
 * the live canvases and world labels, sorts them, and sends each canvas through VisitRoot into the
 * recursive Visit, which turns every element into a frame, a node for its graphic and, when a draw
 * list is given, draw commands. Nodes are appended in drawing order, so HitTest and CollectHits
 * read them backwards to find what lies on top. Both see only the nodes and clips left by the last
 * LayOut, so a layout must run before them.
 */
using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>One drawn graphic as laid out this pass, kept for hit testing.</summary>
internal struct UiNode
{
    public Graphic Graphic;
    public UiElementFrame Frame;
    public bool BlocksRaycasts;
    public bool Interactable;
    /// <summary>Index into the pass's clip rectangles, or -1.</summary>
    public int Clip;
}

public sealed partial class UiSystem
{
    /// <summary>
    /// Only the first _nodeCount entries belong to the current pass. The array doubles when full
    /// and is reused between passes, so later slots may hold old nodes.
    /// </summary>
    private UiNode[] _nodes = new UiNode[128];
    private int _nodeCount;
    /// <summary>
    /// Each rectangle is already cut down by the clips enclosing it, so testing a node's own clip
    /// covers its whole chain.
    /// </summary>
    private readonly List<Rect> _clips = new(8);
    private readonly List<Canvas> _overlayRoots = new(8);
    private readonly List<WorldLayerItem> _worldItems = new(16);
    private Letterbox _letterbox;

    /// <summary>
    /// Holds either a canvas or a label, so both kinds sort together by depth.
    /// </summary>
    private struct WorldLayerItem
    {
        public float Depth;
        public Canvas? Canvas;
        public WorldText? Label;
        public int Serial;
    }

    /// <summary>
    /// Lower orders come first and are covered by later ones. List.Sort is not stable, so the
    /// serial is needed to keep ties from swapping between passes.
    /// </summary>
    private static readonly Comparison<Canvas> OverlayOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.enableSerial.CompareTo(b.enableSerial);

    // Farthest first; equal depths keep the order they were enabled in.
    private static readonly Comparison<WorldLayerItem> WorldOrder = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Serial.CompareTo(b.Serial);

    /// <summary>Lays every canvas out for this window; with a list, also adds the draw commands.</summary>
    private void LayOut(UiDrawList? list)
    {
        _letterbox = Letterbox.Compute(World.ScreenWidth, World.ScreenHeight);
        _nodeCount = 0;
        _clips.Clear();
        _overlayRoots.Clear();
        _worldItems.Clear();

        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            if (c.renderMode == RenderMode.WorldSpace)
            {
                var proj = c.worldCamera ?? WorldProjector;
                if (proj is null)
                {
                    World.Log.WarningOnce("ui.world-canvas.no-projector", $"world-space canvas '{c.name}' is not drawn: no camera projection is installed for the interface");
                    continue;
                }
                if (!proj.WorldToScreenPoint(c.transform.position, out var sp)) continue;
                // Depth is taken at the canvas's own position, so a world canvas sorts as one
                // unit, whatever the depth of its elements.
                _worldItems.Add(new WorldLayerItem { Depth = sp.Z, Canvas = c, Serial = c.enableSerial });
            }
            else _overlayRoots.Add(c);
        }
        for (int i = 0; i < _labels.Count; i++)
        {
            var l = _labels[i];
            if (l.IsDestroyed || !l.isActiveAndEnabled) continue;
            var proj = l.projector ?? WorldProjector;
            if (proj is null)
            {
                World.Log.WarningOnce("ui.world-text.no-projector", $"world label '{l.name}' is not drawn: no camera projection is installed for the interface");
                continue;
            }
            if (!proj.WorldToScreenPoint(l.AnchorPoint, out var sp)) continue;
            _worldItems.Add(new WorldLayerItem { Depth = sp.Z, Label = l, Serial = l.enableSerial });
        }
        _worldItems.Sort(WorldOrder);
        _overlayRoots.Sort(OverlayOrder);

        // World items go before the overlay canvases, which therefore cover them and win hit
        // tests. Labels are emitted only when there is a draw list and add no node here.
        foreach (var item in _worldItems)
        {
            if (item.Canvas is { } wc) VisitRoot(wc, list);
            else if (list is not null) item.Label!.Emit(item.Label.projector ?? WorldProjector!, _letterbox, list);
        }
        foreach (var c in _overlayRoots) VisitRoot(c, list);
    }

    private void VisitRoot(Canvas canvas, UiDrawList? list)
    {
        var rt = canvas.rectTransform;
        bool world = canvas.renderMode == RenderMode.WorldSpace;
        // The outermost interface element above this canvas defines the space it is laid out in:
        // itself for a top canvas, the enclosing canvas's root for a nested one that sorts on its own.
        var space = rt;
        // The loop does not stop at the first canvas found, so the last match, the outermost,
        // stands.
        for (var p = rt.parentRect; p is not null; p = p.parentRect)
            if (p.canvas is { IsDestroyed: false }) space = p;
        if (!world && ReferenceEquals(space, rt))
        {
            // A screen canvas always spans the reference canvas; unparented, it also sits at its centre.
            var size = new Vector2(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
            if (rt.transform.parent is null) rt.SetAsCanvasRoot(size, new Vector3(size * 0.5f, 0f));
            else rt.SetCanvasSize(size);
        }

        // Groups above a nested canvas still apply to it.
        float alpha = 1f;
        bool blocks = true, interact = true;
        // Starts at the parent because Visit applies the canvas's own group. A group that ignores
        // its parents still counts itself before the walk ends: alphas 0.5 and then 0.8 going
        // upward give 0.4, but only 0.5 if the inner one ignores its parents.
        for (var t = rt.transform.parent; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<RectTransform>()?.group;
            if (g is null || !g.enabled) continue;
            alpha *= g.alpha;
            blocks &= g.blocksRaycasts;
            interact &= g.interactable;
            if (g.ignoreParentGroups) break;
        }

        var ctx = new VisitContext { World = world, Projector = world ? canvas.worldCamera ?? WorldProjector : null, List = list };
        var rootRect = rt.LocalRect(rt.parentRect?.rect ?? default, out _);
        if (!world)
        {
            // A root without an inverse, such as one scaled to zero, leaves the whole canvas out
            // of this pass.
            if (!Matrix4x4.Invert(space.transform.localToWorldMatrix, out ctx.RootInverse)) return;
            ctx.RootMin = space.rect.min;
        }
        // An exception ends only this canvas's traversal. Nodes it has already added stay, and the
        // remaining canvases are still laid out.
        try
        {
            Visit(rt, rootRect, isRoot: true, alpha, blocks, interact, clip: -1, ref ctx);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, canvas.name, "interface layout");
        }
    }

    private struct VisitContext
    {
        public bool World;
        /// <summary>
        /// Set for world canvases only, and not null there because LayOut skips those without a
        /// projector. The two root fields below serve screen canvases only.
        /// </summary>
        public IWorldProjector? Projector;
        public UiDrawList? List;
        public Matrix4x4 RootInverse;
        /// <summary>The root rectangle's lower-left corner in the root's own space (canvas point 0, 1920).</summary>
        public Vector2 RootMin;
    }

    /// <summary>
    /// Adds the element before its children, and siblings in child order, so children cover their
    /// parent and later siblings cover earlier ones. Group and clip values are passed by value, so
    /// a change reaches the subtree but not the siblings.
    /// </summary>
    private void Visit(RectTransform rt, Rect localRect, bool isRoot, float alpha, bool blocks, bool interact, int clip, ref VisitContext ctx)
    {
        var go = rt.gameObject;
        // A root skips this test because LayOut has already checked that its canvas is active and
        // enabled.
        if (!go.activeSelf && !isRoot) return;
        // A nested canvas with its own sorting is left out of its parent's traversal, and a
        // disabled one hides its whole subtree.
        if (!isRoot && rt.canvas is { IsDestroyed: false } nested && (nested.overrideSorting || !nested.enabled)) return;

        if (rt.group is { enabled: true } g)
        {
            alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            interact = g.ignoreParentGroups ? g.interactable : interact && g.interactable;
        }

        // An element that cannot be placed gets no clip, node or drawing, yet its children are
        // still visited and may be placed themselves.
        bool placed = MakeFrame(rt, localRect, alpha, ref ctx, out var frame);
        var list = ctx.List;
        bool pushed = false;
        if (placed && rt.clip is { enabled: true })
        {
            var r = frame.Bounds();
            if (clip >= 0) r = Rect.Intersect(r, _clips[clip]);
            _clips.Add(r);
            clip = _clips.Count - 1;
            list?.PushClip(r);
            pushed = true;
        }

        var graphic = rt.graphic;
        if (placed && graphic is not null && !graphic.IsDestroyed && graphic.isActiveAndEnabled)
        {
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodeCount * 2);
            // Recorded with or without a draw list, so a pass that only lays out still refreshes
            // hit testing.
            _nodes[_nodeCount++] = new UiNode { Graphic = graphic, Frame = frame, BlocksRaycasts = blocks, Interactable = interact, Clip = clip };
            if (list is not null) graphic.Emit(frame, interact, list);
        }

        var t = rt.transform;
        // Must run before the loop below, which reads each child's rectangle.
        if (rt.layout is { } lg && !lg.IsDestroyed && lg.isActiveAndEnabled) lg.Arrange(rt, localRect);
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var crt = child.gameObject.GetComponent<RectTransform>();
            // A child without a RectTransform is skipped together with everything under it.
            if (crt is null) continue;
            var childRect = crt.LocalRect(localRect, out _);
            Visit(crt, childRect, isRoot: false, alpha, blocks, interact, clip, ref ctx);
        }
        if (pushed) list?.PopClip();
    }

    private bool MakeFrame(RectTransform rt, Rect local, float alpha, ref VisitContext ctx, out UiElementFrame frame)
    {
        var m = rt.transform.localToWorldMatrix;
        if (!ctx.World)
        {
            // Relative to the canvas root, whose rectangle covers the reference canvas.
            var rel = m * ctx.RootInverse;
            // System.Numerics keeps the translation in the fourth row. Measuring from the root's
            // lower-left corner and then flipping y gives canvas points: with RootMin.Y at -960
            // and M42 at 100, oy is 1060 and the canvas y is 1920 - 1060 = 860.
            float ox = rel.M41 - ctx.RootMin.X;
            float oy = rel.M42 - ctx.RootMin.Y;
            frame = new UiElementFrame
            {
                LocalRect = local,
                Origin = new Vector2(ox, Letterbox.ReferenceHeight - oy),
                AxisX = new Vector2(rel.M11, -rel.M12),
                AxisY = new Vector2(rel.M21, -rel.M22),
                Alpha = alpha,
            };
            // A broken pose (a division by zero somewhere in game code) hides the element rather than the frame.
            return IsFinite(frame.Origin) && IsFinite(frame.AxisX) && IsFinite(frame.AxisY) && IsFinite(local.position) && IsFinite(local.size);
        }
        // World space: project three corners and take the plane through them.
        bool big = local.width > 1e-4f && local.height > 1e-4f;
        // A rectangle with almost no width or height is replaced by unit steps from the pivot,
        // which keeps the divisions below away from zero.
        var p0 = big ? new Vector2(local.xMin, local.yMin) : Vector2.Zero;
        var px = big ? new Vector2(local.xMax, local.yMin) : Vector2.UnitX;
        var py = big ? new Vector2(local.xMin, local.yMax) : Vector2.UnitY;
        if (!Project(p0, m, ref ctx, out var c0) || !Project(px, m, ref ctx, out var cx) || !Project(py, m, ref ctx, out var cy))
        {
            frame = default;
            return false;
        }
        // The axes are canvas pixels per local unit, and the origin is worked back from the first
        // corner to the pivot. With x from -50 to 50 landing on 300 and 500, the axis is 2 and the
        // origin 300 + 2 * 50 = 400. The fourth corner follows from the other three, so
        // perspective is only approximated.
        var ax = (cx - c0) / (px.X - p0.X);
        var ay = (cy - c0) / (py.Y - p0.Y);
        frame = new UiElementFrame { LocalRect = local, Origin = c0 - ax * p0.X - ay * p0.Y, AxisX = ax, AxisY = ay, Alpha = alpha };
        return true;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private bool Project(Vector2 local, in Matrix4x4 m, ref VisitContext ctx, out Vector2 canvas)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        // One failing point makes MakeFrame reject the element, since a plane needs all three.
        if (!ctx.Projector!.WorldToScreenPoint(w, out var s) || s.Z <= 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            canvas = default;
            return false;
        }
        canvas = _letterbox.ScreenToCanvas(new Vector2(s.X, s.Y));
        return true;
    }

    /// <summary>The topmost raycast target under a canvas point, from the last layout.</summary>
    private Graphic? HitTest(Vector2 canvasPoint)
    {
        // The first match from the end is the topmost. Interactable is not consulted, so a graphic
        // switched off by its groups still covers what lies beneath it.
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.BlocksRaycasts || !n.Graphic.raycastTarget) continue;
            if (n.Clip >= 0 && !_clips[n.Clip].Contains(canvasPoint)) continue;
            if (n.Frame.Contains(canvasPoint)) return n.Graphic;
        }
        return null;
    }

    /// <summary>
    /// Applies the same tests as HitTest but gathers every match, topmost first. It appends to the
    /// list without clearing it.
    /// </summary>
    private void CollectHits(Vector2 canvasPoint, List<GameObject> into)
    {
        for (int i = _nodeCount - 1; i >= 0; i--)
        {
            ref var n = ref _nodes[i];
            if (!n.BlocksRaycasts || !n.Graphic.raycastTarget) continue;
            if (n.Clip >= 0 && !_clips[n.Clip].Contains(canvasPoint)) continue;
            if (n.Frame.Contains(canvasPoint)) into.Add(n.Graphic.gameObject);
        }
    }
}
