using System.Collections;
using System.Numerics;
using Mirovale.Content.Units;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Sandbox;

/// <summary>
/// A developer's battle without the battle rules: starts a basic-mode battle from the home scene,
/// places two armies on the battlefield as every spawner does (clone, side, set-up, weapon, place,
/// activate) and switches to Combat, so fights can be watched and measured. Player-side stats come
/// from the profile, which the sandbox writes first; so run it on a throwaway data folder.
/// </summary>
public sealed class BattleSandbox : MonoBehaviour
{
    /// <summary>Depth of the front rows; the player's army faces +z, the enemy's -z.</summary>
    public const float FrontTeam1 = -1f, FrontTeam2 = 7f;
    public const int RowWidth = 25;

    /// <summary>The basic-mode level of a drawing sandbox: the first with counted ink and no tutorial stroke.</summary>
    public const int DrawingLevel = 6;

    [NotCloned] public SandboxSetup? setup;
    [NotCloned] public readonly List<Human> Team1 = new();
    [NotCloned] public readonly List<Human> Team2 = new();

    /// <summary>True once both armies stand on the field and the phase is Combat.</summary>
    public bool Ready { get; private set; }

    /// <summary>Starts a sandbox battle in a world whose home scene is loaded; the armies appear a few frames later.</summary>
    public static BattleSandbox Begin(World world, SandboxSetup setup)
    {
        world.MakeCurrent();
        var go = new GameObject("BattleSandbox");
        Objects.DontDestroyOnLoad(go);
        var sandbox = go.AddComponent<BattleSandbox>();
        sandbox.setup = setup;
        return sandbox;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var manager = GameManager.Instance;
        var shelf = UnitShelf.Find(World);
        if (manager is null || shelf is null || setup is null)
        {
            Debug.LogError("the battle sandbox needs the home scene (game manager and unit templates) and a set-up");
            yield break;
        }
        WriteProfile(manager.PlayerData, setup.Team1);
        // Drawing: past the tutorial levels, so strokes follow their shapes and the ink is counted.
        if (setup.Drawing && manager.PlayerData.LevelMapBasic.Level < DrawingLevel) manager.PlayerData.LevelMapBasic.Level = DrawingLevel;
        manager.PlayBtn();
        // Straight to combat: the battle scene then sets up no formation and runs no countdown.
        GameManager.GameMode = GameMode.Combat;
        while (GamePlayController.Instance is null) yield return null;
        var controller = GamePlayController.Instance;
        WithoutBattleRules(manager, controller);
        Spawn(shelf, setup.Team1, TeamType.Team1, controller.SoldierPool, Team1);
        Spawn(shelf, setup.Team2, TeamType.Team2, controller.PoolSpawn, Team2);
        // The battle's own camera shows the whole field to draw on.
        if (setup.Drawing) GamePlayController.isTutorial = false;
        else WatchCamera();
        GameManager.GameMode = GameMode.Combat;
        // The start prompt shows itself on its first frame; the sandbox is already fighting.
        StartCoroutine(DismissStartPrompt(controller));
        Ready = true;
        Debug.Log("sandbox battle: " + setup);
    }

    // The sandbox's armies fight without the level's rules: no enemy stats, automatic skills,
    // victory check or castles to aim at.
    private static void WithoutBattleRules(GameManager manager, GamePlayController controller)
    {
        manager.ResetPool();
        controller.enabled = false;
        if (controller.EnemyController is { } enemy) enemy.enabled = false;
        foreach (var skills in controller.World.FindObjectsOfType<SkillController>()) skills.enabled = false;
        foreach (var house in controller.World.FindObjectsOfType<MainHouse>()) house.gameObject.SetActive(false);
    }

    // As if the player had touched the prompt and the countdown had run: nothing covers the field.
    private static IEnumerator DismissStartPrompt(GamePlayController controller)
    {
        yield return null;
        foreach (var start in controller.World.FindObjectsOfType<UITimeStart>())
        {
            start.TouchStart();
            start.CancelInvoke();
            start.text?.gameObject.SetActive(false);
        }
    }

    /// <summary>Where the sandbox's camera looks from: closer than the battle's, over the middle of the field.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 9f, -7f), CameraLookAt = new(0f, 0.5f, 3.8f);

    // The battle's camera stands back to see both castles; a fight is watched from nearer.
    private static void WatchCamera()
    {
        var cam = Camera.main;
        if (cam is null) return;
        cam.transform.position = CameraPosition;
        cam.transform.LookAt(CameraLookAt);
    }

    /// <summary>Player units take their stats from the profile: one record per kind, from the first squad of that kind.</summary>
    private static void WriteProfile(PlayerData profile, IReadOnlyList<Squad> squads)
    {
        var written = new HashSet<SoldierType>();
        foreach (var squad in squads)
        {
            var record = SandboxStats.For(squad);
            if (!written.Add(record.soldierType)) continue;
            profile.ListSoliders.RemoveAll(s => s.soldierType == record.soldierType);
            profile.ListSoliders.Add(record);
        }
    }

    private static void Spawn(UnitShelf shelf, IReadOnlyList<Squad> squads, TeamType team, Transform? parent, List<Human> into)
    {
        bool team1 = team == TeamType.Team1;
        float front = team1 ? FrontTeam1 : FrontTeam2;
        float back = team1 ? -1f : 1f;
        var yaw = team1 ? Quaternion.Identity : MathUtil.Euler(0, 180, 0);
        // Melee and bosses in front, rangers in the back rows.
        float meleeDepth = front, rangedDepth = front + back * 6f;
        foreach (var squad in squads)
        {
            var template = squad.Kind == SoldierType.Boss ? shelf.Boss(squad.Boss) : shelf.Soldier(squad.Kind);
            if (template is null) { Debug.LogError("sandbox: no template for " + squad); continue; }
            bool ranged = squad.Kind is SoldierType.Ranger or SoldierType.Ranger1;
            float spacing = squad.Kind == SoldierType.Boss ? 3.5f : squad.Kind == SoldierType.Cavalier ? 1.4f : 1f;
            int perRow = Math.Max(1, (int)(RowWidth / spacing));
            ref float depth = ref ranged ? ref rangedDepth : ref meleeDepth;
            for (int i = 0; i < squad.Count; i++)
            {
                int col = i % perRow, row = i / perRow;
                int inRow = Math.Min(perRow, squad.Count - row * perRow);
                var pos = new Vector3((col - (inRow - 1) / 2f) * spacing, 0f, depth + back * row * spacing);
                var unit = Objects.Instantiate(template, parent);
                var human = unit.GetComponent<Human>()!;
                human.teamType = team;
                if (!team1) human.soldier = SandboxStats.For(squad);
                human.UpdateTeam();
                human.target = null;
                human.UpdateMleeWeapon();
                unit.transform.SetPositionAndRotation(pos, yaw);
                unit.SetActive(true);
                into.Add(human);
            }
            depth += back * (((squad.Count + perRow - 1) / perRow) * spacing + 0.5f);
        }
    }

    /// <summary>Units of a side still fighting (alive and on the field).</summary>
    public int Alive(TeamType team)
    {
        var list = team == TeamType.Team1 ? Team1 : Team2;
        int n = 0;
        foreach (var h in list) if (h != null && h.gameObject.activeInHierarchy) n++;
        return n;
    }
}
