using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>Game-code access to the current world's interface pointer state.</summary>
public static class UiInput
{
    private static UiSystem S => World.RequireCurrent().GetSystem<UiSystem>();

    /// <summary>The pointer is over an interface element this frame; the battlefield ignores it then.</summary>
    public static bool IsPointerOverUi => S.IsPointerOverUi;

    /// <summary>The current (or just released) press began over the interface.</summary>
    public static bool PressBeganOverUi => S.PressBeganOverUi;

    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public static GameObject? HoveredObject => S.HoveredObject;

    /// <summary>The topmost raycast target at a screen point (bottom-left origin).</summary>
    public static GameObject? Raycast(Vector2 screenPoint) => S.Raycast(screenPoint);

    /// <summary>A screen point (bottom-left origin) on the canvas (reference pixels, top-left origin).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPoint) => S.Letterbox.ScreenToCanvas(screenPoint);
}
