using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// While a stroke is drawn, a small card beside the pointer tells what the stroke would become if
/// released now (the same rules the release uses, through <see cref="DrawManager.PreviewPlan"/>)
/// and the ink it has cost so far. Labels come from kept strings, so a long stroke allocates nothing.
/// </summary>
public class StrokePreview : MonoBehaviour
{
    /// <summary>Where the card sits from the pointer, in canvas pixels (right and up).</summary>
    public static readonly Vector2 Offset = new(150f, 140f);

    public DrawManager? drawManager;
    public RectTransform? card;
    public Text? kindText, countText, inkText;
    public Image? icon;
    /// <summary>Icon per kind, indexed by <see cref="SoldierType"/>; boss portraits by <see cref="BossType"/>.</summary>
    public Sprite?[] kindIcons = [];
    public Sprite?[] bossIcons = [];

    private static readonly NumberText Times = new("x"), InkCost = new("-", " ink");
    private static readonly string[] BossNames = Array.ConvertAll(Enum.GetNames<BossType>(), Spaced);

    protected override void LateUpdate()
    {
        if (card is null) return;
        if (drawManager is null || !drawManager.IsDrawing)
        {
            if (card.gameObject.activeSelf) card.gameObject.SetActive(false);
            return;
        }
        var plan = drawManager.PreviewPlan();
        if (!card.gameObject.activeSelf) card.gameObject.SetActive(true);
        Place(card);
        var profile = GameManager.Instance?.PlayerData;
        if (kindText is not null) kindText.text = KindName(plan.Kind, profile);
        if (countText is not null) countText.text = plan.Kind is null || plan.Count <= 1 ? "" : Times[plan.Count];
        if (inkText is not null)
        {
            var line = drawManager.currentLine;
            bool endless = drawManager.InkController?.IsEndless ?? true;
            inkText.text = endless ? "free ink" : InkCost[line?.InkSpent ?? 0];
        }
        if (icon is not null)
        {
            var sprite = IconOf(plan.Kind, profile);
            icon.sprite = sprite;
            icon.enabled = sprite is not null;
        }
    }

    // Beside the pointer, kept inside the canvas.
    private static void Place(RectTransform card)
    {
        var c = UiInput.ScreenToCanvas(new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
        var size = card.sizeDelta;
        float x = c.X + Offset.X;
        if (x + size.X / 2f > Letterbox.ReferenceWidth) x = c.X - Offset.X;
        float y = Letterbox.ReferenceHeight - c.Y + Offset.Y;
        y = Math.Clamp(y, size.Y / 2f, Letterbox.ReferenceHeight - size.Y / 2f);
        card.anchorMin = card.anchorMax = Vector2.Zero;
        card.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>The card's wording for a kind: what a player calls it.</summary>
    public static string KindName(SoldierType? kind, PlayerData? profile) => kind switch
    {
        null => "nothing yet",
        SoldierType.Knight or SoldierType.Knight1 => "Knights",
        SoldierType.Ranger or SoldierType.Ranger1 => "Rangers",
        SoldierType.Cavalier => "Cavalry",
        SoldierType.Boss => BossNames[(int)(profile?.BossSelected ?? BossType.GiantStick)],
        SoldierType.Meteorite => "Meteor",
        SoldierType.Blizzard => "Blizzard",
        SoldierType.Tornado => "Tornado",
        SoldierType.Thunder => "Thunder",
        _ => "",
    };

    private Sprite? IconOf(SoldierType? kind, PlayerData? profile)
    {
        if (kind is not { } k) return null;
        if (k == SoldierType.Boss)
        {
            int b = (int)(profile?.BossSelected ?? BossType.GiantStick);
            return b < bossIcons.Length ? bossIcons[b] : null;
        }
        return (int)k < kindIcons.Length ? kindIcons[(int)k] : null;
    }

    // "DemonKing" -> "Demon King".
    private static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }
}
