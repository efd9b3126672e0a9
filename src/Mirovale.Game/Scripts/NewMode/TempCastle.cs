/*
 * Accepts gate mode's castle-move and battle-end calls without changing any state.
 */
namespace Mirovale.Game;
public class CastleController : MonoBehaviour { public TeamType teamType; public void SetPosCastle(Transform target) { } }
/// <summary>
/// An applicable instance method on GamePlayController takes precedence over these.
/// </summary>
public static class TempGpc { public static void VictoryGateMode(this GamePlayController g) { } public static void Defead(this GamePlayController g) { } }
