/*
 * Builds the six castle models from boxes, cylinders, cones and a wedge, and tells callers where
 * to hang icons over them. TierOf is the one source of measures: the builders and the two anchor
 * methods read it, so a changed tier moves walls, towers and icons together. Make fills one array
 * per side with lazy entries, and Model picks an entry, whose first use runs BuildFort for number
 * 1 or BuildStone for the rest. In both builders the origin lies at ground level in the middle of
 * the front wall, and parts are placed by their centre, hence the many half heights.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Models;

/// <summary>
/// The six castle models, one per ten levels, for either side: a wooden fort, then stone castles
/// that grow taller, wider and richer up to a dark citadel with golden roofs. Each model's front
/// faces +z; the roofs and flags carry the side's colour. Built once per process and shared.
/// </summary>
public static class CastleModels
{
    /// <summary>
    /// Sizes the arrays and bounds the clamp in Model. Raising it alone would add models with the
    /// last tier's measures but without the spire, which BuildStone ties to number 6.
    /// </summary>
    public const int Count = 6;

    /// <summary>Where the skill icons hang on each model: over the left and right front towers.</summary>
    public static Vector3 TornadoAnchor(int number) => new(-TierOf(number).HalfWidth, TierOf(number).TowerHeight + 1.6f, 0f);
    /// <summary>
    /// Mirrors the other anchor on x. The x and z are those of the front towers in both builders,
    /// and y is 1.6 above the tower's body: model 3 gives (3.6, 5.8, 0).
    /// </summary>
    public static Vector3 ThunderAnchor(int number) => new(TierOf(number).HalfWidth, TierOf(number).TowerHeight + 1.6f, 0f);

    /// <summary>
    /// Only the lazy wrappers are made when the class initialises; a model's geometry is built when
    /// its Value is first read, once even if several threads ask together.
    /// </summary>
    private static readonly Lazy<Model>[] Blue = Make(true), Red = Make(false);

    /// <summary>Model <paramref name="number"/> (1 to 6) in the player's or the enemy's colours.</summary>
    public static Model Model(int number, bool player) => (player ? Blue : Red)[Math.Clamp(number, 1, Count) - 1].Value;

    private static Lazy<Model>[] Make(bool player)
    {
        var list = new Lazy<Model>[Count];
        for (int i = 0; i < Count; i++)
        {
            // The lambda runs long after the loop, so it needs a copy per pass. Capturing i itself
            // would make every entry see its final value, 6.
            int n = i + 1;
            list[i] = new Lazy<Model>(() => n == 1 ? BuildFort(player) : BuildStone(n, player));
        }
        return list;
    }

    /// <summary>
    /// ExtraTowers is tested as "at least 2" for the back pair and "at least 4" for the inner front
    /// pair. A gold Trim works as a switch: it gilds the roofs of the outer front towers, while
    /// battlements and tower tops turn to dark stone.
    /// </summary>
    private readonly record struct Tier(float HalfWidth, float WallHeight, float TowerHeight, float KeepHeight, int ExtraTowers, bool OuterWall, Color StoneColor, Color Trim);

    /// <summary>
    /// Numbers outside 1 to 5 fall to the last tier. The fort's row has a keep height of 0 because
    /// BuildFort reads only the half width, wall height and tower height.
    /// </summary>
    private static Tier TierOf(int number) => number switch
    {
        1 => new Tier(3.2f, 1.8f, 3.0f, 0f, 0, false, Palette.Wood, Palette.Wood),
        2 => new Tier(3.2f, 2.2f, 3.4f, 3.6f, 0, false, Palette.Stone, Palette.StoneDark),
        3 => new Tier(3.6f, 2.6f, 4.2f, 4.6f, 0, false, Palette.Stone, Palette.StoneDark),
        4 => new Tier(4.2f, 2.8f, 4.6f, 5.2f, 2, false, Palette.Stone, Palette.StoneDark),
        5 => new Tier(4.6f, 3.0f, 5.0f, 6.0f, 2, true, new Color(0.86f, 0.84f, 0.78f), Palette.Gold),
        _ => new Tier(5.0f, 3.3f, 5.6f, 7.2f, 4, true, new Color(0.42f, 0.42f, 0.48f), Palette.Gold),
    };

    // Model 1: a palisade of logs, a wooden gate and a watchtower.
    private static Model BuildFort(bool player)
    {
        var side = player ? Palette.Blue : Palette.Red;
        var t = TierOf(1);
        var b = new ModelBuilder(player ? "CastleBlue1" : "CastleRed1");
        for (int i = 0; i < 11; i++)
        {
            // Eleven positions, 0.64 apart, run from -3.2 to 3.2. Those at -0.64, 0 and 0.64 are
            // skipped, which leaves room for the gate, 1.4 wide.
            float x = -t.HalfWidth + i * (t.HalfWidth * 2f / 10f);
            if (MathF.Abs(x) < 0.7f) continue; // the gate's opening
            // Odd logs stand 0.25 taller for a ragged top. Placing each at half its own height
            // keeps the feet at ground level.
            float h = t.WallHeight + (i % 2) * 0.25f;
            b.Cylinder($"log{i}", 0.3f, h, new Vector3(x, h / 2f, 0f), Palette.Wood, sides: 5);
        }
        b.Box("gate", new Vector3(1.4f, 1.5f, 0.2f), new Vector3(0, 0.75f, 0.1f), new Color(0.42f, 0.27f, 0.14f));
        b.Box("walk", new Vector3(t.HalfWidth * 2f, 0.15f, 0.8f), new Vector3(0, t.WallHeight - 0.3f, -0.5f), Palette.Wood);
        foreach (var x in new[] { -t.HalfWidth, t.HalfWidth })
        {
            string s = x < 0 ? "L" : "R";
            b.Box("post" + s, new Vector3(0.9f, t.TowerHeight, 0.9f), new Vector3(x, t.TowerHeight / 2f, 0f), new Color(0.5f, 0.33f, 0.18f));
            b.Cone("roof" + s, 0.95f, 1.2f, new Vector3(x, t.TowerHeight + 0.6f, 0f), side, sides: 4, euler: new Vector3(0, 45, 0));
        }
        b.Box("hut", new Vector3(2.4f, 1.8f, 1.8f), new Vector3(0, 0.9f, -1.6f), new Color(0.6f, 0.42f, 0.24f));
        b.Wedge("hutRoof", new Vector3(2.8f, 0.9f, 2.1f), new Vector3(0, 2.25f, -1.6f), side);
        b.Cylinder("pole", 0.05f, 1.4f, new Vector3(0, 3.3f, -1.6f), Palette.Wood);
        b.Box("flag", new Vector3(0.8f, 0.5f, 0.04f), new Vector3(0.42f, 3.75f, -1.6f), side);
        return b.Build();
    }

    // Models 2 to 6: a stone wall between towers, a keep behind it, more towers, an outer wall and
    // richer roofs as the number grows.
    private static Model BuildStone(int number, bool player)
    {
        var side = player ? Palette.Blue : Palette.Red;
        var t = TierOf(number);
        var b = new ModelBuilder((player ? "CastleBlue" : "CastleRed") + number);
        float w = t.HalfWidth * 2f;
        b.Box("wall", new Vector3(w, t.WallHeight, 1.2f), new Vector3(0, t.WallHeight / 2f, 0), t.StoneColor);
        // Rounds down, so a wall of 6.4 gets 5 merlons and one of 10 gets 9.
        int merlons = (int)(w / 1.1f);
        // The merlons spread evenly with the outer centres 0.55 inside the wall's ends: for a
        // width of 6.4, from -2.65 to 2.65 in steps of 1.325. Math.Max keeps a single merlon from
        // dividing zero by zero.
        for (int i = 0; i < merlons; i++)
            b.Box($"merlon{i}", new Vector3(0.5f, 0.45f, 1.2f), new Vector3(-w / 2f + 0.55f + i * (w - 1.1f) / Math.Max(1, merlons - 1), t.WallHeight + 0.22f, 0), t.Trim == Palette.Gold ? Palette.StoneDark : t.Trim);
        b.Box("gate", new Vector3(1.5f, 1.7f, 0.2f), new Vector3(0, 0.85f, 0.62f), Palette.Wood);
        b.Box("gateArch", new Vector3(1.9f, 0.3f, 0.25f), new Vector3(0, 1.8f, 0.64f), Palette.StoneDark);
        // The one-letter names matter: Tower gilds a roof only when the name has one letter and
        // the trim is gold.
        Tower(b, "L", new Vector3(-t.HalfWidth, 0, 0), 0.95f, t.TowerHeight, t.StoneColor, side, t.Trim);
        Tower(b, "R", new Vector3(t.HalfWidth, 0, 0), 0.95f, t.TowerHeight, t.StoneColor, side, t.Trim);
        if (t.ExtraTowers >= 2)
        {
            Tower(b, "BL", new Vector3(-t.HalfWidth * 0.6f, 0, -2.6f), 0.8f, t.TowerHeight + 0.8f, t.StoneColor, side, t.Trim);
            Tower(b, "BR", new Vector3(t.HalfWidth * 0.6f, 0, -2.6f), 0.8f, t.TowerHeight + 0.8f, t.StoneColor, side, t.Trim);
        }
        if (t.ExtraTowers >= 4)
        {
            // These two flank the gate and take their height from the wall, not from the towers:
            // 3.3 + 1.4 = 4.7 in the last tier.
            Tower(b, "FL", new Vector3(-1.6f, 0, 0.3f), 0.6f, t.WallHeight + 1.4f, t.StoneColor, side, t.Trim);
            Tower(b, "FR", new Vector3(1.6f, 0, 0.3f), 0.6f, t.WallHeight + 1.4f, t.StoneColor, side, t.Trim);
        }
        float keepW = 2.6f + number * 0.25f;
        b.Box("keep", new Vector3(keepW, t.KeepHeight, 2.6f), new Vector3(0, t.KeepHeight / 2f, -1.6f), t.StoneColor);
        b.Cone("keepRoof", keepW * 0.75f, 1.6f + number * 0.15f, new Vector3(0, t.KeepHeight + 0.8f + number * 0.07f, -1.6f), side, sides: 4, euler: new Vector3(0, 45, 0));
        // The keep's front face is at z = -0.3, so the window stands just proud of it. In model 2
        // its lower part would sink into the wall, as it would start at 1.94 under a wall top of
        // 2.2.
        if (number >= 3) b.Box("window", new Vector3(0.6f, 0.8f, 0.05f), new Vector3(0, t.KeepHeight * 0.65f, -0.28f), new Color(0.15f, 0.12f, 0.1f));
        if (number == 6)
        {
            // Starts inside the keep's roof, at 8.7 where the roof's tip is at 9.67, so no gap
            // shows; the gold cone begins where the spire ends, at 10.9.
            b.Cylinder("spire", 0.5f, 2.2f, new Vector3(0, t.KeepHeight + 2.6f, -1.6f), t.StoneColor, sides: 6);
            b.Cone("spireRoof", 0.7f, 1.8f, new Vector3(0, t.KeepHeight + 4.6f, -1.6f), Palette.Gold, sides: 6);
        }
        if (t.OuterWall)
        {
            b.Box("outerWall", new Vector3(w + 1.6f, 1.1f, 0.6f), new Vector3(0, 0.55f, 2.0f), Palette.StoneDark);
            b.Box("outerGate", new Vector3(1.9f, 1.3f, 0.7f), new Vector3(0, 0.65f, 2.0f), Palette.Wood);
        }
        // Sets the pole's foot, 0.8 lower, inside the roof below it. Model 6 needs the larger
        // offset to clear the spire: centre 12.8, foot 12.0, spire tip 12.7.
        float poleY = t.KeepHeight + (number == 6 ? 5.6f : 2.4f);
        b.Cylinder("pole", 0.05f, 1.6f, new Vector3(0, poleY, -1.6f), Palette.Wood);
        b.Box("flag", new Vector3(0.9f, 0.55f, 0.04f), new Vector3(0.47f, poleY + 0.45f, -1.6f), side);
        foreach (var x in new[] { -t.HalfWidth * 0.5f, t.HalfWidth * 0.5f })
            b.Box(x < 0 ? "bannerL" : "bannerR", new Vector3(0.7f, 1.2f, 0.04f), new Vector3(x, t.WallHeight * 0.6f, 0.62f), side);
        return b.Build();
    }

    /// <summary>
    /// Stacks body, rim and roof upwards from the foot at "at". The roof's centre is raised by half
    /// its own height, 0.7 + r * 0.2, so it rests on the rim.
    /// </summary>
    private static void Tower(ModelBuilder b, string s, Vector3 at, float r, float h, Color stone, Color side, Color trim)
    {
        b.Cylinder("tower" + s, r, h, at + new Vector3(0, h / 2f, 0), stone, sides: 8);
        b.Cylinder("towerTop" + s, r * 1.15f, 0.35f, at + new Vector3(0, h + 0.17f, 0), trim == Palette.Gold ? Palette.StoneDark : trim, sides: 8);
        b.Cone("towerRoof" + s, r * 1.2f, 1.4f + r * 0.4f, at + new Vector3(0, h + 0.35f + (0.7f + r * 0.2f), 0), trim == Palette.Gold && s.Length == 1 ? Palette.Gold : side, sides: 8);
    }
}
