using System.Numerics;
using Raylib_cs;

namespace Mirovale.Engine.Raylib.Platform;

/// <summary>
/// Mouse, keyboard and (optionally) touches from the window, in the engine's screen pixels
/// (origin bottom-left, y up). Desktop windowing turns a touch screen's touches into mouse events,
/// so touches are read only when <see cref="ReadTouches"/> is set, to avoid seeing each press twice.
/// Buttons are handed on one press or release per step in the order the window received them
/// (<see cref="MouseButtonEvents"/>), so a click whose press and release fell within one frame still
/// reaches the game as a press on one step and a release on the next.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyCode Engine, KeyboardKey Key)[] Keys =
    [
        (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
        (KeyCode.F11, KeyboardKey.F11), (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        (KeyCode.P, KeyboardKey.P), (KeyCode.R, KeyboardKey.R), (KeyCode.M, KeyboardKey.M),
        (KeyCode.Alpha1, KeyboardKey.One), (KeyCode.Alpha2, KeyboardKey.Two), (KeyCode.Alpha3, KeyboardKey.Three),
        (KeyCode.Alpha4, KeyboardKey.Four), (KeyCode.Alpha5, KeyboardKey.Five),
        (KeyCode.Left, KeyboardKey.Left), (KeyCode.Right, KeyboardKey.Right), (KeyCode.Up, KeyboardKey.Up), (KeyCode.Down, KeyboardKey.Down),
        (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
    ];

    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    public bool ReadTouches { get; set; }

    public void Poll(RawInput into)
    {
        int h = GetScreenHeight();
        var m = GetMousePosition();
        into.mousePosition = new Vector2(m.X, h - m.Y);
        for (int b = 0; b < Buttons.Length; b++)
        {
            // Once the queued presses and releases are handed on, the polled state agrees with the last of them.
            into.mouseButtons[b] = MouseButtonEvents.Installed && MouseButtonEvents.TryTake(b, out bool down) ? down : IsMouseButtonDown(Buttons[b]);
        }
        into.scrollDelta = GetMouseWheelMove();
        foreach (var (engine, key) in Keys)
            if (IsKeyDown(key)) into.keys.Add(engine);
        if (ReadTouches)
        {
            int n = GetTouchPointCount();
            for (int i = 0; i < n; i++)
            {
                var p = GetTouchPosition(i);
                into.touches.Add((GetTouchPointId(i), new Vector2(p.X, h - p.Y)));
            }
        }
    }
}
