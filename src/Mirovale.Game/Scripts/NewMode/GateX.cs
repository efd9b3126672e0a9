using System.Numerics;

namespace Mirovale.Game;

/// <summary>
/// A multiplier gate: every unit of its side that walks out of it (bosses excepted) is joined by
/// <see cref="x"/> new ones made just past the gate. A unit multiplied or made by this gate carries
/// its id, so it is not multiplied by it again until another gate has multiplied it since.
/// </summary>
public class GateX : MonoBehaviour
{
    /// <summary>Counter shared by all gates of a world; each gate takes the next value when it starts.</summary>
    public static int ID { get => _id.Value; set => _id.Value = value; }
    private static readonly WorldStatic<int> _id = new(0);

    /// <summary>Extra units made per unit that passes; at most 2.</summary>
    public int x = 1;
    public int currentId;
    public WorldText? text;
    public TeamType ForTeam;
    public Material? m_Team1, m_Team2;
    public GameObject? Soldier1, Soldier0;

    protected override void Start()
    {
        ID++;
        currentId = ID;
        if (x > 2) x = 2;
        if (text is not null) text.text = "X" + (x + 1);
        var pool = ObjectPool.Instance;
        Soldier0 = pool?.SpawnKnightFromPool(transform.position, "Knight");
        Soldier1 = pool?.SpawnKnightFromPool(transform.position, "Knight1");
    }

    // Entering does nothing; the gate acts when a unit leaves it.
    protected override void OnTriggerExit(Collider other)
    {
        // The physics layer also reports an exit when a unit is switched off inside the gate
        // (it died there): a unit that is gone is not multiplied.
        if (!other.gameObject.activeInHierarchy) return;
        var human = other.GetComponent<Human>();
        if (human is null || human.teamType != ForTeam || human.soldier.soldierType == SoldierType.Boss) return;
        if (human.IdGateSpawned == currentId) return;
        human.IdGateSpawned = currentId;
        for (int i = 0; i < x; i++) Spawn();
    }

    private void Spawn()
    {
        var parent = SoldierParent();
        var template = PickKnightTemplate(Soldier0, Soldier1);
        if (parent is null || template == null) return;
        var copy = Objects.Instantiate(template, parent);
        copy.transform.position = transform.position + new Vector3(0f, 0f, 0.5f);
        var human = copy.GetComponent<Human>();
        if (human is not null)
        {
            human.UpdateTeam();
            human.UpdateMleeWeapon();
            human.IdGateSpawned = currentId;
        }
        copy.SetActive(true);
    }

    /// <summary>The battle's soldier parent, or the home preview's in the Menu phase.</summary>
    internal static Transform? SoldierParent() =>
        GameManager.GameMode == GameMode.Menu ? MenuGameplay.Instance?.SoldierPool : GamePlayController.Instance?.SoldierPool;

    /// <summary>The stronger knight once the player's soldier upgrade level is above 20.</summary>
    internal static GameObject? PickKnightTemplate(GameObject? knight, GameObject? strongKnight)
    {
        int level = GameManager.Instance?.PlayerData.SoliderUpgrade.Level ?? 1;
        return level > 20 ? strongKnight : knight;
    }
}
