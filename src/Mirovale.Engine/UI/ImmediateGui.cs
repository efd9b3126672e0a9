using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>Something that draws immediate-mode buttons every frame (the cross-promotion banner).</summary>
public interface IImmediateGui
{
    void OnImmediateGui(ImmediateGui gui);
}

/// <summary>
/// Immediate-mode buttons: called every frame, a button is drawn where it is asked for and reports
/// a tap on the frame the pointer is released on it after being pressed on it. Rectangles are window
/// pixels with the origin at the top-left (y down). These buttons draw over every canvas and take
/// the pointer before them.
/// </summary>
public sealed class ImmediateGui
{
    private readonly UiDrawList _list = new();
    private Vector2 _pointer, _pressAt;
    private bool _down, _up, _held, _pressValid;
    private Letterbox _letterbox;

    /// <summary>The pointer in window pixels (top-left origin).</summary>
    public Vector2 pointer => _pointer;

    /// <summary>The pointer is over a button drawn this frame.</summary>
    public bool PointerOverAny { get; private set; }

    internal void Begin(Vector2 screenPointer, bool down, bool up, bool held, Letterbox lb)
    {
        _list.Clear();
        _letterbox = lb;
        _pointer = new Vector2(screenPointer.X, lb.WindowHeight - screenPointer.Y);
        _down = down; _up = up; _held = held;
        if (down) { _pressAt = _pointer; _pressValid = true; }
        PointerOverAny = false;
    }

    internal void Clear() => _list.Clear();

    internal void End()
    {
        if (_up) _pressValid = false;
    }

    /// <summary>A button with a picture for every state; true on the frame it is tapped.</summary>
    public bool Button(Rect windowRect, Texture? background) => ButtonCore(windowRect, background, null);

    /// <summary>A plain labelled button; true on the frame it is tapped.</summary>
    public bool Button(Rect windowRect, string label) => ButtonCore(windowRect, null, label);

    private bool ButtonCore(Rect r, Texture? background, string? label)
    {
        if (r.width <= 0 || r.height <= 0 || !float.IsFinite(r.x) || !float.IsFinite(r.y)) return false;
        bool over = r.Contains(_pointer);
        PointerOverAny |= over;
        bool pressedHere = _pressValid && r.Contains(_pressAt);
        var tl = _letterbox.WindowToCanvas(r.position);
        var size = r.size / _letterbox.Scale;
        var tint = pressedHere && _held && over ? new Color(0.8f, 0.8f, 0.8f) : Color.white;
        _list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Quad,
            Rect = new Rect(tl, size),
            Pivot = tl,
            Color = background is null ? new Color(0.2f, 0.2f, 0.25f, 0.9f) * tint : tint,
            Texture = background,
            Uv = new Rect(0, 0, 1, 1),
        });
        if (label is not null)
        {
            int run = _list.AddRun(new UiTextRun { Text = label, Color = Color.white, Size = size.Y * 0.5f });
            _list.Add(new UiDrawCommand
            {
                Kind = UiCommandKind.Text, Rect = new Rect(tl, size), Pivot = tl, Color = Color.white,
                RunStart = run, RunCount = 1, FontSize = size.Y * 0.5f, Alignment = TextAnchor.MiddleCenter, LineSpacing = 1f,
            });
        }
        return _up && over && pressedHere;
    }

    internal void AppendTo(UiDrawList into)
    {
        var cmds = _list.Commands;
        var runs = _list.Runs;
        for (int i = 0; i < cmds.Length; i++)
        {
            var c = cmds[i];
            if (c.Kind == UiCommandKind.Text)
            {
                int first = -1;
                for (int k = 0; k < c.RunCount; k++)
                {
                    int idx = into.AddRun(runs[c.RunStart + k]);
                    if (first < 0) first = idx;
                }
                c.RunStart = first;
            }
            into.Add(c);
        }
    }
}

public sealed partial class UiSystem
{
    private readonly ImmediateGui _immediate = new();

    /// <summary>Runs the immediate-mode drawers; true when the pointer is over one of their buttons.</summary>
    private bool RunImmediate(Vector2 screenPointer, bool down, bool up, bool held)
    {
        _immediate.Begin(screenPointer, down, up, held, _letterbox);
        for (int i = 0; i < _immediateClients.Count; i++)
        {
            var client = _immediateClients[i];
            if (client is Behaviour b && (b.IsDestroyed || !b.isActiveAndEnabled)) continue;
            try { client.OnImmediateGui(_immediate); }
            catch (Exception e) { World.Log.Exception(e, (client as Component)?.name ?? client.GetType().Name, "OnImmediateGui"); }
        }
        _immediate.End();
        return _immediate.PointerOverAny;
    }
}
