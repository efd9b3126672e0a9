using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The small battle that plays behind the home menu in the basic mode: a few of the player's units
/// (the profile's stats and looks) against a few enemies, a new enemy group each time the player's
/// side has won and walked back to the start point (the units' own menu behaviour calls
/// <see cref="SpawnEnemy"/>). In the gate mode it spawns nothing; the home's small towers animate
/// the backdrop there, and this keeps their number bounded. Things to be aware of:
/// - The player's side cannot die: its units get an endless health, kept through their own start
///   step (which resets health from their record).
/// - The unit looks (plain or upgraded knights and rangers) are chosen once, when the home starts.
/// </summary>
public class MenuGameplay : MonoSingleton<MenuGameplay>
{
    /// <summary>The delay of real time before the first groups come.</summary>
    public const float FirstSpawnDelay = 0.5f;
    /// <summary>The soldier track level above which the backdrop shows the upgraded knights and rangers.</summary>
    public const int UpgradedLookAfterLevel = 20;

    /// <summary>
    /// The most units the gate-mode preview keeps: its towers send units for as long as the home
    /// shows, and nobody fights them there, so the oldest make way for new ones.
    /// </summary>
    public const int GatePreviewUnits = 40;

    /// <summary>Container of the backdrop battle's units.</summary>
    public Transform? SoldierPool;
    /// <summary>One template per unit kind, each named exactly like its kind.</summary>
    public GameObject[] soldierSpawn = [];

    [NotCloned] public Dictionary<SoldierType, GameObject?> dictSoldier = new();
    [NotCloned] public Dictionary<BossType, GameObject?> dictBoss = new();

    /// <summary>One spawn group: how many of which kind (a boss group uses the spawn's drawn boss).</summary>
    public readonly record struct Group(SoldierType Kind, int Count);

    /// <summary>The spawn patterns 1-6: the player's groups and the enemy's groups, in spawn order.</summary>
    public static readonly (Group[] Player, Group[] Enemy)[] Patterns =
    [
        ([new(SoldierType.Cavalier, 4)], [new(SoldierType.Cavalier, 4)]),
        ([new(SoldierType.Knight, 4)], [new(SoldierType.Knight, 4)]),
        ([new(SoldierType.Ranger, 2), new(SoldierType.Boss, 2)], [new(SoldierType.Boss, 2)]),
        ([new(SoldierType.Cavalier, 2), new(SoldierType.Ranger, 2)], [new(SoldierType.Boss, 2)]),
        ([new(SoldierType.Ranger, 2), new(SoldierType.Knight, 2)], [new(SoldierType.Boss, 2)]),
        ([new(SoldierType.Knight, 2), new(SoldierType.Cavalier, 2)], [new(SoldierType.Knight, 2), new(SoldierType.Cavalier, 2)]),
    ];

    [NotCloned] private readonly List<BossType> _owned = new(7);
    [NotCloned] private readonly List<Human> _justSpawned = new(8);
    [NotCloned] private bool _setUp;
    [NotCloned] private Coroutine? _spawnRoutine;

    // Own creation step (no base registration): clear, then set up once the frame's objects exist.
    protected override void Awake()
    {
        Removed();
        StartCoroutine(SetUp());
    }

    private IEnumerator<object?> SetUp()
    {
        yield return new WaitForEndOfFrame();
        SetUpNow();
    }

    /// <summary>The templates and boss map, read once per run.</summary>
    public void SetUpNow()
    {
        if (_setUp) return;
        _setUp = true;
        dictSoldier.Clear();
        AddSoliderToDict(SoldierType.Knight);
        AddSoliderToDict(SoldierType.Ranger);
        AddSoliderToDict(SoldierType.Cavalier);
        AddSoliderToDict(SoldierType.Knight1);
        AddSoliderToDict(SoldierType.Ranger1);
        dictBoss.Clear();
        var bosses = (GameManager.Instance?.BossController ?? BossController.Instance)?.DictBoss;
        if (bosses is not null)
            foreach (var (kind, template) in bosses) dictBoss[kind] = template;
    }

    protected override void Update()
    {
        if (SoldierPool == null || SoldierPool.childCount <= GatePreviewUnits) return;
        if (GameManager.GameMode != GameMode.Menu || GameManager.GamePlayMode != GamePlayMode.GateMode) return;
        for (int i = SoldierPool.childCount - GatePreviewUnits - 1; i >= 0; i--) Objects.Destroy(SoldierPool.GetChild(i).gameObject);
    }

    /// <summary>Starts the backdrop battle (basic mode only).</summary>
    public void SpawnInit()
    {
        if (GameManager.GamePlayMode != GamePlayMode.Basic) return;
        if (_spawnRoutine is not null) StopCoroutine(_spawnRoutine);
        _spawnRoutine = StartCoroutine(SpawnRoutine());
    }

    private IEnumerator<object?> SpawnRoutine()
    {
        yield return new WaitForSecondsRealtime(FirstSpawnDelay);
        // The home may have switched to the gate mode or started a battle meanwhile.
        if (GameManager.GamePlayMode != GamePlayMode.Basic || GameManager.GameMode != GameMode.Menu) yield break;
        _spawnRoutine = null;
        Spawn(TeamType.Team1);
        Spawn(TeamType.Team2);
    }

    /// <summary>A new enemy group, once the player's side has beaten the last one and walked back.</summary>
    public void SpawnEnemy() => Spawn(TeamType.Team2);

    /// <summary>Ends the backdrop battle: every pooled object off, every backdrop unit destroyed.</summary>
    public void Removed()
    {
        if (_spawnRoutine is not null) StopCoroutine(_spawnRoutine);
        _spawnRoutine = null;
        ObjectPool.Instance?.OffAllObject();
        if (SoldierPool == null) return;
        var children = new List<Transform>(SoldierPool.Children);
        foreach (var child in children) Objects.Destroy(child.gameObject);
    }

    /// <summary>One side's groups of a drawn pattern, the bosses of a drawn owned kind.</summary>
    public void Spawn(TeamType teamType)
    {
        int pattern = Random.Range(1, 7);
        SpawnPattern(teamType, pattern, DrawOwnedBoss());
    }

    /// <summary>One side's groups of spawn pattern 1-6, with bosses of that kind.</summary>
    public void SpawnPattern(TeamType teamType, int pattern, BossType boss)
    {
        SetUpNow();
        if (pattern < 1 || pattern > Patterns.Length) { Debug.LogError("no backdrop spawn pattern " + pattern); return; }
        var row = Patterns[pattern - 1];
        var groups = teamType == TeamType.Team1 ? row.Player : row.Enemy;
        _justSpawned.Clear();
        foreach (var g in groups)
        {
            GameObject? template;
            if (g.Kind == SoldierType.Boss) template = dictBoss.GetValueOrDefault(boss);
            else template = dictSoldier.GetValueOrDefault(g.Kind);
            if (template == null) continue;
            SoliderSpawnPos(template, g.Count, teamType, boss);
        }
        if (teamType == TeamType.Team1 && _justSpawned.Count > 0) StartCoroutine(KeepEndless(new List<Human>(_justSpawned)));
        _justSpawned.Clear();
    }

    /// <summary>One of the profile's owned bosses (in ladder order), drawn uniformly.</summary>
    public BossType DrawOwnedBoss()
    {
        _owned.Clear();
        var profile = GameManager.Instance?.PlayerData;
        if (profile is not null)
            foreach (var b in profile.ListBoss)
                if (b.IsUnlock) _owned.Add(b.BossType);
        // A profile always owns the Giant Stick; a damaged one still gets a boss to show.
        if (_owned.Count == 0) return BossType.GiantStick;
        return _owned[Random.Range(0, _owned.Count)];
    }

    /// <summary>Where the i-th of n units of a group stands: depth and across by side and kind.</summary>
    public static Vector3 SpawnPosition(bool isBoss, TeamType teamType, int i, int n)
    {
        float half = n / 2;
        bool player = teamType == TeamType.Team1;
        float x = isBoss ? 2 * i - half : i - half;
        float z = player ? (isBoss ? 4f : 2f) : (isBoss ? 10f : 13f);
        return new Vector3(x, 0f, z);
    }

    /// <summary>Clones n units of the template under <see cref="SoldierPool"/> for that side.</summary>
    public void SoliderSpawnPos(GameObject template, int length, TeamType teamType, BossType bossType)
    {
        for (int i = 0; i < length; i++)
        {
            var clone = Objects.Instantiate(template, SoldierPool);
            var human = clone.GetComponent<Human>();
            bool isBoss = human is BossSolider;
            if (human is not null)
            {
                human.teamType = teamType;
                human.UpdateTeam();
            }
            var rotation = template.transform.rotation;
            if (teamType == TeamType.Team2) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * rotation;
            clone.transform.rotation = rotation;
            clone.transform.position = SpawnPosition(isBoss, teamType, i, length);
            if (human is BossSolider bossUnit) GameManager.Instance?.PlayerData.GetBossInfo(bossType, bossUnit);
            clone.SetActive(true);
            human?.UpdateMleeWeapon();
            if (human is not null && teamType == TeamType.Team1)
            {
                human.currentHealth = float.PositiveInfinity;
                _justSpawned.Add(human);
            }
        }
    }

    /// <summary>How far inside its reach a backdrop player unit stops walking.</summary>
    public const float StopInsideReach = 0.85f;

    // A unit's start step sets its health again from its record; the player's side stays endless.
    // It also stops its walk a little inside its reach: a unit that halts right at the edge of its
    // reach never strikes, which in a battle ends when it falls, but here it cannot fall.
    private static IEnumerator<object?> KeepEndless(List<Human> units)
    {
        yield return null;
        foreach (var h in units)
        {
            if (h == null) continue;
            h.currentHealth = float.PositiveInfinity;
            if (h.navMesh is not null && h is not BossSolider) h.navMesh.stoppingDistance = h.rangeAttack * StopInsideReach;
        }
    }

    /// <summary>Registers the template of that kind; knights and rangers take the upgraded look past level 20.</summary>
    public void AddSoliderToDict(SoldierType kind)
    {
        dictSoldier[kind] = GetSoldier(kind);
        int level = GameManager.Instance?.PlayerData.SoliderUpgrade.Level ?? 0;
        if (level <= UpgradedLookAfterLevel) return;
        if (kind == SoldierType.Knight) dictSoldier[kind] = GetSoldier(SoldierType.Knight1);
        else if (kind == SoldierType.Ranger) dictSoldier[kind] = GetSoldier(SoldierType.Ranger1);
    }

    /// <summary>The first template named like the kind, or none (logged).</summary>
    public GameObject? GetSoldier(SoldierType kind)
    {
        var name = kind.ToString();
        foreach (var t in soldierSpawn)
            if (t != null && t.name == name) return t;
        Debug.LogError("the soldier  " + name + " not found");
        return null;
    }
}
