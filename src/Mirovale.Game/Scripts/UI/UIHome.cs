using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The home panel. So far it holds the mission notice that the profile lights up and shows the coin
/// balance when it starts; coin updates, the level label and the rating request come with the home menus.
/// </summary>
public class UIHome : MonoSingleton<UIHome>
{
    /// <summary>The coin balance.</summary>
    public Text? coinTxt;
    /// <summary>The mission notice: shown while a completed mission waits to be claimed.</summary>
    public GameObject? NotificationImg;

    protected override void Start()
    {
        var manager = GameManager.Instance;
        if (coinTxt != null && manager != null) coinTxt.text = manager.PlayerData.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
