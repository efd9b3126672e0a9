using System.Numerics;

namespace Mirovale.Engine;

/// <summary>
/// An input source driven by code: tests, benchmarks and the autoplay bot press, move and release
/// the pointer or touches, and the world reads them through the same path as real devices.
/// Coordinates are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _mouse;
    private readonly bool[] _buttons = new bool[3];
    private readonly List<(int Id, Vector2 Position)> _touches = new(4);
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _tapKeys = new();

    public Vector2 MousePosition => _mouse;

    public void MoveMouse(Vector2 p) => _mouse = p;
    public void PressMouse(Vector2 p, int button = 0) { _mouse = p; _buttons[button] = true; }
    public void ReleaseMouse(int button = 0) => _buttons[button] = false;
    public void ReleaseMouse(Vector2 p, int button = 0) { _mouse = p; _buttons[button] = false; }

    public void TouchDown(int id, Vector2 p)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0) _touches[i] = (id, p); else _touches.Add((id, p));
    }

    public void TouchMove(int id, Vector2 p)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0) _touches[i] = (id, p);
    }

    public void TouchUp(int id) => _touches.RemoveAll(t => t.Id == id);

    public void KeyDown(KeyCode k) => _keys.Add(k);
    public void KeyUp(KeyCode k) => _keys.Remove(k);
    /// <summary>Holds the key for exactly one frame.</summary>
    public void TapKey(KeyCode k) => _tapKeys.Add(k);

    public void Poll(RawInput into)
    {
        into.mousePosition = _mouse;
        for (int i = 0; i < 3; i++) into.mouseButtons[i] = _buttons[i];
        for (int i = 0; i < _touches.Count; i++) into.touches.Add(_touches[i]);
        foreach (var k in _keys) into.keys.Add(k);
        foreach (var k in _tapKeys) into.keys.Add(k);
        _tapKeys.Clear();
    }
}
