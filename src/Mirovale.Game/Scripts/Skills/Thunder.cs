using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A thunder strike: placed high over its target point, it strikes the ground straight below at
/// once, hurting every enemy unit within <see cref="radius"/> of that point by <see cref="Skill.damage"/>
/// (castles and towers are spared, as from a meteor); the bolt and its flash fade within a second.
/// </summary>
public class Thunder : Skill
{
    /// <summary>How long the bolt and the flash stay before the object goes.</summary>
    public const float Lifetime = 1.2f;

    public float radius = 2.5f;
    /// <summary>The bolt from the sky to the ground; shown for a moment.</summary>
    public GameObject? bolt;
    public float boltTime = 0.25f;
    /// <summary>The point the strike hit (on the ground).</summary>
    [NotCloned] public Vector3 StrikePoint;

    [NotCloned] private readonly Collider[] _hits = new Collider[64];

    protected override void Start()
    {
        var p = transform.position;
        StrikePoint = new Vector3(p.X, 0f, p.Z);
        Strike();
        Effect();
        if (bolt is not null) Objects.Destroy(bolt, boltTime);
        Objects.Destroy(gameObject, Lifetime);
    }

    // Thunder is the strike itself; what enters its volume later is untouched.
    protected override void OnTriggerEnter(Collider other) { }

    private void Strike()
    {
        int n = Physics.OverlapSphereNonAlloc(StrikePoint, radius, _hits);
        for (int i = 0; i < n; i++)
        {
            var enemy = EnemyOf(_hits[i], spareMainHome: true);
            // A unit with several volumes is struck once.
            if (enemy is null || WasStruckBefore(enemy, i)) continue;
            enemy.TakeDamage(damage);
        }
        System.Array.Clear(_hits, 0, n);
    }

    private bool WasStruckBefore(ICombat enemy, int upTo)
    {
        for (int j = 0; j < upTo; j++)
            if (_hits[j] != null && ReferenceEquals(_hits[j].GetComponent<ICombat>(), enemy)) return true;
        return false;
    }
}
