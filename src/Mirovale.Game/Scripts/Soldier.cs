namespace Mirovale.Game;

/// <summary>
/// The stat record of one unit kind. The profile keeps one per player unit kind, every unit owns its
/// own copy, and the enemy tables write into a unit's copy. Stored in the profile file member by member.
/// </summary>
[Serializable]
public class Soldier
{
    public int level;
    public float damage;
    public float health;
    public float speedMovement;
    /// <summary>Attack period in seconds.</summary>
    public float agrability;
    /// <summary>Attack reach in world units; also the navigation stopping distance.</summary>
    public float rangeAttack;
    public SoldierType soldierType;

    public Soldier() { }

    public Soldier(int level, float damage, float health, float speedMovement, float agrability, float rangeAttack, SoldierType soldierType)
    {
        this.level = level;
        this.damage = damage;
        this.health = health;
        this.speedMovement = speedMovement;
        this.agrability = agrability;
        this.rangeAttack = rangeAttack;
        this.soldierType = soldierType;
    }

    /// <summary>An independent copy (units copy the profile's record so battles never change it).</summary>
    public Soldier Clone() => new(level, damage, health, speedMovement, agrability, rangeAttack, soldierType);
}
