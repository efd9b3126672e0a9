using Mirovale.Content.Models;
using Mirovale.Engine;

namespace Mirovale.Content.Units;

/// <summary>The units' colours: the player's side blue, the enemy's red, the rest earthy and metal.</summary>
internal static class UnitColors
{
    // The team colours are the battlefield's own, so units and castles match.
    public static readonly Color Blue = Palette.Blue;
    public static readonly Color BlueDark = new(0.13f, 0.3f, 0.68f);
    public static readonly Color Red = Palette.Red;
    public static readonly Color RedDark = new(0.62f, 0.13f, 0.12f);
    public static readonly Color Skin = new(0.96f, 0.78f, 0.6f);
    public static readonly Color Cloth = new(0.35f, 0.3f, 0.27f);
    public static readonly Color Leather = new(0.5f, 0.33f, 0.18f);
    public static readonly Color Wood = new(0.58f, 0.4f, 0.22f);
    public static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    public static readonly Color SteelDark = new(0.45f, 0.47f, 0.52f);
    public static readonly Color Gold = Palette.Gold;
    public static readonly Color Rock = new(0.55f, 0.53f, 0.5f);
    public static readonly Color Black = new(0.12f, 0.12f, 0.14f);
    public static readonly Color Horse = new(0.6f, 0.42f, 0.27f);
    public static readonly Color HorseDark = new(0.35f, 0.23f, 0.15f);

    public static Color Side(bool team1) => team1 ? Blue : Red;
    public static Color SideDark(bool team1) => team1 ? BlueDark : RedDark;
}
