using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>
/// A label that floats over a point of the 3D world (a tower's health, a gate's "X2"): the point is
/// projected by the camera every frame and the text is drawn there at a fixed canvas size, under
/// the screen canvases. It needs no canvas.
/// </summary>
public class WorldText : MonoBehaviour
{
    private string _text = "";
    private float _fontSize = 48f;
    private bool _richText = true;

    [NotCloned] private readonly List<UiTextRun> _runs = new();
    [NotCloned] private readonly List<bool> _ownColor = new();
    [NotCloned] private bool _dirty = true;
    [NotCloned] internal int enableSerial;

    public string text { get => _text; set { value ??= ""; if (value == _text) return; _text = value; _dirty = true; } }
    public float fontSize { get => _fontSize; set { if (!float.IsFinite(value) || value < 0) value = 0; if (value == _fontSize) return; _fontSize = value; _dirty = true; } }
    public bool supportRichText { get => _richText; set { if (value == _richText) return; _richText = value; _dirty = true; } }
    public Color color { get; set; } = Color.white;
    public FontStyle fontStyle { get; set; } = FontStyle.Bold;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Offset from the object's position in world units, before projecting.</summary>
    public Vector3 worldOffset { get; set; }
    /// <summary>Offset on the canvas after projecting, in canvas pixels (positive y is up).</summary>
    public Vector2 canvasOffset { get; set; }
    /// <summary>The box the text is aligned in, canvas pixels, centred on the projected point.</summary>
    public Vector2 size { get; set; } = new(400f, 120f);
    public float outlineWidth { get; set; } = 3f;
    public Color outlineColor { get; set; } = new(0, 0, 0, 0.8f);
    /// <summary>A projection other than the interface's default camera.</summary>
    public IWorldProjector? projector { get; set; }

    /// <summary>The world point the label follows.</summary>
    public Vector3 AnchorPoint => transform.position + worldOffset;

    internal override void LiveChanged(bool isLive)
    {
        var ui = World.GetSystem<UiSystem>();
        if (isLive) ui.AddLabel(this); else ui.RemoveLabel(this);
    }

    protected internal override void OnCloned() => _dirty = true;

    /// <summary>Where the label's box lands on the canvas now (top-left origin), or null when the point is behind the camera.</summary>
    public Rect? CanvasRect(IWorldProjector proj, Letterbox lb)
    {
        if (!proj.WorldToScreenPoint(AnchorPoint, out var s) || s.Z <= 0 || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        var c = lb.ScreenToCanvas(new Vector2(s.X, s.Y)) + new Vector2(canvasOffset.X, -canvasOffset.Y);
        return new Rect(c - size * 0.5f, size);
    }

    internal void Emit(IWorldProjector proj, Letterbox lb, UiDrawList list)
    {
        if (_dirty)
        {
            _runs.Clear(); _ownColor.Clear();
            RichTextParser.Parse(_text, Color.white, _fontSize, fontStyle, _richText, _runs, _ownColor);
            _dirty = false;
        }
        if (_runs.Count == 0 || color.a <= 0f) return;
        if (CanvasRect(proj, lb) is not { } rect) return;
        int first = -1;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            var rc = _ownColor[i] ? r.Color with { a = r.Color.a * color.a } : color;
            int idx = list.AddRun(r with { Color = rc });
            if (first < 0) first = idx;
        }
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Text, Rect = rect, Pivot = rect.position, Color = color,
            RunStart = first, RunCount = _runs.Count, FontSize = _fontSize, Alignment = alignment,
            Wrap = false, LineSpacing = 1f, OutlineWidth = outlineWidth, OutlineColor = outlineColor with { a = outlineColor.a * color.a },
        });
    }
}
