using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The per-team skin switch of a unit: one skin object per side.</summary>
public class UpdateSkin : MonoBehaviour
{
    public GameObject? Team1;
    public GameObject? Team2;

    /// <summary>Hides both skins, then shows the one of the side.</summary>
    public void ColorOfSkin(TeamType team)
    {
        Team1?.SetActive(false);
        Team2?.SetActive(false);
        (team == TeamType.Team1 ? Team1 : Team2)?.SetActive(true);
    }
}
