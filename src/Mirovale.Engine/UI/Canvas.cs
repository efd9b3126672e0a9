namespace Mirovale.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the scene on the 1080 x 1920 canvas, letterboxed into the window.</summary>
    ScreenSpaceOverlay,
    /// <summary>Treated like an overlay: the interface always draws over the scene.</summary>
    ScreenSpaceCamera,
    /// <summary>Placed in the 3D world by its Transform and projected by the camera (labels over towers and gates).</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface tree. Things to be aware of:
/// - A screen canvas's root rectangle is the whole 1080 x 1920 reference canvas; its object sits at
///   (540, 960, 0) in the world so its children's world positions are canvas pixels (y up).
/// - Screen canvases draw in <see cref="sortingOrder"/> (higher on top; equal orders in the order
///   they were enabled), over every world-space canvas. World-space canvases draw farthest first.
/// - A canvas inside another one is part of it unless it sets <see cref="overrideSorting"/>, in which
///   case it is drawn and hit separately with its own sort order.
/// - Disabling the component hides its whole tree.
/// </summary>
public sealed class Canvas : MonoBehaviour
{
    [NotCloned] private RectTransform? _rect;
    [NotCloned] internal int enableSerial;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder { get; set; }
    public bool overrideSorting { get; set; }
    /// <summary>World-space canvases: the projection to use instead of the interface's default one.</summary>
    public IWorldProjector? worldCamera { get; set; }

    public RectTransform rectTransform => _rect ??= RectTransform.Ensure(gameObject);

    /// <summary>Window pixels per canvas pixel, as the current window's letterbox has it.</summary>
    public float scaleFactor => Letterbox.Compute(World.ScreenWidth, World.ScreenHeight).Scale;

    /// <summary>True when no enabled canvas above it draws it.</summary>
    public bool isRootCanvas
    {
        get
        {
            if (overrideSorting) return true;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<RectTransform>()?.canvas;
                if (c is not null && !c.IsDestroyed) return false;
            }
            return true;
        }
    }

    internal override void EngineCreated()
    {
        _rect = RectTransform.Ensure(gameObject);
        _rect.canvas = this;
    }

    internal override void EngineDestroyed()
    {
        if (_rect is not null && ReferenceEquals(_rect.canvas, this)) _rect.canvas = null;
    }

    internal override void LiveChanged(bool isLive)
    {
        var ui = World.GetSystem<UiSystem>();
        if (isLive) ui.AddCanvas(this); else ui.RemoveCanvas(this);
    }
}

/// <summary>
/// Fades and gates a subtree: its alpha multiplies every graphic below, and it can make the subtree
/// ignore the pointer or switch its buttons off without touching each one.
/// </summary>
public sealed class CanvasGroup : Behaviour, IFadeable
{
    private float _alpha = 1f;

    [NotCloned] private RectTransform? _rect;

    /// <summary>0..1.</summary>
    public float alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Start afresh here instead of combining with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }

    internal override void EngineCreated()
    {
        _rect = RectTransform.Ensure(gameObject);
        _rect.group = this;
    }

    internal override void EngineDestroyed()
    {
        if (_rect is not null && ReferenceEquals(_rect.group, this)) _rect.group = null;
    }
}

/// <summary>Clips this element and everything below it to its rectangle (scrolling lists), for drawing and for the pointer.</summary>
public sealed class RectClip : Behaviour
{
    [NotCloned] private RectTransform? _rect;

    internal override void EngineCreated()
    {
        _rect = RectTransform.Ensure(gameObject);
        _rect.clip = this;
    }

    internal override void EngineDestroyed()
    {
        if (_rect is not null && ReferenceEquals(_rect.clip, this)) _rect.clip = null;
    }
}
