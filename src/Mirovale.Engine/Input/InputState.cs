using System.Numerics;

namespace Mirovale.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>Keys the desktop build uses.</summary>
public enum KeyCode
{
    None, Escape, Space, Return, F11, LeftAlt, RightAlt, P, R, M, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5,
    Left, Right, Up, Down, Backspace, Tab,
}

/// <summary>
/// One frame of raw input as a source reports it: pointer in screen pixels (origin bottom-left,
/// y up), buttons held, touches, keys held.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills the frame's raw state. Called once at the start of every frame.</summary>
    void Poll(RawInput into);
}

public sealed class RawInput
{
    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[3];
    public bool mousePresent = true;
    public readonly List<(int Id, Vector2 Position)> touches = new(4);
    public readonly HashSet<KeyCode> keys = new();
    public float scrollDelta;

    public void Clear()
    {
        Array.Clear(mouseButtons);
        touches.Clear();
        keys.Clear();
        scrollDelta = 0;
    }
}

/// <summary>
/// Per-frame input of one world, derived from a source's raw state: button edges, touch phases.
/// A touch also drives mouse button 0 and the mouse position, as phones do with mouse emulation.
/// </summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private readonly bool[] _held = new bool[3], _down = new bool[3], _up = new bool[3];
    private readonly HashSet<KeyCode> _keysHeld = new(), _keysDown = new(), _keysUp = new();
    private readonly HashSet<KeyCode> _prevKeys = new();
    private readonly List<Touch> _touches = new(4);
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly HashSet<int> _seen = new();

    public IInputSource? Source { get; set; }
    public Vector2 mousePosition { get; private set; }
    public bool touchSupported { get; set; } = true;
    public int touchCount => _touches.Count;
    public Touch GetTouch(int i) => _touches[i];
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _held[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _down[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && _up[b];
    public bool GetKey(KeyCode k) => _keysHeld.Contains(k);
    public bool GetKeyDown(KeyCode k) => _keysDown.Contains(k);
    public bool GetKeyUp(KeyCode k) => _keysUp.Contains(k);
    public float scrollDelta => _raw.scrollDelta;

    internal void BeginFrame()
    {
        _raw.Clear();
        Source?.Poll(_raw);

        // Touches: phases from presence across frames.
        _touches.Clear();
        _seen.Clear();
        foreach (var (id, pos) in _raw.touches)
        {
            _seen.Add(id);
            if (_lastTouch.TryGetValue(id, out var last))
                _touches.Add(new Touch { fingerId = id, position = pos, deltaPosition = pos - last, phase = pos == last ? TouchPhase.Stationary : TouchPhase.Moved });
            else
                _touches.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Began });
            _lastTouch[id] = pos;
        }
        List<int>? ended = null;
        foreach (var (id, pos) in _lastTouch)
        {
            if (_seen.Contains(id)) continue;
            _touches.Add(new Touch { fingerId = id, position = pos, phase = TouchPhase.Ended });
            (ended ??= new()).Add(id);
        }
        if (ended is not null) foreach (var id in ended) _lastTouch.Remove(id);

        // Mouse, with the first touch standing in for button 0.
        bool b0 = _raw.mouseButtons[0];
        var pointer = _raw.mousePosition;
        if (_touches.Count > 0)
        {
            var first = _touches[0];
            pointer = first.position;
            b0 = first.phase != TouchPhase.Ended && first.phase != TouchPhase.Canceled;
        }
        mousePosition = pointer;
        for (int i = 0; i < 3; i++)
        {
            bool now = i == 0 ? b0 : _raw.mouseButtons[i];
            _down[i] = now && !_held[i];
            _up[i] = !now && _held[i];
            _held[i] = now;
        }

        _keysDown.Clear(); _keysUp.Clear();
        foreach (var k in _raw.keys) if (!_prevKeys.Contains(k)) _keysDown.Add(k);
        foreach (var k in _prevKeys) if (!_raw.keys.Contains(k)) _keysUp.Add(k);
        _keysHeld.Clear();
        foreach (var k in _raw.keys) _keysHeld.Add(k);
        _prevKeys.Clear();
        foreach (var k in _raw.keys) _prevKeys.Add(k);
    }
}

/// <summary>Game-code access to the current world's input.</summary>
public static class Input
{
    private static InputState I => World.RequireCurrent().Input;

    public static Vector3 mousePosition => new(I.mousePosition, 0f);
    public static int touchCount => I.touchCount;
    public static bool touchSupported => I.touchSupported;
    public static Touch GetTouch(int i) => I.GetTouch(i);
    public static bool GetMouseButton(int b) => I.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => I.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => I.GetMouseButtonUp(b);
    public static bool GetKey(KeyCode k) => I.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => I.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => I.GetKeyUp(k);
}

/// <summary>The window's size in pixels for the current world.</summary>
public static class Screen
{
    public static int width => World.RequireCurrent().ScreenWidth;
    public static int height => World.RequireCurrent().ScreenHeight;
}
