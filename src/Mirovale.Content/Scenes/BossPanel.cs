/*
 * Builds the menu screen where bosses are viewed, unlocked and equipped. Build makes the card, has
 * BossPreview set up an off-field stage whose camera renders into a texture, and shows that
 * texture in the card. Below it go the action controls and the entry row, and last comes the
 * UIBoss component, which receives the references and runs the screen. The buttons look up
 * UIBoss.Instance when clicked, because that component does not exist yet when they are made.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The boss screen's panel: the turnable model with the boss's name, the description or the
/// unlock / equip buttons and the equipped marker below it, and the row of seven entries at the
/// bottom (made from the hidden "ItemTemplate"). Everything fits the card, so nothing scrolls.
/// </summary>
internal static class BossPanel
{
    private static readonly Color Gold = new(1f, 0.85f, 0.35f);
    /// <summary>
    /// Seven entries and six gaps take 7 * 122 + 6 * 10 = 914 units, which fits the 980-wide card.
    /// Enlarging either value by much makes the row overflow.
    /// </summary>
    private const float EntrySize = 122f, EntryGap = 10f;

    /// <summary>The preview stage, far from the battlefields.</summary>
    public static readonly Vector3 PreviewPlace = new(1000f, 0f, 1000f);

    public static UIBoss Build(Transform uiBtn)
    {
        var card = MenuPanels.Card(uiBtn, "UIBoss", "BOSSES", new Vector2(980, 1400), y: 60f);
        var ct = card.transform;
        var rig = BossPreview.Build("BossPreview", PreviewPlace, 720, 640);

        var view = UiKit.Rect("bossView", ct, new Vector2(0.5f, 1f), new Vector2(0, -540), new Vector2(900, 800));
        UiKit.Image(view, UiKit.Inset, Color.white, sliced: true);
        var picture = UiKit.Rect("Model", view.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(860, 740));
        // The rig has to exist first: the picture takes its texture, and the viewer its model
        // parent and camera.
        var viewer = BossPreview.Picture(picture, rig);
        var title = UiKit.Rect("NameTitle", view.transform, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(560, 96));
        UiKit.Image(title, UiKit.Pill, new Color(0f, 0f, 0f, 0.5f), sliced: true);
        UiKit.Label(UiKit.Stretch("NameTxt", title.transform), "", 56, Gold, bold: true, outline: true);
        // The hint lies over the model picture, so it ignores the pointer; otherwise a drag
        // starting on the words would not reach the viewer.
        UiKit.Label(UiKit.Rect("Hint", view.transform, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(800, 50)),
            "Drag to turn", 32, new Color(1f, 1f, 1f, 0.6f)).raycastTarget = false;

        // One shared spot for the description, both buttons and the equipped marker, which are
        // alternatives to each other. Moving one means moving them together.
        var below = new Vector2(0, -1060);
        var describe = UiKit.Label(UiKit.Rect("discribleTxt", ct, new Vector2(0.5f, 1f), below, new Vector2(880, 110)), "", 52, Color.white, bold: true, outline: true);
        var unlock = UiKit.Button("unlockBtn", ct, new Vector2(0.5f, 1f), below, new Vector2(460, 130), UiKit.GreenButton, "UNLOCK", static () => UIBoss.Instance?.UnlockBtn());
        // Pulls the caption's left edge in by 70 units to make room for the video icon. The lookup
        // relies on UiKit.Button naming its caption "Text"; under another name the build would
        // fail here.
        unlock.transform.Find("Text")!.GetComponent<RectTransform>()!.offsetMin = new Vector2(70, 0);
        UiKit.Image(UiKit.Rect("Video", unlock.transform, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(76, 76)), UiKit.VideoIcon, Color.white);
        var equip = UiKit.Button("equipBtn", ct, new Vector2(0.5f, 1f), below, new Vector2(460, 130), UiKit.BlueButton, "EQUIP", static () => UIBoss.Instance?.EquipBtn());
        // A plain picture with a label and no Button component, so it has no click action.
        var equipped = UiKit.Rect("equiptedBtn", ct, new Vector2(0.5f, 1f), below, new Vector2(460, 130));
        UiKit.Image(equipped, UiKit.GreyButton, Color.white, sliced: true);
        UiKit.Label(UiKit.Stretch("Text", equipped.transform), "EQUIPPED", 54, Color.white, bold: true, outline: true);
        // The equipped marker is not in this list and starts active.
        foreach (var g in new[] { describe.gameObject, unlock.gameObject, equip.gameObject }) g.SetActive(false);

        var content = UiKit.Rect("Content", ct, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(7 * EntrySize + 6 * EntryGap, EntrySize));
        content.gameObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.spacing = EntryGap;
            h.childAlignment = TextAnchor.MiddleCenter;
        });
        var template = Entry(content.transform);

        // The component sits on the card's parent, not on the card, so the card must have been
        // created under a parent object.
        return card.parent!.gameObject.AddComponent<UIBoss>(b =>
        {
            b.Content = content.transform;
            b.ItemTemplate = template;
            b.bossView = view.gameObject;
            b.bossPos = rig.BossPos;
            b.viewer = viewer;
            b.unlockBtn = unlock;
            b.equipBtn = equip;
            b.equiptedBtn = equipped.gameObject;
            b.discribleTxt = describe;
        });
    }

    // One entry: a framed portrait that responds to clicks, its lock and its selection frame.
    private static GameObject Entry(Transform content)
    {
        // Child order is drawing order here: frame, portrait, then lock. UIBoss gets this object
        // as its template, so the child names and their nesting are part of what a copy offers.
        var rt = UiKit.Rect("ItemTemplate", content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EntrySize, EntrySize), active: false);
        var bg = UiKit.Image(rt, UiKit.Inset, Color.white, sliced: true);
        rt.gameObject.AddComponent<Button>(b => b.targetGraphic = bg);
        // The selection frame lies under the portrait, so only its rim shows.
        var select = UiKit.Rect("SelectImg", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EntrySize + 12, EntrySize + 12), active: false);
        // The frame is 134 units wide against a 104-unit portrait, leaving a 15-unit rim. It
        // reaches 6 units past the entry into the 10-unit gap, and ignoring the pointer keeps that
        // overhang from catching clicks.
        UiKit.Image(select, UiKit.Pill, Gold, sliced: true).raycastTarget = false;
        // No portrait is set here; white leaves the colours of a later sprite unchanged.
        UiKit.Image(UiKit.Rect("Avatar", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EntrySize - 18, EntrySize - 18)), null, Color.white);
        var lockImg = UiKit.Rect("LockImg", rt.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EntrySize - 18, EntrySize - 18));
        // With no sprite this is a plain dark sheet, as large as the portrait and 62% opaque, so a
        // locked boss stays faintly visible. The padlock is its child, so hiding the sheet hides
        // both.
        UiKit.Image(lockImg, null, new Color(0.02f, 0.03f, 0.08f, 0.62f));
        UiKit.Image(UiKit.Rect("Padlock", lockImg.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60)), UiKit.LockIcon, Color.white);
        return rt.gameObject;
    }
}
