namespace Mirovale.Game;

/// <summary>A main tower: the player's own (Team1) loses the battle when it falls, an enemy one wins it.</summary>
public class BigTower : TowerGate
{
    protected override void GetInfoTower()
    {
        if (teamType == TeamType.Team1)
        {
            var data = GameManager.Instance?.PlayerData;
            HP = data is null ? HP : data.Tower.Health;
            return;
        }
        HP = lvMap switch { <= 10 => 300, <= 20 => 500, <= 30 => 800, _ => 1000 };
    }

    protected override void Dead()
    {
        GameManager.GameMode = GameMode.GameOver;
        if (teamType == TeamType.Team2)
        {
            Debug.Log("win");
            GamePlayController.Instance?.VictoryGateMode();
        }
        else
        {
            GamePlayController.Instance?.Defead();
            Debug.Log("Lose");
        }
    }
}
