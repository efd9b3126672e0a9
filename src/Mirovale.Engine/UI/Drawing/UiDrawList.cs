namespace Mirovale.Engine.UI;

/// <summary>
/// What the interface looks like this frame, as plain data the backend draws without knowing what a
/// button or a toggle is. Things to be aware of:
/// - Coordinates are canvas reference pixels: origin at the canvas's top-left, x right, y down,
///   the canvas being 1080 x 1920. <see cref="Letterbox"/> maps them into the window
///   (window = offset + canvas * scale).
/// - Commands are in back-to-front order: draw them in sequence over the 3D scene. World-space
///   labels (tower health, gate labels) come first, then screen canvases by sort order.
/// - Quads: draw <see cref="UiDrawCommand.Rect"/> turned by <see cref="UiDrawCommand.Rotation"/>
///   around <see cref="UiDrawCommand.Pivot"/>, tinted by the colour; textured when a texture is
///   set, cut by slicing or fill. <see cref="UiGeometry"/> turns any quad into triangles
///   (positions, texture coordinates, colour), so the backend need not know fills or slices.
/// - Text: lay the runs out inside the rectangle with the alignment, wrapping when asked; the
///   runs are already split from the rich text and carry their own colour, size and style.
///   <see cref="UiTextLayout"/> does the layout with the backend's measurer, giving pieces to draw.
/// - Clips nest: push sets the scissor to the given rectangle, pop restores the previous one.
/// - The list is rebuilt in place; it owns its arrays and does not allocate once warmed up.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[64];
    private UiTextRun[] _runs = new UiTextRun[32];
    private int _count, _runCount;

    /// <summary>The window mapping this list was built for.</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.Compute(Letterbox.DefaultWindowWidth, Letterbox.DefaultWindowHeight);

    public int Count => _count;
    public ReadOnlySpan<UiDrawCommand> Commands => new(_commands, 0, _count);
    public ReadOnlySpan<UiTextRun> Runs => new(_runs, 0, _runCount);
    public ref readonly UiDrawCommand this[int index] => ref _commands[(uint)index < (uint)_count ? index : throw new IndexOutOfRangeException()];

    /// <summary>The runs of one text command.</summary>
    public ReadOnlySpan<UiTextRun> RunsOf(in UiDrawCommand text) => new(_runs, text.RunStart, text.RunCount);

    public void Clear()
    {
        // Drop references so released textures and old strings can be collected.
        Array.Clear(_commands, 0, _count);
        Array.Clear(_runs, 0, _runCount);
        _count = 0;
        _runCount = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _count * 2);
        _commands[_count++] = command;
    }

    /// <summary>Adds a run and returns its index (for <see cref="UiDrawCommand.RunStart"/>).</summary>
    public int AddRun(in UiTextRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
        _runs[_runCount] = run;
        return _runCount++;
    }

    public void PushClip(Rect rect) => Add(new UiDrawCommand { Kind = UiCommandKind.PushClip, Rect = rect, Color = Color.white });
    public void PopClip() => Add(new UiDrawCommand { Kind = UiCommandKind.PopClip, Color = Color.white });
}
