using System.Numerics;

namespace Mirovale.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text label: a string drawn in the rectangle with a size, colour and alignment. With
/// <see cref="supportRichText"/> (on by default) simple tags style parts of it: &lt;color=#hex&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;. Sizes are canvas pixels and grow with the element's scale.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 40f;
    private FontStyle _fontStyle = FontStyle.Normal;
    private bool _supportRichText = true;

    [NotCloned] private readonly List<UiTextRun> _runs = new();
    [NotCloned] private readonly List<bool> _ownColor = new();
    [NotCloned] private bool _runsDirty = true;

    /// <summary>The label's text; null is stored as empty.</summary>
    public string text
    {
        get => _text;
        set { value ??= ""; if (value == _text) return; _text = value; _runsDirty = true; }
    }

    public float fontSize
    {
        get => _fontSize;
        set { if (!float.IsFinite(value) || value < 0) value = 0; if (value == _fontSize) return; _fontSize = value; _runsDirty = true; }
    }

    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; _runsDirty = true; } }
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; _runsDirty = true; } }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1f;

    public Text() => raycastTarget = true;

    /// <summary>The text's runs after rich-text parsing, at the label's own size and colour.</summary>
    public IReadOnlyList<UiTextRun> Runs { get { EnsureRuns(); return _runs; } }

    /// <summary>The text without its tags.</summary>
    public string plainText
    {
        get
        {
            EnsureRuns();
            if (_runs.Count == 1) return _runs[0].Text;
            var sb = new System.Text.StringBuilder();
            foreach (var r in _runs) sb.Append(r.Text);
            return sb.ToString();
        }
    }

    /// <summary>Width of the longest line in canvas pixels, as the current text measurer sees it.</summary>
    public float preferredWidth => Measure().X;

    /// <summary>Height of all lines in canvas pixels.</summary>
    public float preferredHeight => Measure().Y;

    private Vector2 Measure()
    {
        EnsureRuns();
        var m = World.GetSystem<UiSystem>().TextMeasurer;
        float lineW = 0, maxW = 0, lineH = 0, total = 0;
        foreach (var run in _runs)
        {
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) { maxW = MathF.Max(maxW, lineW); total += (lineH > 0 ? lineH : _fontSize * 1.2f) * lineSpacing; lineW = 0; lineH = 0; }
                var size = m.MeasureLine(parts[p], run.Size, run.Style);
                lineW += size.X;
                lineH = MathF.Max(lineH, size.Y);
            }
        }
        maxW = MathF.Max(maxW, lineW);
        total += (lineH > 0 ? lineH : _fontSize * 1.2f) * lineSpacing;
        return new Vector2(maxW, _runs.Count == 0 ? 0 : total);
    }

    private void EnsureRuns()
    {
        if (!_runsDirty) return;
        _runs.Clear();
        _ownColor.Clear();
        RichTextParser.Parse(_text, Color.white, _fontSize, _fontStyle, _supportRichText, _runs, _ownColor);
        _runsDirty = false;
    }

    protected internal override void OnCloned() => _runsDirty = true;

    internal override void Emit(in UiElementFrame frame, bool groupsInteractable, UiDrawList list)
    {
        EnsureRuns();
        if (_runs.Count == 0) return;
        var c = DrawColor(frame, groupsInteractable);
        if (c.a <= 0f) return;
        frame.ToQuad(frame.LocalRect, out var rect, out var pivot, out var rotation, out _);
        float scale = frame.Scale.Y;
        int first = -1;
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            var rc = _ownColor[i] ? new Color(r.Color.r, r.Color.g, r.Color.b, r.Color.a * c.a) : c;
            int idx = list.AddRun(new UiTextRun { Text = r.Text, Color = rc, Size = r.Size * scale, Style = r.Style });
            if (first < 0) first = idx;
        }
        var outline = GetComponent<Outline>();
        bool hasOutline = outline is not null && outline.enabled;
        list.Add(new UiDrawCommand
        {
            Kind = UiCommandKind.Text,
            Rect = rect,
            Pivot = pivot,
            Rotation = rotation,
            Color = c,
            RunStart = first,
            RunCount = _runs.Count,
            FontSize = _fontSize * scale,
            Alignment = alignment,
            Wrap = horizontalOverflow == HorizontalWrapMode.Wrap,
            LineSpacing = lineSpacing,
            OutlineWidth = hasOutline ? MathF.Max(MathF.Abs(outline!.effectDistance.X), MathF.Abs(outline.effectDistance.Y)) * scale : 0f,
            OutlineColor = hasOutline ? outline!.effectColor with { a = outline.effectColor.a * c.a } : Color.clear,
        });
    }
}

/// <summary>A label whose text is always read as rich text (the coin counter's label).</summary>
public class RichTextLabel : Text
{
    public RichTextLabel() => supportRichText = true;
}

/// <summary>An outline around the label on the same object.</summary>
public class Outline : MonoBehaviour
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>Thickness in canvas pixels (the larger of the two components is used).</summary>
    public Vector2 effectDistance = new(1f, -1f);
}
