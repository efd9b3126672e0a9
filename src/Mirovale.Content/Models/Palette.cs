/*
 * Holds the solid colours shared by Battlefield, CastleModels and GateModels, so a change here
 * recolours the pieces of all three.
 */
using Mirovale.Engine;

namespace Mirovale.Content.Models;

/// <summary>The game's colours: bright, readable; the player's side blue, the enemy's red.</summary>
internal static class Palette
{
    public static readonly Color Grass = new(0.45f, 0.72f, 0.33f);
    public static readonly Color GrassDark = new(0.36f, 0.62f, 0.28f);
    public static readonly Color Dirt = new(0.78f, 0.66f, 0.46f);
    public static readonly Color Stone = new(0.78f, 0.77f, 0.73f);
    public static readonly Color StoneDark = new(0.58f, 0.57f, 0.55f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color Leaf = new(0.22f, 0.55f, 0.27f);
    public static readonly Color LeafLight = new(0.34f, 0.66f, 0.3f);
    public static readonly Color Water = new(0.3f, 0.62f, 0.9f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.92f);
    public static readonly Color Red = new(0.9f, 0.24f, 0.2f);
    /// <summary>
    /// CastleModels also compares a tier's trim with this value to decide on gilded roofs, so a
    /// trim given equal numbers would count as gold.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
}
