/*
 * Builds the end-of-battle canvas in code and returns the UIEndgame component that drives it.
 * Build adds that component first, because the buttons made by Victory, Defeat and UnlockOffer are
 * bound to its methods, and then hands the finished panels, multiplier bar and notice back to it.
 * The panels start inactive, so building them shows nothing. Labels with empty text are not handed
 * over by reference, so their node names, such as LevelTxt and goldTxt, are the only handle left
 * on them. When a panel is activated, its HideWhileShown switches the castle bars off.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.Rendering;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The end-of-battle screen of both battle scenes, on its own canvas above the battle's interface:
/// the victory panel (rank title, level, boss progress, multiplier bar, watch-ad and the ways out),
/// the defeat panel (level, the upgrade shortcut, watch-ad, retry and home) and the boss-unlock
/// offer with its viewer.
/// </summary>
internal static class EndgameScreen
{
    /// <summary>The bar's segments left to right: multiplier and width. The x5 in the middle is the narrow prize.</summary>
    public static readonly (float X, float Width)[] Segments =
    [
        (2f, 150f), (3f, 140f), (4f, 120f), (5f, 60f), (4f, 120f), (3f, 140f), (2f, 150f),
    ];

    /// <summary>The multiplier the indicator offers before it has touched a segment.</summary>
    public const float FirstMultiplier = 2f;

    /// <summary>
    /// Height in canvas units cut from the top of each panel. It also lowers the panel's centre by
    /// half of that, 95 units, and the centre-anchored contents move down with it.
    /// </summary>
    private const float TopStrip = 190f;
    private static readonly Color Gold = new(1f, 0.86f, 0.35f);
    private static readonly Color Soft = new(0.88f, 0.9f, 1f);
    /// <summary>The unlock offer's preview stage, far from the battlefield and from the home's stage.</summary>
    private static readonly Vector3 OfferPreviewPlace = new(-1000f, 0f, 1000f);

    /// <summary>
    /// Matched to Segments by index, so both arrays need the same length and order. A segment
    /// without a colour would throw in MultiplierBar.
    /// </summary>
    private static readonly Color[] SegmentColours =
    [
        new(0.3f, 0.75f, 0.35f), new(0.55f, 0.8f, 0.25f), new(0.95f, 0.7f, 0.2f), new(0.95f, 0.3f, 0.25f),
        new(0.95f, 0.7f, 0.2f), new(0.55f, 0.8f, 0.25f), new(0.3f, 0.75f, 0.35f),
    ];

    /// <summary>Builds the screen onto the battle controller's object; <paramref name="battleInterface"/> is hidden while the unlock offer waits.</summary>
    public static UIEndgame Build(GameObject controller, GameObject? battleInterface)
    {
        var canvas = UiKit.Canvas("UIEndgame", sortingOrder: 30);
        var root = canvas.transform;
        // The component has to exist before the panels because their buttons take its methods as
        // click handlers. Its panel fields are still unset when this call returns.
        var screen = controller.AddComponent<UIEndgame>(e => e.UIGamePlay = battleInterface);

        var victory = Victory(root, screen, out var bar, out var notice);
        var defeat = Defeat(root, screen);
        var unlock = UnlockOffer(root, screen);
        screen.UIVictory = victory;
        screen.UIDefead = defeat;
        screen.UnlockBoss = unlock;
        screen.bonnusSelect = bar;
        screen.notifyImg = notice;
        // The castle bars make way for the coin counter above the panels.
        var bars = new List<GameObject>();
        // A null interface, or a bar name that is not found in it, simply adds nothing to the
        // list, and no error is logged.
        foreach (var name in CastleBars)
            if (battleInterface?.transform.Find(name) is { } b) bars.Add(b.gameObject);
        // The panels are still inactive here, so the targets are in place before OnEnable can
        // first run. Each panel gets its own copy of the list.
        foreach (var panel in new[] { victory, defeat, unlock })
            panel.AddComponent<HideWhileShown>(h => h.targets = bars.ToArray());
        return screen;
    }

    /// <summary>
    /// Names looked up in the battle interface. They must match the nodes built there, since a
    /// renamed bar would silently stay visible behind the panels.
    /// </summary>
    private static readonly string[] CastleBars = ["PlayerCastleBar", "EnemyCastleBar"];

    /// <summary>
    /// Makes an inactive, screen-wide dimmer with a centred card 980 wide. The card is the first
    /// child, so whatever a caller adds to the panel afterwards is drawn over it. Victory and
    /// Defeat hang their contents on the panel itself, UnlockOffer on the card.
    /// </summary>
    private static RectTransform Panel(Transform root, string name, out RectTransform card, float height)
    {
        var panel = UiKit.Stretch(name, root, active: false);
        // The top strip stays clear: the coin counter counts the payout up there.
        panel.offsetMax = new Vector2(0, -TopStrip);
        UiKit.Image(panel, null, new Color(0f, 0f, 0f, 0.6f));
        card = UiKit.Rect("Card", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(980, height));
        UiKit.Image(card, UiKit.Card, Color.white, sliced: true);
        return panel;
    }

    /// <summary>
    /// Stacks its parts by offsets from the panel's centre, so changing one height means moving its
    /// neighbours. The card reaches up to 740 (half of 1480), while the title at 700 is 200 high
    /// and ends at 800, so it sticks out over the card's edge by design of the offsets.
    /// </summary>
    private static GameObject Victory(Transform root, UIEndgame screen, out BonnusSelect bar, out GameObject notice)
    {
        var panel = Panel(root, "UIVictory", out var card, 1480);
        var t = panel.transform;
        RankTitle(t, "VICTORY", Gold, new Vector2(0, 700));

        var part1 = UiKit.Rect("part1", t, new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(800, 100));
        UiKit.Label(UiKit.Stretch("LevelTxt", part1.transform), "", 64, Color.white, bold: true, outline: true);

        BossProgress(t);

        var part = UiKit.Rect("partBtn", t, new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(960, 700));
        bar = MultiplierBar(part.transform, screen);
        var watch = UiKit.Button("WatchADBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(520, 150), UiKit.GreenButton, "", screen.WatchAD);
        WatchFace(watch.transform);
        UiKit.Button("NextBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -210), new Vector2(440, 120), UiKit.FightButton, "NEXT", screen.NextLevel);
        // Shrinks the caption to fit a button only 180 wide. This relies on UiKit.Button naming
        // its label child "Text"; under another name the lookup gives null and the chained call
        // throws.
        UiKit.Button("ReplayBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(-330, -210), new Vector2(180, 120), UiKit.BlueButton, "AGAIN", screen.ReplayBtn)
            .transform.Find("Text")!.GetComponent<Text>()!.fontSize = 38;
        UiKit.Button("HomeBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(330, -210), new Vector2(180, 120), UiKit.GreyButton, "HOME", screen.HomeBtn)
            .transform.Find("Text")!.GetComponent<Text>()!.fontSize = 38;

        // Created hidden with its final wording; the screen receives the object through the out
        // parameter and only has to activate it.
        var n = UiKit.Rect("notifyImg", t, new Vector2(0.5f, 0.5f), new Vector2(0, -650), new Vector2(760, 90), active: false);
        UiKit.Image(n, UiKit.Pill, new Color(0.2f, 0.45f, 0.9f), sliced: true);
        UiKit.Label(UiKit.Stretch("Text", n.transform), "GATE MODE UNLOCKED!", 46, Color.white, bold: true, outline: true);
        notice = n.gameObject;
        _ = card;
        return panel.gameObject;
    }

    // The title with its small skeleton stand-in: it pops in ("appear") and then breathes ("loop").
    private static void RankTitle(Transform parent, string text, Color colour, Vector2 at)
    {
        var title = UiKit.Rect("RankTitle", parent, new Vector2(0.5f, 0.5f), at, new Vector2(900, 200));
        UiKit.Image(UiKit.Rect("Ribbon", title.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 170)), UiKit.Pill, new Color(0.75f, 0.2f, 0.2f), sliced: true);
        UiKit.Label(UiKit.Stretch("Text", title.transform), text, 120, colour, bold: true, outline: true);
        var data = new SkeletonData("RankTitle",
            new SkeletonAnimationClip(UIAnimRankTitle.Appear,
            [
                (0f, new SkeletonPose { scale = 0.2f, rotation = -8f, alpha = 0f }),
                (0.5f, new SkeletonPose { scale = 1.2f, rotation = 3f, alpha = 1f }),
                (0.9f, SkeletonPose.Rest),
            ]),
            new SkeletonAnimationClip(UIAnimRankTitle.Loop,
            [
                (0f, SkeletonPose.Rest),
                (0.8f, new SkeletonPose { scale = 1.06f, rotation = 1.5f, alpha = 1f }),
                (1.6f, SkeletonPose.Rest),
            ]));
        // The Appear clip grows the title from 0.2 past full size to 1.2 and settles at the rest
        // pose by 0.9. Loop starts and ends at that same rest pose, so the change of clip and each
        // repeat happen without a jump. The animator is added before UIAnimRankTitle so that it is
        // already on the object when that component arrives.
        title.gameObject.AddComponent<SkeletonAnimator>(s => s.skeletonData = data);
        title.gameObject.AddComponent<UIAnimRankTitle>();
    }

    // "part2": the portrait of the boss being earned, its progress, the lock and the owned marker.
    private static void BossProgress(Transform panel)
    {
        var part2 = UiKit.Rect("part2", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(860, 280));
        UiKit.Image(part2, UiKit.Inset, Color.white, sliced: true);
        var p = part2.transform;
        UiKit.Image(UiKit.Rect("AvatarImg", p, new Vector2(0f, 0.5f), new Vector2(150, 0), new Vector2(210, 210)), null, Color.white);
        UiKit.Image(UiKit.Rect("LockImg", p, new Vector2(0f, 0.5f), new Vector2(230, -70), new Vector2(80, 80)), UiKit.LockIcon, Color.white);
        UiKit.Label(UiKit.Rect("Caption", p, new Vector2(0.5f, 1f), new Vector2(120, -60), new Vector2(560, 70)), "NEW BOSS", 46, Gold, bold: true, outline: true);
        // The progress bar and the Owned marker below share the same spot, (120, -30). Owned
        // starts hidden and, being added later, is drawn over the bar, so showing it normally goes
        // with hiding Process.
        var process = UiKit.Rect("Process", p, new Vector2(0.5f, 0.5f), new Vector2(120, -30), new Vector2(540, 64));
        UiKit.Image(process, UiKit.Pill, new Color(0.1f, 0.1f, 0.2f), sliced: true);
        var fill = UiKit.Image(UiKit.Rect("ValueImg", process.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 46)), null, new Color(0.95f, 0.55f, 0.2f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        UiKit.Label(UiKit.Rect("percentTxt", process.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 60)), "", 40, Color.white, bold: true, outline: true);
        var owned = UiKit.Rect("Owned", p, new Vector2(0.5f, 0.5f), new Vector2(120, -30), new Vector2(400, 80), active: false);
        UiKit.Image(owned, UiKit.Pill, new Color(0.25f, 0.7f, 0.3f), sliced: true);
        UiKit.Label(UiKit.Stretch("Text", owned.transform), "OWNED", 48, Color.white, bold: true, outline: true);
    }

    // "Bonus": the segments with the sweeping indicator, and the payout beside it ("TotalCoin").
    private static BonnusSelect MultiplierBar(Transform partBtn, UIEndgame screen)
    {
        var bonus = UiKit.Rect("Bonus", partBtn, new Vector2(0.5f, 0.5f), new Vector2(0, 210), new Vector2(960, 260));
        var total = UiKit.Rect("TotalCoin", bonus.transform, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(500, 80));
        UiKit.Image(UiKit.Rect("Coin", total.transform, new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(72, 72)), GameAsset.Instance?.Coin1, Color.white);
        UiKit.Label(UiKit.Rect("TotalCoinTxt", total.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(300, 80)), "", 56, Gold, TextAnchor.MiddleLeft, bold: true, outline: true);

        float width = 0f;
        // The strip's width is the sum of the segments, here 150+140+120+60+120+140+150 = 880, so
        // editing Segments resizes the strip and moves both end markers with it.
        foreach (var s in Segments) width += s.Width;
        var strip = UiKit.Rect("Bar", bonus.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(width, 90));
        float x = -width / 2f;
        for (int i = 0; i < Segments.Length; i++)
        {
            var (m, w) = Segments[i];
            // x is the segment's left edge, starting at -440, and the node is placed by its
            // centre. The first segment is centred at -440+75 = -365; the x5 one starts at -30 and
            // is centred at 0. Drawing each 4 units narrower leaves a gap, while x still advances
            // by the full width.
            var seg = UiKit.Rect("x" + m, strip.transform, new Vector2(0.5f, 0.5f), new Vector2(x + w / 2f, 0), new Vector2(w - 4f, 90));
            UiKit.Image(seg, UiKit.Pill, SegmentColours[i], sliced: true);
            UiKit.Label(UiKit.Stretch("Text", seg.transform), "x" + m, w < 100 ? 34 : 44, Color.white, bold: true, outline: true);
            // Stores the multiplier on the segment itself, so the value can be read from the
            // object and need not be worked out from a position.
            seg.gameObject.AddComponent<BonusPoint>(b => b.xPoint = m);
            x += w;
        }
        // An invisible marker for the right end of the sweep. It and the indicator's start are
        // inset by 8, which gives 432 and -432 for a strip of 880. The indicator therefore starts
        // over the leftmost x2 segment, in agreement with FirstMultiplier.
        var end = UiKit.Rect("EndPos", strip.transform, new Vector2(0.5f, 0.5f), new Vector2(width / 2f - 8f, 0), new Vector2(4, 4));
        var indicator = UiKit.Rect("Indicator", strip.transform, new Vector2(0.5f, 0.5f), new Vector2(-width / 2f + 8f, 0), new Vector2(26, 150));
        UiKit.Image(indicator, UiKit.Pill, Color.white, sliced: true);
        // A child of the indicator, so the multiplier text travels along with it.
        var label = UiKit.Label(UiKit.Rect("textBonus", indicator.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(260, 110)), "", 80, Gold, bold: true, outline: true);
        return indicator.gameObject.AddComponent<BonnusSelect>(b =>
        {
            b.EndPos = end.transform;
            b.xPoint = FirstMultiplier;
            b.uIEndgame = screen;
            b.textBonus = label;
        });
    }

    // A watch-ad button's face: the video mark and the amount ("goldTxt").
    private static void WatchFace(Transform button)
    {
        // Fills a button that was created with an empty caption. Both the victory and the defeat
        // panel use it, so a change here shows on both.
        UiKit.Image(UiKit.Rect("Video", button, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(80, 80)), UiKit.VideoIcon, Color.white);
        UiKit.Image(UiKit.Rect("Coin", button, new Vector2(1f, 0.5f), new Vector2(-70, 4), new Vector2(72, 72)), GameAsset.Instance?.Coin1, Color.white);
        UiKit.Label(UiKit.Rect("goldTxt", button, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(300, 100)), "", 60, Color.white, bold: true, outline: true);
    }

    /// <summary>
    /// Repeats the node names of the victory panel (part1, LevelTxt, partBtn, WatchADBtn), so a
    /// lookup by name must start from the right panel. The watch button calls WatchAdDefeat here,
    /// not WatchAD, while retry and home share their handlers with the victory panel.
    /// </summary>
    private static GameObject Defeat(Transform root, UIEndgame screen)
    {
        var panel = Panel(root, "UIDefead", out _, 1300);
        var t = panel.transform;
        RankTitle(t, "DEFEAT", new Color(0.85f, 0.88f, 1f), new Vector2(0, 620));
        var part1 = UiKit.Rect("part1", t, new Vector2(0.5f, 0.5f), new Vector2(0, 430), new Vector2(800, 100));
        UiKit.Label(UiKit.Stretch("LevelTxt", part1.transform), "", 64, Color.white, bold: true, outline: true);

        var part2 = UiKit.Rect("part2", t, new Vector2(0.5f, 0.5f), new Vector2(0, 190), new Vector2(860, 330));
        UiKit.Image(part2, UiKit.Inset, Color.white, sliced: true);
        UiKit.Label(UiKit.Rect("Hint", part2.transform, new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(800, 110)),
            "Stronger troops, more ink and a tougher castle\nwait on the upgrade screen.", 38, Soft);
        var visit = UiKit.Button("VisitBtn", part2.transform, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(420, 120), UiKit.BlueButton, "", screen.VisitBtn);
        UiKit.Image(UiKit.Rect("Icon", visit.transform, new Vector2(0f, 0.5f), new Vector2(60, 4), new Vector2(84, 84)), UiKit.UpgradeIcon, Color.white);
        UiKit.Label(UiKit.Rect("Caption", visit.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(300, 100)), "UPGRADE", 50, Color.white, bold: true, outline: true);

        var part = UiKit.Rect("partBtn", t, new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(960, 500));
        var watch = UiKit.Button("WatchADBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(520, 150), UiKit.GreenButton, "", screen.WatchAdDefeat);
        WatchFace(watch.transform);
        UiKit.Button("ReplayBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(-150, -70), new Vector2(280, 120), UiKit.FightButton, "RETRY", screen.ReplayBtn);
        UiKit.Button("HomeBtn", part.transform, new Vector2(0.5f, 0.5f), new Vector2(170, -70), new Vector2(240, 120), UiKit.GreyButton, "HOME", screen.HomeBtn);
        return panel.gameObject;
    }

    // The offer of a boss whose progress is complete: its portrait in the viewer, unlock by ad or "not now".
    private static GameObject UnlockOffer(Transform root, UIEndgame screen)
    {
        var panel = Panel(root, "UnlockBoss", out var card, 1200);
        var c = card.transform;
        UiKit.Label(UiKit.Rect("Title", c, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(860, 120)), "NEW BOSS READY!", 76, Gold, bold: true, outline: true);
        // The offered boss as a turnable model, drawn on a preview stage of its own.
        var rig = BossPreview.Build("OfferPreview", OfferPreviewPlace, 560, 560);
        // The rig stands in the world outside this canvas, and the card only holds its picture.
        // Moving the card therefore does not move the model.
        BossPreview.Picture(UiKit.Rect("Model", c, new Vector2(0.5f, 0.5f), new Vector2(0, 90), new Vector2(520, 520)), rig);
        var bossPos = rig.BossPos;
        var unlock = UiKit.Button("UnlockBtn", c, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(520, 150), UiKit.GreenButton, "", screen.UnlockBtn);
        UiKit.Image(UiKit.Rect("Video", unlock.transform, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(80, 80)), UiKit.VideoIcon, Color.white);
        UiKit.Label(UiKit.Rect("Caption", unlock.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(360, 110)), "UNLOCK", 60, Color.white, bold: true, outline: true);
        var noThanks = UiKit.Button("NoThankBtn", c, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(320, 100), UiKit.GreyButton, "Not now", screen.NotNowBtn);
        // The viewer sits on the card beneath the inactive panel, so it becomes active only
        // together with the offer. It gets the rig's boss position and the refusal button.
        card.gameObject.AddComponent<GetViewBoss>(v =>
        {
            v.bossPos = bossPos;
            v.NoThankBtn = noThanks.gameObject;
        });
        return panel.gameObject;
    }
}

/// <summary>Hides scene parts whenever its own object is shown (the castle bars behind an end panel).</summary>
internal sealed class HideWhileShown : MonoBehaviour
{
    public GameObject[] targets = [];

    /// <summary>
    /// Works in one direction: activating the panel turns the targets off, and closing it does not
    /// turn them on again. Null entries are skipped, and the default empty array makes this a
    /// no-op.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var t in targets)
            if (t != null) t.SetActive(false);
    }
}
