using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>The interface pictures: ink, soldier, castle and coin icons, a picture per boss, the gate card.</summary>
public class GameAsset : MonoSingleton<GameAsset>
{
    public Sprite? Ink1, Ink2, Ink3, Ink4, Ink5, Ink6;
    public Sprite? Soldier1, Soldier2, Soldier3, Soldier4, Soldier5;
    public Sprite? Castle1, Castle2, Castle3, Castle4, Castle5, Castle6;
    public Sprite? GiantStick, Demon, DemonKing, DragonLord, StoneGuardian, WarDinosaur, Hellhound;
    public Sprite? Coin1, Coin2, Coin3, Coin4, Coin5, Coin6;
    public Sprite? cardGate;

    /// <summary>The boss's picture; a value outside the seven bosses gives the Giant Stick's.</summary>
    public Sprite? GetBossImage(BossType bossType) => bossType switch
    {
        BossType.Demon => Demon,
        BossType.Hellhound => Hellhound,
        BossType.DemonKing => DemonKing,
        BossType.StoneGuardian => StoneGuardian,
        BossType.WarDinosaur => WarDinosaur,
        BossType.DragonLord => DragonLord,
        _ => GiantStick,
    };
}
