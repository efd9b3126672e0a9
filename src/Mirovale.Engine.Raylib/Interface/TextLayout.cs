using System.Numerics;
using Mirovale.Engine.UI;

namespace Mirovale.Engine.Raylib.Interface;

/// <summary>
/// Draws a text command: the interface's own layout (<see cref="UiTextLayout"/>) cuts it into pieces
/// with our font's measurer, so wrapping and alignment match what the engine measured; each piece is
/// drawn glyph by glyph, with an outline first when the label has one. Allocates nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    private readonly FontSet _fonts;
    private readonly List<UiTextPiece> _pieces = new(32);

    public TextLayout(FontSet fonts) => _fonts = fonts;

    public void Draw(in UiDrawCommand text, UiDrawList list, Letterbox box)
    {
        UiTextLayout.Layout(text, list, _fonts, _pieces);
        var runs = list.Runs;
        foreach (var piece in _pieces)
        {
            ref readonly var run = ref runs[piece.Run];
            float size = run.Size > 0 ? run.Size : text.FontSize;
            // Pieces share a baseline at the bottom of their line; the glyph box sits in the
            // middle of the run's own line slot.
            float top = piece.LineHeight - size * (FontSet.LineHeight + 1f) * 0.5f;
            var origin = new Vector2(text.Rect.x + piece.Position.X, text.Rect.y + piece.Position.Y + top);
            var chars = run.Text.AsSpan(piece.Start, piece.Length);
            var face = _fonts.For(run.Style);
            if (text.OutlineWidth > 0 && text.OutlineColor.a > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float ang = k * MathF.PI / 4;
                    DrawChars(face, chars, origin + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * text.OutlineWidth, size, text.OutlineColor, box);
                }
            }
            DrawChars(face, chars, origin, size, run.Color, box);
        }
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
            if (c != ' ') DrawTextCodepoint(face.Font, c, box.CanvasToWindow(new Vector2(x, canvasPos.Y)), windowSize, tint);
            x += face.Advance(c, size);
        }
    }
}
