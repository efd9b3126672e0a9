using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>Sits on a cavalry rider and carries the rider's attack events to the rider's weapon.</summary>
public class CavalryDamage : MonoBehaviour
{
    public MleeWeapon? weapon;

    public void SetWeapon(MleeWeapon? w) => weapon = w;

    /// <summary>Animation event: the rider's blow starts to hurt.</summary>
    public void EventDamage()
    {
        if (weapon is null) return;
        weapon.SetHitVolume(true);
        AudioManager.Instance?.SoundAttackMlee();
    }

    /// <summary>Animation event: the rider's blow is over; the next one may hit again.</summary>
    public void EventCloseDamage()
    {
        if (weapon is null) return;
        weapon.damageCount = 0;
        weapon.SetHitVolume(false);
    }
}
