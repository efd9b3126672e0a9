namespace Mirovale.Game;

/// <summary>A stage tower: its fall counts toward the stage (after the pause), or wins at once when it is the end tower.</summary>
public class SmallTower : TowerGate
{
    protected override void GetInfoTower()
    {
        HP = lvMap switch { <= 10 => 100, <= 20 => 150, <= 30 => 200, _ => 300 };
        maxHp = HP;
        SetHpUI();
    }

    protected override void Dead()
    {
        // The home preview's towers fall without consequence and stay where they stand.
        if (GameManager.GameMode == GameMode.Menu) return;
        Objects.Destroy(gameObject);
        if (IsEnd) GamePlayController.Instance?.VictoryGateMode();
        else GamePlayGateMode.Instance?.changeStage();
    }
}
