using System.Numerics;
using Mirovale.Engine;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

/// <summary>
/// How units look from the far side of the field: the outline of the near figure in a third of its
/// pieces, unposed. Each piece takes the colour of the near piece it stands for (the torso its
/// side's colour, the hat the hat worn), so the armies read the same from afar.
/// </summary>
internal static class FarLooks
{
    private static readonly string[] Hats = ["mu_1", "mu_2", "mu_3", "mu_4", "mu_5"];

    /// <summary>Knights and rangers: legs, torso, head and hat, about half the triangles of the near figure.</summary>
    public static readonly FarLook Foot = new(
        new ModelBuilder("far foot")
            .Part("legs", Shapes.Limb(new(0.42f, 0.75f, 0.2f)), new(0, 0.375f, 0), Cloth)
            .Part("torso", Shapes.OpenBox(new(0.52f, 0.6f, 0.32f)), new(0, 1.05f, 0), Blue)
            .Part("head", Shapes.OpenBox(new(0.3f, 0.3f, 0.3f)), new(0, 1.5f, 0), UnitColors.Skin)
            .Part("hat", Shapes.Pyramid(new(0.34f, 0.24f, 0.34f)), new(0, 1.77f, 0), Blue)
            .Build(),
        ["leg"], ["torso"], ["head"], Hats);

    /// <summary>Cavalry: horse, its legs and armour, the rider, head and hat.</summary>
    public static readonly FarLook Cavalier = new(
        new ModelBuilder("far cavalier")
            .Part("horse", Shapes.OpenBox(new(0.5f, 0.5f, 1.2f)), new(0, 0.95f, 0), Horse)
            .Part("neck", Shapes.Limb(new(0.26f, 0.7f, 0.3f)), new(0, 1.35f, 0.7f), Horse, new(30, 0, 0))
            .Part("legsFront", Shapes.Limb(new(0.42f, 0.75f, 0.14f)), new(0, 0.375f, 0.45f), HorseDark)
            .Part("legsBack", Shapes.Limb(new(0.42f, 0.75f, 0.14f)), new(0, 0.375f, -0.45f), HorseDark)
            .Part("armour", Shapes.OpenBox(new(0.56f, 0.34f, 1.0f)), new(0, 1.05f, 0), Blue)
            .Part("rider", Shapes.OpenBox(new(0.45f, 0.55f, 0.3f)), new(0, 1.53f, -0.05f), Blue)
            .Part("head", Shapes.OpenBox(new(0.28f, 0.28f, 0.28f)), new(0, 1.95f, -0.05f), UnitColors.Skin)
            .Part("hat", Shapes.Pyramid(new(0.32f, 0.24f, 0.32f)), new(0, 2.2f, -0.05f), Blue)
            .Build(),
        ["horse"], [], [], [], ["ngua_giap_sat1", "ngua_giap_sat2", "ngua_giap_sat3", "ngua_giap_sat4"], ["soldier1", "soldier2"], ["head"], Hats);

    /// <summary>Groups a unit's renderers under its root, with the far look and a sphere that holds a raised weapon.</summary>
    public static RenderGroup Group(GameObject unit, FarLook look, float radius)
    {
        var g = unit.AddComponent<RenderGroup>();
        g.far = look;
        g.center = new Vector3(0f, 1f, 0f);
        g.radius = radius;
        return g;
    }
}
