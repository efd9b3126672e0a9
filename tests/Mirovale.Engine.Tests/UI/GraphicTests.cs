/*
 * Checks what images, raw images and labels put into the draw list, and how rich text is split
 * into runs. Most tests set up one graphic at the canvas centre, call Draw and inspect the
 * resulting quad or text command. The fill tests go one step further and pass the quad to
 * UiGeometry.Append, measuring the triangles it produces. The rich text tests call RichTextParser
 * directly and need no host. Expected rectangles are in canvas pixels with a top-left origin.
 */
using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;
using static Mirovale.Engine.Tests.UI.UiFixture;

namespace Mirovale.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Builds a 400 x 100 filled image at the canvas centre, spanning x 340..740. The host is
    /// handed back undisposed because the caller still has to draw with it, so each caller must
    /// wrap it in a using block.
    /// </summary>
    private static (GameHost Host, Image Image) FilledBar(FillMethod method, float amount, int origin = 0)
    {
        var host = new GameHost();
        var canvas = MakeCanvas();
        var go = new GameObject("ValueImg");
        var img = go.AddComponent<Image>();
        img.sprite = Sprite.Create(Texture.Create("bar", 64, 16));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        Place(go, canvas.transform, 540, 960, 400, 100);
        return (host, img);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.4f, (int)OriginHorizontal.Left, 0.4f)]
    [InlineData(FillMethod.Vertical, 0.75f, (int)OriginVertical.Bottom, 0.75f)]
    [InlineData(FillMethod.Radial360, 0.5f, (int)Origin360.Top, 0.5f)]
    [InlineData(FillMethod.Horizontal, 1.7f, (int)OriginHorizontal.Right, 1f)]   // clamped
    [InlineData(FillMethod.Horizontal, float.NaN, 0, 0f)]                           // not a number: empty
    public void Fill_amount_reaches_the_draw_list_and_its_triangles(FillMethod method, float amount, int origin, float shown)
    {
        var (host, img) = FilledBar(method, amount, origin);
        using (host)
        {
            // The property itself returns the corrected amount: 1.7 reads back as 1 and NaN as 0.
            Assert.Equal(shown, img.fillAmount);
            var quads = Quads(Draw(host));
            // An empty fill emits no quad at all, so there is no geometry left to measure.
            if (shown == 0f) { Assert.Empty(quads); return; }
            var q = Assert.Single(quads);
            Assert.Equal((ImageType.Filled, method, shown, origin), (q.ImageType, q.FillMethod, q.FillAmount, q.FillOrigin));
            var mesh = new UiMeshBuffer();
            UiGeometry.Append(q, mesh);
            // The triangles must cover the same share of the 40000 square pixels as the fill
            // amount, whatever the method: 0.4 gives 16000, and a half radial fill gives 20000.
            // Precision 0 compares whole pixels, which absorbs float error in the mesh.
            Assert.Equal(400f * 100f * shown, mesh.Area(), 0);
        }
    }

    [Fact]
    public void Progress_bar_fill_follows_the_value_frame_by_frame()
    {
        var (host, img) = FilledBar(FillMethod.Horizontal, 0f);
        using (host)
        {
            Assert.Empty(Quads(Draw(host)));
            img.fillAmount = 60 / 100f;
            var mesh = new UiMeshBuffer();
            UiGeometry.Append(Quads(Draw(host))[0], mesh);
            float maxX = 0;
            foreach (var v in mesh.Vertices) maxX = MathF.Max(maxX, v.Position.X);
            // The bar starts at x 340, and 60 percent of its 400 width is 240, so the rightmost
            // vertex is at 580.
            Assert.Equal(340 + 240, maxX, 2);
        }
    }

    [Fact]
    public void Sliced_image_carries_its_sprite_borders_in_canvas_pixels()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var tex = Texture.Create("panel", 64, 64);
        var img = new GameObject("Panel").AddComponent<Image>();
        img.sprite = Sprite.Create(tex, new Vector4(16, 16, 16, 16));
        img.type = ImageType.Sliced;
        Place(img.gameObject, canvas.transform, 540, 960, 600, 300);
        img.transform.localScale = new Vector3(2, 2, 1);
        var q = Quads(Draw(host))[0];
        // A border of 16 under a scale of 2 covers 32 canvas pixels.
        Assert.Equal(new Vector4(32, 32, 32, 32), q.SliceBorder);
        // Texture borders ignore the scale: 16 of 64 texels is 0.25 on each side.
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.25f, 0.25f), q.UvBorder);
        Assert.Same(tex, q.Texture);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var img = new GameObject("Icon").AddComponent<Image>();
        img.sprite = Sprite.Create(Texture.Create("coin", 100, 50));
        Place(img.gameObject, canvas.transform, 540, 960, 400, 400);
        img.preserveAspect = true;
        // The 2:1 sprite is fitted into the 400 x 400 box at full width, so its height is 200. It
        // stays centred, which puts its top at 960 - 100 = 860.
        Assert.Equal(new Rect(340, 860, 400, 200), LayoutTests.Round(Quads(Draw(host))[0].Rect));
        img.SetNativeSize();
        // Unlike the aspect fit, this changes the element's own rect to the sprite's size.
        Assert.Equal(new Vector2(100, 50), img.rectTransform.rect.size);
    }

    [Fact]
    public void Raw_image_shows_a_render_target_and_mirrors_by_its_texture_coordinates()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var target = new RenderTexture("bossPreview", 512, 512);
        var raw = new GameObject("BossView").AddComponent<RawImage>();
        raw.texture = target;
        Place(raw.gameObject, canvas.transform, 540, 960, 500, 500);
        var q = Quads(Draw(host))[0];
        Assert.Same(target, q.Texture);
        Assert.True(q.Texture!.IsRenderTarget);
        Assert.Equal(new Rect(0, 0, 1, 1), q.Uv);

        raw.transform.localScale = new Vector3(-1, 1, 1);
        q = Quads(Draw(host))[0];
        // A negative scale must not give a negative width: the rect stays as it was, and the
        // mirroring moves into the texture coordinates, which start at 1 and run back to 0.
        Assert.Equal(new Rect(290, 710, 500, 500), LayoutTests.Round(q.Rect));
        Assert.Equal(new Rect(1, 0, -1, 1), q.Uv);
    }

    /// <summary>
    /// Each row holds the source, the expected run texts and the expected colour of each run, where
    /// white is the base colour passed to the parser. Tags that can't be applied, such as a stray
    /// closing tag or an unknown colour, stay in the text as written. A size change starts a new
    /// run even when the colour stays the same.
    /// </summary>
    public static TheoryData<string, string[], string[]> RichTexts => new()
    {
        { "plain", ["plain"], ["white"] },
        { "Gold <color=#FFD700>500</color>!", ["Gold ", "500", "!"], ["white", "#FFD700", "white"] },
        { "<b>Lv.</b> 12", ["Lv.", " 12"], ["white", "white"] },
        { "<color=red>a<color=#00FF00>b</color>c</color>", ["a", "b", "c"], ["red", "#00FF00", "red"] },
        { "x <size=80>big</size> y", ["x ", "big", " y"], ["white", "white", "white"] },
        { "5 < 6 and </b> stay", ["5 < 6 and </b> stay"], ["white"] },
        { "<color=nonsense>text</color>", ["<color=nonsense>text</color>"], ["white"] },
        { "<color=\"#0000FF\">q</color>", ["q"], ["#0000FF"] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void Rich_text_splits_into_coloured_runs(string source, string[] texts, string[] colors)
    {
        var runs = new List<UiTextRun>();
        RichTextParser.Parse(source, Color.white, 40, FontStyle.Normal, richText: true, runs);
        // Comparing the texts first also fixes the number of runs, so the colour loop below cannot
        // index past the end.
        Assert.Equal(texts, runs.Select(r => r.Text).ToArray());
        for (int i = 0; i < colors.Length; i++)
        {
            Assert.True(Color.TryParseHtml(colors[i], out var want));
            Assert.Equal(want, runs[i].Color);
        }
    }

    [Fact]
    public void Rich_text_styles_and_sizes_nest_and_close()
    {
        var runs = new List<UiTextRun>();
        // The tags overlap on purpose: closing bold while italic is still open must end only bold,
        // so C stays italic. The 50% size is relative to the base of 40 and gives 20.
        RichTextParser.Parse("<b>A<i>B</b>C</i><size=50%>D</size>", Color.white, 40, FontStyle.Normal, true, runs);
        Assert.Equal(["A", "B", "C", "D"], runs.Select(r => r.Text).ToArray());
        Assert.Equal([FontStyle.Bold, FontStyle.BoldAndItalic, FontStyle.Italic, FontStyle.Normal], runs.Select(r => r.Style).ToArray());
        Assert.Equal([40f, 40f, 40f, 20f], runs.Select(r => r.Size).ToArray());

        // The list is reused, so it is emptied to let the single-run check see only the second
        // parse.
        runs.Clear();
        RichTextParser.Parse("<b>raw</b>", Color.white, 40, FontStyle.Normal, richText: false, runs);
        Assert.Equal("<b>raw</b>", Assert.Single(runs).Text);
    }

    [Fact]
    public void Label_draws_its_runs_with_the_label_colour_scale_and_outline()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var label = new GameObject("coinTxt").AddComponent<Text>();
        label.text = "<color=#FFD700>1200</color> gold";
        label.fontSize = 50;
        label.color = new Color(1, 1, 1, 0.5f);
        label.alignment = TextAnchor.MiddleCenter;
        label.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2, -2);
        Place(label.gameObject, canvas.transform, 540, 960, 400, 100);
        // Scaling the transform must enlarge everything the label draws: font size 50 becomes 75
        // and the outline distance of 2 becomes 3.
        label.transform.localScale = new Vector3(1.5f, 1.5f, 1);

        var list = Draw(host);
        var cmd = list.Commands.ToArray().Single(c => c.Kind == UiCommandKind.Text);
        // Runs are stored in the draw list rather than in the command, so they are looked up
        // through the list that produced it.
        var runs = list.RunsOf(cmd).ToArray();
        Assert.Equal(["1200", " gold"], runs.Select(r => r.Text).ToArray());
        // The tag sets an opaque colour, yet the label's alpha of 0.5 still applies to it, so
        // fading a label fades its coloured parts too.
        Assert.Equal(0.5f, runs[0].Color.a, 4);
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[1].Color);
        Assert.Equal(75f, cmd.FontSize, 3);
        Assert.Equal(75f, runs[0].Size, 3);
        Assert.Equal(3f, cmd.OutlineWidth, 3);
        Assert.Equal(TextAnchor.MiddleCenter, cmd.Alignment);
        Assert.Equal("1200 gold", label.plainText);
    }
}
