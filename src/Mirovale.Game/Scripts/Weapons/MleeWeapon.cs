using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A melee weapon with a hit volume that is off except during a swing. The attack animation opens
/// it and closes it again; while open it hurts the first enemy it touches, once.
/// </summary>
public class MleeWeapon : Weapon
{
    /// <summary>Contacts since the swing opened.</summary>
    public int damageCount;
    /// <summary>Hit spark, or none.</summary>
    public ParticleSystem? particleCollider;

    [NotCloned] private Collider? _volume;

    private Collider? Volume => _volume ??= GetComponent<Collider>();

    /// <summary>Opens or closes the hit volume.</summary>
    public void SetHitVolume(bool on)
    {
        if (Volume is { } v) v.enabled = on;
    }

    public bool HitVolumeOn => Volume is { enabled: true };

    protected override void OnTriggerEnter(Collider other)
    {
        var combat = other.GetComponent<ICombat>();
        if (combat is null || combat.GetTeamType() == teamType) return;
        if (damageCount++ == 0) combat.TakeDamage(damage, soldierType);
        // The spark lives on under the effect parent once used; emptying that parent removes it.
        if (particleCollider != null)
        {
            var spark = particleCollider.transform;
            spark.SetParent(GameManager.Instance?.PoolSpawn);
            spark.position = other.bounds.ClosestPoint(transform.position);
            spark.localScale = System.Numerics.Vector3.One;
            // A spark hidden with its old parent would play and emit nothing.
            if (!particleCollider.gameObject.activeSelf) particleCollider.gameObject.SetActive(true);
            particleCollider.Play();
        }
    }
}
