using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The battle controller, on the controller object of both battle scenes. So far it holds the
/// battle's two containers, its companions (draw input, ink), the tutorial flag the strokes read and
/// the max-army reward flag; setting up and deciding the battle comes with the castle battle.
/// </summary>
public class GamePlayController : MonoSingleton<GamePlayController>
{
    private static readonly WorldStatic<bool> _isTutorial = new(true);

    /// <summary>The next released stroke is a tutorial stroke: it makes what the level teaches, whatever its shape.</summary>
    public static bool isTutorial { get => _isTutorial.Value; set => _isTutorial.Value = value; }

    /// <summary>Companions on the same object, taken when the controller is created (add them first).</summary>
    public InkController? InkController;
    public DrawManager? DrawManager;
    /// <summary>Container of the strokes and the player's units.</summary>
    public Transform? SoldierPool;
    /// <summary>Container of the battle's skills, effects and formations.</summary>
    public Transform? PoolSpawn;

    /// <summary>The max-army reward is active for this battle.</summary>
    public bool isMaxArmyLevelAds;
    public bool IsMaxArmyLevelAds => isMaxArmyLevelAds;

    // Own creation step (no base registration).
    protected override void Awake()
    {
        InkController ??= GetComponent<InkController>();
        DrawManager ??= GetComponent<DrawManager>();
    }
}
