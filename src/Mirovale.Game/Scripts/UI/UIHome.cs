using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The home panel. So far it holds the mission notice that the profile lights up; the coin and
/// level labels and the fight button come with the home menus.
/// </summary>
public class UIHome : MonoSingleton<UIHome>
{
    /// <summary>The mission notice: shown while a completed mission waits to be claimed.</summary>
    public GameObject? NotificationImg;
}
