using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The battle's HOME button: the end-of-battle screen's way home, the battle left as it stands.</summary>
public class BattleHomeButton : MonoBehaviour
{
    public void HomeBtn()
    {
        var screen = GamePlayController.Instance?.GetComponent<UIEndgame>();
        if (screen is null) { Debug.LogError("HomeBtn: the battle has no end-of-battle screen to go home through"); return; }
        screen.HomeBtn();
    }
}
