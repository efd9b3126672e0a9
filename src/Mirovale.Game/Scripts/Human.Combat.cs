using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

// The combat step, chasing, reach and movement.
public abstract partial class Human
{
    // A copy of a live unit (a multiplier gate clones units mid-fight) starts with neither.
    [NotCloned] internal int turnSlot = -1;
    [NotCloned] private StepTweens? _turns;
    [NotCloned] private bool _moveAgentPending;
    // The object the agent's destination was last set for.
    [NotCloned] private GameObject? _destinationFor;
    // The unit this one last struck by touching it, and when (physics time): a contact is told to both sides in one step.
    [NotCloned] private Human? _contactStruck;
    [NotCloned] private float _contactStruckAt = -1f;
    // The last turn's end rotation and the two positions it was worked out from.
    [NotCloned] private Vector3 _lookAt, _lookFrom;
    [NotCloned] private Quaternion _look;
    [NotCloned] private float _lookDistance;
    [NotCloned] private bool _lookKept;
    // The target this step's turn measured its distance to, while nothing has moved since (the reach test reuses it).
    [NotCloned] private GameObject? _measuredThisStep;

    /// <summary>One combat step (every fixed step in the Menu and Combat phases).</summary>
    protected void Combat()
    {
        float dt = Time.deltaTime;
        _measuredThisStep = null;
        // 1. A boss does not turn while its strike plays.
        if (animator is not null && animator.IsInState(BossSolider.BossAttack))
        {
            if (navMesh is not null) navMesh.speed = 0f;
        }
        else LookRotTarget();
        // 2.
        if (target == null)
        {
            GetAnimIdle();
            return;
        }
        // 3-4. Re-targeting: drop the target, the finder picks the nearest again this frame.
        timeChaseEnemy -= dt;
        if (timeChaseEnemy < 0f && behaviour != BehaviourUnits.SkillEffect)
        {
            timeChaseEnemy = 2f;
            target = null;
            MoveAgent();
        }
        // 5.
        switch (behaviour)
        {
            case BehaviourUnits.FindTarget:
                if (target != null) behaviour = BehaviourUnits.ChaseEnemy;
                target = null;
                break;
            case BehaviourUnits.ChaseEnemy:
                ChaseEnemy();
                break;
            case BehaviourUnits.Attack:
                if (navMesh is not null) navMesh.speed = 0f;
                Attack();
                break;
            case BehaviourUnits.Stop:
                break;
            case BehaviourUnits.SkillEffect:
                if (particleStun != null)
                {
                    particleStun.Play();
                    if (navMesh is not null) navMesh.speed = 0f;
                }
                skillDelay -= dt;
                if (skillDelay <= 0f)
                {
                    behaviour = BehaviourUnits.FindTarget;
                    skillDelay = 2f;
                }
                target = null;
                break;
        }
        _measuredThisStep = null;
    }

    protected void ChaseEnemy()
    {
        if (target == null) return;
        StopMove(false);
        if (navMesh is not null && !navMesh.enabled)
        {
            navMesh.enabled = true;
            _measuredThisStep = null; // an agent switched on may be placed on the mesh
        }
        CheckRangeAttack();
        SetAnimRun();
    }

    /// <summary>Walks while the target is farther than the reach; a target at exactly the reach is in reach.</summary>
    protected void CheckRangeAttack()
    {
        if (target == null) return;
        // The turn of this step measured the same two positions (the length of the same difference, negated).
        float d = ReferenceEquals(_measuredThisStep, target) ? _lookDistance : Vector3.Distance(transform.position, target.transform.position);
        if (d > soldier.rangeAttack)
        {
            MoveAgent();
            MoveAnim();
        }
        else if (behaviour != BehaviourUnits.Attack)
        {
            behaviour = BehaviourUnits.Attack;
            if (navMesh is not null) navMesh.speed = 0f;
        }
    }

    /// <summary>
    /// The move routine: one frame later the agent is sent to the target's position of that moment.
    /// Started afresh at every step the target is out of reach; the request is kept as a flag and
    /// completed after this frame's updates, so a unit walking every step allocates nothing.
    /// </summary>
    protected void MoveAgent() => _moveAgentPending = true;

    protected override void LateUpdate()
    {
        if (!_moveAgentPending) return;
        _moveAgentPending = false;
        if (navMesh is null || !navMesh.isActiveAndEnabled || !navMesh.isOnNavMesh) return;
        if (target == null) return;
        // In the gate mode a crowd sent on together (its tower fell, its foe died) would otherwise keep
        // standing where it stopped as a group: a new object to walk to starts from a fresh path.
        if (_destinationFor is not null && !ReferenceEquals(_destinationFor, target) && GameManager.GamePlayMode == GamePlayMode.GateMode) navMesh.ResetPath();
        _destinationFor = target;
        navMesh.SetDestination(target.transform.position);
    }

    /// <summary>Turns toward the target over 1 s; started again at every step.</summary>
    protected void LookRotTarget()
    {
        if (target == null) return;
        var at = target.transform.position;
        var from = transform.position;
        // A unit and a target that have not moved since the last step are turned toward the very
        // rotation worked out then (the same positions give the same rotation, bit for bit).
        if (!_lookKept || !MathUtil.SameBits(at, _lookAt) || !MathUtil.SameBits(from, _lookFrom))
        {
            var dir = at - from;
            float len = dir.Length();
            _lookDistance = len;
            dir = len > 0.00001f ? dir / len : Vector3.Zero;
            _look = StepTweens.TurnEnd(MathUtil.LookRotation(dir, Vector3.UnitY));
            _lookAt = at;
            _lookFrom = from;
            _lookKept = true;
        }
        _measuredThisStep = target;
        // Restarting replaces the running turn: a newer turn always wins over an older one.
        UnitTweens.TurnTo(this, _look);
    }

    /// <summary>This world's per-unit tweens, found once.</summary>
    protected StepTweens UnitTweens => _turns ??= StepTweens.Of(World);

    /// <summary>
    /// A melee unit's reaction to touching an enemy's body: it takes the enemy as its target, turns to
    /// Attack and counts down to its next blow (<see cref="BeginContactAttack"/>). In the gate mode a
    /// unit that <paramref name="hurtsInGateMode"/> also hurts what it touches at once.
    /// </summary>
    protected void ReactToBodyContact(Collider other, bool hurtsInGateMode)
    {
        if (!IsCombatant(other, teamType, out var combat)) return;
        if (hurtsInGateMode && GameManager.GamePlayMode == GamePlayMode.GateMode)
        {
            var touched = combat as Human;
            _contactStruck = touched;
            _contactStruckAt = World.Time.fixedTime;
            combat.TakeDamage((int)damage);
            // Both sides of a contact strike at once. A unit this blow killed is switched off before
            // its own reaction to the same contact is told (unless it was told first), so its blow
            // lands here instead.
            if (touched is not null && !touched.gameObject.activeInHierarchy && touched.HurtsOnContact() &&
                !(touched._contactStruck == this && touched._contactStruckAt == World.Time.fixedTime))
            {
                TakeDamage((int)touched.damage);
                if (!gameObject.activeInHierarchy) return;
            }
        }
        behaviour = BehaviourUnits.Attack;
        target = other.gameObject;
        agrability -= Time.deltaTime;
        if (agrability < 0f)
        {
            agrability = agrabilityBase;
            BeginContactAttack();
        }
    }

    /// <summary>Whether this unit's reaction to a body contact hurts what it touches in the gate mode.</summary>
    protected virtual bool HurtsOnContact() => false;

    /// <summary>How a blow started by a body contact begins: the attack animation by default.</summary>
    protected virtual void BeginContactAttack() => GetAnimAttack();
}
