using Mirovale.Engine;

namespace Mirovale.Game;

// Stub: the draw input (strokes, the player's dictionary, the ink) belongs to the drawing work; this
// part holds only the template dictionaries the formations and bonus cards clone from.
/// <summary>The battle's template dictionaries: enemy soldiers and skills by kind, bosses by kind.</summary>
public partial class DrawManager : MonoBehaviour
{
    /// <summary>Every unit and skill template of the battle, each named like its <see cref="SoldierType"/>.</summary>
    public GameObject[] soldierSpawn = [];
    [NotCloned] public Dictionary<SoldierType, GameObject?> dictSoldierEnemy = new();
    [NotCloned] public Dictionary<BossType, GameObject?> dictBoss = new();
    /// <summary>The bonus-card panel.</summary>
    public GameObject? UICardSelectUI;

    private static readonly SoldierType[] Kinds =
    [
        SoldierType.Knight, SoldierType.Ranger, SoldierType.Meteorite, SoldierType.Tornado, SoldierType.Blizzard,
        SoldierType.Cavalier, SoldierType.Boss, SoldierType.Knight1, SoldierType.Ranger1, SoldierType.Thunder,
    ];

    protected override void Awake()
    {
        foreach (var kind in Kinds) dictSoldierEnemy[kind] = GetSoldier(kind);
        var bosses = GameManager.Instance?.BossController?.DictBoss;
        if (bosses is not null)
            foreach (var pair in bosses) dictBoss[pair.Key] = pair.Value;
    }

    /// <summary>The first template named like <paramref name="type"/>, or none (logged).</summary>
    public GameObject? GetSoldier(SoldierType type)
    {
        string name = type.ToString();
        foreach (var t in soldierSpawn)
            if (t != null && t.name == name) return t;
        Debug.LogError("the soldier  " + name + " not found");
        return null;
    }

    /// <summary>Opens the bonus-card panel.</summary>
    public void ShowUICardSelect() => UICardSelectUI?.SetActive(true);
}
