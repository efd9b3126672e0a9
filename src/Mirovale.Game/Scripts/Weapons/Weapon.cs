using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>A weapon or projectile: what it deals, for which side and on behalf of which kind of unit.</summary>
public abstract class Weapon : MonoBehaviour
{
    public int damage;
    public TeamType teamType;
    /// <summary>Set in the weapon's template; picks the attack animation and a ranger's projectile.</summary>
    public WeaponType weaponType;
    /// <summary>The wielder's kind.</summary>
    public SoldierType soldierType;
}
