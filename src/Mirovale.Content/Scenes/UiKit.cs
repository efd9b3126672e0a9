/*
 * Builds interface objects in code and supplies the sprites they are drawn with. The element
 * methods stack up: Rect makes a placed child object, Stretch reworks a Rect to fill its parent,
 * Image and Label add a graphic to an existing RectTransform, and Button combines them all. A
 * scene builder normally starts from Canvas, passes its transform down as the parent, and keeps
 * the returned components for later changes. The sprites live in one lazily made Shared object, so
 * the first use of any sprite property draws the whole set.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using MenuIcons = Mirovale.Content.Pictures.MenuIcons;

namespace Mirovale.Content.Scenes;

/// <summary>Interface building blocks for the scene builders: canvases, panels, labels, buttons.</summary>
internal static class UiKit
{
    /// <summary>
    /// Lazy runs the factory once, even when several threads ask together, and then hands out the
    /// same Shared. If a picture fails to build, the exception is kept and thrown again on later
    /// reads, so one broken picture makes every sprite property fail.
    /// </summary>
    private static readonly Lazy<Shared> Pictures = new(() => new Shared());

    /// <summary>The shared interface pictures (made once per process).</summary>
    private sealed class Shared
    {
        /// <summary>
        /// Panel and Pill are plain white so that the colour given to Image can tint them. The
        /// coloured sprites below carry their own colours and are meant for a white tint.
        /// </summary>
        public readonly Sprite Panel = PictureKit.RoundedPanel("panel", 96, 96, 28, Color.white);
        public readonly Sprite Pill = PictureKit.RoundedPanel("pill", 96, 96, 46, Color.white);
        public readonly Sprite FightButton = PictureKit.Button("fightButton", 256, 120, 40, new Color(1f, 0.72f, 0.2f), new Color(0.95f, 0.45f, 0.1f), new Color(0.45f, 0.2f, 0.05f), 10);
        public readonly Sprite BlueButton = PictureKit.Button("blueButton", 256, 120, 40, new Color(0.45f, 0.7f, 1f), new Color(0.2f, 0.42f, 0.9f), new Color(0.08f, 0.15f, 0.4f), 10);
        public readonly Sprite Dot = PictureKit.Circle("dot", 64, new Color(0.95f, 0.2f, 0.2f), Color.white, 5);
        public readonly Sprite GreenButton = PictureKit.Button("greenButton", 256, 120, 40, new Color(0.5f, 0.9f, 0.4f), new Color(0.2f, 0.65f, 0.2f), new Color(0.05f, 0.3f, 0.08f), 10);
        public readonly Sprite GreyButton = PictureKit.Button("greyButton", 256, 120, 40, new Color(0.75f, 0.75f, 0.78f), new Color(0.5f, 0.5f, 0.55f), new Color(0.2f, 0.2f, 0.24f), 10);
        public readonly Sprite Card = PictureKit.RoundedPanel("card", 160, 160, 44, new Color(0.2f, 0.24f, 0.38f, 0.97f), new Color(0.95f, 0.85f, 0.55f), 6);
        public readonly Sprite Inset = PictureKit.RoundedPanel("inset", 96, 96, 30, new Color(0.12f, 0.15f, 0.26f, 0.95f), new Color(1f, 1f, 1f, 0.18f), 3);
        public readonly Sprite BarPlate = PictureKit.RoundedPanel("barPlate", 160, 160, 50, new Color(0.1f, 0.12f, 0.22f, 0.92f), new Color(0.95f, 0.85f, 0.55f), 5);
        public readonly Sprite Highlight = PictureKit.RoundedPanel("barHighlight", 160, 160, 46, new Color(1f, 0.8f, 0.3f, 0.9f));
        public readonly Sprite UpgradeIcon = MenuIcons.Upgrade().ToSprite("upgradeIcon");
        public readonly Sprite ScrollIcon = MenuIcons.Scroll().ToSprite("scrollIcon");
        public readonly Sprite ChestIcon = MenuIcons.Chest().ToSprite("chestIcon");
        public readonly Sprite GearIcon = MenuIcons.Gear().ToSprite("gearIcon");
        public readonly Sprite LockIcon = MenuIcons.Lock().ToSprite("lockIcon");
        public readonly Sprite VideoIcon = MenuIcons.Video().ToSprite("videoIcon");
        public readonly Sprite SwordsIcon = MenuIcons.Swords().ToSprite("swordsIcon");
    }

    /// <summary>
    /// These properties only read the Shared fields, so nothing is redrawn on a later read. A new
    /// picture needs both a field there and a property here.
    /// </summary>
    public static Sprite Panel => Pictures.Value.Panel;
    public static Sprite Pill => Pictures.Value.Pill;
    public static Sprite FightButton => Pictures.Value.FightButton;
    public static Sprite BlueButton => Pictures.Value.BlueButton;
    public static Sprite Dot => Pictures.Value.Dot;
    public static Sprite GreenButton => Pictures.Value.GreenButton;
    public static Sprite GreyButton => Pictures.Value.GreyButton;
    public static Sprite Card => Pictures.Value.Card;
    public static Sprite Inset => Pictures.Value.Inset;
    public static Sprite BarPlate => Pictures.Value.BarPlate;
    public static Sprite Highlight => Pictures.Value.Highlight;
    public static Sprite UpgradeIcon => Pictures.Value.UpgradeIcon;
    public static Sprite ScrollIcon => Pictures.Value.ScrollIcon;
    public static Sprite ChestIcon => Pictures.Value.ChestIcon;
    public static Sprite GearIcon => Pictures.Value.GearIcon;
    public static Sprite LockIcon => Pictures.Value.LockIcon;
    public static Sprite VideoIcon => Pictures.Value.VideoIcon;
    public static Sprite SwordsIcon => Pictures.Value.SwordsIcon;

    /// <summary>
    /// Makes a canvas on a new object with no parent. Switching off comes last, after the component
    /// is added and its sorting order set, and the returned canvas can be turned on later through
    /// its game object.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder, bool active = true)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        if (!active) go.SetActive(false);
        return c;
    }

    /// <summary>An element placed by anchors (0..1 of the parent), the pivot's offset in canvas pixels (y up) and its size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the parent's size adds nothing, so sizeDelta is the
        // element's real size. The centred pivot means position places the middle of the element,
        // not a corner.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        if (!active) go.SetActive(false);
        return rt;
    }

    /// <summary>An element covering its parent.</summary>
    public static RectTransform Stretch(string name, Transform parent, bool active = true)
    {
        // Rect leaves both anchors at (0, 0). Moving anchorMax to (1, 1) ties the corners to the
        // parent's corners, and a zero sizeDelta then means "exactly as large as the parent", also
        // after the parent is resized.
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, active);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Adds the graphic to the object that already holds the RectTransform, so the rectangle
    /// decides its size. A null sprite is accepted and passed on as it is.
    /// </summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool sliced = false)
    {
        var img = rt.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = color;
            // Slicing keeps the rounded corners undistorted when a small sprite is stretched over
            // a large rectangle. Without it the component keeps its default type.
            if (sliced) i.type = ImageType.Sliced;
        });
        return img;
    }

    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool outline = false) =>
        Label<Text>(rt, text, size, color, alignment, bold, outline);

    /// <summary>A label of a chosen kind (a rich-text label, for one).</summary>
    public static T Label<T>(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool outline = false)
        where T : Text, new()
    {
        var label = rt.gameObject.AddComponent<T>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
            t.alignment = alignment;
            // Text takes no pointer hits, so a click on a caption reaches the button beneath it.
            t.raycastTarget = false;
            if (bold) t.fontStyle = FontStyle.Bold;
        });
        // The outline is a second component on the same object, 60% black and shifted 4 right and
        // 4 down.
        if (outline) rt.gameObject.AddComponent<Outline>(o => { o.effectColor = new Color(0, 0, 0, 0.6f); o.effectDistance = new Vector2(4, -4); });
        return label;
    }

    /// <summary>A raised button with a label; <paramref name="onClick"/> runs on a click.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, string caption, Action? onClick = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        // The image has to exist before the button is added, because the button takes it as its
        // target graphic. White leaves the sprite's own colours unchanged.
        var img = Image(rt, sprite, Color.white, sliced: true);
        var button = rt.gameObject.AddComponent<Button>(b => b.targetGraphic = img);
        // Without a handler the button is still built, and the caller can add listeners to the
        // returned component.
        if (onClick is not null) button.onClick.AddListener(onClick);
        var text = Stretch("Text", rt.transform);
        // The caption scales with the button's height only: a height of 120 gives a font size of
        // 50.4. A long caption on a narrow button is not shrunk to fit.
        Label(text, caption, size.Y * 0.42f, Color.white, bold: true, outline: true);
        return button;
    }
}
