/*
 * Builds the pieces of the gate mode, with sizes chosen by the caller for the road, gates, walls,
 * zones and bars. Towers and the stone block come in fixed sizes and are held in Lazy fields,
 * while sized pieces other than the road are kept in dictionaries under their dimensions. Wall and
 * Zone reach their dictionaries through Cached; Gate and Bar follow the same steps themselves. A
 * cached model is handed to everyone who asks for that size, so changing one changes it for all
 * its users. Road keeps nothing and builds a new model on every call.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Models;

/// <summary>
/// The gate-mode battlefield's pieces: the long road across the stages, towers, multiplier gates,
/// stone blocks, bars, death zones and walls. Each shape is built once per size and shared.
/// </summary>
public static class GateModels
{
    /// <summary>Half the road's width; the stages' ground rectangles lie inside it.</summary>
    public const float RoadHalfWidth = 11f;

    /// <summary>
    /// The alpha of 0.45 lets the gate's panel be seen through; posts and beam use the solid
    /// palette colours.
    /// </summary>
    private static readonly Color GateBlue = new(0.25f, 0.55f, 1f, 0.45f), GateRed = new(1f, 0.3f, 0.25f, 0.45f);
    private static readonly Color Danger = new(0.75f, 0.12f, 0.1f), DangerDark = new(0.45f, 0.06f, 0.05f);
    private static readonly Color Iron = new(0.35f, 0.36f, 0.4f);

    private static readonly Lazy<Model> SmallTowerRed = new(() => BuildTower("SmallTowerRed", Palette.Red, 1f));
    private static readonly Lazy<Model> BigTowerRed = new(() => BuildTower("BigTowerRed", Palette.Red, 1.5f));
    
    /// <summary>
    /// Each dictionary is also its own lock, and must be read or written only while holding it.
    /// Entries stay for the life of the process, and keys are exact floats, so widths of 4 and
    /// 4.001 give two models.
    /// </summary>
    private static readonly Dictionary<(float, bool), Model> Gates = new();
    private static readonly Dictionary<(float, float), Model> Walls = new(), Zones = new();
    private static readonly Dictionary<float, Model> Bars = new();
    private static readonly Lazy<Model> StoneModel = new(BuildStone);

    public static Model Tower(bool big, bool player) => big ? BigTowerRed.Value : SmallTowerRed.Value;
    public static Model Stone => StoneModel.Value;

    /// <summary>
    /// The flat layers lie at slightly different heights (-0.01, 0.005, 0.008) so that they don't
    /// share a plane and flicker. The grass runs 60 beyond each end of the road.
    /// </summary>
    public static Model Road(float minZ, float maxZ)
    {
        var b = new ModelBuilder("GateRoad");
        float length = maxZ - minZ, mid = (minZ + maxZ) / 2f;
        b.Add("grass", Primitives.Plane(new Vector2(200f, length + 120f)), new Vector3(0, -0.01f, mid), Palette.Grass);
        b.Add("road", Primitives.Plane(new Vector2(RoadHalfWidth * 2f, length)), new Vector3(0, 0.005f, mid), Palette.Dirt);
        // From 0 to 40 this lays ruts at 6, 18 and 30. The step of 12 also keeps the names
        // distinct after z is cut to a whole number.
        for (float z = minZ + 6f; z < maxZ; z += 12f)
            b.Add($"rut{(int)z}", Primitives.Plane(new Vector2(RoadHalfWidth * 2f - 2f, 0.6f)), new Vector3(0, 0.008f, z), new Color(0.72f, 0.6f, 0.42f));
        return b.Build();
    }

    /// <summary>
    /// The width is measured between post centres. For 4, the posts stand at -2 and 2, the 4.5 beam
    /// ends flush with their outer faces, and the 3.6 panel reaches 0.05 into each post. A width
    /// above 0.4 keeps the panel's size positive.
    /// </summary>
    public static Model Gate(float width, bool player)
    {
        lock (Gates)
        {
            // Lookup and build share one lock, so two threads asking for the same gate can't both
            // build it.
            if (Gates.TryGetValue((width, player), out var m)) return m;
            var b = new ModelBuilder(player ? "GateBlue" : "GateRed");
            float half = width / 2f;
            var side = player ? Palette.Blue : Palette.Red;
            foreach (var x in new[] { -half, half })
                b.Box(x < 0 ? "postL" : "postR", new Vector3(0.5f, 3.4f, 0.5f), new Vector3(x, 1.7f, 0), side);
            b.Box("beam", new Vector3(width + 0.5f, 0.5f, 0.55f), new Vector3(0, 3.4f, 0), side);
            b.Box("panel", new Vector3(width - 0.4f, 3f, 0.08f), new Vector3(0, 1.55f, 0), player ? GateBlue : GateRed);
            m = b.Build();
            Gates[(width, player)] = m;
            return m;
        }
    }

    /// <summary>
    /// The size's Y is the depth along z, not a height; the height is fixed, with the cap resting
    /// on the wall at 1.4.
    /// </summary>
    public static Model Wall(Vector2 size) => Cached(Walls, (size.X, size.Y), () =>
    {
        var b = new ModelBuilder("Wall");
        b.Box("wall", new Vector3(size.X, 1.4f, size.Y), new Vector3(0, 0.7f, 0), Palette.Stone);
        b.Box("cap", new Vector3(size.X + 0.1f, 0.2f, size.Y + 0.1f), new Vector3(0, 1.5f, 0), Palette.StoneDark);
        return b.Build();
    });

    public static Model Zone(Vector2 size) => Cached(Zones, (size.X, size.Y), () =>
    {
        var b = new ModelBuilder("DeathZone");
        b.Add("floor", Primitives.Plane(size), new Vector3(0, 0.02f, 0), DangerDark);
        // Spikes in rows so the zone reads as danger, not as a rug.
        int nx = Math.Max(1, (int)(size.X / 1.2f)), nz = Math.Max(1, (int)(size.Y / 1.2f));
        // Splits the floor into nx by nz equal cells and puts a spike at each cell's centre. A 5
        // by 2 zone gets 4 by 1, at x = -1.875, -0.625, 0.625 and 1.875; the minimum of 1 gives
        // even a tiny zone a spike.
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                b.Cone($"spike{i}_{j}", 0.22f, 0.7f, new Vector3(-size.X / 2 + (i + 0.5f) * size.X / nx, 0.35f, -size.Y / 2 + (j + 0.5f) * size.Y / nz), Danger, sides: 4);
        return b.Build();
    });

    /// <summary>
    /// The hub stands at the origin and the arm reaches along +x only, so turning the piece about y
    /// sweeps the arm around the hub.
    /// </summary>
    public static Model Bar(float length)
    {
        lock (Bars)
        {
            if (Bars.TryGetValue(length, out var m)) return m;
            var b = new ModelBuilder("Bar");
            b.Cylinder("hub", 0.45f, 1.2f, new Vector3(0, 0.6f, 0), Iron, sides: 8);
            b.Box("arm", new Vector3(length, 0.45f, 0.45f), new Vector3(length / 2f, 0.8f, 0), Palette.Wood);
            b.Box("tip", new Vector3(0.6f, 0.7f, 0.6f), new Vector3(length, 0.8f, 0), Iron);
            m = b.Build();
            Bars[length] = m;
            return m;
        }
    }

    /// <summary>
    /// Runs the build while holding the lock, so other sizes in the same dictionary wait too. If
    /// the build throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Model Cached<TKey>(Dictionary<TKey, Model> cache, TKey key, Func<Model> build) where TKey : notnull
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = build();
            return m;
        }
    }

    // A round stone tower with a roof and a flag in the side's colour.
    private static Model BuildTower(string name, Color side, float scale)
    {
        // Heights and offsets grow with the scale, so the parts keep meeting at 1.5 as at 1; only
        // the pole's radius stays fixed.
        var b = new ModelBuilder(name);
        b.Cylinder("base", 1.6f * scale, 0.6f * scale, new Vector3(0, 0.3f * scale, 0), Palette.StoneDark, sides: 8);
        b.Cylinder("body", 1.25f * scale, 3.6f * scale, new Vector3(0, 2.4f * scale, 0), Palette.Stone, sides: 8, topRadius: 1.1f * scale);
        b.Cylinder("crown", 1.45f * scale, 0.5f * scale, new Vector3(0, 4.4f * scale, 0), Palette.StoneDark, sides: 8);
        b.Cone("roof", 1.6f * scale, 2f * scale, new Vector3(0, 5.6f * scale, 0), side, sides: 8);
        b.Box("door", new Vector3(0.8f, 1.3f, 0.1f) * scale, new Vector3(0, 1.2f * scale, 1.2f * scale), Palette.Wood);
        b.Cylinder("pole", 0.05f, 1.2f * scale, new Vector3(0, 7.1f * scale, 0), Palette.Wood);
        b.Box("flag", new Vector3(0.8f, 0.5f, 0.04f) * scale, new Vector3(0.42f * scale, 7.4f * scale, 0), side);
        return b.Build();
    }

    private static Model BuildStone()
    {
        var b = new ModelBuilder("StoneBlock");
        b.Box("block", new Vector3(3.2f, 2.2f, 2f), new Vector3(0, 1.1f, 0), Palette.StoneDark);
        b.Box("cap", new Vector3(2.8f, 0.5f, 1.7f), new Vector3(0, 2.4f, 0), Palette.Stone);
        b.LowSphere("chunk", 0.7f, new Vector3(1.4f, 0.4f, 0.8f), Palette.Stone);
        return b.Build();
    }
}
