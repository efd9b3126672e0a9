/*
 * Builds the canvas part of the basic battle that players look at and touch before and during the
 * fight. Build lays out the two castle bars, the in-battle control group and an empty card panel,
 * calls Countdown for the start prompt, and returns the objects that BasicBattle hands to the
 * player, enemy and battle controllers. Nothing here updates health or time; those components
 * write into the returned texts, images and bars. Creation order matters, since later siblings are
 * drawn over earlier ones.
 */
using System.Numerics;
using Mirovale.Content.Pictures;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The basic-mode battle's interface: the castles' health bars, the in-battle controls (ink, hint,
/// the two rewarded-ad buttons), the start prompt with its countdown and the first levels' tutorials.
/// </summary>
internal static class BattleInterface
{
    /// <summary>
    /// The two sides are exposed differently: the player's bar gives its fill image directly, while
    /// the enemy's gives the whole bar object, whose fill is found as its first child.
    /// </summary>
    public sealed record Parts(
        GameObject InGamePlayUI, Image PlayerBarFill, Text PlayerHealthText, GameObject EnemyBar, Text EnemyHealthText,
        Button MaxArmyButton, GameObject CardSelect, GameObject PlayerBar);

    private static readonly Color Gold = new(1f, 0.86f, 0.35f);

    /// <summary>
    /// CardSelect comes back empty and inactive, so CardPanel.Build has to fill it afterwards.
    /// </summary>
    public static Parts Build(Transform canvas)
    {
        var pics = BattlePictures.All;
        // Castle health: the enemy's under the top edge (castle levels only), the player's in the top-left corner.
        var enemyBar = Bar("EnemyCastleBar", canvas, new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(640, 48), new Color(0.92f, 0.25f, 0.2f), out _);
        // Both health texts start blank and show nothing until their controller writes a value.
        var enemyText = UiKit.Label(UiKit.Rect("castleTotalHealthTxt", enemyBar.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 48)), "", 34, Color.white, bold: true, outline: true);
        UiKit.Label(UiKit.Rect("EnemyCastleTitle", enemyBar.transform, new Vector2(0.5f, 1f), new Vector2(0, 34), new Vector2(640, 50)), "ENEMY CASTLE", 36, Color.white, bold: true, outline: true);
        var playerBar = Bar("PlayerCastleBar", canvas, new Vector2(0f, 1f), new Vector2(270, -120), new Vector2(440, 44), new Color(0.25f, 0.55f, 1f), out var playerFill);
        var playerText = UiKit.Label(UiKit.Rect("textHealth", playerBar.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 44)), "", 32, Color.white, bold: true, outline: true);
        UiKit.Label(UiKit.Rect("PlayerCastleTitle", playerBar.transform, new Vector2(0.5f, 1f), new Vector2(0, 32), new Vector2(440, 46)), "YOUR CASTLE", 32, Color.white, bold: true, outline: true);

        // One parent for the in-battle controls, so that UIGamePlay can show or hide them
        // together. BasicBattle later moves the ink bar in here too.
        var group = UiKit.Stretch("InGamePlayUI", canvas).gameObject;
        var maxArmy = AdButton("MaxArmyBtn", group.transform, new Vector2(-120, -400), "MAX\nARMY", pics.AdButton);
        // Made before the countdown, which would therefore cover it; CardPanel.Build moves it to
        // the end of the canvas.
        var cards = UiKit.Stretch("UICardSelect", canvas, active: false).gameObject;

        Countdown(canvas);
        return new Parts(group, playerFill, playerText, enemyBar, enemyText, maxArmy, cards, playerBar);
    }

    // A bar whose first child is the fill image (what the castle owners set).
    private static GameObject Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color, out Image fill)
    {
        var back = UiKit.Rect(name, parent, anchor, pos, size);
        var pics = BattlePictures.All;
        // The fill must be added before anything else goes under the bar: the callers add their
        // labels after this method returns, which keeps the fill at child index 0 and the text in
        // front of it.
        fill = UiKit.Image(UiKit.Stretch("Fill", back.transform), pics.BarFill, color);
        // Filled mode cuts the picture to a fraction of its width, so health can change without
        // resizing the rectangle.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        UiKit.Image(back, pics.BarBack, Color.white, sliced: true);
        return back.gameObject;
    }

    private static Button AdButton(string name, Transform parent, Vector2 pos, string caption, Sprite sprite)
    {
        // The click given here just plays the sound, or nothing if there is no AudioManager. The
        // caller adds the real action as a further listener, as BasicBattle does with
        // MaxArmyLevelAds.
        var b = UiKit.Button(name, parent, new Vector2(1f, 1f), pos, new Vector2(190, 120), sprite, "", () => AudioManager.Instance?.UiButton());
        UiKit.Label(UiKit.Rect("Caption", b.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(190, 110)), caption, 34, Color.white, bold: true, outline: true);
        UiKit.Label(UiKit.Rect("AdMark", b.transform, new Vector2(0f, 1f), new Vector2(12, -8), new Vector2(70, 40)), "AD", 26, Gold, bold: true, outline: true);
        return b;
    }

    // The start prompt, the "DrawNow" prompt, the countdown number and the tutorial hands.
    public static void Countdown(Transform canvas)
    {
        var pics = BattlePictures.All;
        var root = UiKit.Stretch("UITimeStart", canvas);
        var prompt = UiKit.Rect("CheckStartImg", root.transform, new Vector2(0.5f, 0f), new Vector2(0, 760), new Vector2(900, 620));
        var promptImg = UiKit.Image(prompt, pics.Prompt, Color.white, sliced: true);
        UiKit.Label(UiKit.Rect("TouchTxt", prompt.transform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(880, 80)), "Touch here to start", 44, Color.white, bold: true, outline: true);
        var drawNow = UiKit.Label(UiKit.Rect("DrawNow", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 420), new Vector2(1000, 150)), "Draw Now", 96, Gold, bold: true, outline: true);
        // Starts inactive with "3" already in it, unlike the "Draw Now" label, which starts
        // visible.
        var number = UiKit.Label(UiKit.Rect("TimeText", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(400, 300), active: false), "3", 260, Color.white, bold: true, outline: true);
        var tutorial = Tutorials.Build(root.transform);
        root.gameObject.AddComponent<UITimeStart>(t =>
        {
            t.text = number;
            t.DrawNow = drawNow;
            t.Tutorial = tutorial;
            t.CheckStartImg = promptImg;
        });
    }
}
