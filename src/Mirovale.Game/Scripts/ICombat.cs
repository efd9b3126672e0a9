namespace Mirovale.Game;

/// <summary>Everything that can be damaged: units, the castles' hit volumes, the gate-mode towers.</summary>
public interface ICombat
{
    /// <summary>Plain damage (contact, meteor, blizzard).</summary>
    void TakeDamage(int damage);

    /// <summary>Damage from an attacker of the given kind; implementers may use the kind instead of the amount.</summary>
    void TakeDamage(int damage, SoldierType soldierType);

    /// <summary>Attackers skip targets of their own team.</summary>
    TeamType GetTeamType();
}
