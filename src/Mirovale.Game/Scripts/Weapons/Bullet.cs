using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A ranger's projectile: a rock, knife, arrow, fire arrow or bomb. It flies a ballistic arc that
/// passes a fixed apex height and comes down on where the target stood at launch; it does not follow.
/// Things to be aware of:
/// - Launching sets the physics engine's global gravity to this projectile's <see cref="gravity"/>.
/// - A bomb flies on after a hit and hurts every enemy it passes; the others vanish at their first hit.
///   Whatever it touches first, a projectile is removed 2 s after its first contact.
/// - A target higher than the apex above the launch point has no real arc; the apex is then raised
///   to the target's height, so the projectile meets it at the top of its flight.
/// </summary>
public class Bullet : Weapon
{
    public const string FxBomb = "No bom";
    public const string FxImpact = "Va cham quai2";

    /// <summary>Initial velocity and flight time of a launch.</summary>
    public readonly record struct LaunchData(Vector3 initialVelocity, float timeToTarget);

    public Rigidbody? rb;
    public GameObject? target;
    /// <summary>Apex height above the launch point.</summary>
    public float h = 25f;
    public float gravity = -18f;
    public bool debugPath;
    public ParticleSystem? particle;

    [NotCloned] private bool _cleanupScheduled;

    // Pooling (see ProjectilePool): where it goes back to, the template it copies, which flight it is on.
    [NotCloned] internal ProjectilePool? pool;
    [NotCloned] internal Bullet? template;
    [NotCloned] internal int flight;
    [NotCloned] internal bool leaving;
    [NotCloned] private IPooledPart[]? _parts;

    protected override void Awake() => TakeBody();

    private void TakeBody()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.useGravity = false;
    }

    /// <summary>Gone from the battle, or about to be at the end of this frame.</summary>
    private bool Gone => leaving || gameObject.IsPendingDestroy;

    /// <summary>Leaves the battle at the end of this frame (back to its pool, or destroyed).</summary>
    private void Remove()
    {
        if (pool is null) { Objects.Destroy(gameObject); return; }
        leaving = true;
        pool.Leave(this);
    }

    private void RemoveAfter(float seconds)
    {
        if (pool is null) Objects.Destroy(gameObject, seconds);
        else pool.LeaveAfter(this, seconds);
    }

    /// <summary>
    /// Makes a resting projectile what a fresh copy of <paramref name="from"/> would be, at the point and
    /// rotation under <paramref name="parent"/>, and activates it (the copy's creation step included).
    /// </summary>
    internal void BeginAgain(Bullet from, Vector3 position, Quaternion rotation, Transform? parent)
    {
        damage = from.damage;
        teamType = from.teamType;
        weaponType = from.weaponType;
        soldierType = from.soldierType;
        target = from.target;
        h = from.h;
        gravity = from.gravity;
        debugPath = from.debugPath;
        _cleanupScheduled = false;
        leaving = false;
        var body = GetComponent<Rigidbody>();
        var fromBody = from.GetComponent<Rigidbody>();
        if (body is not null && fromBody is not null)
        {
            body.isKinematic = fromBody.isKinematic;
            body.mass = fromBody.mass;
            body.drag = fromBody.drag;
            body.useGravity = fromBody.useGravity;
            body.velocity = Vector3.Zero; // a new copy starts at rest
        }
        EffectPool.CopyPartPoses(from.transform, transform);
        FindParts();
        foreach (var part in _parts!) part.BeginAgain();
        if (particle != null) particle.Stop(withChildren: true, clear: true);
        // Last among its container's children, with the template's scale, as a new copy.
        var t = transform;
        t.SetParent(parent, false);
        t.localScale = from.transform.localScale;
        t.position = position;
        t.rotation = rotation;
        TakeBody();
        gameObject.SetActive(true);
        if (particle != null && particle.playOnAwake) particle.Play();
    }

    /// <summary>Finds the parts that start again with each flight, once, when the pool takes the copy in.</summary>
    internal void FindParts() => _parts ??= GetComponentsInChildren<IPooledPart>(includeInactive: true);

    public void Launch()
    {
        Physics.gravity = new Vector3(0f, gravity, 0f);
        if (rb is null) return;
        rb.useGravity = true;
        rb.velocity = CalculateLaunchData().initialVelocity;
    }

    public void PlayFx()
    {
        if (particle != null) particle.Play();
    }

    public LaunchData CalculateLaunchData()
    {
        if (target == null) return new LaunchData(Vector3.Zero, 0f);
        var p = transform.position;
        var t = target.transform.position;
        return Calculate(p, t, teamType, h, gravity);
    }

    /// <summary>The launch from <paramref name="p"/> onto <paramref name="t"/> through an apex <paramref name="h"/> above p.</summary>
    public static LaunchData Calculate(Vector3 p, Vector3 t, TeamType team, float h, float g)
    {
        float dx = t.X - p.X + (team == TeamType.Team1 ? 0.3f : 0f);
        float dy = t.Y - p.Y;
        float dz = t.Z - p.Z;
        if (dy > h) h = dy; // above the apex: raise it to the target
        float time = MathF.Sqrt(-2f * h / g) + MathF.Sqrt(2f * (dy - h) / g);
        float sign = g >= 0f ? 1f : -1f;
        float vy = -sign * MathF.Sqrt(-2f * g * h);
        var v = new Vector3(dx / time, vy, dz / time);
        if (!float.IsFinite(time) || time <= 0f || !MathUtil.IsFinite(v))
        {
            World.Current?.Log.WarningOnce("bullet-arc", $"a projectile with apex {h} and gravity {g} has no arc to its target; it is dropped instead");
            return new LaunchData(Vector3.Zero, 0f);
        }
        return new LaunchData(v, time);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A rock, knife or arrow that has hit is gone, even if it touched more this step.
        if (Gone) return;
        var combat = other.GetComponent<ICombat>();
        if (combat is not null && combat.GetTeamType() != teamType)
        {
            combat.TakeDamage(damage, soldierType);
            var pos = transform.position;
            if (weaponType == WeaponType.Boom)
            {
                ObjectPool.Instance?.SpawnFxFromPool(pos, FxBomb);
            }
            else
            {
                Remove();
                if (Random.Range(0, 10) <= 4)
                    ObjectPool.Instance?.SpawnFxFromPool(pos - new Vector3(0f, 1f, 0f), FxImpact);
            }
        }
        // Any contact (enemy, friend, ground) starts the 2 s clean-up once.
        if (!_cleanupScheduled && !Gone)
        {
            _cleanupScheduled = true;
            RemoveAfter(2f);
        }
    }
}
