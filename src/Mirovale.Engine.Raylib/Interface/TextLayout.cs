using System.Numerics;
using Mirovale.Engine.UI;
using Raylib_cs;

namespace Mirovale.Engine.Raylib.Interface;

/// <summary>
/// Lays styled runs out in a label's rectangle: words placed left to right, a new line at each
/// '\n' and, when wrapping, before a word that would pass the right edge; lines aligned as the
/// label asks. Pieces are kept in reused arrays, so drawing text allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private struct Piece
    {
        public int Run, Start, Length, Line;
        public float X, Width;
    }

    private readonly FontSet _fonts;
    private Piece[] _pieces = new Piece[64];
    private float[] _lineWidth = new float[16], _lineHeight = new float[16];
    private int _pieceCount, _lineCount;

    public TextLayout(FontSet fonts) => _fonts = fonts;

    public void Draw(in UiDrawCommand text, ReadOnlySpan<UiTextRun> runs, Letterbox box)
    {
        LayOut(text, runs);
        if (_pieceCount == 0) return;
        float spacing = text.LineSpacing > 0 ? text.LineSpacing : 1f;
        float total = 0;
        for (int l = 0; l < _lineCount; l++) total += _lineHeight[l];
        var rect = text.Rect;
        float y = text.Alignment.Vertical() switch
        {
            VerticalAlignment.Top => rect.y,
            VerticalAlignment.Middle => rect.y + (rect.height - total) / 2,
            _ => rect.y + rect.height - total,
        };
        float lineTop = y;
        int line;
        float[] lineTops = ArrayPoolLines(_lineCount);
        for (int l = 0; l < _lineCount; l++) { lineTops[l] = lineTop; lineTop += _lineHeight[l]; }

        for (int p = 0; p < _pieceCount; p++)
        {
            ref readonly var piece = ref _pieces[p];
            line = piece.Line;
            float lx = text.Alignment.Horizontal() switch
            {
                HorizontalAlignment.Left => rect.x,
                HorizontalAlignment.Center => rect.x + (rect.width - _lineWidth[line]) / 2,
                _ => rect.x + rect.width - _lineWidth[line],
            };
            ref readonly var run = ref runs[piece.Run];
            float size = run.Size > 0 ? run.Size : text.FontSize;
            // Each piece's slot sits on the bottom of its line (mixed sizes share a baseline roughly);
            // the glyph box is centred in the slot.
            float slot = size * FontSet.LineHeight * spacing;
            float top = lineTops[line] + _lineHeight[line] - slot + (slot - size) * 0.5f;
            var chars = run.Text.AsSpan(piece.Start, piece.Length);
            var face = _fonts.For(run.Style);
            var origin = new Vector2(lx + piece.X, top);
            if (text.OutlineWidth > 0 && text.OutlineColor.a > 0)
            {
                float o = text.OutlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4;
                    DrawChars(face, chars, origin + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, size, text.OutlineColor, box);
                }
            }
            DrawChars(face, chars, origin, size, run.Color, box);
        }
    }

    private float[] _tops = new float[16];

    private float[] ArrayPoolLines(int n)
    {
        if (_tops.Length < n) _tops = new float[Math.Max(n, _tops.Length * 2)];
        return _tops;
    }

    private static void DrawChars(FontSet.Face face, ReadOnlySpan<char> chars, Vector2 canvasPos, float size, Color color, Letterbox box)
    {
        var (r, g, b, a) = color.ToBytes();
        var tint = new Raylib_cs.Color(r, g, b, a);
        float x = canvasPos.X;
        float windowSize = size * box.Scale;
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (c != ' ')
            {
                var w = box.CanvasToWindow(new Vector2(x, canvasPos.Y));
                Raylib_cs.Raylib.DrawTextCodepoint(face.Font, c, w, windowSize, tint);
            }
            x += face.Advance(c, size);
        }
    }

    private void LayOut(in UiDrawCommand text, ReadOnlySpan<UiTextRun> runs)
    {
        _pieceCount = 0;
        _lineCount = 0;
        float spacing = text.LineSpacing > 0 ? text.LineSpacing : 1f;
        float maxWidth = text.Wrap ? text.Rect.width : float.PositiveInfinity;
        NewLine();
        float x = 0;
        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            var s = run.Text ?? "";
            float size = run.Size > 0 ? run.Size : text.FontSize;
            var face = _fonts.For(run.Style);
            _lineHeight[_lineCount - 1] = MathF.Max(_lineHeight[_lineCount - 1], size * FontSet.LineHeight * spacing);
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    _lineWidth[_lineCount - 1] = x;
                    NewLine();
                    _lineHeight[_lineCount - 1] = size * FontSet.LineHeight * spacing;
                    x = 0;
                    i++;
                    continue;
                }
                // A word and the spaces after it.
                int start = i;
                while (i < s.Length && s[i] != ' ' && s[i] != '\n') i++;
                int wordEnd = i;
                while (i < s.Length && s[i] == ' ') i++;
                float wordW = face.Width(s.AsSpan(start, wordEnd - start), size);
                float fullW = face.Width(s.AsSpan(start, i - start), size);
                if (x > 0 && x + wordW > maxWidth + 0.5f)
                {
                    _lineWidth[_lineCount - 1] = TrimmedWidth(x);
                    NewLine();
                    _lineHeight[_lineCount - 1] = size * FontSet.LineHeight * spacing;
                    x = 0;
                }
                AddPiece(r, start, i - start, x, fullW, wordW);
                x += fullW;
            }
        }
        _lineWidth[_lineCount - 1] = TrimmedWidth(x);
    }

    private float _lastTrailing;

    private float TrimmedWidth(float x) => MathF.Max(0, x - _lastTrailing);

    private void AddPiece(int run, int start, int length, float x, float width, float wordWidth)
    {
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount++] = new Piece { Run = run, Start = start, Length = length, Line = _lineCount - 1, X = x, Width = width };
        _lastTrailing = width - wordWidth;
    }

    private void NewLine()
    {
        if (_lineCount == _lineWidth.Length)
        {
            Array.Resize(ref _lineWidth, _lineCount * 2);
            Array.Resize(ref _lineHeight, _lineCount * 2);
        }
        _lineWidth[_lineCount] = 0;
        _lineHeight[_lineCount] = 0;
        _lineCount++;
        _lastTrailing = 0;
    }
}
