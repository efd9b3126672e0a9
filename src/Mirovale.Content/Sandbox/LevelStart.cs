using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Sandbox;

/// <summary>
/// Developer option of the executable: sets the profile's next level of a battle kind and starts
/// that battle from the home screen as the fight button would, so any level can be looked at,
/// played and measured.
/// </summary>
public sealed class LevelStart : MonoBehaviour
{
    public bool gate;
    public int level = 1;

    public static LevelStart Begin(World world, bool gate, int level)
    {
        world.MakeCurrent();
        var go = new GameObject(gate ? "GateLevelStart" : "LevelStart");
        Objects.DontDestroyOnLoad(go);
        return go.AddComponent<LevelStart>(s => { s.gate = gate; s.level = level; });
    }

    // The first frame after the home scene's managers started: the home switches to the battle
    // kind and the fight button is pressed, as a player would.
    protected override void Update()
    {
        var gm = GameManager.Instance;
        var menu = UIMainMenu.Instance;
        if (gm is null || menu is null) return;
        if (gate)
        {
            gm.PlayerData.LevelMapGateMode.Level = level;
            menu.OpenGateMode();
            menu.GateModeBtn();
        }
        else
        {
            gm.PlayerData.LevelMapBasic.Level = level;
            menu.BasicModeBtn();
        }
        menu.FightBtn();
        Debug.Log($"developer start: {(gate ? "gate" : "basic")} level {level}");
        Objects.Destroy(gameObject);
    }
}
