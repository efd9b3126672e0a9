using System.Collections;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Scenes;

/// <summary>
/// A developer's way into any level (not reachable by players): the profile's next basic level, or
/// its gate level, becomes the one asked for and that battle starts from the home scene, as the
/// fight button starts it. With a scripted army the player's rows stand on the field when the battle is set up
/// and the countdown starts by itself, so a level can be watched and measured without drawing.
/// </summary>
public sealed class DeveloperLevel : MonoBehaviour
{
    [NotCloned] public int level = 1;
    [NotCloned] public IReadOnlyList<FormationRow> army = [];
    /// <summary>A gate-mode battle instead of a basic one.</summary>
    [NotCloned] public bool gate;

    /// <summary>True once the battle stands (and, with an army, the countdown runs).</summary>
    public bool Ready { get; private set; }

    public static DeveloperLevel Begin(World world, int level, IReadOnlyList<FormationRow>? army = null, bool gate = false)
    {
        world.MakeCurrent();
        var go = new GameObject("DeveloperLevel");
        Objects.DontDestroyOnLoad(go);
        var d = go.AddComponent<DeveloperLevel>();
        d.level = Math.Max(1, level);
        d.army = army ?? [];
        d.gate = gate;
        return d;
    }

    /// <summary>Parses a scripted army in the formation notation, "Knight 10 z-3, Ranger 8 z-5, DragonLord 2 z-1".</summary>
    public static IReadOnlyList<FormationRow>? ParseArmy(string text, out string error)
    {
        error = "";
        try { return FormationTable.Parse(text); }
        catch (FormatException e) { error = e.Message; return null; }
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            Debug.LogError("--level needs the home scene's game manager");
            yield break;
        }
        if (gate) manager.PlayerData.LevelMapGateMode.Level = level;
        else manager.PlayerData.LevelMapBasic.Level = level;
        // The home switches to the basic mode and its fight button is pressed, as a player would.
        var menu = UIMainMenu.Instance;
        if (menu is null)
        {
            Debug.LogError("--level needs the home scene's main menu");
            yield break;
        }
        if (gate)
        {
            menu.OpenGateMode();
            menu.GateModeBtn();
        }
        else menu.BasicModeBtn();
        menu.FightBtn();
        Debug.Log("developer start of " + (gate ? "gate" : "basic") + " level " + level);
        while (GamePlayController.Instance is null || LevelLoader.Instance is { isLoading: true }) yield return null;
        yield return null;
        var controller = GamePlayController.Instance;
        if (army.Count > 0 && controller?.DrawManager is { } draw)
        {
            foreach (var row in army) draw.PlayerRow(row);
            foreach (var start in World.FindObjectsOfType<UITimeStart>()) start.TouchStart();
        }
        Ready = true;
    }
}
