namespace Mirovale.Game;

/// <summary>
/// A weapon that is only held, never swung into anyone: a ranger's rock, knife, bow or bomb. Its
/// type picks the throw or draw animation and the projectile the ranger launches.
/// </summary>
public class HeldWeapon : Weapon
{
}
