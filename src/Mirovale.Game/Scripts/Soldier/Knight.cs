using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The foot soldier. Its swing is timed by the attack animation: "EventPunching" opens the weapon's
/// hit volume and "EventClosePunch" closes it and re-arms it. In the gate mode a knight also hurts
/// whatever enemy it bumps into, at the moment of contact.
/// </summary>
public class Knight : Human
{
    /// <summary>The shown weapon's melee part.</summary>
    public MleeWeapon? weapon;

    protected override void Awake()
    {
        soldier = new Soldier(1, 2, 9, 1, 1, 1, SoldierType.Knight);
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        UpdateMleeWeapon();
    }

    public override void UpdateMleeWeapon()
    {
        if (Weapon is null) return;
        weapon = Weapon as MleeWeapon ?? Weapon.GetComponent<MleeWeapon>();
        if (weapon is null) return;
        weapon.teamType = teamType;
        weapon.damage = (int)damage;
        weapon.soldierType = soldier.soldierType;
    }

    protected override void Attack()
    {
        agrability -= Time.deltaTime;
        if (agrability < 0f)
        {
            agrability = agrabilityBase;
            GetAnimAttack();
        }
        if (target == null) behaviour = BehaviourUnits.FindTarget;
    }

    protected override void MoveAnim()
    {
        base.MoveAnim();
        SetAnimation(Running);
    }

    /// <summary>Animation event: the harmful part of the swing begins.</summary>
    public void EventPunching()
    {
        if (weapon is null) return;
        weapon.SetHitVolume(true);
        AudioManager.Instance?.SoundAttackMlee();
    }

    /// <summary>Animation event: the harmful part of the swing is over; the next swing may hit again.</summary>
    public void EventClosePunch()
    {
        if (weapon is null) return;
        weapon.damageCount = 0;
        weapon.SetHitVolume(false);
    }

    protected override bool HurtsOnContact() => true;

    protected override void OnTriggerEnter(Collider other) => ReactToBodyContact(other, hurtsInGateMode: HurtsOnContact());
}
