/*
 * Fills the empty, inactive panel from BattleInterface with the bonus offer shown before a basic
 * battle. Build creates a card for each entry of Faces, adds UICardSelectBonus and UIBonus to the
 * panel, and then connects the clicks, which need the first of these. A card's position in Faces
 * is the link between its look, its icon and its effect, because that index is what Take receives.
 * BasicBattle calls Build once the draw manager and the skill icons have been made.
 */
using System.Numerics;
using Mirovale.Content.Pictures;
using Mirovale.Engine;
using Mirovale.Engine.UI;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// The bonus-card offer of the basic battle: six cards in a row (three show at a time), each with a
/// picture and a caption that say what it does, and the take-all button. A card closes the panel.
/// </summary>
internal static class CardPanel
{
    /// <summary>
    /// Name becomes the card object's name; Caption, Text and Tint affect its look alone.
    /// </summary>
    private sealed record Face(string Name, string Caption, string Text, Color Tint);

    // In card-index order: the index decides the effect.
    private static readonly Face[] Faces =
    [
        new("SpawnSoldier", "+6 TROOPS", "Six knights or six\narchers join you", new Color(0.3f, 0.5f, 0.95f)),
        new("SpawnBoss", "FREE BOSS", "A boss fights\non your side", new Color(0.6f, 0.3f, 0.85f)),
        new("DoubleCoinEarn", "x2 GOLD", "This level pays\ndouble gold", new Color(0.95f, 0.7f, 0.2f)),
        new("DoubleDamage", "x2 DAMAGE", "Your units hit\ntwice as hard", new Color(0.9f, 0.3f, 0.25f)),
        new("ReduceSkillThunderCountdownTime", "FAST THUNDER", "Thunder strikes\ntwice as often", new Color(0.3f, 0.75f, 0.95f)),
        new("ReduceSkillTornadoCountdownTime", "FAST TORNADO", "The tornado comes\ntwice as often", new Color(0.35f, 0.8f, 0.6f)),
    ];

    /// <summary>
    /// Three cards and two gaps need 3 * 320 + 2 * 20 = 1000 units, which fits the 1040-wide
    /// content area; six would need 2020.
    /// </summary>
    private static readonly Vector2 CardSize = new(320, 480);

    /// <summary>
    /// The panel must already have a RectTransform. The skill controller may be null and is passed
    /// on as it is.
    /// </summary>
    public static UICardSelectBonus Build(GameObject panel, DrawManager draw, SkillController? skills)
    {
        // Above the start prompt: the offer is answered before the battle starts.
        panel.transform.SetAsLastSibling();
        var rt = panel.GetComponent<RectTransform>()!;
        // No sprite gives a plain black sheet at 80% opacity, which dims the battle behind the
        // offer.
        UiKit.Image(rt, null, new Color(0f, 0f, 0f, 0.8f));
        var t = panel.transform;
        UiKit.Label(UiKit.Rect("Title", t, new Vector2(0.5f, 0.5f), new Vector2(0, 450), new Vector2(1000, 130)), "PICK A BONUS", 96, new Color(1f, 0.86f, 0.35f), bold: true, outline: true);
        UiKit.Label(UiKit.Rect("Subtitle", t, new Vector2(0.5f, 0.5f), new Vector2(0, 360), new Vector2(1000, 70)), "for this battle", 46, new Color(0.88f, 0.9f, 1f));

        var content = UiKit.Rect("Content", t, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1040, CardSize.Y));
        content.gameObject.AddComponent<HorizontalLayoutGroup>(h => { h.spacing = 20f; h.childAlignment = TextAnchor.MiddleCenter; });
        var icons = Icons();
        // The buttons are kept so that their listeners can be added after the selection component
        // exists.
        var cards = new Button[Faces.Length];
        for (int i = 0; i < Faces.Length; i++) cards[i] = Card(content.transform, Faces[i], icons[i]);

        // The empty action only fills the parameter: the real listener needs the selection
        // component and is added at the end. The button's own text is blank too, as a separate
        // caption shifted 40 units right leaves room for the icon.
        var take = UiKit.Button("WatchAdBtn", t, new Vector2(0.5f, 0.5f), new Vector2(0, -330), new Vector2(560, 150), UiKit.GreenButton, "", () => { });
        UiKit.Image(UiKit.Rect("Video", take.transform, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(80, 80)), UiKit.VideoIcon, Color.white);
        UiKit.Label(UiKit.Rect("Caption", take.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(400, 110)), "TAKE ALL", 60, Color.white, bold: true, outline: true);

        var select = panel.AddComponent<UICardSelectBonus>(c =>
        {
            c.Content = content.transform;
            c.drawManager = draw;
            c.skillController = skills;
        });
        // The first real card doubles as the item template, so changes to it also change what
        // UIBonus is given.
        panel.AddComponent<UIBonus>(b => { b.Content = content.transform; b.ItemTemplate = cards[0].gameObject; });
        for (int i = 0; i < cards.Length; i++)
        {
            // Each listener needs its own copy. A for loop has a single variable shared by its
            // lambdas, so using i directly would make every card pass 6, its value after the loop.
            int index = i;
            cards[i].onClick.AddListener(() =>
            {
                AudioManager.Instance?.UiButton();
                // The bonus is taken first and the panel hidden afterwards.
                select.Take(index);
                panel.SetActive(false);
            });
        }
        // Unlike a card's click, this one does not hide the panel itself; it just hands over to
        // WatchAd.
        take.onClick.AddListener(() =>
        {
            AudioManager.Instance?.UiButton();
            select.WatchAd();
        });
        return select;
    }

    /// <summary>
    /// Must stay in the order and length of Faces, since both are read with the same index. Without
    /// a GameAsset instance the first three icons are null, and their cards are built without a
    /// picture.
    /// </summary>
    private static Sprite?[] Icons()
    {
        var asset = GameAsset.Instance;
        var pics = BattlePictures.All;
        return [asset?.Soldier1, asset?.Demon, asset?.Coin3, UiKit.SwordsIcon, pics.Thunder, pics.Tornado];
    }

    /// <summary>
    /// The zero position is a placeholder, because the content's layout group arranges the cards.
    /// The band is added before the icon so that the 180-unit icon lies on top of it, with 25 units
    /// of the 230-high band showing above and below.
    /// </summary>
    private static Button Card(Transform content, Face face, Sprite? icon)
    {
        var card = UiKit.Rect(face.Name, content, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var back = UiKit.Image(card, UiKit.Card, Color.white, sliced: true);
        var c = card.transform;
        UiKit.Image(UiKit.Rect("Band", c, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(CardSize.X - 40, 230)), UiKit.Pill, face.Tint, sliced: true);
        UiKit.Image(UiKit.Rect("Icon", c, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(180, 180)), icon, Color.white);
        UiKit.Label(UiKit.Rect("Caption", c, new Vector2(0.5f, 0f), new Vector2(0, 180), new Vector2(CardSize.X - 20, 70)), face.Caption, 44, Color.white, bold: true, outline: true);
        UiKit.Label(UiKit.Rect("Text", c, new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(CardSize.X - 20, 110)), face.Text, 30, new Color(0.88f, 0.9f, 1f));
        // The whole card is the button, with its background as the graphic that reacts to presses.
        return card.gameObject.AddComponent<Button>(b => b.targetGraphic = back);
    }
}
