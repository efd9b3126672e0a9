using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The blizzard: a snowstorm over the middle of the field. Every time an enemy unit walks in it is
/// stunned for 2 s; the first time it also takes 35 damage. It blows over 5 s after its first enemy
/// contact (one that never meets an enemy stays).
/// </summary>
public class Blizzard : Skill
{
    public const int Damage = 35;
    public const float Lifetime = 5f;

    [NotCloned] public List<Human> listSolders = new();
    [NotCloned] private bool _ending;

    protected override void Start() => AudioManager.Instance?.PlaySound(SoundType.Ambience_SnowStorm_LOOP);

    protected override void OnTriggerEnter(Collider other)
    {
        var enemy = EnemyOf(other, spareMainHome: false);
        if (enemy is null) return;
        if (enemy is Human unit)
        {
            unit.Blizzard();
            if (!listSolders.Contains(unit))
            {
                listSolders.Add(unit);
                unit.TakeDamage(Damage);
            }
        }
        if (_ending) return;
        _ending = true;
        Objects.Destroy(gameObject, Lifetime);
    }
}
