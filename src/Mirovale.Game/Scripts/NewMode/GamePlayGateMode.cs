using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// The gate-mode battle controller, on the gate battle scene's controller object. Here: endless ink
/// from the start, and the boss counter that the strokes feed (points drawn since the last boss
/// stroke) with its display.
/// </summary>
public partial class GamePlayGateMode : MonoSingleton<GamePlayGateMode>
{
    /// <summary>The stroke after this many drawn points summons bosses.</summary>
    public const int BossStrokePoints = 50;

    /// <summary>The ink display on the same object.</summary>
    public InkController? InkController;
    /// <summary>Stroke points drawn since the last boss stroke.</summary>
    public int totalSoldierSpawn;

    // Own creation step (no base registration).
    protected override void Awake() => InkController ??= GetComponent<InkController>();

    // The gate mode never runs out of ink (its start step comes after the ink budget's, which is added first).
    protected override void Start()
    {
        if (GameManager.GameMode == GameMode.Start) InkController?.SetMaxInk();
    }

    /// <summary>Adds a stroke's points to the boss counter (0 only refreshes) and shows the counter on the ink display.</summary>
    public void UpdateSoldierSpawn(int quantity)
    {
        totalSoldierSpawn += quantity;
        if (InkController is null) return;
        InkController.UpdateTextGateMode(totalSoldierSpawn);
        InkController.UpdateInkImage(totalSoldierSpawn, BossStrokePoints);
    }
}
