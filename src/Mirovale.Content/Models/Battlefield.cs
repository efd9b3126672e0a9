using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Models;

/// <summary>
/// The battlefield's low-poly pieces: the ground with its road, the two castles, trees and rocks.
/// Models are built once per process and shared (renderers hold their own colours).
/// </summary>
public static class Battlefield
{
    /// <summary>Half the field's width (x) and length (z).</summary>
    public const float HalfWidth = 12f, HalfLength = 26f;

    private static readonly Lazy<Model> GroundModel = new(BuildGround);
    private static readonly Lazy<Model> BlueCastle = new(() => BuildCastle("CastleBlue", Palette.Blue));
    private static readonly Lazy<Model> RedCastle = new(() => BuildCastle("CastleRed", Palette.Red));
    private static readonly Lazy<Model> TreeModel = new(BuildTree);
    private static readonly Lazy<Model> RockModel = new(BuildRock);
    private static readonly Lazy<Model> ChestModel = new(BuildChest);

    public static Model Ground => GroundModel.Value;
    public static Model Castle(bool player) => player ? BlueCastle.Value : RedCastle.Value;
    public static Model Tree => TreeModel.Value;
    public static Model Rock => RockModel.Value;
    /// <summary>The home's floating gold chest; it hangs 2.6 above its origin, which floats below the ground.</summary>
    public static Model Chest => ChestModel.Value;

    private static Model BuildGround()
    {
        var b = new ModelBuilder("Ground");
        // Far wider and longer than the field, so the ground reaches the horizon from every camera.
        b.Add("grass", Primitives.Plane(new Vector2(240f, 240f)), new Vector3(0, -0.01f, 40f), Palette.Grass);
        b.Add("road", Primitives.Plane(new Vector2(3.2f, HalfLength * 2)), new Vector3(0, 0.01f, 0), Palette.Dirt);
        // Darker strips of grass so the field reads as a field, not a flat sheet.
        for (int i = -2; i <= 2; i++)
            b.Add($"strip{i + 2}", Primitives.Plane(new Vector2(240f, 2.5f)), new Vector3(0, 0.005f, i * 10f + 5f), Palette.GrassDark);
        b.Box("river", new Vector3(240f, 0.1f, 1.6f), new Vector3(0, 0.0f, 3f), Palette.Water);
        b.Box("bridge", new Vector3(3.6f, 0.25f, 2.2f), new Vector3(0, 0.08f, 3f), Palette.Wood);
        return b.Build();
    }

    // A keep between two towers, a wall, a gate and a flag in the side's colour.
    private static Model BuildCastle(string name, Color side)
    {
        var b = new ModelBuilder(name);
        b.Box("wall", new Vector3(6f, 2.2f, 1.2f), new Vector3(0, 1.1f, 0), Palette.Stone);
        b.Box("keep", new Vector3(3f, 3.6f, 2.6f), new Vector3(0, 1.8f, -1.2f), Palette.Stone);
        b.Cone("keepRoof", 2.2f, 1.8f, new Vector3(0, 4.5f, -1.2f), side, sides: 4, euler: new Vector3(0, 45, 0));
        foreach (var x in new[] { -3.2f, 3.2f })
        {
            string s = x < 0 ? "L" : "R";
            b.Cylinder("tower" + s, 0.9f, 3.4f, new Vector3(x, 1.7f, 0), Palette.Stone, sides: 8);
            b.Cone("towerRoof" + s, 1.15f, 1.6f, new Vector3(x, 4.2f, 0), side, sides: 8);
        }
        b.Box("gate", new Vector3(1.4f, 1.6f, 0.2f), new Vector3(0, 0.8f, 0.62f), Palette.Wood);
        for (int i = 0; i < 5; i++)
            b.Box($"merlon{i}", new Vector3(0.5f, 0.45f, 1.2f), new Vector3(-2.2f + i * 1.1f, 2.42f, 0), Palette.StoneDark);
        b.Cylinder("pole", 0.05f, 1.6f, new Vector3(0, 6.1f, -1.2f), Palette.Wood);
        b.Box("flag", new Vector3(0.9f, 0.55f, 0.04f), new Vector3(0.47f, 6.55f, -1.2f), side);
        return b.Build();
    }

    private static Model BuildChest()
    {
        var b = new ModelBuilder("GoldChest");
        b.Box("box", new Vector3(1.6f, 0.8f, 1.0f), new Vector3(0, 2.6f, 0), Palette.Wood);
        b.Box("lid", new Vector3(1.7f, 0.45f, 1.1f), new Vector3(0, 3.2f, 0), Palette.Wood * new Color(0.8f, 0.8f, 0.8f, 1f));
        b.Box("bandLeft", new Vector3(0.18f, 1.3f, 1.12f), new Vector3(-0.55f, 2.85f, 0), Palette.Gold);
        b.Box("bandRight", new Vector3(0.18f, 1.3f, 1.12f), new Vector3(0.55f, 2.85f, 0), Palette.Gold);
        b.Box("lock", new Vector3(0.3f, 0.36f, 0.12f), new Vector3(0, 2.95f, -0.56f), Palette.Gold);
        b.Box("coins", new Vector3(1.2f, 0.2f, 0.7f), new Vector3(0, 3.5f, 0.05f), Palette.Gold);
        return b.Build();
    }

    private static Model BuildTree()
    {
        var b = new ModelBuilder("Tree");
        b.Cylinder("trunk", 0.18f, 1f, new Vector3(0, 0.5f, 0), Palette.Wood);
        b.Cone("crownLow", 1.1f, 1.6f, new Vector3(0, 1.6f, 0), Palette.Leaf);
        b.Cone("crownHigh", 0.8f, 1.3f, new Vector3(0, 2.4f, 0), Palette.LeafLight);
        return b.Build();
    }

    private static Model BuildRock()
    {
        var b = new ModelBuilder("Rock");
        b.LowSphere("rock", 0.6f, new Vector3(0, 0.25f, 0), Palette.StoneDark);
        b.LowSphere("pebble", 0.3f, new Vector3(0.6f, 0.12f, 0.2f), Palette.Stone);
        return b.Build();
    }

    /// <summary>Builds the scenery under <paramref name="parent"/>: ground, woods along both sides, a few rocks.</summary>
    public static void Dress(Transform parent, int seed)
    {
        var ground = Piece(parent, "Ground", Ground, Vector3.Zero, 0f);
        // Solid ground under the field: projectiles that miss land on it (and are cleared soon after).
        var solid = ground.AddComponent<BoxCollider>();
        solid.size = new Vector3(HalfWidth * 6f, 1f, HalfLength * 4f);
        solid.center = new Vector3(0, -0.5f, 0);
        // The units walk on a navigation mesh of the field, baked whenever the field is switched on.
        var surface = ground.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.Volume;
        surface.size = new Vector3(HalfWidth * 2f + 6f, 6f, HalfLength * 2f + 6f);
        surface.agentRadius = 0.3f;
        ground.AddComponent<NavigationBaker>(b => b.surfaces.Add(surface));
        var rng = new RandomSource(seed);
        // Two rows of trees on each side: the inner row frames the field, the outer one fills the view's edges.
        int n = 0;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 12; i++)
            {
                float side = i % 2 == 0 ? -1f : 1f;
                float z = -HalfLength + 4f + (i / 2) * (HalfLength * 2 - 4f) / 6f + row * 3f;
                var p = new Vector3(side * (7.5f + row * 3.5f + rng.Range(0f, 2f)), 0, z + rng.Range(-1.5f, 1.5f));
                Piece(parent, "Tree" + n++, Tree, p, rng.Range(0f, 360f), rng.Range(0.9f, 1.4f));
            }
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(rng.Range(-6f, 6f), 0, rng.Range(-HalfLength + 10, HalfLength - 8));
            if (MathF.Abs(p.X) < 2.5f) p.X += 3f * MathF.Sign(p.X + 0.01f);
            Piece(parent, "Rock" + i, Rock, p, rng.Range(0f, 360f), rng.Range(0.7f, 1.2f));
        }
    }

    /// <summary>A drawn piece of scenery.</summary>
    public static GameObject Piece(Transform parent, string name, Model model, Vector3 position, float yaw, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        go.transform.localScale = new Vector3(scale);
        go.AddComponent<MeshRenderer>().model = model;
        return go;
    }
}
