using System.Globalization;

namespace Mirovale.Engine.UI;

/// <summary>
/// Splits simple rich text into styled runs. Understood tags: &lt;color=#RRGGBB&gt; (also #RGB,
/// #RRGGBBAA, a few colour names, optionally quoted), &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; (canvas
/// pixels) or &lt;size=N%&gt;, each with its closing tag. Tags nest. Anything that is not a
/// well-formed known tag, including a closing tag without its opening one, stays as literal text.
/// </summary>
public static class RichTextParser
{
    private enum Tag : byte { Color, Bold, Italic, Size }

    private struct Style
    {
        public Color Color;
        public float Size;
        public int Bold, Italic;
        public bool OwnColor;
    }

    /// <summary>Appends the runs of <paramref name="text"/> to <paramref name="into"/>.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, FontStyle baseStyle, bool richText, List<UiTextRun> into) =>
        Parse(text, baseColor, baseSize, baseStyle, richText, into, null);

    /// <summary>As above; <paramref name="ownColor"/> receives, per run, whether a colour tag set its colour.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, FontStyle baseStyle, bool richText, List<UiTextRun> into, List<bool>? ownColor)
    {
        bool b0 = baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool i0 = baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        if (!richText || text.IndexOf('<') < 0)
        {
            if (text.Length > 0)
            {
                into.Add(new UiTextRun { Text = text, Color = baseColor, Size = baseSize, Style = baseStyle });
                ownColor?.Add(false);
            }
            return;
        }
        var stack = new List<(Tag Tag, Style Value)>();
        var baseStyleValue = new Style { Color = baseColor, Size = baseSize, Bold = b0 ? 1 : 0, Italic = i0 ? 1 : 0 };
        var style = baseStyleValue;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                var next = style;
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), ref next, stack, baseStyleValue))
                {
                    // The text gathered so far keeps the style that was in force before this tag.
                    FlushWith(sb, style, into, ownColor);
                    style = next;
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        FlushWith(sb, style, into, ownColor);
    }

    private static void FlushWith(System.Text.StringBuilder sb, Style s, List<UiTextRun> into, List<bool>? ownColor)
    {
        if (sb.Length == 0) return;
        var style = (s.Bold > 0, s.Italic > 0) switch
        {
            (true, true) => FontStyle.BoldAndItalic,
            (true, false) => FontStyle.Bold,
            (false, true) => FontStyle.Italic,
            _ => FontStyle.Normal,
        };
        into.Add(new UiTextRun { Text = sb.ToString(), Color = s.Color, Size = s.Size, Style = style });
        ownColor?.Add(s.OwnColor);
        sb.Clear();
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, ref Style style, List<(Tag Tag, Style Value)> stack, Style baseStyle)
    {
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            Tag? which = NameOf(tag[1..].Trim());
            if (which is null) return false;
            // Close the innermost open tag of that kind; a stray closing tag stays literal.
            for (int k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Tag != which) continue;
                stack.RemoveAt(k);
                style = Compose(baseStyle, stack);
                return true;
            }
            return false;
        }
        int eq = tag.IndexOf('=');
        var name = (eq >= 0 ? tag[..eq] : tag).Trim();
        var value = eq >= 0 ? tag[(eq + 1)..].Trim().Trim('"').Trim('\'') : ReadOnlySpan<char>.Empty;
        Tag? t = NameOf(name);
        if (t is null) return false;
        var entry = default(Style);
        switch (t.Value)
        {
            case Tag.Bold when eq < 0:
            case Tag.Italic when eq < 0:
                break;
            case Tag.Color when eq >= 0:
                if (!Color.TryParseHtml(value.ToString(), out var c)) return false;
                entry.Color = new Color(c.r, c.g, c.b, c.a * baseStyle.Color.a);
                break;
            case Tag.Size when eq >= 0:
                if (!TryParseSize(value, style.Size, out float size)) return false;
                entry.Size = size;
                break;
            default: return false;
        }
        stack.Add((t.Value, entry));
        style = Compose(baseStyle, stack);
        return true;
    }

    /// <summary>The style of the base with every open tag applied in order.</summary>
    private static Style Compose(Style baseStyle, List<(Tag Tag, Style Value)> stack)
    {
        var s = baseStyle;
        foreach (var (tag, v) in stack)
        {
            switch (tag)
            {
                case Tag.Bold: s.Bold++; break;
                case Tag.Italic: s.Italic++; break;
                case Tag.Color: s.Color = v.Color; s.OwnColor = true; break;
                case Tag.Size: s.Size = v.Size; break;
            }
        }
        return s;
    }

    private static Tag? NameOf(ReadOnlySpan<char> name)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase)) return Tag.Color;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) return Tag.Bold;
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) return Tag.Italic;
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) return Tag.Size;
        return null;
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float current, out float size)
    {
        size = current;
        bool percent = v.EndsWith("%");
        if (percent) v = v[..^1];
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0) return false;
        size = percent ? current * n / 100f : n;
        return true;
    }
}
