namespace Mirovale.Game;

/// <summary>
/// The boss template registry, on the game manager's object. Empty until the bosses exist; the game
/// manager takes it at the end of its start-up.
/// </summary>
public class BossController : MonoSingleton<BossController>
{
    // Own creation step (no base registration).
    protected override void Awake() { }
}
