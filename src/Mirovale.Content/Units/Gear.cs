/*
 * Builds the models for what a unit wears or holds, each from a few coloured Shapes meshes placed
 * by a ModelBuilder. A call makes a new builder and returns its finished model, while Shapes
 * caches the meshes, so repeated calls share geometry. The strings given to ModelBuilder equal the
 * child names TemplateCheck looks up under a unit's slots, so a renamed model must be kept in step
 * with that list. Offsets are centres: a part reaches half its length either way, and neighbouring
 * parts overlap slightly to hide the joins.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

/// <summary>Weapons, hats and shields: every named piece a unit can show, as a small model.</summary>
internal static class Gear
{
    // ---- knight weapons (the weapon's length runs along its +y) ----

    public static Model Punch() => new ModelBuilder("Punch")
        .Part("glove", Shapes.Prism(new(0.22f, 0.2f, 0.22f)), new(0, 0.05f, 0), Leather).Build();

    public static Model Stick() => new ModelBuilder("gay")
        .Part("stick", Shapes.Prism(new(0.08f, 1f, 0.08f)), new(0, 0.4f, 0), Wood).Build();

    public static Model Scimitar() => new ModelBuilder("scimitar")
        .Part("blade", Shapes.Blade(new(0.16f, 0.85f, 0.02f)), new(0.03f, 0.45f, 0), Steel, new(0, 0, -8)).Build();

    /// <summary>
    /// The guard is turned 90 degrees about z, so its 0.3 length lies across the blade and fills y
    /// 0.10 to 0.18. The blade spans 0.175 to 1.025, so its lower edge starts just inside the
    /// guard; moving either part alone opens a gap.
    /// </summary>
    public static Model Sword() => new ModelBuilder("Sword")
        .Part("guard", Shapes.Prism(new(0.08f, 0.3f, 0.06f)), new(0, 0.14f, 0), Gold, new(0, 0, 90))
        .Part("blade", Shapes.Blade(new(0.11f, 0.85f, 0.02f)), new(0, 0.6f, 0), Steel).Build();

    /// <summary>
    /// The handle ends at y 0.65 and the head starts at 0.56, so the pyramid covers the open top of
    /// the prism, which has no end caps.
    /// </summary>
    public static Model SpikedMace() => new ModelBuilder("chuy_gai")
        .Part("handle", Shapes.Prism(new(0.08f, 0.7f, 0.08f)), new(0, 0.3f, 0), Wood)
        .Part("head", Shapes.Pyramid(new(0.3f, 0.32f, 0.3f)), new(0, 0.72f, 0), SteelDark, new(0, 45, 0)).Build();

    // ---- cavalry weapons ----

    public static Model CavalrySword() => new ModelBuilder("kiem")
        .Part("guard", Shapes.Prism(new(0.08f, 0.3f, 0.06f)), new(0, 0.12f, 0), Gold, new(0, 0, 90))
        .Part("blade", Shapes.Blade(new(0.12f, 1f, 0.02f)), new(0, 0.65f, 0), Steel).Build();

    /// <summary>
    /// The shaft runs from y -0.3 to 1.7, leaving a butt below the grip at the origin, and the head
    /// starts at 1.675, overlapping it by 0.025.
    /// </summary>
    public static Model Pike() => new ModelBuilder("pike")
        .Part("shaft", Shapes.Prism(new(0.07f, 2f, 0.07f)), new(0, 0.7f, 0), Wood)
        .Part("head", Shapes.Blade(new(0.14f, 0.35f, 0.02f)), new(0, 1.85f, 0), Steel).Build();

    /// <summary>The heavy lance of the top cavalry.</summary>
    public static Model Lance() => new ModelBuilder("chariot")
        .Part("shaft", Shapes.Prism(new(0.1f, 2.2f, 0.1f)), new(0, 0.8f, 0), Gold)
        .Part("vamplate", Shapes.Pyramid(new(0.3f, 0.3f, 0.3f)), new(0, 0.1f, 0), SteelDark, new(180, 0, 0))
        .Part("head", Shapes.Pyramid(new(0.14f, 0.5f, 0.14f)), new(0, 2.1f, 0), Steel).Build();

    // ---- ranger weapons ----

    public static Model RockInHand() => new ModelBuilder("Bullet")
        .Part("rock", Shapes.Pyramid(new(0.2f, 0.18f, 0.2f)), Vector3.Zero, UnitColors.Rock).Build();

    public static Model KnifeInHand() => new ModelBuilder("Knife")
        .Part("blade", Shapes.Blade(new(0.08f, 0.3f, 0.02f)), new(0, 0.15f, 0), Steel).Build();

    /// <summary>
    /// The upgrade changes the colour and the name, not the geometry. Both names are looked up
    /// under a ranger's weapon slot, so a template needs one call with each value.
    /// </summary>
    public static Model Bow(bool upgraded)
    {
        var wood = upgraded ? Gold : Wood;
        // The limbs mirror each other: tilted 20 degrees opposite ways, they meet near y 0 at the
        // forward side (+z), and their tips lean back at about y 0.5 and -0.5.
        return new ModelBuilder(upgraded ? "cungLv2" : "cungLv1")
            .Part("upper", Shapes.Prism(new(0.06f, 0.55f, 0.06f)), new(0, 0.25f, 0.04f), wood, new(-20, 0, 0))
            .Part("lower", Shapes.Prism(new(0.06f, 0.55f, 0.06f)), new(0, -0.25f, 0.04f), wood, new(20, 0, 0)).Build();
    }

    public static Model BombInHand() => new ModelBuilder("Boom")
        .Part("bomb", Shapes.OpenBox(new(0.22f, 0.22f, 0.22f)), Vector3.Zero, Black, new(0, 45, 0)).Build();

    // ---- hats: "mu_1" to "mu_5", trimmed in the side's colour ----

    public static Model Hat(int n, bool team1)
    {
        var trim = Side(team1);
        var metal = team1 ? Steel : SteelDark;
        // The name carries the number but not the side, so both teams' hats share it;
        // TemplateCheck tells them apart by the parent, as in "Team1/mu_3" and "Team2/mu_3". The
        // cases below ignore what Part returns and rely on it adding to this same builder.
        var b = new ModelBuilder("mu_" + n);
        switch (n)
        {
            case 1: // a pointed cap
                b.Part("cap", Shapes.Pyramid(new(0.34f, 0.24f, 0.34f)), new(0, 0.1f, 0), trim);
                break;
            case 2: // a round helm with a crest
                b.Part("helm", Shapes.Pyramid(new(0.38f, 0.2f, 0.38f)), new(0, 0.06f, 0), metal, new(0, 45, 0))
                 .Part("crest", Shapes.Pyramid(new(0.16f, 0.2f, 0.16f)), new(0, 0.2f, 0), trim);
                break;
            case 3: // a plumed helm
                b.Part("helm", Shapes.Pyramid(new(0.38f, 0.22f, 0.38f)), new(0, 0.07f, 0), metal)
                 .Part("plume", Shapes.Prism(new(0.08f, 0.3f, 0.22f)), new(0, 0.28f, -0.04f), trim);
                break;
            case 4: // a horned helm
                // The horns sit at the helm's edge (half of 0.4 is 0.2), and their opposite z
                // turns lean both tips outward.
                b.Part("helm", Shapes.Pyramid(new(0.4f, 0.22f, 0.4f)), new(0, 0.07f, 0), metal)
                 .Part("hornL", Shapes.Pyramid(new(0.08f, 0.3f, 0.08f)), new(-0.2f, 0.18f, 0), trim, new(0, 0, 35))
                 .Part("hornR", Shapes.Pyramid(new(0.08f, 0.3f, 0.08f)), new(0.2f, 0.18f, 0), trim, new(0, 0, -35));
                break;
            // Any number outside 1 to 4 lands here, so 5 gives "mu_5", but 0 or 6 would also give
            // a crown under its own number. The band is a limb, open at top and bottom, and the
            // gem's base at y 0.09 sits just below its rim at 0.10.
            default: // a crown
                b.Part("band", Shapes.Limb(new(0.36f, 0.12f, 0.36f)), new(0, 0.04f, 0), Gold)
                 .Part("gem", Shapes.Pyramid(new(0.16f, 0.22f, 0.16f)), new(0, 0.2f, 0), trim);
                break;
        }
        return b.Build();
    }

    /// <summary>A rider's shield: round-ish blue for the player, a pointed red kite for the enemy.</summary>
    public static Model Shield(bool team1) => team1
        ? new ModelBuilder("khien1").Part("face", Shapes.OpenBox(new(0.06f, 0.5f, 0.45f)), Vector3.Zero, Blue, new(0, 0, 0))
            .Part("boss", Shapes.Pyramid(new(0.14f, 0.1f, 0.14f)), new(-0.06f, 0, 0), Gold, new(0, 0, 90)).Build()
        : new ModelBuilder("khien2").Part("face", Shapes.OpenBox(new(0.06f, 0.45f, 0.42f)), new(0, 0.05f, 0), Red)
            .Part("point", Shapes.Pyramid(new(0.06f, 0.3f, 0.42f)), new(0, -0.32f, 0), RedDark, new(180, 0, 0)).Build();
}
