using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The meteor: dropped from high over a round loop, pushed down hard, it hurts every enemy unit it
/// touches on the way and where it lands (castles and towers are spared), then burns out 1.5 s after
/// its first contact.
/// </summary>
public class Metiorite : Skill
{
    public const float BurnOut = 1.5f;

    /// <summary>Strength of the downward push at the start.</summary>
    public int speed;
    [NotCloned] public Rigidbody? rb;
    [NotCloned] private bool _ending;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start()
    {
        rb?.AddForce(new Vector3(0f, -speed, 0f), ForceMode.Impulse);
        AudioManager.Instance?.PlaySound(SoundType.Ingame_Meteor_Whoosh);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Hurt(other);
        Effect();
        EndSoon();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Hurt(collision.collider);
        Effect();
        AudioManager.Instance?.PlaySound(SoundType.Ingame_Meteor_Explosion);
        EndSoon();
    }

    private void Hurt(Collider other) => EnemyOf(other, spareMainHome: true)?.TakeDamage(damage);

    // Later contacts would schedule a later end; the first one's comes first.
    private void EndSoon()
    {
        if (_ending) return;
        _ending = true;
        Objects.Destroy(gameObject, BurnOut);
    }
}
