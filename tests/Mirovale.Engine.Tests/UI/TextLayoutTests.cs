/*
 * Checks how rich text becomes positioned pieces inside a box. Lay parses the string into runs,
 * stores them in a draw list, adds one text command that refers to them by start index and count,
 * and returns each laid-out piece with its position. Mono replaces real font metrics with fixed
 * widths, so every expected position can be worked out by hand.
 */
using System.Numerics;
using Mirovale.Engine.UI;

namespace Mirovale.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide at size 20 (scaling with size), lines 20 px high at size 20.</summary>
    private sealed class Mono : ITextMeasurer
    {
        public Vector2 MeasureLine(ReadOnlySpan<char> text, float size, FontStyle style) => new(text.Length * size / 2f, size);
    }

    private static List<(string Text, Vector2 At)> Lay(string rich, float w, float h, TextAnchor align, bool wrap)
    {
        var list = new UiDrawList();
        var runs = new List<UiTextRun>();
        RichTextParser.Parse(rich, Color.white, 20, FontStyle.Normal, true, runs);
        // The command finds its runs as one block from RunStart, so only the first index is kept;
        // it stays -1 when parsing yields no run.
        int first = -1;
        foreach (var r in runs) { int i = list.AddRun(r); if (first < 0) first = i; }
        list.Add(new UiDrawCommand { Kind = UiCommandKind.Text, Rect = new Rect(0, 0, w, h), RunStart = first, RunCount = runs.Count, FontSize = 20, Alignment = align, Wrap = wrap, LineSpacing = 1 });
        var pieces = new List<UiTextPiece>();
        UiTextLayout.Layout(list[0], list, new Mono(), pieces);
        return pieces.Select(p => (p.Text(list), p.Position)).ToList();
    }

    [Fact]
    public void Centred_label_sits_in_the_middle_of_its_box()
    {
        // Six characters are 60 px wide and one line is 20 px high: x = (200 - 60) / 2 = 70, y =
        // (100 - 20) / 2 = 40.
        var p = Assert.Single(Lay("Lv. 12", 200, 100, TextAnchor.MiddleCenter, wrap: true));
        Assert.Equal(("Lv. 12", new Vector2(70, 40)), p);
    }

    [Fact]
    public void Wrapping_breaks_before_the_word_that_does_not_fit_and_drops_its_leading_space()
    {
        // "Clear Level 5" is 13 characters, exactly 130 px, so a line that just fills the box
        // still fits.
        var pieces = Lay("Clear Level 5 Basic Mode!", 130, 100, TextAnchor.UpperLeft, wrap: true);
        Assert.Equal([("Clear Level 5", new Vector2(0, 0)), ("Basic Mode!", new Vector2(0, 20))], pieces);
        // Two lines take 40 px, so the block starts at y = 60; the 110 px second line starts at x
        // = 130 - 110 = 20.
        var right = Lay("Clear Level 5 Basic Mode!", 130, 100, TextAnchor.LowerRight, wrap: true);
        Assert.Equal([("Clear Level 5", new Vector2(0, 60)), ("Basic Mode!", new Vector2(20, 80))], right);
    }

    [Fact]
    public void Runs_continue_on_a_line_and_line_breaks_start_new_ones()
    {
        var pieces = Lay("Gold <color=#FFD700>500</color>\nnext", 400, 100, TextAnchor.UpperLeft, wrap: false);
        Assert.Equal([("Gold ", new Vector2(0, 0)), ("500", new Vector2(50, 0)), ("next", new Vector2(0, 20))], pieces);
    }

    [Fact]
    public void Without_wrapping_a_long_line_runs_on_and_a_single_long_word_stays_whole()
    {
        Assert.Single(Lay("a very long line of text", 50, 20, TextAnchor.UpperLeft, wrap: false));
        // A word wider than the box overflows evenly on both sides when centred: (50 - 200) / 2 =
        // -75.
        var pieces = Lay("Supercalifragilistic", 50, 20, TextAnchor.UpperCenter, wrap: true);
        Assert.Equal(("Supercalifragilistic", new Vector2(-75, 0)), Assert.Single(pieces));
    }
}
