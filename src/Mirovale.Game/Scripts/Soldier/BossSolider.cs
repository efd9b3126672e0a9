using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A boss of one of the seven kinds; the kinds differ by template (model, animations, strike effect,
/// strike volume) and stats. Bosses strike with a separate volume (<see cref="bossDamage"/>) that the
/// attack animation shows ("EventDamage") and hides ("EventClose"), and drive the animation
/// parameters "Running" and "Attack" with the strike state "attack".
/// </summary>
public class BossSolider : Human
{
    public const string BossAttack = "attack";

    /// <summary>The strike volume.</summary>
    public BossDamage? bossDamage;
    /// <summary>The strike effect, or none.</summary>
    public ParticleSystem? particleAttack;
    public BossType BossType;
    /// <summary>The skin groups of the two sides, found when the boss is created.</summary>
    public GameObject? Team1;
    public GameObject? Team2;

    protected override void Awake()
    {
        var t1 = transform.Find("Team1");
        if (t1 is not null)
        {
            Team1 = t1.gameObject;
            Team2 = transform.Find("Team2")?.gameObject;
        }
        else
        {
            Team1 = transform.Find("Geometry/transform1/Team1")?.gameObject;
            Team2 = transform.Find("Geometry/transform1/Team2")?.gameObject;
        }
        soldier = new Soldier(1, 30, 50, 2, 1, 2, SoldierType.Boss);
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (GameManager.GameMode != GameMode.Menu) AudioManager.Instance?.GetSoundBoss(BossType, teamType);
    }

    public override void UpdateMleeWeapon()
    {
        base.UpdateMleeWeapon();
        if (bossDamage is not null)
        {
            bossDamage.teamType = teamType;
            bossDamage.damage = (int)damage;
        }
        Team1?.SetActive(teamType == TeamType.Team1);
        Team2?.SetActive(teamType == TeamType.Team2);
    }

    /// <summary>A walking boss moves at its record speed, even in the gate mode.</summary>
    protected override void MoveAnim()
    {
        if (navMesh is not null) navMesh.speed = soldier.speedMovement;
        SetIsKinematic(true);
        SetMoveAnim(true, false);
    }

    protected override void Attack()
    {
        agrability -= Time.deltaTime;
        if (agrability < 0f)
        {
            agrability = agrabilityBase;
            SetAnimation(BossAttack);
            SetMoveAnim(false, false);
        }
        if (target == null) behaviour = BehaviourUnits.FindTarget;
    }

    /// <summary>Animation event: the strike lands. The animation passes the boss kind.</summary>
    public void EventDamage(BossType bossType)
    {
        if (navMesh is not null) navMesh.speed = 0f;
        if (bossDamage != null) bossDamage.gameObject.SetActive(true);
        if (bossType is BossType.Demon or BossType.Hellhound or BossType.StoneGuardian) AttackFxNotFollow();
        else AttackFxFollow();
        AudioManager.Instance?.GetSoundBoss(bossType, teamType);
    }

    /// <summary>The strike effect plays where it sits on the boss, moving with it.</summary>
    public void AttackFxFollow()
    {
        if (particleAttack == null) return;
        particleAttack.gameObject.SetActive(true);
        particleAttack.Play();
    }

    /// <summary>A copy of the strike effect plays where the strike fell and stays there.</summary>
    public void AttackFxNotFollow()
    {
        if (particleAttack == null) return;
        var t = particleAttack.transform;
        // The copy is left behind on purpose; once it has played out it is removed (back to the shelf).
        var fx = EffectPool.Of(World).Spawn(particleAttack.gameObject, t.position, t.rotation, GameManager.Instance?.PoolSpawn, StrikeFxLifetime);
        if (fx is null) return;
        fx.SetActive(true);
        fx.GetComponent<ParticleSystem>()?.Play();
    }

    /// <summary>How long a strike effect left behind stays (its particles have died by then).</summary>
    public const float StrikeFxLifetime = 2f;

    /// <summary>Animation event: the strike is over; the next strike may hit again.</summary>
    public void EventClose()
    {
        if (bossDamage is not null)
        {
            bossDamage.damageCount = 0;
            bossDamage.gameObject.SetActive(false);
        }
        SetAnimIdle();
    }

    /// <summary>Animation event: a footfall.</summary>
    public void SoundMove()
    {
        if (GameManager.GameMode == GameMode.Menu) return;
        var step = Random.Range(0, 2) == 0 ? SoundType.Ingame_Boss_Footstep_1 : SoundType.Ingame_Boss_Footstep_2;
        AudioManager.Instance?.PlaySound(step);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A stunned boss does not react to what it touches.
        if (behaviour == BehaviourUnits.SkillEffect) return;
        ReactToBodyContact(other, hurtsInGateMode: true);
    }

    protected override bool HurtsOnContact() => behaviour != BehaviourUnits.SkillEffect;

    // A boss's blow starts by stopping its walk; the attack state follows from there.
    protected override void BeginContactAttack() => SetMoveAnim(false, false);
}
