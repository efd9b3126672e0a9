using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The boss template registry, on the game manager's object: the seven boss templates by kind, and
/// the one the profile has selected. The game manager takes it at the end of its start-up.
/// </summary>
public class BossController : MonoSingleton<BossController>
{
    /// <summary>Registration order of the kinds at creation.</summary>
    public static readonly BossType[] RegistrationOrder =
    [
        BossType.GiantStick, BossType.Demon, BossType.DemonKing, BossType.DragonLord,
        BossType.StoneGuardian, BossType.WarDinosaur, BossType.Hellhound,
    ];

    /// <summary>The boss templates, each named exactly like its kind.</summary>
    public GameObject[] arrayBoss = [];
    [NotCloned] private Dictionary<BossType, GameObject?> dictBoss = new();

    public Dictionary<BossType, GameObject?> DictBoss { get => dictBoss; set => dictBoss = value ?? new(); }

    // Own creation step (no base registration): the templates are registered here.
    protected override void Awake()
    {
        dictBoss = new Dictionary<BossType, GameObject?>();
        foreach (var kind in RegistrationOrder) dictBoss[kind] = getBoss(kind);
    }

    /// <summary>The template whose name equals the kind's name, or none (logged).</summary>
    public GameObject? getBoss(BossType bossType)
    {
        var name = bossType.ToString();
        foreach (var b in arrayBoss)
            if (b is not null && b.name == name) return b;
        Debug.LogWarning("can't find " + name);
        return null;
    }

    /// <summary>The registered template of the profile's selected boss.</summary>
    public GameObject? GetObBossSelected()
    {
        var selected = GameManager.Instance?.PlayerData.BossSelected ?? BossType.GiantStick;
        return dictBoss.TryGetValue(selected, out var t) ? t : null;
    }
}
