using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The home-screen navigator: opens and closes the panels by name (the bottom bar stays), switches
/// the home between the two battle kinds with their backdrop maps, unlocks the gate mode, and starts
/// battles. Things to be aware of:
/// - A panel is every child of <see cref="UIBtn"/> whose name contains the name asked for; pressing
///   the button of the open panel again goes back to the home panel. Escape does the same.
/// - The gate-mode button stays visible while locked (its "lock" child shown), it just does not
///   respond; it unlocks once the basic level passes 5.
/// </summary>
public class UIMainMenu : MonoSingleton<UIMainMenu>
{
    /// <summary>The basic level above which the gate mode opens.</summary>
    public const int GateModeOpensAfterLevel = 5;

    /// <summary>Root of the menu interface: the panels, the bottom bar (a child whose name contains "Buttons") and the backdrop "BG".</summary>
    public GameObject? UIBtn;
    public GameObject? CoinBtn;
    /// <summary>The menu camera.</summary>
    public GameObject? Camera;
    public GameObject? UIHomeOb;
    /// <summary>Switch the home to the gate mode or back; only the one leading away from the current kind is shown.</summary>
    public Button? gateModeBtn, basicModeBtn;
    /// <summary>The backdrop map of each battle kind.</summary>
    public GameObject? MapBasic, MapGate;
    /// <summary>The enemy towers of the gate-mode backdrop; they send their units there at the home's slower pace.</summary>
    public SmallTower[] SmallTowers = [];
    /// <summary>The raised look of the bottom bar; back to rest whenever the home panel returns.</summary>
    public UIHomeAnim? bottomBarAnim;
    /// <summary>The panel open now, or none.</summary>
    public string? showName;

    protected override void Start()
    {
        if (GameManager.ModeSelect != 0)
        {
            OpenGateMode();
            GateModeBtn();
        }
        else
        {
            CheckGateMode();
            BasicModeBtn();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && GameManager.GameMode == GameMode.Menu && showName is not null and not "UIHome")
            ShowUI(showName);
    }

    /// <summary>Shows or hides the menu root and the menu camera together.</summary>
    public void ShowCamera(bool isShow)
    {
        UIBtn?.SetActive(isShow);
        Camera?.SetActive(isShow);
    }

    public void ShowCoin(bool isShow) => CoinBtn?.SetActive(isShow);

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
            bottomBarAnim?.ReturnDefault();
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
        if (name == "UIHome") bottomBarAnim?.ReturnDefault();
    }

    /// <summary>Starts a battle of the kind the home shows; the backdrop battle gives way.</summary>
    public void FightBtn()
    {
        var manager = GameManager.Instance;
        if (manager == null) { Debug.LogError("FightBtn: there is no game manager"); return; }
        if (GameManager.GamePlayMode == GamePlayMode.Basic)
        {
            MapBasic?.SetActive(false);
            UIBtn?.SetActive(false);
            manager.PlayBtn();
            AudioManager.Instance?.StopAllSound();
            MenuServices.LogEvent("Play_basic_mode");
        }
        else
        {
            UIBtn?.SetActive(false);
            MapGate?.SetActive(false);
            manager.GateMode();
            HideSmallTowers();
            MenuServices.LogEvent("Play_gate_mode");
        }
        manager.MenuGameplay?.Removed();
    }

    /// <summary>A gate-mode battle after a rewarded ad (the way in while the gate mode is still locked).</summary>
    public void FightGateModeAdsBtn()
    {
        MenuServices.ShowRewardedAd(() =>
        {
            var manager = GameManager.Instance;
            if (manager == null) return;
            UIBtn?.SetActive(false);
            // The home stands in the basic mode here: its map would stay on the gate battlefield.
            MapBasic?.SetActive(false);
            manager.GateMode();
            AudioManager.Instance?.StopAllSound();
            HideSmallTowers();
            manager.MenuGameplay?.Removed();
            MenuServices.LogEvent("Mirovale_PlayGateModeAds");
        }, null);
    }

    /// <summary>The home switches to the basic mode: its map, its level, its backdrop battle.</summary>
    public void BasicModeBtn()
    {
        var manager = GameManager.Instance;
        manager?.MenuGameplay?.Removed();
        basicModeBtn?.gameObject.SetActive(false);
        gateModeBtn?.gameObject.SetActive(true);
        MapGate?.SetActive(false);
        MapBasic?.SetActive(true);
        GameManager.GamePlayMode = GamePlayMode.Basic;
        UIHome.Instance?.UpdateLevelTextHome();
        HideSmallTowers();
        manager?.MenuGameplay?.SpawnInit();
        AudioManager.Instance?.UiButton();
    }

    /// <summary>The home switches to the gate mode: its map, its level, its towers.</summary>
    public void GateModeBtn()
    {
        var manager = GameManager.Instance;
        if (manager != null) manager.PlayerData.IsShowTutorialGateMode = true;
        manager?.MenuGameplay?.Removed();
        basicModeBtn?.gameObject.SetActive(true);
        gateModeBtn?.gameObject.SetActive(false);
        MapBasic?.SetActive(false);
        MapGate?.SetActive(true);
        GameManager.GamePlayMode = GamePlayMode.GateMode;
        UIHome.Instance?.UpdateLevelTextHome();
        foreach (var tower in SmallTowers)
        {
            if (tower == null) continue;
            tower.gameObject.SetActive(true);
            tower.SpawnMenuGameplay();
        }
        AudioManager.Instance?.UiButton();
    }

    /// <summary>Unlocks the gate-mode button: no lock, and it responds to presses.</summary>
    public void OpenGateMode()
    {
        if (gateModeBtn == null) return;
        gateModeBtn.transform.Find("lock")?.gameObject.SetActive(false);
        gateModeBtn.interactable = true;
    }

    /// <summary>Whether the gate-mode button is still locked.</summary>
    public bool IsGateModeLocked => gateModeBtn != null && !gateModeBtn.interactable;

    // The gate mode opens after basic level 5; until then its button shows the lock and ignores presses.
    private void CheckGateMode()
    {
        var profile = GameManager.Instance?.PlayerData;
        if (profile is not null && profile.LevelMapBasic.Level > GateModeOpensAfterLevel) OpenGateMode();
        else if (gateModeBtn != null) gateModeBtn.interactable = false;
    }

    private void HideSmallTowers()
    {
        foreach (var tower in SmallTowers)
        {
            if (tower == null) continue;
            tower.gameObject.SetActive(false);
            tower.CancelInvoke();
        }
    }
}
