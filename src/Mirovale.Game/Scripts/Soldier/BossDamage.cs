using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A boss's strike volume, shown only while a strike lands. It hurts the first enemy it touches; with
/// the Dragon Lord or the Stone Guardian selected in the profile, every enemy in the volume is hurt.
/// The test reads the profile's selection for every boss, enemy bosses of other kinds included.
/// </summary>
public class BossDamage : MonoBehaviour
{
    /// <summary>Contacts since the strike opened.</summary>
    public int damageCount;
    public TeamType teamType;
    public int damage;

    protected override void OnTriggerEnter(Collider other)
    {
        var combat = other.GetComponent<ICombat>();
        if (combat is null || combat.GetTeamType() == teamType) return;
        damageCount++;
        var selected = GameManager.Instance?.PlayerData.BossSelected ?? BossType.GiantStick;
        if (selected is BossType.DragonLord or BossType.StoneGuardian || damageCount == 1)
            combat.TakeDamage(damage, SoldierType.Boss);
    }
}
