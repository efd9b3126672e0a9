using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Base of every battlefield unit: knights, cavalry, rangers and bosses. Owns the unit's live stats,
/// team, target, behaviour state, the per-fixed-step combat loop, movement on the navigation mesh,
/// health and death, the set-up that turns a cloned template into a unit of a team and strength, and
/// the animation vocabulary every kind shares.
/// Things to be aware of:
/// - Every spawner follows one contract: clone the template, set <see cref="teamType"/>, call
///   <see cref="UpdateTeam"/>, optionally <see cref="UpdateMleeWeapon"/>, place it, activate it. The
///   start step sets the unit up a second time, so values written into <see cref="soldier"/> after
///   the spawner's own set-up take effect then.
/// - Combat runs on the fixed step; the target finder on the same object runs every frame and only
///   while the unit has no target. Dropping the target in a step is how a unit asks for a new one.
/// - The phase (<see cref="GameManager.GameMode"/>) decides what a step does: Menu and Combat fight,
///   Start holds still (contact reactions still happen), GameOver idles with the agent off.
/// </summary>
public abstract partial class Human : MonoBehaviour, ICombat
{
    public const string Running = "Running";
    public const string Punching = "Punching";
    public const string Throw = "Throw";
    public const string Idle = "Idle";
    public const string StandingAxeIdle = "StandingAxeIdle";
    public const string StickAttack = "StickAttack";
    public const string DrawArrow = "DrawArrow";

    /// <summary>The last multiplier gate that multiplied or created this unit.</summary>
    public int IdGateSpawned = 99;
    protected Animator? animator;
    /// <summary>This unit's own stat record (each unit owns a copy).</summary>
    public Soldier soldier = new();
    /// <summary>Parent of the weapon objects; exactly one child is shown.</summary>
    public GameObject? SlotWeapon;
    /// <summary>Parent of the two per-team hat groups.</summary>
    public GameObject? SlotHat;
    public float currentHealth;
    public float speedMovement;
    public float damage;
    /// <summary>Attack countdown: counts down in the Attack state; an attack starts when it goes below 0.</summary>
    public float agrability;
    /// <summary>Attack period: what the countdown is reset to after each attack.</summary>
    public float agrabilityBase;
    public float rangeAttack;
    /// <summary>Remaining stun time in the SkillEffect state.</summary>
    public float skillDelay = 2f;
    public GameObject? target;
    public TeamType teamType;
    public Weapon? Weapon;
    public BehaviourUnits behaviour;
    public Rigidbody? rb;
    public UpdateSkin? updateSkin;
    public NavMeshAgent? navMesh;
    public float timeChaseEnemy;
    /// <summary>State played by a unit caught in a tornado.</summary>
    public string Teeter = "Teeter";
    public ParticleSystem? particleStun;
    /// <summary>Full-health uniform scale of a tower-spawned unit; 0 otherwise.</summary>
    public float scaleSize;
    public string currentAnim = "";

    public Rigidbody? Rb => rb;
    public NavMeshAgent? Agent => navMesh;
    public float CurrentHealth { get => currentHealth; set => currentHealth = value; }
    public Animator? Animator { get => animator; set => animator = value; }

    /// <summary>Creation step. Subclasses make their default record first, then call this.</summary>
    protected override void Awake() => Init();

    protected void Init()
    {
        navMesh = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        updateSkin = GetComponent<UpdateSkin>();
        if (navMesh is not null) navMesh.obstacleAvoidanceType = ObstacleAvoidanceType.LowQualityObstacleAvoidance;
        NavMesh.avoidancePredictionTime = 2f;
        NavMesh.pathfindingIterationsPerFrame = 5000;
    }

    /// <summary>Start step: the second set-up, then the body is made kinematic.</summary>
    protected override void Start()
    {
        UpdateTeam();
        SetIsKinematic(true);
    }

    protected override void FixedUpdate()
    {
        switch (GameManager.GameMode)
        {
            case GameMode.Menu:
            case GameMode.Combat:
                Combat();
                break;
            case GameMode.Start:
                // The combat step waits; an agent already under way keeps its destination and speed.
                SetIsKinematic(true);
                SetAnimIdle();
                break;
            case GameMode.GameOver:
                if (navMesh is not null) navMesh.enabled = false;
                SetAnimIdle();
                GameOver();
                break;
        }
    }

    // ---- overridable operations, in slot order ----

    /// <summary>Called while the unit walks toward a target out of reach.</summary>
    protected virtual void MoveAnim() => SetIsKinematic(true);

    /// <summary>Called every fixed step in the Attack state.</summary>
    protected virtual void Attack() { }

    /// <summary>Called every fixed step after the battle ended.</summary>
    protected virtual void GameOver()
    {
        GetAnimIdle();
        behaviour = BehaviourUnits.Stop;
    }

    public TeamType GetTeamType() => teamType;

    // What the combat step and the move request read, fetched while earlier units run.
    protected override void PrefetchParts(FramePass pass, int depth)
    {
        if (pass == FramePass.Late)
        {
            // The late pass only sends an agent asked to move toward its target.
            if (!_moveAgentPending) return;
            if (depth == 0)
            {
                MemoryHint.Object(navMesh, 128);
                MemoryHint.Object(target);
            }
            else
            {
                navMesh?.PrefetchState();
                if (target is { } t) MemoryHint.Object(t.transform, 192);
            }
            return;
        }
        if (depth == 0)
        {
            MemoryHint.Object(this, 384); // the pass fetched the first lines; a unit's fields run further
            MemoryHint.Object(animator, 128);
            MemoryHint.Object(navMesh, 128);
            MemoryHint.Object(soldier);
            MemoryHint.Object(rb);
            MemoryHint.Object(target);
            MemoryHint.Object(Weapon);
        }
        else
        {
            // The agent's run-time state is not read in this pass (the late pass sends the move).
            if (target is { } t) MemoryHint.Object(t.transform, 192);
            _turns?.PrefetchTurn(this);
        }
    }

    public void SetIsKinematic(bool isKinematic)
    {
        if (rb is not null) rb.isKinematic = isKinematic;
    }

    /// <summary>Navigation speed 0 when stopping, else the unit's walking speed.</summary>
    public void StopMove(bool IsStop)
    {
        if (navMesh is not null) navMesh.speed = IsStop ? 0f : speedMovement;
    }

    protected bool IsBoss => soldier.soldierType == SoldierType.Boss;

    protected static bool IsCombatant(Collider other, TeamType ownTeam, out ICombat combat)
    {
        combat = other.GetComponent<ICombat>()!;
        return combat is not null && combat.GetTeamType() != ownTeam;
    }
}
