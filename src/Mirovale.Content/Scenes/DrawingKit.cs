using System.Numerics;
using Mirovale.Content.Skills;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// What drawing needs in a battle scene: the drawing surface's layer on the battlefield ground, the
/// stroke template (an ink ribbon lying on the ground), the unit and skill templates the strokes
/// clone, the ink bar with its label, bottle, hint and refill button, and the preview card beside
/// the pointer.
/// </summary>
internal static class DrawingKit
{
    /// <summary>The physics layer the pointer ray looks for.</summary>
    public const int DrawSurfaceLayer = 8;
    public const string DrawSurfaceName = "DrawSurface";
    public const string InkBarName = "InkBar";
    /// <summary>The ribbon floats this high over the ground so it is never hidden in it.</summary>
    public const float RibbonLift = 0.06f;

    public static readonly Color InkColor = new(0.12f, 0.2f, 0.62f, 0.95f), InkTip = new(0.35f, 0.55f, 1f, 0.95f);
    private static readonly Color BarBack = new(0.1f, 0.12f, 0.25f, 0.75f), BarInk = new(0.3f, 0.5f, 1f);

    public sealed record Parts(InkController Ink, DrawManager Draw);

    /// <summary>Marks the battlefield's ground as the drawing surface.</summary>
    public static void MarkSurface(Transform battlefield)
    {
        LayerMask.SetLayerName(DrawSurfaceLayer, DrawSurfaceName);
        var ground = battlefield.Find("Ground");
        if (ground is not null) ground.gameObject.layer = DrawSurfaceLayer;
        else Debug.LogError("the battlefield has no Ground to draw on");
    }

    /// <summary>Adds the ink budget and the draw input to the controller object (before its battle controller) and builds their pieces.</summary>
    public static Parts Add(GameObject controller, Canvas canvas)
    {
        var templates = SceneKit.Node("Templates", controller.transform, active: false).transform;
        var line = LineTemplate(templates);
        var spawn = SpawnTemplates(templates);

        var bar = InkBar(canvas.transform);
        var ink = controller.AddComponent<InkController>(i =>
        {
            i.text = bar.Label;
            i.suggestText = bar.Hint;
            i.inkImageLoad = bar.Fill;
            i.inkBottleImage = bar.Bottle;
        });
        bar.Refill.onClick.AddListener(ink.WatchAdsInk);
        var draw = controller.AddComponent<DrawManager>(d =>
        {
            d.linePrefab = line;
            d.soldierSpawn = spawn;
            d.layerMaskMouseClick = 1 << DrawSurfaceLayer;
            d.InkController = ink;
        });
        Preview(canvas.transform, controller, draw);
        return new Parts(ink, draw);
    }

    private static Line LineTemplate(Transform templates)
    {
        var go = SceneKit.Node("Line", templates);
        var ribbon = SceneKit.Node("Ribbon", go.transform, new Vector3(0, RibbonLift, 0));
        var rend = ribbon.AddComponent<LineRenderer>(r =>
        {
            r.alignment = LineAlignment.TransformUp;
            r.useWorldSpace = false;
            r.startWidth = 0.42f;
            r.endWidth = 0.55f;
            r.startColor = InkColor;
            r.endColor = InkTip;
            r.smoothSteps = 4;
        });
        return go.AddComponent<Line>(l => l.rend = rend);
    }

    // Every template a stroke can name: the units from the home scene's shelf (and a "Boss" that
    // formations may ask for: the first boss), the skills built here.
    private static GameObject[] SpawnTemplates(Transform templates)
    {
        var list = new List<GameObject>();
        var shelf = UnitShelf.Find(World.RequireCurrent());
        if (shelf is null) Debug.LogError("no unit templates: the home scene is not loaded");
        else
        {
            foreach (var kind in new[] { SoldierType.Knight, SoldierType.Knight1, SoldierType.Ranger, SoldierType.Ranger1, SoldierType.Cavalier })
                if (shelf.Soldier(kind) is { } t) list.Add(t);
            if (shelf.Boss(BossType.GiantStick) is { } boss)
            {
                var copy = Objects.Instantiate(boss, templates);
                copy.name = nameof(SoldierType.Boss);
                list.Add(copy);
            }
        }
        list.AddRange(SkillTemplates.Build(templates));
        return list.ToArray();
    }

    private sealed record Bar(Text Label, Text Hint, Image Fill, GameObject Bottle, Button Refill);

    // Along the bottom of the screen: the bottle, the bar with the amount on it, the hint above, the refill button.
    private static Bar InkBar(Transform canvas)
    {
        var root = UiKit.Rect(InkBarName, canvas, new Vector2(0.5f, 0f), new Vector2(-40, 110), new Vector2(760, 64));
        UiKit.Image(root, UiKit.Pill, BarBack, sliced: true);
        var fillRt = UiKit.Rect("InkFill", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(744, 48));
        var fill = UiKit.Image(fillRt, UiKit.Pill, BarInk);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        var labelRt = UiKit.Stretch("InkText", root.transform);
        var label = UiKit.Label(labelRt, "", 40, Color.white, bold: true, outline: true);
        var bottleRt = UiKit.Rect("InkBottle", root.transform, new Vector2(0f, 0.5f), new Vector2(-30, 6), new Vector2(120, 120));
        UiKit.Image(bottleRt, GameAsset.Instance?.Ink1, Color.white);
        var hintRt = UiKit.Rect("SuggestText", root.transform, new Vector2(0.5f, 1f), new Vector2(0, 46), new Vector2(760, 60));
        var hint = UiKit.Label(hintRt, "Draw on the field", 36, Color.white, bold: true, outline: true);
        var refill = UiKit.Button("InkAdsBtn", root.transform, new Vector2(1f, 0.5f), new Vector2(100, 0), new Vector2(150, 84), UiKit.FightButton, "+ INK", () => { });
        return new Bar(label, hint, fill, bottleRt.gameObject, refill);
    }

    private static void Preview(Transform canvas, GameObject controller, DrawManager draw)
    {
        // Icon on the left; the kind on top; how many and the ink spent below.
        var card = UiKit.Rect("StrokePreview", canvas, Vector2.Zero, Vector2.Zero, new Vector2(350, 150), active: false);
        // The card passes the pointer through: it must never catch the press of the next stroke.
        UiKit.Image(card, UiKit.Panel, new Color(0.08f, 0.1f, 0.22f, 0.82f), sliced: true).raycastTarget = false;
        var iconRt = UiKit.Rect("Icon", card.transform, new Vector2(0f, 0.5f), new Vector2(64, 0), new Vector2(100, 100));
        var icon = UiKit.Image(iconRt, null, Color.white);
        icon.raycastTarget = false;
        var kindRt = UiKit.Rect("Kind", card.transform, new Vector2(0f, 1f), new Vector2(240, -42), new Vector2(220, 56));
        var kind = UiKit.Label(kindRt, "", 34, Color.white, TextAnchor.MiddleLeft, bold: true);
        var countRt = UiKit.Rect("Count", card.transform, new Vector2(0f, 0f), new Vector2(170, 42), new Vector2(80, 50));
        var count = UiKit.Label(countRt, "", 34, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleLeft, bold: true);
        var inkRt = UiKit.Rect("Ink", card.transform, new Vector2(1f, 0f), new Vector2(-78, 42), new Vector2(140, 50));
        var ink = UiKit.Label(inkRt, "", 30, new Color(0.7f, 0.8f, 1f), TextAnchor.MiddleRight);
        var assets = GameAsset.Instance;
        var kindIcons = new Sprite?[Enum.GetValues<SoldierType>().Length];
        if (assets is not null)
        {
            kindIcons[(int)SoldierType.Knight] = assets.Soldier1;
            kindIcons[(int)SoldierType.Ranger] = assets.Soldier2;
            kindIcons[(int)SoldierType.Cavalier] = assets.Soldier3;
        }
        var bossIcons = Array.ConvertAll(Enum.GetValues<BossType>(), b => assets?.GetBossImage(b));
        controller.AddComponent<StrokePreview>(p =>
        {
            p.drawManager = draw;
            p.card = card;
            p.icon = icon;
            p.kindText = kind;
            p.countText = count;
            p.inkText = ink;
            p.kindIcons = kindIcons;
            p.bossIcons = bossIcons;
        });
    }
}
