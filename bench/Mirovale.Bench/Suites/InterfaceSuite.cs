/*
 * Measures what a menu costs per frame at two sizes. For each size Run creates a host, has Build
 * fill a canvas with panels of four elements, then times whole world steps under a moving pointer
 * and draw list builds on their own, with the allocations of both at the larger size. One more
 * figure, apart from the menu, times drawing a picture in code. The host must exist before Build
 * runs, since Build makes its objects without being handed one.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Testing;

namespace Mirovale.Bench.Suites;

/// <summary>
/// Cost of the interface: a menu of panels, each with a sliced background, an icon with a radial
/// fill, a rich-text label and a button, under a moving pointer. Figures per frame: the pointer
/// pass (layout and hit test at frame start), the draw list build, and allocations of both.
/// </summary>
public sealed class InterfaceSuite : IBenchSuite
{
    public IEnumerable<string> Names =>
    [
        "ui.frame.100.ms", "ui.frame.400.ms", "ui.drawlist.100.ms", "ui.drawlist.400.ms",
        "ui.frame.400.alloc_bytes", "ui.drawlist.400.alloc_bytes", "ui.picture.icon128.ms",
    ];

    public void Run(BenchReport report)
    {
        if (report.Wants("ui.picture.icon128.ms")) report.Add("ui.picture.icon128.ms", BenchReport.MeasureMs(3, 20, Icon), "ms");
        foreach (int panels in new[] { 25, 100 })
        {
            // Four elements a panel (background, icon, label, button), so 25 and 100 panels give
            // the 100 and 400 in the names.
            int elements = panels * 4;
            if (!report.Wants($"ui.frame.{elements}") && !report.Wants($"ui.drawlist.{elements}")) continue;
            using var host = new GameHost();
            Build(panels);
            var ui = host.World.GetSystem<UiSystem>();
            int frame = 0;
            void Step()
            {
                frame++;
                // The remainders keep the pointer within x 40 to 499 and y 40 to 919 while it
                // moves every frame: frame 66 gives 462 % 460 = 2, so x is 42.
                host.Pointer.MoveMouse(new Vector2(40 + frame * 7 % 460, 40 + frame * 13 % 880));
                host.World.Step(1f / 60f);
            }
            report.Add($"ui.frame.{elements}.ms", BenchReport.MeasureMs(60, 600, Step), "ms");
            // No step runs between these builds, so each works on the menu as the last measured
            // frame left it.
            report.Add($"ui.drawlist.{elements}.ms", BenchReport.MeasureMs(60, 600, () => ui.BuildDrawList()), "ms");
            if (elements == 400)
            {
                report.Add($"ui.frame.{elements}.alloc_bytes", BenchReport.MeasureBytes(60, 600, Step), "bytes/frame");
                report.Add($"ui.drawlist.{elements}.alloc_bytes", BenchReport.MeasureBytes(60, 600, () => ui.BuildDrawList()), "bytes/frame");
            }
        }
    }

    /// <summary>A typical icon drawn in code: a rounded tile, a star, a ring and an outline, 128 x 128.</summary>
    private static void Icon()
    {
        new PictureCanvas(128, 128)
            .FillRoundedRect(new Rect(8, 8, 112, 112), 24, new Color(0.2f, 0.4f, 0.9f))
            .FillStar(new Vector2(64, 64), 44, 20, 5, Color.yellow)
            .Ring(new Vector2(64, 64), 56, 4, Color.white)
            .Outline(3, Color.black)
            .ToTexture("icon");
    }

    private static void Build(int panels)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panelSprite = PictureKit.RoundedPanel("panel", 64, 64, 16, Color.white, Color.black, 3);
        var icon = PictureKit.Circle("icon", 64, Color.yellow);
        for (int i = 0; i < panels; i++)
        {
            var panel = new GameObject("Panel" + i);
            var bg = panel.AddComponent<Image>();
            bg.sprite = panelSprite;
            bg.type = ImageType.Sliced;
            var prt = bg.rectTransform;
            prt.SetParent(canvas.transform);
            prt.sizeDelta = new Vector2(200, 150);
            // Five columns 220 apart, with rows going down 90 at a time: panel 7 is in column 2,
            // row 1, at (0, 770). Panels are 150 high, so neighbouring rows overlap by 60.
            prt.anchoredPosition = new Vector2(-440 + (i % 5) * 220, 860 - (i / 5) * 90);

            var img = new GameObject("Icon").AddComponent<Image>();
            img.sprite = icon;
            img.type = ImageType.Filled;
            // Seven amounts from 0.3 to 0.9, so the radial fill is always partial, never empty or
            // full.
            img.fillAmount = 0.3f + (i % 7) * 0.1f;
            // The icon is drawn but left out of the pointer's hit test.
            img.raycastTarget = false;
            img.transform.SetParent(panel.transform, false);
            img.rectTransform.sizeDelta = new Vector2(60, 60);
            img.rectTransform.anchoredPosition = new Vector2(-60, 20);

            var label = new GameObject("levelTxt").AddComponent<Text>();
            label.text = $"Lv: <color=#FFD700>{i}</color>/51";
            label.transform.SetParent(panel.transform, false);
            label.rectTransform.sizeDelta = new Vector2(120, 40);
            label.rectTransform.anchoredPosition = new Vector2(30, 20);

            var btnGo = new GameObject("UpgradeBtn");
            btnGo.AddComponent<Image>();
            var button = btnGo.AddComponent<Button>();
            button.onClick.AddListener(() => { });
            btnGo.transform.SetParent(panel.transform, false);
            btnGo.GetComponent<RectTransform>()!.sizeDelta = new Vector2(160, 40);
            btnGo.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -40);
        }
    }
}
