using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Gives its unit the nearest enemy it may attack, once per frame while the unit has no target:
/// enemy units and then the enemy castle in the basic mode, enemy towers in the gate mode, enemy
/// units or the walk-to point in the menu backdrop battle. The basic-mode search also notices when
/// the enemy army is gone and declares the victory.
/// Things to be aware of:
/// - Candidates are met in the tag-search order (creation order) and compared strictly (d &lt; best),
///   so of equally near candidates the first one met wins.
/// - The basic-mode search stops at the first enemy closer than 5 that improves on the best so far.
/// - The basic-mode and menu searches put the enemy they pick into its ChaseEnemy state.
/// </summary>
public partial class FindTarget : MonoBehaviour
{
    public const string SoldierTag = "Soldier";
    public const string MainHomeTag = "MainHome";
    public const string StartPosMenuTag = "StartPosMenu";

    /// <summary>
    /// Whether the last search saw an enemy: it holds the first one met. Only its emptiness is read, so
    /// it is not filled with every enemy (a list of thousands per unit on a big field).
    /// </summary>
    public List<GameObject> listTarget = new();
    public float disToTarget = 1000f;
    public Human? humanScript;
    public GameObject? startPos;

    protected override void Awake() => humanScript = GetComponent<Human>();

    protected override void Start()
    {
        humanScript ??= GetComponent<Human>();
        startPos = GameObject.FindWithTag(StartPosMenuTag);
    }

    protected override void Update()
    {
        var human = humanScript;
        if (human is null) return;
        switch (GameManager.GameMode)
        {
            case GameMode.Combat:
                if (human.target != null || human.behaviour == BehaviourUnits.SkillEffect) return;
                disToTarget = 5000f;
                if (GameManager.GamePlayMode == GamePlayMode.GateMode) AddTargetGateMode();
                else AddTargetBasicMode();
                break;
            case GameMode.Menu:
                MenuUpdate(human);
                break;
        }
    }

    // The unit and its target, read at every frame, fetched while earlier units run.
    protected override void PrefetchParts(FramePass pass, int depth)
    {
        if (depth == 0) MemoryHint.Object(humanScript, 256);
        else MemoryHint.Object(humanScript?.target);
    }

    private void MenuUpdate(Human human)
    {
        if (human.target == null || (startPos != null && human.target == startPos))
        {
            disToTarget = 5000f;
            AddTargetMenu();
        }
        if (listTarget.Count > 0) return;
        if (human.teamType == TeamType.Team2 || human.soldier.soldierType == SoldierType.Ranger) return;
        if (startPos == null) return;
        human.target = startPos;
        if (Vector3.Distance(transform.position, startPos.transform.position) < 3f)
        {
            SpawnMenuEnemies();
            human.target = null;
        }
    }

    /// <summary>Enemy units first (the nearest), then the enemy castle.</summary>
    public void AddTargetBasicMode()
    {
        var human = humanScript!;
        var field = TargetField.Of(World);
        var enemies = field.EnemiesOf(human.teamType);
        var here = transform.position;
        SeeEnemies(enemies);
        // An improving enemy within 5 ends the search: no ambience, victory or castle check this frame.
        if (enemies.Search(here, human, ref disToTarget, 5f)) return;
        if (field.MeleeCount == 0) StopBattleAmbience();
        if (listTarget.Count == 0 && human.teamType == TeamType.Team1 && !CanAttackEnemyCastle())
        {
            VictoryBasicMode();
            StopBattleAmbience();
        }
        // Other targets (castles; towers in the gate mode) come only when no enemy unit is left.
        if (listTarget.Count == 0)
        {
            var castle = NearestCastle(here, human.teamType, disToTarget);
            if (castle is not null) human.target = castle;
        }
    }

    /// <summary>Enemy towers within 100; enemy units are never chosen here (they fight when they touch).</summary>
    public void AddTargetGateMode()
    {
        listTarget.Clear();
        disToTarget = 100f;
        var tower = NearestTower(transform.position, humanScript!.teamType, disToTarget);
        if (tower is not null) humanScript.target = tower;
    }

    /// <summary>The nearest enemy unit of the backdrop battle.</summary>
    public void AddTargetMenu()
    {
        var human = humanScript!;
        var enemies = TargetField.Of(World).EnemiesOf(human.teamType);
        SeeEnemies(enemies);
        enemies.Search(transform.position, human, ref disToTarget, float.NegativeInfinity);
    }

    // Every search meets the first enemy in creation order; only whether any was met is read.
    private void SeeEnemies(TargetField.Enemies enemies)
    {
        listTarget.Clear();
        if (enemies.Count > 0) listTarget.Add(enemies.First);
    }

    private static void StopBattleAmbience()
    {
        var audio = AudioManager.Instance;
        if (audio is not null && audio.soundDictionary.TryGetValue(SoundType.Ambience_Footman_Battle, out var s)) s?.Stop();
    }
}
