using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>
/// Sits on the home scene's template shelf and names the unit templates on it, so tools (the battle
/// sandbox, tests) can reach the templates; the game's own spawners take theirs from their scene set-up.
/// </summary>
public sealed class UnitShelf : MonoBehaviour
{
    public GameObject? Knight, Knight1, Ranger, Ranger1, Cavalier;
    public GameObject[] Bosses = [];

    public void Set(UnitTemplateSet set)
    {
        Knight = set.Knight;
        Knight1 = set.Knight1;
        Ranger = set.Ranger;
        Ranger1 = set.Ranger1;
        Cavalier = set.Cavalier;
        Bosses = set.Bosses;
    }

    public GameObject? Soldier(SoldierType kind) => kind switch
    {
        SoldierType.Knight => Knight,
        SoldierType.Knight1 => Knight1,
        SoldierType.Ranger => Ranger,
        SoldierType.Ranger1 => Ranger1,
        SoldierType.Cavalier => Cavalier,
        _ => null,
    };

    public GameObject? Boss(BossType kind) => (int)kind < Bosses.Length ? Bosses[(int)kind] : null;

    /// <summary>The shelf of the loaded home scene, or none.</summary>
    public static UnitShelf? Find(World world) => world.FindObjectOfType<UnitShelf>(includeInactive: true);
}
