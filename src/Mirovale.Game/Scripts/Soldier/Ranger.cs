using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The archer: stays where it was drawn and throws or shoots at whatever the target finder gives it.
/// Its weapon decides the projectile; the throw and draw-arrow animations release it
/// ("AttackFollowAnim"). A ranger whose target is gone waits in the Attack state for the next one.
/// </summary>
public class Ranger : Human
{
    /// <summary>The projectile templates this ranger can throw.</summary>
    public Bullet[] listBullet = [];
    /// <summary>The projectile chosen by the held weapon.</summary>
    public Bullet? bullet;
    /// <summary>The launch point.</summary>
    public Transform? posThrow;
    // Shots this ranger has asked the projectile pool to keep ready while it is in the battle.
    [NotCloned] private int _shotsKept;

    protected override void Awake()
    {
        soldier = new Soldier(1, 5, 7, 0, 1, 50, SoldierType.Ranger);
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        string? word = Weapon?.weaponType switch
        {
            WeaponType.Rock => "Rock",
            WeaponType.Knife => "Knife",
            WeaponType.Arrow => "Arrow",
            WeaponType.FireArrow => "FireArrow",
            WeaponType.Boom => "Boom",
            _ => null,
        };
        if (word is not null) bullet = FindBullet(word);
        KeepShots(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        KeepShots(true);
    }

    protected override void OnDisable()
    {
        KeepShots(false);
        base.OnDisable();
    }

    // While in the battle, the pool keeps as many copies of the projectile ready as this ranger can have out at once.
    private void KeepShots(bool keep)
    {
        if (bullet is null) return;
        var pool = ProjectilePool.Of(World);
        if (keep && _shotsKept == 0)
        {
            _shotsKept = ProjectilePool.ShotsOut(bullet, agrabilityBase);
            pool.Reserve(bullet, _shotsKept, GameManager.Instance?.PoolSpawn);
        }
        else if (!keep && _shotsKept > 0)
        {
            pool.Release(bullet, _shotsKept);
            _shotsKept = 0;
        }
    }

    /// <summary>The first template whose name contains the word (so "FireArrow" also answers "Arrow" if listed first).</summary>
    private Bullet? FindBullet(string word)
    {
        foreach (var b in listBullet)
            if (b is not null && b.name.Contains(word, StringComparison.Ordinal)) return b;
        Debug.LogWarning("can't find weapon! " + word);
        return null;
    }

    protected override void Attack()
    {
        agrability -= Time.deltaTime;
        if (agrability < 0f)
        {
            GetAnimAttack();
            agrability = agrabilityBase;
        }
    }

    /// <summary>Animation event: the moment of release; one projectile is made and launched.</summary>
    public void AttackFollowAnim()
    {
        if (bullet is null) return;
        bullet.teamType = teamType;
        bullet.target = target;
        bullet.damage = (int)soldier.damage;
        // The hit counts as the wielder's kind (castles tell a ranger's hit from a knight's).
        bullet.soldierType = soldier.soldierType;
        var from = posThrow is not null ? posThrow.position : transform.position;
        var shot = ProjectilePool.Of(World).Spawn(bullet, from, bullet.transform.rotation, GameManager.Instance?.PoolSpawn);
        if (shot is null) return;
        shot.teamType = teamType;
        shot.Launch();
    }
}
