namespace Mirovale.Engine.UI;

/// <summary>
/// A pointer-event component: actions for click, enter, exit, down, up, and one that runs every frame
/// while the pointer is over the element (the boss preview turns under a dragging pointer).
/// It reacts where the element, or a child of it, is a raycast target (an image, a label, or the
/// raw image that shows a model preview).
/// </summary>
public class PointerEventHandler : MonoBehaviour,
    IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerOverHandler
{
    public UiEvent<PointerEventData> onClick = new();
    public UiEvent<PointerEventData> onPointerEnter = new();
    public UiEvent<PointerEventData> onPointerExit = new();
    public UiEvent<PointerEventData> onPointerDown = new();
    public UiEvent<PointerEventData> onPointerUp = new();
    public UiEvent<PointerEventData> onPointerOver = new();

    /// <summary>The pointer is over this element or a child of it.</summary>
    [field: NotCloned] public bool isPointerOver { get; private set; }
    /// <summary>A press that began here is held.</summary>
    [field: NotCloned] public bool isPointerDown { get; private set; }

    public virtual void OnPointerClick(PointerEventData e) => onClick.Invoke(e);
    public virtual void OnPointerEnter(PointerEventData e) { isPointerOver = true; onPointerEnter.Invoke(e); }
    public virtual void OnPointerExit(PointerEventData e) { isPointerOver = false; onPointerExit.Invoke(e); }
    public virtual void OnPointerDown(PointerEventData e) { isPointerDown = true; onPointerDown.Invoke(e); }
    public virtual void OnPointerUp(PointerEventData e) { isPointerDown = false; onPointerUp.Invoke(e); }
    public virtual void OnPointerOver(PointerEventData e) => onPointerOver.Invoke(e);

    protected override void OnDisable()
    {
        isPointerOver = false;
        isPointerDown = false;
    }
}
