using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The home-screen navigator. So far it holds what the game core calls: showing and hiding the menu
/// root with the menu camera, the coin display, opening panels by name, and the backdrop map of each
/// battle kind, and the home's fight button. The battle-kind switch and the menu start-up come with the
/// home menus.
/// </summary>
public class UIMainMenu : MonoSingleton<UIMainMenu>
{
    /// <summary>Root of the menu interface: the panels, the bottom bar (a child whose name contains "Buttons") and the backdrop "BG".</summary>
    public GameObject? UIBtn;
    public GameObject? CoinBtn;
    /// <summary>The menu camera.</summary>
    public GameObject? Camera;
    public GameObject? UIHomeOb;
    /// <summary>The backdrop map of each battle kind.</summary>
    public GameObject? MapBasic, MapGate;
    /// <summary>The panel open now, or none.</summary>
    public string? showName;

    /// <summary>Shows or hides the menu root and the menu camera together.</summary>
    public void ShowCamera(bool isShow)
    {
        UIBtn?.SetActive(isShow);
        Camera?.SetActive(isShow);
    }

    public void ShowCoin(bool isShow) => CoinBtn?.SetActive(isShow);

    /// <summary>The home's fight button: a battle of the kind the home shows, its backdrop map put away.</summary>
    public void FightBtn()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        AudioManager.Instance?.UiButton();
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            MapGate?.SetActive(false);
            manager.GateMode();
        }
        else
        {
            MapBasic?.SetActive(false);
            manager.PlayBtn();
        }
    }

    /// <summary>Opens the panel of that name, or closes it again when it is the open one (back to the home panel).</summary>
    public void ShowUI(string name)
    {
        AudioManager.Instance?.PlaySound(SoundType.UI_Button);
        if (UIBtn == null) return;
        var root = UIBtn.transform;
        if (name == showName && name != "UIHome")
        {
            for (int i = 0; i < root.childCount; i++)
            {
                var child = root.GetChild(i).gameObject;
                if (child.name.Contains("Buttons")) continue;
                child.SetActive(false);
            }
            UIHomeOb?.SetActive(true);
            showName = null;
            return;
        }
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i).gameObject;
            if (child.name.Contains("Buttons")) { child.SetActive(true); continue; }
            child.SetActive(child.name.Contains(name));
        }
        showName = name;
        root.Find("BG")?.gameObject.SetActive(name != "UIHome");
    }
}
