using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The bonus-card panel's layout references: the card template and the row the cards sit in.</summary>
public class UIBonus : MonoBehaviour
{
    public GameObject? ItemTemplate;
    public Transform? Content;
}
