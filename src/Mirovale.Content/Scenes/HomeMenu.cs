/*
 * Builds the home menu's object tree once and connects it to the components that run it. Build
 * creates the canvas, has HomePanel and BottomBar make their parts, then hands those parts to
 * UIHome and UIMainMenu, which are added last because they need references from several branches
 * of the tree. Clicks travel the other way: the button handlers look up UIMainMenu.Instance when
 * pressed, so buttons can be made before the menu component exists. The BarButtons table drives
 * both the bar and the two notice badges on the home panel, with BarX turning an index into a
 * shared horizontal position.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The home menu's canvas: the menu root with the dimming "BG", the home panel (balance, level,
/// fight button, battle-kind switch, mission notice, rating request), the five panels and the bottom
/// bar that opens them; the coin display sits outside the root so it stays over every panel.
/// </summary>
internal static class HomeMenu
{
    /// <summary>
    /// Carries what the scene builder still needs once the menu stands: MainMenu goes to the game
    /// manager and later receives the backdrop's small towers, and Settings goes to the audio
    /// manager.
    /// </summary>
    public sealed record Built(GameObject Root, UIMainMenu MainMenu, GameObject Settings);

    /// <summary>The bottom bar: each button's panel, caption and icon, left to right.</summary>
    private static readonly (string Panel, string Caption)[] BarButtons =
    [
        ("UIUpgrade", "Upgrade"), ("UIBoss", "Boss"), ("UIMission", "Missions"), ("UIShop", "Shop"), ("UISetting", "Settings"),
    ];

    /// <summary>
    /// With the gap of 10 that BarX adds, five buttons take 5 × 200 + 4 × 10 = 1040, which fits the
    /// 1060 wide plate. A sixth button or a wider one would run past it.
    /// </summary>
    private const float BarButtonWidth = 200f, BarHeight = 230f;

    /// <summary>
    /// The home camera must already exist, because it is looked up by name here, and both backdrop
    /// maps must have been made by the caller. The pictures must be filled too, since their sprites
    /// are read straight away.
    /// </summary>
    public static Built Build(GameAsset pictures, GameObject mapBasic, GameObject mapGate)
    {
        // Order 10 places the menu below the battle canvas at 20 and the loading screen at 100.
        var canvas = UiKit.Canvas("UIMainMenu", sortingOrder: 10);
        var root = canvas.transform;
        var uiBtn = UiKit.Stretch("UIBtn", root);
        var bg = UiKit.Stretch("BG", uiBtn.transform, active: false);
        UiKit.Image(bg, null, new Color(0f, 0f, 0f, 0.55f));

        var home = UiKit.Stretch("UIHome", uiBtn.transform);
        var homeParts = HomePanel(home, pictures);
        MenuPanels.Upgrade(uiBtn.transform, pictures);
        BossPanel.Build(uiBtn.transform);
        MenuPanels.Missions(uiBtn.transform);
        MenuPanels.Shop(uiBtn.transform);
        var settings = MenuPanels.Settings(uiBtn.transform);
        var barAnim = BottomBar(uiBtn.transform, pictures, homeParts.Notice);

        var coin = UiKit.Rect("CoinBtn", root, new Vector2(0f, 1f), new Vector2(220, -90), new Vector2(340, 96));
        UiKit.Image(coin, PictureKit.RoundedPanel("coinPill", 340, 96, 48, new Color(0f, 0f, 0f, 0.45f)), Color.white);
        UiKit.Image(UiKit.Rect("Icon", coin.transform, new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(84, 84)), pictures.Coin1, Color.white);
        var coinTxt = UiKit.Label<RichTextLabel>(UiKit.Rect("coinTxt", coin.transform, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(220, 80)), "", 52, Color.white, TextAnchor.MiddleLeft, bold: true);
        // Added only after the coin label exists, since that label lives outside the home panel
        // and the setup step stores a reference to it.
        home.gameObject.AddComponent<UIHome>(h =>
        {
            h.NotificationImg = homeParts.Notice.gameObject;
            h.coinTxt = coinTxt;
            h.levelTxt = homeParts.Level;
            h.FightBtn = homeParts.Fight;
            h.UIRateGame = homeParts.Rate;
        });
        SceneKit.Node("CountCoin").AddComponent<CountCoin>();

        // Sits on the canvas object rather than on UIBtn, and receives both mode buttons along
        // with both backdrop maps.
        var mainMenu = canvas.gameObject.AddComponent<UIMainMenu>(m =>
        {
            m.UIBtn = uiBtn.gameObject;
            m.CoinBtn = coin.gameObject;
            m.Camera = GameObject.Find("Main Camera");
            m.UIHomeOb = home.gameObject;
            m.gateModeBtn = homeParts.GateMode;
            m.basicModeBtn = homeParts.BasicMode;
            m.MapBasic = mapBasic;
            m.MapGate = mapGate;
            m.bottomBarAnim = barAnim;
        });
        return new Built(canvas.gameObject, mainMenu, settings);
    }

    /// <summary>
    /// Passes the pieces of the home panel that UIHome and UIMainMenu refer to back to Build, so
    /// neither has to search the tree for them.
    /// </summary>
    private sealed record HomeParts(Text Level, Button Fight, Button GateMode, Button BasicMode, RectTransform Notice, GameObject Rate);

    private static HomeParts HomePanel(RectTransform home, GameAsset pictures)
    {
        var t = home.transform;
        UiKit.Label(UiKit.Rect("Title", t, new Vector2(0.5f, 1f), new Vector2(0, -370), new Vector2(1000, 200)),
            "MIROVALE", 130, new Color(1f, 0.92f, 0.6f), bold: true, outline: true);
        // Starts empty; the label is handed to UIHome as levelTxt.
        var level = UiKit.Label(UiKit.Rect("levelTxt", t, new Vector2(0.5f, 0f), new Vector2(0, 690), new Vector2(600, 110)),
            "", 80, Color.white, bold: true, outline: true);
        // The handler captures nothing and finds the menu at click time. Without a menu or audio
        // manager instance, the matching call is skipped.
        var fight = UiKit.Button("FightBtn", t, new Vector2(0.5f, 0f), new Vector2(0, 500), new Vector2(600, 220), UiKit.FightButton, "FIGHT", static () =>
        {
            UIMainMenu.Instance?.FightBtn();
            AudioManager.Instance?.UiButton(); // after the battle start silenced the menu
        });

        var gate = ModeButton(t, "gateModeBtn", "GATE MODE", UiKit.BlueButton, static () => UIMainMenu.Instance?.GateModeBtn());
        // The lock has the button's own size, 380 by 110, and its shade is opaque, so it hides the
        // caption beneath. Padlock, hint and the "Try it" button are its children, so they show
        // and hide with it as one.
        var lockPart = UiKit.Rect("lock", gate.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 110));
        UiKit.Image(UiKit.Rect("Shade", lockPart.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 110)), UiKit.Pill, new Color(0.08f, 0.09f, 0.16f, 1f), sliced: true);
        UiKit.Image(UiKit.Rect("Padlock", lockPart.transform, new Vector2(0f, 0.5f), new Vector2(56, 4), new Vector2(84, 84)), UiKit.LockIcon, Color.white);
        // The hint names the first level at which the mode is open, one above the constant: a
        // constant of 4 would read "Lv. 5". Rich text has to be on, or the size tag would appear
        // as plain characters.
        UiKit.Label(UiKit.Rect("Hint", lockPart.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(280, 96)),
            "GATE MODE\n<size=28>opens at Lv. " + (UIMainMenu.GateModeOpensAfterLevel + 1) + "</size>", 36, Color.white, bold: true, outline: true).supportRichText = true;
        var tryAd = UiKit.Button("FightGateModeAdsBtn", lockPart.transform, new Vector2(0.5f, 0f), new Vector2(0, -70), new Vector2(340, 96), UiKit.GreenButton,
            "Try it", static () => UIMainMenu.Instance?.FightGateModeAdsBtn());
        UiKit.Image(UiKit.Rect("Video", tryAd.transform, new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(64, 64)), UiKit.VideoIcon, Color.white);
        var basic = ModeButton(t, "basicModeBtn", "BASIC MODE", UiKit.FightButton, static () => UIMainMenu.Instance?.BasicModeBtn());
        // ModeButton puts both mode buttons in the same place, so one must start hidden; the gate
        // button is the one showing at first.
        basic.gameObject.SetActive(false);

        // The notice sits on the missions button's corner; it belongs to the home panel, so it goes with it.
        var missions = Array.FindIndex(BarButtons, b => b.Panel == "UIMission");
        // The x offset is shared with the bar because both are measured from the bottom centre.
        // Missions has index 2, so BarX gives 0 and the badge lands at x = 70, y = 240. If the
        // panel name were missing from the table, FindIndex would return -1 and the badge would
        // slip to the left without an error.
        var notice = UiKit.Rect("NotificationImg", t, new Vector2(0.5f, 0f), new Vector2(BarX(missions) + 70, BarHeight + 10), new Vector2(64, 64), active: false);
        UiKit.Image(notice, UiKit.Dot, Color.white);
        UiKit.Label(UiKit.Stretch("Mark", notice.transform), "!", 46, Color.white, bold: true);

        // The boss badge sits on the boss button's corner and is looked at whenever the home panel returns.
        var bosses = Array.FindIndex(BarButtons, b => b.Panel == "UIBoss");
        // Boss has index 1, so BarX gives -210 and the badge lands at x = -140.
        var bossNotice = UiKit.Rect("BossNotificationImg", t, new Vector2(0.5f, 0f), new Vector2(BarX(bosses) + 70, BarHeight + 10), new Vector2(64, 64), active: false);
        UiKit.Image(bossNotice, UiKit.Dot, Color.white);
        UiKit.Label(UiKit.Stretch("Mark", bossNotice.transform), "!", 46, Color.white, bold: true);
        home.gameObject.AddComponent<CheckNotifiBoss>(c => c.notification = bossNotice.gameObject);

        var rate = RatePanel(t);
        return new HomeParts(level, fight, gate, basic, notice, rate);
    }

    /// <summary>
    /// Makes a button in the top right corner with a swords icon at its left. Position and size are
    /// fixed here, so two calls under one parent overlap exactly.
    /// </summary>
    private static Button ModeButton(Transform parent, string name, string caption, Sprite sprite, Action onClick)
    {
        var b = UiKit.Button(name, parent, new Vector2(1f, 1f), new Vector2(-220, -90), new Vector2(380, 110), sprite, caption, onClick);
        // Relies on UiKit.Button naming its caption child "Text"; if that name changes, this chain
        // fails with a null reference while the menu is being built.
        var label = b.transform.Find("Text")!.GetComponent<RectTransform>()!;
        // Moves the caption's left edge in by 70 to shift the text away from the icon.
        label.offsetMin = new Vector2(70, 0);
        label.GetComponent<Text>()!.fontSize = 40;
        UiKit.Image(UiKit.Rect("Icon", b.transform, new Vector2(0f, 0.5f), new Vector2(56, 4), new Vector2(76, 76)), UiKit.SwordsIcon, Color.white);
        return b;
    }

    // The rating request: nothing in the game asks for it yet; both answers close it, "Rate" opens the store page.
    private static GameObject RatePanel(Transform home)
    {
        var panel = UiKit.Stretch("UIRateGame", home, active: false);
        UiKit.Image(panel, null, new Color(0f, 0f, 0f, 0.55f));
        var card = UiKit.Rect("Card", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(860, 560));
        UiKit.Image(card, UiKit.Card, Color.white, sliced: true);
        UiKit.Label(UiKit.Rect("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(760, 100)), "Enjoying the battles?", 58, Color.white, bold: true, outline: true);
        UiKit.Label(UiKit.Rect("Text", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 140)), "Tell other commanders what you think.", 40, new Color(0.9f, 0.92f, 1f));
        var go = panel.gameObject;
        // The panel is hidden before the store call, and with no bridge instance the click just
        // closes it.
        UiKit.Button("RateBtn", card.transform, new Vector2(0.5f, 0f), new Vector2(170, 110), new Vector2(300, 120), UiKit.GreenButton, "Rate", () =>
        {
            go.SetActive(false);
            TarvikBridge.instance?.RateGame();
        });
        UiKit.Button("LaterBtn", card.transform, new Vector2(0.5f, 0f), new Vector2(-170, 110), new Vector2(300, 120), UiKit.GreyButton, "Later", () => go.SetActive(false));
        return go;
    }

    /// <summary>
    /// Centres the row on x = 0 with a step of 210. For five buttons the middle index is 2, so
    /// indexes 0 to 4 give -420, -210, 0, 210 and 420. Dividing by 2f keeps the half step an even
    /// count would need.
    /// </summary>
    private static float BarX(int index) => (index - (BarButtons.Length - 1) / 2f) * (BarButtonWidth + 10f);

    // The bar: a plate along the bottom, a highlight behind the pressed button, five buttons at rest height.
    private static UIHomeAnim BottomBar(Transform uiBtn, GameAsset pictures, RectTransform notice)
    {
        var buttons = UiKit.Stretch("Buttons", uiBtn);
        var bar = UiKit.Rect("Bar", buttons.transform, new Vector2(0.5f, 0f), new Vector2(0, BarHeight / 2f), new Vector2(1080, BarHeight));
        UiKit.Image(UiKit.Rect("Plate", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(1060, BarHeight - 20)), UiKit.BarPlate, Color.white, sliced: true);
        var highlight = UiKit.Rect("bgButton", bar.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarButtonWidth, 120), active: false);
        UiKit.Image(highlight, UiKit.Highlight, Color.white, sliced: true);

        // Matched to BarButtons by position, so both must be reordered or extended together; a
        // table entry without an icon here would throw an index error in the loop.
        var icons = new Sprite?[] { UiKit.UpgradeIcon, pictures.GiantStick, UiKit.ScrollIcon, UiKit.ChestIcon, UiKit.GearIcon };
        var rects = new Transform[BarButtons.Length];
        var anims = new UIHomeAnim[BarButtons.Length];
        for (int i = 0; i < BarButtons.Length; i++)
        {
            var (panel, caption) = BarButtons[i];
            var rt = UiKit.Rect(panel + "Btn", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(BarX(i), UIHomeAnim.RestHeight), new Vector2(BarButtonWidth, 190));
            // A fully transparent image over the whole button gives clicks a target beyond the
            // icon and caption.
            var hit = UiKit.Image(rt, null, Color.clear);
            UiKit.Image(UiKit.Rect("Icon", rt.transform, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(116, 116)), icons[i], Color.white);
            UiKit.Label(UiKit.Rect("Text", rt.transform, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(BarButtonWidth, 50)), caption, 36, Color.white, bold: true, outline: true);
            var anim = rt.gameObject.AddComponent<UIHomeAnim>();
            var button = rt.gameObject.AddComponent<Button>(b => b.targetGraphic = hit);
            // Panel and anim are declared inside the loop body, so each handler keeps its own
            // pair.
            button.onClick.AddListener(() =>
            {
                var menu = UIMainMenu.Instance;
                if (menu == null) return;
                menu.ShowUI(panel);
                // The button animates only if ShowUI really left the menu on this panel, so a
                // request the menu did not follow leaves the bar as it was.
                if (menu.showName == panel) anim.ScaleF();
            });
            rects[i] = rt.transform;
            anims[i] = anim;
        }
        // Runs after the first loop so that the array is complete. Each animator gets the same
        // button array and the same highlight, letting the one pressed act on the whole bar.
        foreach (var anim in anims)
        {
            anim.Btns = rects;
            anim.bgButton = highlight.transform;
        }
        // The menu needs just one animator as its handle on the bar, and the first, on the upgrade
        // button, serves because they all share the same references.
        return anims[0];
    }
}
