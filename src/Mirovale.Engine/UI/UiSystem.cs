using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// The interface of one world: lays out the canvases, feeds them the pointer once per frame and
/// builds the draw list the backend paints. Things to be aware of:
/// - Pointer events are processed at the start of every frame, before the fixed steps and frame
///   updates, so game code sees this frame's <see cref="IsPointerOverUi"/> (the battlefield ignores
///   presses that hit the interface).
/// - Events go to the topmost raycast target under the pointer, then up its parents to the first
///   object with a live handler for that event. A click needs the press and the release on the same
///   click handler; a button also checks that it is interactable.
/// - Only the left mouse button (and the first touch, which drives it) operates the interface.
/// - <see cref="BuildDrawList"/> lays out again, so the list shows the state at the end of the frame.
/// </summary>
public sealed partial class UiSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<WorldText> _labels = new();
    private readonly List<IImmediateGui> _immediateClients = new();
    private readonly UiDrawList _drawList = new();
    private int _enableSerial;

    private readonly PointerEventData _data = new();
    private List<GameObject> _hovered = new(8), _hoveredNext = new(8);
    private readonly List<Component> _components = new(8);
    private GameObject? _pressTarget, _clickTarget;
    private Vector2 _lastPointer;
    private bool _hasLastPointer, _clearPressNext;

    /// <summary>The camera projection for world-space canvases and labels; the main camera unless set.</summary>
    public IWorldProjector? WorldProjector { get; set; } = CameraProjector.Main;

    /// <summary>Text measurement; the backend installs one backed by its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The pointer is over an interface element that catches it (or an immediate-mode button).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The current (or just released) press began over the interface.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>The current window mapping of the canvas.</summary>
    public Letterbox Letterbox => Letterbox.Compute(World.ScreenWidth, World.ScreenHeight);

    public PointerEventData PointerData => _data;

    public int CanvasCount => _canvases.Count;

    /// <summary>Draw commands last produced by <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => _drawList;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.enableSerial = ++_enableSerial;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddLabel(WorldText l)
    {
        if (_labels.Contains(l)) return;
        l.enableSerial = ++_enableSerial;
        _labels.Add(l);
    }

    internal void RemoveLabel(WorldText l) => _labels.Remove(l);

    /// <summary>Registers a drawer of immediate-mode buttons, called once per frame while it is live.</summary>
    public void AddImmediateGui(IImmediateGui client)
    {
        if (!_immediateClients.Contains(client)) _immediateClients.Add(client);
    }

    public void RemoveImmediateGui(IImmediateGui client) => _immediateClients.Remove(client);

    /// <summary>Lays out every canvas for the current window and returns the frame's draw commands.</summary>
    public UiDrawList BuildDrawList()
    {
        _drawList.Clear();
        LayOut(_drawList);
        _drawList.Letterbox = _letterbox;
        _immediate.AppendTo(_drawList);
        return _drawList;
    }

    /// <summary>The topmost raycast target at a screen point (bottom-left origin), laid out now.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        LayOut(null);
        return HitTest(_letterbox.ScreenToCanvas(screenPoint))?.gameObject;
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> into)
    {
        LayOut(null);
        CollectHits(_letterbox.ScreenToCanvas(screenPoint), into);
    }

    protected internal override void FrameStart(float dt, float unscaledDt)
    {
        if (_clearPressNext) { PressBeganOverUi = false; _clearPressNext = false; }
        var input = World.Input;
        var pos = input.mousePosition;
        var delta = _hasLastPointer ? pos - _lastPointer : Vector2.Zero;
        _lastPointer = pos;
        _hasLastPointer = true;
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0), held = input.GetMouseButton(0);

        bool anything = _canvases.Count > 0 || _immediateClients.Count > 0 || _hovered.Count > 0 || _pressTarget is not null || _clickTarget is not null;
        if (!anything)
        {
            IsPointerOverUi = false;
            HoveredObject = null;
            _immediate.Clear();
            if (up) _clearPressNext = true;
            return;
        }

        LayOut(null);
        var canvasPos = _letterbox.ScreenToCanvas(pos);
        bool overImmediate = RunImmediate(pos, down, up, held);
        var hit = overImmediate ? null : HitTest(canvasPos)?.gameObject;
        HoveredObject = hit;
        IsPointerOverUi = hit is not null || overImmediate;

        _data.position = pos;
        _data.delta = delta;
        _data.canvasPosition = canvasPos;
        _data.button = 0;
        _data.pointerEnter = hit;
        _data.isPressed = held;

        UpdateHover(hit);
        for (int i = 0; i < _hovered.Count; i++) Send<IPointerOverHandler>(_hovered[i], static (h, e) => h.OnPointerOver(e));

        if (down)
        {
            PressBeganOverUi = IsPointerOverUi;
            _data.pressPosition = pos;
            _data.rawPointerPress = hit;
            _pressTarget = FindHandler<IPointerDownHandler>(hit);
            _clickTarget = FindHandler<IPointerClickHandler>(hit);
            _data.pointerPress = _pressTarget ?? _clickTarget;
            if (_pressTarget is not null) Send<IPointerDownHandler>(_pressTarget, static (h, e) => h.OnPointerDown(e));
        }
        if (up)
        {
            var pressed = _pressTarget;
            var clicked = _clickTarget;
            _pressTarget = null;
            _clickTarget = null;
            if (pressed is not null && !pressed.IsDestroyed) Send<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            if (clicked is not null && !clicked.IsDestroyed && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), clicked))
                Send<IPointerClickHandler>(clicked, static (h, e) => h.OnPointerClick(e));
            _data.pointerPress = null;
            _clearPressNext = true;
        }
    }

    /// <summary>Exits for elements the pointer left, enters for those it reached; deepest first.</summary>
    private void UpdateHover(GameObject? hit)
    {
        _hoveredNext.Clear();
        for (var t = hit?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() is null) break;
            _hoveredNext.Add(t.gameObject);
        }
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (go.IsDestroyed || _hoveredNext.Contains(go)) continue;
            Send<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = 0; i < _hoveredNext.Count; i++)
        {
            var go = _hoveredNext[i];
            if (_hovered.Contains(go)) continue;
            Send<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        (_hovered, _hoveredNext) = (_hoveredNext, _hovered);
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of type T.</summary>
    private GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject;
            _components.Clear();
            comps.GetComponents(_components);
            for (int i = 0; i < _components.Count; i++)
                if (_components[i] is T && IsLive(_components[i])) { _components.Clear(); return comps; }
        }
        _components.Clear();
        return null;
    }

    private static bool IsLive(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    private readonly Stack<List<Component>> _sendBuffers = new();

    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        // Copy first: a handler may add or remove components, or raise further events.
        var list = _sendBuffers.Count > 0 ? _sendBuffers.Pop() : new List<Component>(8);
        go.GetComponents(list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T h || c.IsDestroyed || !IsLive(c)) continue;
            try { call(h, _data); }
            catch (Exception e) { World.Log.Exception(e, go.name, $"{c.GetType().Name}.On{typeof(T).Name[1..^7]}"); }
        }
        list.Clear();
        _sendBuffers.Push(list);
    }
}
