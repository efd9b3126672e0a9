using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The battle that plays behind the home menu. So far it can only be cleared (which the game core
/// does when a battle starts); spawning the backdrop armies comes with the menu backdrop battle.
/// </summary>
public class MenuGameplay : MonoSingleton<MenuGameplay>
{
    /// <summary>Container of the backdrop battle's units.</summary>
    public Transform? SoldierPool;

    // Own creation step (no base registration); the backdrop set-up belongs here once it exists.
    protected override void Awake() { }

    /// <summary>Starts the backdrop battle (basic mode only).</summary>
    // Stub: the backdrop armies come with the menu backdrop battle; the home already calls this when it shows the basic mode.
    public void SpawnInit() { }

    /// <summary>Ends the backdrop battle: every pooled object off, every backdrop unit destroyed.</summary>
    public void Removed()
    {
        ObjectPool.Instance?.OffAllObject();
        if (SoldierPool == null) return;
        var children = new List<Transform>(SoldierPool.Children);
        foreach (var child in children) Objects.Destroy(child.gameObject);
    }
}
