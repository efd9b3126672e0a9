using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The battle's way home, on its HOME button, until the end-of-battle screen brings its own: it takes
/// the steps that screen's home button takes (phase Menu, menu music and coins back, the battle scene
/// unloaded, pooled objects returned), and shows the home's map of the battle kind just played.
/// </summary>
public class BattleHomeButton : MonoBehaviour
{
    public void HomeBtn()
    {
        GameManager.GameMode = GameMode.Menu;
        AudioManager.Instance?.HomeBtn();
        var menu = UIMainMenu.Instance;
        menu?.ShowCoin(true);
        bool gate = GameManager.GamePlayMode == GamePlayMode.GateMode;
        menu?.MapGate?.SetActive(gate);
        menu?.MapBasic?.SetActive(!gate);
        var loader = LevelLoader.Instance;
        if (loader != null) loader.UnLoadLevel(loader.currentScene);
        ObjectPool.Instance?.OffAllObject();
        GameManager.Instance?.ResetPool();
    }
}
