namespace Mirovale.Game;

// The animation vocabulary every kind shares.
public abstract partial class Human
{
    /// <summary>Plays a state and records it; an idle unit with no target is left alone.</summary>
    public void SetAnimation(string newState)
    {
        if (currentAnim == Idle && target == null) return;
        if (animator is not null && animator.isActiveAndEnabled) animator.Play(newState);
        currentAnim = newState;
        if (newState != Running) SetIsKinematic(true);
    }

    public void GetAnimIdle() =>
        SetAnimation(Weapon is not null && Weapon.weaponType == WeaponType.SpikedMace ? StandingAxeIdle : Idle);

    /// <summary>Plays the attack state of the weapon shown; a unit without a weapon plays nothing.</summary>
    public void GetAnimAttack()
    {
        if (Weapon is null) return;
        var state = AttackStateOf(Weapon.weaponType);
        if (state is not null) SetAnimation(state);
    }

    /// <summary>The attack state a weapon plays; cavalry weapons have none here (riders play their own).</summary>
    public static string? AttackStateOf(WeaponType weaponType) => weaponType switch
    {
        WeaponType.Rock => Throw,
        WeaponType.Stick => StickAttack,
        WeaponType.Punch => Punching,
        WeaponType.Sword => StickAttack,
        WeaponType.Scimitar => StickAttack,
        WeaponType.Knife => Throw,
        WeaponType.Arrow => DrawArrow,
        WeaponType.FireArrow => DrawArrow,
        WeaponType.Boom => Throw,
        WeaponType.SpikedMace => StickAttack,
        WeaponType.Pike => StickAttack,
        _ => null,
    };

    // Boss parameters: they act only for bosses, except SetMoveAnim.

    public void SetAnimIdle()
    {
        if (!IsBoss) return;
        SetBool("Running", false);
        SetBool("Attack", false);
    }

    public void SetAnimRun()
    {
        if (!IsBoss) return;
        SetBool("Running", true);
        SetBool("Attack", false);
    }

    public void SetMoveAnim(bool isMove, bool isIdle)
    {
        SetBool("Running", isMove);
        SetBool("Attack", !isMove);
        if (isIdle) SetAnimRun();
    }

    private void SetBool(string parameter, bool value)
    {
        if (animator is not null && animator.HasParameter(parameter)) animator.SetBool(parameter, value);
    }
}
