using System.Numerics;
using Mirovale.Engine.UI;
using Raylib_cs;

namespace Mirovale.Engine.Raylib.Interface;

/// <summary>
/// The bundled TTF font (regular and bold), loaded once at a large base size and scaled down,
/// with glyph advances kept here so text is measured and drawn without per-frame allocation.
/// A missing font file falls back to raylib's small built-in font with one warning.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    public const int BaseSize = 64;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    /// <summary>Line height as a share of the font size (the font's own spacing, rounded).</summary>
    public const float LineHeight = 1.2f;

    private readonly Face _regular, _bold;

    public bool UsesBundledFont { get; }

    public FontSet(Log log, string? folder = null)
    {
        folder ??= Path.Combine(AppContext.BaseDirectory, "Fonts");
        var regular = Path.Combine(folder, RegularFile);
        var bold = Path.Combine(folder, BoldFile);
        Face? r = null, b = null;
        if (File.Exists(regular))
        {
            r = Face.Load(regular);
            b = File.Exists(bold) ? Face.Load(bold) : r;
            UsesBundledFont = r.Font.Texture.Id != 0;
        }
        if (!UsesBundledFont)
        {
            log.Warning($"font {regular} is missing or unreadable; text uses the built-in bitmap font");
            r = b = Face.Default();
        }
        _regular = r!;
        _bold = b!;
    }

    public Face For(FontStyle style) => style is FontStyle.Bold or FontStyle.BoldAndItalic ? _bold : _regular;

    public Vector2 MeasureLine(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
        new(For(style).Width(text, fontSize), fontSize * LineHeight);

    public void Dispose()
    {
        _regular.Unload();
        if (!ReferenceEquals(_bold, _regular)) _bold.Unload();
    }

    /// <summary>One loaded font with a table of advances for the codepoints it holds.</summary>
    internal sealed unsafe class Face
    {
        private const int TableSize = 0x2800; // up to the symbols block (stars, ticks)
        private readonly float[] _advance = new float[TableSize];
        private readonly bool _owned;

        public Font Font { get; }
        public float Size { get; }

        private Face(Font font, bool owned)
        {
            Font = font;
            _owned = owned;
            Size = font.BaseSize > 0 ? font.BaseSize : 10;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if ((uint)cp >= TableSize) continue;
                float adv = font.Glyphs[i].AdvanceX;
                _advance[cp] = adv != 0 ? adv : font.Recs[i].Width + font.Glyphs[i].OffsetX;
            }
        }

        public static Face Load(string path)
        {
            // Latin-1 plus the punctuation and symbols the game's labels use.
            var cps = new List<int>();
            for (int c = 32; c < 256; c++) cps.Add(c);
            cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7, 0x221E]);
            var arr = cps.ToArray();
            var font = LoadFontEx(path, BaseSize, arr, arr.Length);
            SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
            return new Face(font, owned: true);
        }

        public static Face Default() => new(GetFontDefault(), owned: false);

        public float Advance(char c, float fontSize)
        {
            float a = c < TableSize ? _advance[c] : 0f;
            if (a == 0f) a = _advance['?'];
            return a * fontSize / Size;
        }

        public float Width(ReadOnlySpan<char> text, float fontSize)
        {
            float w = 0;
            foreach (var c in text) w += Advance(c, fontSize);
            return w;
        }

        public void Unload()
        {
            if (_owned && Font.Texture.Id != 0) UnloadFont(Font);
        }
    }
}
