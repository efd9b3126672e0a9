using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// A castle's hit volume (on an object tagged "MainHome"): units damage a castle through it. A hit
/// costs the castle a fixed amount by the attacker's kind, whatever the hit's damage; plain damage
/// (contact, meteors, blizzards) does not hurt castles.
/// </summary>
public class MainHouse : MonoBehaviour, ICombat
{
    [NotCloned] public Castle castle = new();
    public TeamType teamType;
    public GamePlayController? playController;

    public Castle Castle { get => castle; set => castle = value; }

    /// <summary>Castle health change per hit by the attacker's kind.</summary>
    public static int CastleDamage(SoldierType attacker) => attacker switch
    {
        SoldierType.Knight => -20,
        SoldierType.Knight1 => -10,
        SoldierType.Ranger => -10,
        SoldierType.Ranger1 => -10,
        SoldierType.Cavalier => -30,
        SoldierType.Boss => -50,
        _ => -10,
    };

    protected override void Start()
    {
        var controller = playController ??= GamePlayController.Instance;
        if (controller is null) return;
        if (teamType == TeamType.Team2 && controller.EnemyController is { } enemy) castle = enemy.Castle;
        else if (teamType == TeamType.Team1 && controller.PlayerController is { } player) castle = player.Castle;
    }

    public void TakeDamage(int damage) { }

    public void TakeDamage(int damage, SoldierType soldierType)
    {
        var controller = playController ??= GamePlayController.Instance;
        if (controller is null) return;
        int v = CastleDamage(soldierType);
        if (teamType == TeamType.Team1) controller.PlayerController?.UpdateCastleCurrentHealth(v);
        else controller.EnemyController?.UpdateCastleCurrentHealth(v);
    }

    public TeamType GetTeamType() => teamType;
}
