using System.Numerics;

namespace Mirovale.Engine.UI;

/// <summary>One piece of laid-out text: a stretch of one run on one line, at a place inside the text's rectangle.</summary>
public struct UiTextPiece
{
    /// <summary>Index into <see cref="UiDrawList.Runs"/>.</summary>
    public int Run;
    /// <summary>The piece is <c>run.Text.Substring(Start, Length)</c>.</summary>
    public int Start, Length;
    /// <summary>Top-left of the piece from the rectangle's top-left, unrotated canvas pixels (y down).</summary>
    public Vector2 Position;
    public float Width;
    /// <summary>Height of the line the piece sits on; pieces share a baseline at the line's bottom.</summary>
    public float LineHeight;

    /// <summary>The piece's characters; the run's own string when the piece is the whole run (no copy).</summary>
    public readonly string Text(UiDrawList list)
    {
        var s = list.Runs[Run].Text;
        return Start == 0 && Length == s.Length ? s : s.Substring(Start, Length);
    }
}

/// <summary>
/// Lays a text command out into pieces with one measurer, so the backend's drawing and the engine
/// agree on wrapping and alignment: lines break at '\n', and when wrapping is on, before a word
/// that would pass the rectangle's width (a single word wider than the line stays whole). Lines are
/// aligned inside the rectangle horizontally and as a block vertically; text may run outside the
/// rectangle, the caller decides whether to clip.
/// </summary>
public static class UiTextLayout
{
    private struct Line { public int First, Count; public float Width, Height; }

    [ThreadStatic] private static List<Line>? _lines;

    public static void Layout(in UiDrawCommand text, UiDrawList list, ITextMeasurer measurer, List<UiTextPiece> into)
    {
        into.Clear();
        if (text.Kind != UiCommandKind.Text || text.RunCount <= 0) return;
        var lines = _lines ??= new List<Line>(8);
        lines.Clear();
        var runs = list.RunsOf(text);
        float maxWidth = text.Wrap ? text.Rect.width : float.PositiveInfinity;
        float spacing = text.LineSpacing > 0 ? text.LineSpacing : 1f;
        var line = new Line { First = 0 };
        float x = 0;

        for (int r = 0; r < runs.Length; r++)
        {
            var run = runs[r];
            var s = run.Text.AsSpan();
            int i = 0;
            float lineH = measurer.MeasureLine("", run.Size, run.Style).Y;
            while (i < s.Length)
            {
                if (s[i] == '\n')
                {
                    line.Height = MathF.Max(line.Height, lineH);
                    EndLine(ref line, x, into, lines);
                    x = 0;
                    i++;
                    continue;
                }
                // Take the next word with the spaces before it.
                int end = i;
                while (end < s.Length && s[end] == ' ') end++;
                while (end < s.Length && s[end] != ' ' && s[end] != '\n') end++;
                var word = s[i..end];
                float w = measurer.MeasureLine(word, run.Size, run.Style).X;
                if (x > 0 && x + w > maxWidth + 0.01f)
                {
                    EndLine(ref line, x, into, lines);
                    x = 0;
                    int skip = 0;
                    while (skip < word.Length && word[skip] == ' ') skip++; // a wrapped line does not start with spaces
                    i += skip;
                    word = word[skip..];
                    w = measurer.MeasureLine(word, run.Size, run.Style).X;
                    if (word.Length == 0) continue;
                }
                // Extend the previous piece when it belongs to the same run and line.
                if (into.Count > line.First && into[^1].Run == text.RunStart + r && into.Count - line.First > 0)
                {
                    var last = into[^1];
                    if (last.Start + last.Length == i)
                    {
                        last.Length += end - i;
                        last.Width = measurer.MeasureLine(run.Text.AsSpan(last.Start, last.Length), run.Size, run.Style).X;
                        into[^1] = last;
                        x = last.Position.X + last.Width;
                        line.Height = MathF.Max(line.Height, lineH);
                        i = end;
                        continue;
                    }
                }
                into.Add(new UiTextPiece { Run = text.RunStart + r, Start = i, Length = end - i, Position = new Vector2(x, 0), Width = w });
                x += w;
                line.Height = MathF.Max(line.Height, lineH);
                i = end;
            }
        }
        EndLine(ref line, x, into, lines);

        // Place the lines: heights with spacing, block aligned vertically, each line horizontally.
        float total = 0;
        foreach (var l in lines) total += l.Height * spacing;
        float fy = (int)text.Alignment.Vertical() * 0.5f, fx = (int)text.Alignment.Horizontal() * 0.5f;
        float y = (text.Rect.height - total) * fy;
        foreach (var l in lines)
        {
            float lx = (text.Rect.width - l.Width) * fx;
            for (int k = l.First; k < l.First + l.Count; k++)
            {
                var p = into[k];
                p.Position = new Vector2(lx + p.Position.X, y);
                p.LineHeight = l.Height;
                into[k] = p;
            }
            y += l.Height * spacing;
        }
        lines.Clear();
    }

    private static void EndLine(ref Line line, float width, List<UiTextPiece> pieces, List<Line> lines)
    {
        line.Count = pieces.Count - line.First;
        line.Width = width;
        lines.Add(line);
        line = new Line { First = pieces.Count };
    }
}
