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

    /// <summary>Enemies seen by the last search; only whether it is empty matters.</summary>
    public List<GameObject> listTarget = new();
    public float disToTarget = 1000f;
    public Human? humanScript;
    public GameObject? startPos;

    // One search runs at a time per thread (each world steps on its own thread).
    [ThreadStatic] private static List<GameObject>? _found;

    private static List<GameObject> Found()
    {
        var list = _found ??= new List<GameObject>(512);
        list.Clear();
        return list;
    }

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
        listTarget.Clear();
        var all = Found();
        World.FindGameObjectsWithTag(SoldierTag, all);
        int melee = 0;
        var here = transform.position;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            var other = o.GetComponent<Human>();
            if (other is null) continue;
            if (other.soldier.soldierType is SoldierType.Knight or SoldierType.Knight1 or SoldierType.Cavalier) melee++;
            if (other.teamType == human.teamType) continue;
            listTarget.Add(o);
            float d = Vector3.Distance(here, o.transform.position);
            if (d < disToTarget)
            {
                disToTarget = d;
                human.target = o;
                other.behaviour = BehaviourUnits.ChaseEnemy;
                if (d < 5f) return;
            }
        }
        if (melee == 0) StopBattleAmbience();
        if (listTarget.Count == 0 && human.teamType == TeamType.Team1 && !CanAttackEnemyCastle())
        {
            VictoryBasicMode();
            StopBattleAmbience();
        }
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
        listTarget.Clear();
        var all = Found();
        World.FindGameObjectsWithTag(SoldierTag, all);
        var here = transform.position;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            var other = o.GetComponent<Human>();
            if (other is null || other.teamType == human.teamType) continue;
            listTarget.Add(o);
            float d = Vector3.Distance(here, o.transform.position);
            if (d < disToTarget)
            {
                disToTarget = d;
                human.target = o;
                other.behaviour = BehaviourUnits.ChaseEnemy;
            }
        }
    }

    private static void StopBattleAmbience()
    {
        var audio = AudioManager.Instance;
        if (audio is not null && audio.soundDictionary.TryGetValue(SoundType.Ambience_Footman_Battle, out var s)) s?.Stop();
    }
}
