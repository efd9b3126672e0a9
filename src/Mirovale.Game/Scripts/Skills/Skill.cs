using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A skill object acts on the battlefield for a moment and vanishes. Skills hurt or hinder only the
/// enemy (Team2). The base shows its effect when something enters its volume; each kind replaces that.
/// </summary>
public abstract class Skill : MonoBehaviour
{
    public SoldierType soldierType;
    public int damage;
    public ParticleSystem? particle;

    protected override void OnTriggerEnter(Collider other) => Effect();

    public void Effect() => particle?.Play();

    /// <summary>The enemy's damageable object behind a collider, or none (own side, castles and towers excluded when <paramref name="spareMainHome"/>).</summary>
    protected static ICombat? EnemyOf(Collider other, bool spareMainHome)
    {
        if (other == null) return null;
        var combat = other.GetComponent<ICombat>();
        if (combat is null || combat.GetTeamType() != TeamType.Team2) return null;
        if (spareMainHome && other.gameObject.CompareTag(MainHomeTag)) return null;
        return combat;
    }

    /// <summary>Castles and towers carry this tag; meteors spare them.</summary>
    public const string MainHomeTag = "MainHome";
}
