using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The basic-mode battle controller, on the battle scene's controller object. So far it only holds
/// the battle's two containers; setting up and deciding the battle comes with the castle battle.
/// </summary>
public class GamePlayController : MonoSingleton<GamePlayController>
{
    /// <summary>Container of the battle's units.</summary>
    public Transform? SoldierPool;
    /// <summary>Container of the battle's effects and formations.</summary>
    public Transform? PoolSpawn;

    // Own creation step (no base registration).
    protected override void Awake() { }
}
