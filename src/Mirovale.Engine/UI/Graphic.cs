namespace Mirovale.Engine.UI;

/// <summary>
/// Base of everything the interface draws (images, labels). Things to be aware of:
/// - A graphic gets a <see cref="RectTransform"/> when it is added, if its object has none.
/// - <see cref="raycastTarget"/> graphics catch the pointer even when fully transparent; clear it
///   on decorations so presses fall through to what is below.
/// - The drawn colour is <see cref="color"/> times the tint of a button or toggle that uses this
///   graphic, times the alpha of the enclosing canvas groups.
/// </summary>
public abstract class Graphic : MonoBehaviour, IFadeable
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;

    [NotCloned] private RectTransform? _rect;
    /// <summary>The selectable (button, toggle) whose state tints this graphic, if any.</summary>
    [NotCloned] internal Selectable? tintOwner;
    /// <summary>Set by a toggle whose check mark this is: 0 while the toggle is off.</summary>
    [NotCloned] internal float toggleAlpha = 1f;

    public Color color { get => _color; set => _color = value; }

    /// <summary>The colour's alpha alone (fades).</summary>
    public float alpha { get => _color.a; set => _color.a = value; }

    public bool raycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public RectTransform rectTransform => _rect ??= RectTransform.Ensure(gameObject);

    /// <summary>The canvas this graphic is drawn on, if any.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    internal override void EngineCreated()
    {
        _rect = RectTransform.Ensure(gameObject);
        _rect.graphic = this;
        // A button added before its image adopts it now.
        if (tintOwner is null && GetComponent<Selectable>() is { targetGraphic: null } s) s.targetGraphic = this;
    }

    internal override void EngineDestroyed()
    {
        if (_rect is not null && ReferenceEquals(_rect.graphic, this)) _rect.graphic = null;
    }

    /// <summary>Sizes the element to its picture's own size (images); does nothing for graphics without one.</summary>
    public virtual void SetNativeSize() { }

    /// <summary>The colour to draw with this frame, groups and state tints included.</summary>
    internal Color DrawColor(in UiElementFrame frame, bool groupsInteractable)
    {
        var c = _color;
        if (tintOwner is { } s && !s.IsDestroyed && s.isActiveAndEnabled) c *= s.CurrentTint(groupsInteractable);
        c.a *= frame.Alpha * toggleAlpha;
        return c;
    }

    /// <summary>Adds this graphic's draw commands for the frame.</summary>
    internal abstract void Emit(in UiElementFrame frame, bool groupsInteractable, UiDrawList list);
}
