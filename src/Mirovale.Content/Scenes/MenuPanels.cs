/*
 * Builds the object trees of the menu's mission, upgrade, shop and settings panels and attaches
 * the screen component that runs each one. Each builder calls Card for a hidden panel, fills the
 * returned card, then adds its component to card.parent, which is the panel itself, and hands it
 * references to the parts it needs. Where buttons call into that component, their listeners are
 * added only once it exists. Much of the rest hangs together by child names and array positions,
 * so renaming or reordering a part can break a lookup elsewhere.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The panels the bottom bar opens, each a child of the menu root named after itself: the upgrade
/// screen, the mission board, the shop and the settings (the boss screen is BossPanel). Every panel is a
/// card with a title and a close button that presses the panel's name again.
/// </summary>
internal static class MenuPanels
{
    private static readonly Color TextSoft = new(0.88f, 0.9f, 1f);
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);

    /// <summary>A hidden panel with its card; returns the card to fill.</summary>
    internal static RectTransform Card(Transform uiBtn, string name, string title, Vector2 size, float y = 60f)
    {
        // The panel carries the name the menu is later asked for and starts inactive. Callers get
        // only the card back and reach the panel through card.parent, so an extra object between
        // the two would put their screen components in the wrong place.
        var panel = UiKit.Stretch(name, uiBtn, active: false);
        var card = UiKit.Rect("Card", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        UiKit.Image(card, UiKit.Card, Color.white, sliced: true);
        // The title is 200 narrower than the card, which leaves space at its sides: a 980 wide
        // card gets a 780 wide title.
        UiKit.Label(UiKit.Rect("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(size.X - 200, 100)), title, 70, Gold, bold: true, outline: true);
        // The click handler keeps this panel's name and looks the menu up only when pressed, so
        // the menu need not exist while the panels are built. Without a menu instance the press
        // does nothing.
        var close = UiKit.Button("CloseBtn", card.transform, new Vector2(1f, 1f), new Vector2(-70, -70), new Vector2(100, 100), UiKit.GreyButton, "X",
            () => UIMainMenu.Instance?.ShowUI(name));
        close.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 50;
        return card;
    }

    // ---- missions ----

    /// <summary>The mission board: a list of five entries cloned from a hidden template.</summary>
    public static void Missions(Transform uiBtn)
    {
        var card = Card(uiBtn, "UIMission", "DAILY MISSIONS", new Vector2(980, 1280), y: 80f);
        var content = UiKit.Rect("Content", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -720), new Vector2(920, 1060));
        // Entry height and spacing have to fit the content box together: five entries of 196 with
        // four gaps of 16 take 1044 of its 1060.
        content.gameObject.AddComponent<VerticalLayoutGroup>(v => { v.spacing = 16f; v.childAlignment = TextAnchor.UpperCenter; });
        // UIMission is handed only this template and the content, with no references to the parts
        // built below, so their names and nesting are all it has to find them by. Keep both when
        // changing the layout.
        var item = UiKit.Rect("ItemTemplate", content.transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, 196), active: false);
        UiKit.Image(item, UiKit.Inset, Color.white, sliced: true);
        var e = item.transform;

        var part1 = UiKit.Rect("part1", e, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(170, 170));
        UiKit.Image(UiKit.Rect("Icon", part1.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(120, 120)), null, Color.white);
        UiKit.Label(UiKit.Rect("QuantityTxt", part1.transform, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(170, 50)), "", 38, Gold, bold: true, outline: true);

        var part2 = UiKit.Rect("part2", e, new Vector2(0f, 0.5f), new Vector2(445, 0), new Vector2(470, 170));
        UiKit.Label(UiKit.Rect("DescribleTxt", part2.transform, new Vector2(0.5f, 1f), new Vector2(0, -45), new Vector2(470, 70)), "", 42, Color.white, TextAnchor.MiddleLeft, bold: true, outline: true);
        var bg = UiKit.Rect("ProcessBg", part2.transform, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(470, 56));
        UiKit.Image(bg, UiKit.Pill, new Color(0.08f, 0.09f, 0.16f), sliced: true);
        // At 456 by 42 inside a 470 by 56 background, the centred fill leaves a rim of 7 on every
        // side.
        var fill = UiKit.Image(UiKit.Rect("Process", bg.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(456, 42)), null, new Color(0.35f, 0.8f, 0.4f));
        // A filled image shows progress by revealing part of itself while its rectangle keeps its
        // size, so the count label, a child of the fill, stays centred and full width at any
        // progress.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        UiKit.Label(UiKit.Rect("missionCount", fill.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(456, 50)), "", 34, Color.white, bold: true, outline: true);

        UiKit.Button("GetBtn", e, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(200, 110), UiKit.GreenButton, "CLAIM", () => { })
            .transform.Find("Text")!.GetComponent<Text>()!.fontSize = 42;
        // This shares its anchor, position and size with GetBtn and ClaimedBtn, so the three looks
        // of a claim take up one spot and a change to one must be made to all. It has an image and
        // a label but no Button, so it cannot be pressed as one.
        var fake = UiKit.Rect("GetBtnFake", e, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(200, 110));
        UiKit.Image(fake, UiKit.GreyButton, new Color(1f, 1f, 1f, 0.6f), sliced: true);
        UiKit.Label(UiKit.Stretch("Text", fake.transform), "CLAIM", 42, new Color(0.8f, 0.8f, 0.85f), bold: true);
        var claimed = UiKit.Rect("ClaimedBtn", e, new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(200, 110), active: false);
        UiKit.Label(UiKit.Stretch("Text", claimed.transform), "DONE", 46, new Color(0.45f, 0.9f, 0.5f), bold: true, outline: true);

        // The component goes on the panel, not on the card, so it is switched on and off together
        // with the whole screen.
        card.parent!.gameObject.AddComponent<UIMission>(m =>
        {
            m.Content = content.transform;
            m.ItemTemplate = item.gameObject;
        });
    }

    // ---- upgrades ----

    private static readonly (string Name, string Title, string Text)[] Tracks =
    [
        ("InkPanel", "INK", "More ink, faster refill"),
        ("SoldierPanel", "SOLDIERS", "Stronger troops"),
        ("CastlePanel", "CASTLE", "Tougher castle"),
    ];

    public static void Upgrade(Transform uiBtn, GameAsset pictures)
    {
        var card = Card(uiBtn, "UIUpgrade", "UPGRADES", new Vector2(980, 1280), y: 80f);
        // Slots follow the order of Tracks: 0 is ink, 1 soldiers, 2 castle. The field assignments
        // and the Wire calls below use these numbers directly, so a reordered or longer Tracks
        // needs changes there and in the loop's limit.
        var panels = new GameObject[3];
        Text? effectInk = null;
        for (int i = 0; i < 3; i++)
        {
            var (name, title, text) = Tracks[i];
            // Rows step down by 370 and are 340 high, which leaves 30 between them: their
            // positions are -300, -670 and -1040.
            var panel = UiKit.Rect(name, card.transform, new Vector2(0.5f, 1f), new Vector2(0, -300 - i * 370), new Vector2(900, 340));
            panels[i] = panel.gameObject;
            // Apart from the notify dot, the row's parts sit under this bg child. Wire looks for
            // the buttons by that path, so they cannot move out of it without changing Wire.
            var bgRect = UiKit.Stretch("bg", panel.transform);
            UiKit.Image(bgRect, UiKit.Inset, Color.white, sliced: true);
            var bg = bgRect.transform;

            UiKit.Image(UiKit.Rect("Icon", bg, new Vector2(0f, 0.5f), new Vector2(130, 20), new Vector2(128, 128)), null, Color.white);
            UiKit.Label(UiKit.Rect("Name", bg, new Vector2(0f, 1f), new Vector2(400, -60), new Vector2(320, 70)), title, 52, Color.white, TextAnchor.MiddleLeft, bold: true, outline: true);
            UiKit.Label(UiKit.Rect("Text", bg, new Vector2(0f, 1f), new Vector2(400, -118), new Vector2(320, 50)), text, 32, TextSoft, TextAnchor.MiddleLeft);
            var level = UiKit.Rect("levelTxt", bg, new Vector2(0f, 0f), new Vector2(130, 60), new Vector2(230, 60));
            UiKit.Label(level, "", 38, Gold, bold: true, outline: true);
            UiKit.Image(UiKit.Rect("Image", level.transform, new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(170, 8)), UiKit.Pill, Gold, sliced: true);

            // The button's own caption is empty because the coin and priceTxt take its place. Its
            // action is empty too, since the component that handles the purchase does not exist
            // yet; Wire adds the real listener at the end.
            var buy = UiKit.Button("UpgradeBtn", bg, new Vector2(1f, 0.5f), new Vector2(-170, 40), new Vector2(280, 130), UiKit.GreenButton, "", () => { });
            UiKit.Image(UiKit.Rect("Coin", buy.transform, new Vector2(0f, 0.5f), new Vector2(56, 4), new Vector2(64, 64)), pictures.Coin1, Color.white);
            UiKit.Label(UiKit.Rect("priceTxt", buy.transform, new Vector2(0.5f, 0.5f), new Vector2(30, 2), new Vector2(180, 80)), "", 46, Color.white, bold: true, outline: true);
            var ad = UiKit.Button("UpgradeAdsBtn", bg, new Vector2(1f, 0.5f), new Vector2(-170, -100), new Vector2(240, 96), UiKit.BlueButton, "", () => { });
            // Hidden from the start, yet Wire still has to find it, so that lookup relies on Find
            // returning inactive children.
            ad.gameObject.SetActive(false);
            UiKit.Image(UiKit.Rect("Video", ad.transform, new Vector2(0f, 0.5f), new Vector2(48, 2), new Vector2(64, 64)), UiKit.VideoIcon, Color.white);
            UiKit.Label(UiKit.Rect("Free", ad.transform, new Vector2(0.5f, 0.5f), new Vector2(30, 2), new Vector2(150, 70)), "FREE", 40, Color.white, bold: true, outline: true);
            ad.gameObject.AddComponent<upgrateAnimUI>();

            // Both effects use the icon's anchor and position, so their sparks fly out from the
            // middle of the icon. Move them along with it.
            MenuEffects.Sparks("Update sparks up", bg, new Vector2(130, 20), new Color(1f, 0.9f, 0.4f), 14);
            MenuEffects.Sparks("Doi anh update", bg, new Vector2(130, 20), new Color(0.6f, 0.9f, 1f), 22);

            // The dot is a child of the row itself and not of bg, and is built after it, so it
            // lies over the row's corner.
            var dot = UiKit.Rect("NotifyImg", panel.transform, new Vector2(1f, 1f), new Vector2(-16, -16), new Vector2(56, 56), active: false);
            UiKit.Image(dot, UiKit.Dot, Color.white);
            // Only the ink row has a rate label. The first pass through the loop sets effectInk,
            // so it is filled by the time UIUpgrade receives it.
            if (i == 0)
            {
                effectInk = UiKit.Label(UiKit.Rect("effectInkTxt", bg, new Vector2(0f, 0f), new Vector2(400, 60), new Vector2(120, 56)), "", 40, new Color(0.55f, 0.8f, 1f), TextAnchor.MiddleLeft, bold: true, outline: true);
                UiKit.Label(UiKit.Rect("PerSecond", bg, new Vector2(0f, 0f), new Vector2(545, 60), new Vector2(170, 56)), "ink / s", 32, TextSoft, TextAnchor.MiddleLeft);
            }
        }
        // The rows must be complete before this point, because the component receives them here,
        // and the component must exist before the Wire calls, because the actions they pass are
        // its own.
        var screen = card.parent!.gameObject.AddComponent<UIUpgrade>(u =>
        {
            u.inkBtn = panels[0];
            u.solidersBtn = panels[1];
            u.towerBtn = panels[2];
            u.effectInkTxt = effectInk;
        });
        Wire(panels[0], screen.InkBtn, screen.InkAdsBtn);
        Wire(panels[1], screen.SoliderBtn, screen.SoliderAdsBtn);
        Wire(panels[2], screen.TowerBtn, screen.TowerAdsBtn);
    }

    /// <summary>
    /// Connects one row's two buttons to the screen: the paid action to UpgradeBtn and the ad
    /// action to UpgradeAdsBtn. The buttons are found by name with no check for null, so a renamed
    /// child fails while the menu is being built and not at the first click.
    /// </summary>
    private static void Wire(GameObject panel, Action paid, Action byAd)
    {
        var bg = panel.transform.Find("bg")!;
        bg.Find("UpgradeBtn")!.GetComponent<Button>()!.onClick.AddListener(paid);
        bg.Find("UpgradeAdsBtn")!.GetComponent<Button>()!.onClick.AddListener(byAd);
    }

    // ---- shop ----

    public static void Shop(Transform uiBtn)
    {
        var card = Card(uiBtn, "UIShop", "SHOP", new Vector2(900, 900));
        var content = UiKit.Rect("Content", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(800, 560));
        // Unlike the mission template, this item is left active, so it shows as soon as the panel
        // does. UIShop is given only the content and has to reach the item and its named parts
        // through it.
        var item = UiKit.Rect("AdsItemTemplate", content.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 560));
        UiKit.Image(item, UiKit.Inset, Color.white, sliced: true);
        UiKit.Image(UiKit.Rect("iconImg", item.transform, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(128, 128)), null, Color.white);
        UiKit.Label(UiKit.Rect("goldTxt", item.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(460, 100)), "", 76, Gold, bold: true, outline: true);
        var watch = UiKit.Button("Button", item.transform, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(380, 130), UiKit.BlueButton, "", () => { });
        UiKit.Image(UiKit.Rect("Video", watch.transform, new Vector2(0f, 0.5f), new Vector2(60, 4), new Vector2(72, 72)), UiKit.VideoIcon, Color.white);
        UiKit.Label(UiKit.Rect("Free", watch.transform, new Vector2(0.5f, 0.5f), new Vector2(36, 2), new Vector2(240, 90)), "FREE", 52, Color.white, bold: true, outline: true);
        // The item and its button are animated by separate components: the button's startTime is
        // 0.25 against the item's 0.05, and only the button sets IsUpdateUI.
        item.gameObject.AddComponent<AnimUIShop>(a => a.startTime = 0.05f);
        watch.gameObject.AddComponent<AnimUIShop>(a => { a.startTime = 0.25f; a.IsUpdateUI = true; });
        card.parent!.gameObject.AddComponent<UIShop>(s => s.Content = content.transform);
    }

    // ---- settings ----

    private static readonly (string Name, string Caption)[] Switches =
    [
        ("musicBtn", "Music"), ("soundBtn", "Sound"), ("vibrationBtn", "Vibration"),
    ];

    /// <summary>The settings panel (the sound manager shows it for one frame at start); returns its object.</summary>
    public static GameObject Settings(Transform uiBtn)
    {
        var card = Card(uiBtn, "UISetting", "SETTINGS", new Vector2(900, 820));
        // Filled in the order of Switches: music, sound, vibration. The field assignments and
        // listeners below depend on that order; swapping two entries would make a row captioned
        // Music switch the sound.
        var toggles = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var (name, caption) = Switches[i];
            // Rows are 140 high and step by 170, so 30 stays free between them: -260, -430 and
            // -600.
            var row = UiKit.Rect(caption + "Row", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -260 - i * 170), new Vector2(760, 140));
            UiKit.Image(row, UiKit.Inset, Color.white, sliced: true);
            UiKit.Label(UiKit.Rect("Caption", row.transform, new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(340, 100)), caption, 52, Color.white, TextAnchor.MiddleLeft, bold: true, outline: true);
            var toggle = UiKit.Rect(name, row.transform, new Vector2(1f, 0.5f), new Vector2(-140, 0), new Vector2(220, 100));
            // An invisible image over the whole switch takes the clicks. The images of the two
            // faces ignore the pointer and either face may be hidden, so the button needs a target
            // that is there in both states.
            var hit = UiKit.Image(toggle, null, Color.clear);
            toggle.gameObject.AddComponent<Button>(b => b.targetGraphic = hit);
            // The face names come from UISetting's own constants, so builder and screen agree on
            // them. Both faces are active after the build, and it is up to the screen to show the
            // right one.
            Face(toggle.transform, UISetting.OnImg, UiKit.GreenButton, "ON");
            Face(toggle.transform, UISetting.OffImg, UiKit.GreyButton, "OFF");
            toggles[i] = toggle.gameObject;
        }
        var gdpr = UiKit.Button("gdprBtn", card.transform, new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(520, 110), UiKit.BlueButton, "Privacy options", () => { });
        gdpr.transform.Find("Text")!.GetComponent<Text>()!.fontSize = 44;
        // Hidden by default; the settings component gets a reference to it below and can show it
        // when it applies.
        gdpr.gameObject.SetActive(false);

        var panel = card.parent!.gameObject;
        var settings = panel.AddComponent<UISetting>(s =>
        {
            s.musicBtn = toggles[0];
            s.soundBtn = toggles[1];
            s.vibrationBtn = toggles[2];
            s.gdprBtn = gdpr.gameObject;
        });
        // The handlers are methods of the component just added, so the listeners can only be
        // attached now, although the buttons were made in the loop.
        toggles[0].GetComponent<Button>()!.onClick.AddListener(settings.MusicToggle);
        toggles[1].GetComponent<Button>()!.onClick.AddListener(settings.SoundToggle);
        toggles[2].GetComponent<Button>()!.onClick.AddListener(settings.VibrationToggle);
        gdpr.onClick.AddListener(settings.OnCornfirmAds);
        return panel;
    }

    // One face of a switch: a coloured pill with its word, shown or hidden by the settings screen.
    private static void Face(Transform toggle, string name, Sprite sprite, string word)
    {
        var face = UiKit.Stretch(name, toggle);
        UiKit.Image(face, sprite, Color.white, sliced: true).raycastTarget = false;
        UiKit.Label(UiKit.Stretch("Text", face.transform), word, 46, Color.white, bold: true, outline: true);
    }
}
