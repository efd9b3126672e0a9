using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>What the interface knows about the pointer when it raises an event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom-left (as <see cref="Input.mousePosition"/>).</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame, screen pixels.</summary>
    public Vector2 delta { get; internal set; }
    /// <summary>The pointer on the canvas: reference pixels, origin top-left, y down.</summary>
    public Vector2 canvasPosition { get; internal set; }
    /// <summary>Where the current press began, screen pixels.</summary>
    public Vector2 pressPosition { get; internal set; }
    public int button { get; internal set; }
    /// <summary>The topmost element under the pointer, if any.</summary>
    public GameObject? pointerEnter { get; internal set; }
    /// <summary>The element whose handler received the press, if any.</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The element that was hit when the press began (before looking for a handler).</summary>
    public GameObject? rawPointerPress { get; internal set; }
    public bool isPressed { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Called every frame while the pointer is over the element or one of its children.</summary>
public interface IPointerOverHandler { void OnPointerOver(PointerEventData eventData); }
