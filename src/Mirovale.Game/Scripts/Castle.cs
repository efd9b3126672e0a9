namespace Mirovale.Game;

/// <summary>The health record of one side's castle in the basic mode. Owners apply damage.</summary>
[Serializable]
public class Castle
{
    public int maxHealth;
    public TeamType team;
    /// <summary>0 until the owner sets it (both owners set it to the maximum right after construction).</summary>
    public int currentHealth;

    public Castle() { }

    public Castle(int totalHealth, TeamType team)
    {
        maxHealth = totalHealth;
        this.team = team;
    }

    public int MaxHealth { get => maxHealth; set => maxHealth = value; }
    public TeamType Team { get => team; set => team = value; }
    public int CurrentHealth { get => currentHealth; set => currentHealth = value; }

    /// <summary>Current over maximum health, what the health bars show (0 for a castle without health).</summary>
    public float Fraction => maxHealth > 0 ? (float)currentHealth / maxHealth : 0f;
}
