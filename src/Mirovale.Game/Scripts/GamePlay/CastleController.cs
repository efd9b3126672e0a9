using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Shows the castle model that matches the level (six models, one per ten levels) and offers the
/// shown model's two skill anchors. The enemy castle follows the basic-mode level, the player's the
/// castle upgrade level.
/// </summary>
public class CastleController : MonoBehaviour
{
    public const string TornadoAnchor = "SkillTornadoPos", ThunderAnchor = "SkillThunderPos";

    /// <summary>The castle object whose children are the six models.</summary>
    public GameObject? castleOb;
    public TeamType teamType;
    public GameObject? thunderPosUI;
    public GameObject? tornadoPosUI;
    /// <summary>The top-level object of the castle hierarchy.</summary>
    public GameObject? currentTower;

    /// <summary>Model 1 up to level 10, 2 up to 20 … 6 above 50.</summary>
    public static int ModelNumber(int level) => level <= 10 ? 1 : level <= 20 ? 2 : level <= 30 ? 3 : level <= 40 ? 4 : level <= 50 ? 5 : 6;

    protected override void Awake()
    {
        var manager = GameManager.Instance;
        int level = teamType == TeamType.Team2 ? manager?.GetLevelMapBasic() ?? 1 : manager?.PlayerData.Tower.Level ?? 1;
        ShowModel(ModelNumber(level));
    }

    /// <summary>Activates the models whose name contains <paramref name="number"/> and takes their anchors; hides the others.</summary>
    public void ShowModel(int number)
    {
        var root = castleOb != null ? castleOb : gameObject;
        string digit = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var children = root.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.name.Contains(digit, StringComparison.Ordinal))
            {
                child.SetActive(false);
                continue;
            }
            child.SetActive(true);
            tornadoPosUI = FindDescendant(child.transform, TornadoAnchor);
            thunderPosUI = FindDescendant(child.transform, ThunderAnchor);
            currentTower = child.transform.root.gameObject;
        }
    }

    /// <summary>Moves and turns the whole castle hierarchy to the target's pose.</summary>
    public void SetPosCastle(Transform target)
    {
        var top = currentTower != null ? currentTower.transform : transform.root;
        top.SetPositionAndRotation(target.position, target.rotation);
    }

    private static GameObject? FindDescendant(Transform parent, string name)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].name == name) return children[i].gameObject;
            if (FindDescendant(children[i], name) is { } found) return found;
        }
        return null;
    }
}
