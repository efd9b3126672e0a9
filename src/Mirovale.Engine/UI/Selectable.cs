namespace Mirovale.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tints of a button's graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the pointer-operated controls (buttons, toggles): interactable, a target graphic tinted
/// by state, and the pointer state. A control is interactable when its own flag is set and no
/// enclosing canvas group switches interaction off.
/// </summary>
public abstract class Selectable : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;

    [NotCloned] private bool _pointerInside, _pointerDown;

    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Transition transition = Transition.ColorTint;

    public bool interactable { get => _interactable; set => _interactable = value; }

    /// <summary>The graphic tinted by the state; the object's own graphic unless set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.tintOwner, this)) _targetGraphic.tintOwner = null;
            _targetGraphic = value;
            if (value is not null) value.tintOwner = this;
        }
    }

    public Image? image { get => _targetGraphic as Image; set => targetGraphic = value; }

    public bool isPointerInside => _pointerInside;
    public bool isPointerDown => _pointerDown;

    internal override void EngineCreated()
    {
        RectTransform.Ensure(gameObject);
        // A copy's target was remapped by the clone; point its tint back at this control.
        if (_targetGraphic is null || _targetGraphic.IsDestroyed) _targetGraphic = GetComponent<Graphic>();
        if (_targetGraphic is not null) _targetGraphic.tintOwner = this;
    }

    /// <summary>Interactable here and not switched off by an enclosing canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal Color CurrentTint(bool groupsInteractable)
    {
        if (transition != Transition.ColorTint) return Color.white;
        var state = !_interactable || !groupsInteractable ? SelectionState.Disabled
            : _pointerDown && _pointerInside ? SelectionState.Pressed
            : _pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        var c = state switch
        {
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        return c * colors.colorMultiplier;
    }

    public virtual void OnPointerEnter(PointerEventData e) => _pointerInside = true;
    public virtual void OnPointerExit(PointerEventData e) => _pointerInside = false;
    public virtual void OnPointerDown(PointerEventData e) { if (e.button == 0) _pointerDown = true; }
    public virtual void OnPointerUp(PointerEventData e) { if (e.button == 0) _pointerDown = false; }

    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
    }
}

/// <summary>A button: runs <see cref="onClick"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class ButtonClickedEvent : UiEvent { }

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Clicks the button from code, with the same checks as a pointer click.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides <see cref="graphic"/> and runs <see cref="onValueChanged"/>.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class ToggleEvent : UiEvent<bool> { }

    private bool _isOn = true;
    private Graphic? _graphic;

    public ToggleEvent onValueChanged = new();

    /// <summary>The check mark: drawn while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { if (_graphic is not null) _graphic.toggleAlpha = 1f; _graphic = value; ShowState(); }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (_graphic is not null && !_graphic.IsDestroyed) _graphic.toggleAlpha = _isOn ? 1f : 0f;
    }

    internal override void EngineCreated()
    {
        base.EngineCreated();
        ShowState();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
