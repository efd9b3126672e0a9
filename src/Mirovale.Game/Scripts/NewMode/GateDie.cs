namespace Mirovale.Game;

/// <summary>A death zone: the player's units that walk in die; the enemy's pass unharmed.</summary>
public class GateDie : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var human = other.GetComponent<Human>();
        if (human is not null && human.teamType == TeamType.Team1 && other.gameObject.activeInHierarchy) human.Dead();
    }
}
