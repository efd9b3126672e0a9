/*
 * Checks that layout groups place their active children by cell size, spacing, padding and
 * alignment, and leave hidden ones out. Both tests take a 600 x 600 content box with a template
 * entry from List, clone the template and compare the drawn rectangles.
 */
using System.Numerics;
using Mirovale.Engine.UI;
using Mirovale.Testing;
using static Mirovale.Engine.Tests.UI.UiFixture;

namespace Mirovale.Engine.Tests.UI;

public class LayoutGroupTests
{
    private static (GameObject Content, Image Template) List(Transform canvas)
    {
        var content = new GameObject("Content");
        Place(content, canvas, 540, 960, 600, 600); // 240..840, 660..1260
        var template = new GameObject("ItemTemplate").AddComponent<Image>();
        template.transform.SetParent(content.transform, false);
        template.rectTransform.sizeDelta = new Vector2(100, 80);
        return (content, template);
    }

    [Fact]
    public void Grid_lines_up_cloned_entries_row_by_row_skipping_hidden_ones()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (content, template) = List(canvas.transform);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(150, 100);
        grid.spacing = new Vector2(10, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        grid.padding = new Padding(5, 0, 15, 0);
        for (int i = 0; i < 7; i++) host.World.Instantiate(template.gameObject, content.transform).name = "Entry" + i;
        // Hidden only after cloning, so the clones stay active. As the first child, a visible
        // template would take the first cell and shift each entry by one.
        template.gameObject.SetActive(false);

        var quads = Quads(Draw(host));
        Assert.Equal(7, quads.Count);
        // Padding moves the first cell from (240, 660) to (245, 675). Cells then repeat every 150
        // + 10 pixels across and 100 + 20 down, so the seventh entry opens the third row.
        Assert.Equal(new Rect(245, 675, 150, 100), LayoutTests.Round(quads[0].Rect));
        Assert.Equal(new Rect(245 + 2 * 160, 675, 150, 100), LayoutTests.Round(quads[2].Rect));
        Assert.Equal(new Rect(245, 675 + 2 * 120, 150, 100), LayoutTests.Round(quads[6].Rect));
    }

    [Fact]
    public void Horizontal_row_is_centred_and_follows_entries_that_appear()
    {
        using var host = new GameHost();
        var canvas = MakeCanvas();
        var (content, template) = List(canvas.transform);
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childAlignment = TextAnchor.MiddleCenter;
        var second = host.World.Instantiate(template.gameObject, content.transform);
        second.SetActive(false);
        // The hidden clone takes no room, so the single entry is centred: 540 - 50 = 490.
        Assert.Equal(new Rect(490, 920, 100, 80), LayoutTests.Round(Quads(Draw(host))[0].Rect));
        second.SetActive(true);
        var quads = Quads(Draw(host));
        // Two entries and the gap are 220 wide, so the row starts at 540 - 110 = 430 and the
        // second entry at 430 + 120 = 550.
        Assert.Equal(new Rect(430, 920, 100, 80), LayoutTests.Round(quads[0].Rect));
        Assert.Equal(new Rect(550, 920, 100, 80), LayoutTests.Round(quads[1].Rect));
    }
}
