/*
 * Builds the boss bodies as trees of named joints with simple coloured meshes on them. Each boss
 * method groups meshes into models, hangs them with Bone under the geo transform it is given, lets
 * Skins add a group for each side, and returns a BossShape. The body joint is made before the
 * head, arms and weapons because they need it as their parent. Y is up and +Z is the front. Legs
 * of the giant, the two demons and the golem hang from geo, so moving the body leaves them in
 * place; the other bosses' legs hang from the body and follow it.
 */
using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Engine;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

// The seven boss bodies, each with its own silhouette and size.
internal static partial class BossUnits
{
    /// <summary>
    /// The club and the axe share this turn about X, so a change here tilts both weapons.
    /// </summary>
    private static readonly Vector3 Grip = new(149, 0, 0);

    /// <summary>
    /// Returns the new joint's transform so that the caller can hang more on it or set its
    /// localRotation. The offset is measured from the parent: a head at 1.3 on a body at 1.4 sits
    /// 2.7 above geo.
    /// </summary>
    private static Transform Bone(string name, Transform parent, Vector3 at, Model? model = null) =>
        (model is null ? UnitKit.Node(name, parent, at) : UnitKit.Piece(name, parent, model, at)).transform;

    /// <summary>
    /// Gives all pieces one colour and names them by their place in the list, such as head0 and
    /// head1, so no two parts of a model share a name.
    /// </summary>
    private static Model M(string name, Color color, params (Mesh Mesh, Vector3 At, Vector3 Euler)[] pieces)
    {
        var b = new ModelBuilder(name);
        for (int i = 0; i < pieces.Length; i++) b.Part(name + i, pieces[i].Mesh, pieces[i].At, color, pieces[i].Euler);
        return b.Build();
    }

    private static (Mesh, Vector3, Vector3) P(Mesh mesh, Vector3 at, Vector3 euler = default) => (mesh, at, euler);

    /// <summary>The side's skin group under the body joint: armour in the side's colour; the enemy's is spiked.</summary>
    private static void Skins(Transform body, Func<bool, Model> build)
    {
        // The delegate runs once for each side, so its flag alone decides how the two groups
        // differ. Both hang on the body joint and move with it.
        UnitKit.Piece("Team1", body, build(true));
        UnitKit.Piece("Team2", body, build(false));
    }

    /// <summary>
    /// The belt is 4 % wider and deeper than the plate, so it stands out around it near the lower
    /// edge. For a plate 0.6 high it is 0.12 high and centred 0.27 below the plate's centre.
    /// </summary>
    private static Model Armour(bool team1, Vector3 size, Vector3 at, float spikeSize, float spikeSpread, float spikeHeight)
    {
        var b = new ModelBuilder(team1 ? "armour1" : "armour2")
            .Part("plate", Shapes.OpenBox(size), at, Side(team1))
            .Part("belt", Shapes.Limb(new(size.X * 1.04f, size.Y * 0.2f, size.Z * 1.04f)), at - new Vector3(0, size.Y * 0.45f, 0), SideDark(team1));
        // The spikes take only Z from at; their height and spread are measured from the body
        // joint, so raising the plate does not raise them. The badge does follow the plate, turned
        // 90 degrees to point forward from its front face.
        if (!team1)
            b.Part("spikeL", Shapes.Pyramid(new(spikeSize, spikeSize * 2, spikeSize)), new(-spikeSpread, spikeHeight, at.Z), RedDark, new(0, 0, 25))
             .Part("spikeR", Shapes.Pyramid(new(spikeSize, spikeSize * 2, spikeSize)), new(spikeSpread, spikeHeight, at.Z), RedDark, new(0, 0, -25));
        else
            b.Part("badge", Shapes.Pyramid(new(spikeSize * 1.2f, spikeSize * 0.8f, spikeSize * 1.2f)), at + new Vector3(0, size.Y * 0.1f, size.Z * 0.5f + 0.02f), Gold, new(90, 0, 0));
        return b.Build();
    }

    /// <summary>A tall giant with a great club.</summary>
    private static BossShape GiantStick(Transform geo)
    {
        var skin = new Color(0.72f, 0.6f, 0.48f);
        // One model serves both legs. The mesh is 1.4 high and shifted down by half of that, so it
        // turns about its top end and reaches from the joint to the ground.
        var leg = UnitKit.One("leg", Shapes.Limb(new(0.45f, 1.4f, 0.45f)), Cloth, new(0, -0.7f, 0));
        Bone("LegL", geo, new(-0.35f, 1.4f, 0), leg);
        Bone("LegR", geo, new(0.35f, 1.4f, 0), leg);
        // The joint is at hip height and the torso is raised by half its own height, so turning
        // the joint bends the giant at the waist and carries the head, arms and skins along.
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.4f, 0), UnitKit.One("torso", Shapes.OpenBox(new(1.1f, 1.3f, 0.7f)), skin, new(0, 0.65f, 0)));
        Skins(body, t => Armour(t, new(1.16f, 0.6f, 0.76f), new(0, 0.35f, 0), 0.22f, 0.5f, 1.3f));
        Bone("Head", body, new(0, 1.3f, 0), M("head", skin, P(Shapes.OpenBox(new(0.6f, 0.6f, 0.6f)), new(0, 0.3f, 0)), P(Shapes.OpenBox(new(0.2f, 0.15f, 0.15f)), new(0, 0.3f, 0.35f))));
        var arm = UnitKit.One("arm", Shapes.Limb(new(0.35f, 1.3f, 0.35f)), skin, new(0, -0.65f, 0));
        Bone("ArmL", body, new(-0.72f, 1.15f, 0), arm);
        var armR = Bone("ArmR", body, new(0.72f, 1.15f, 0), arm);
        // The club hangs at -1.3, the lower end of the arm, and swings with it. The handle runs
        // from -0.1 to 1.3, so it is held near the butt, and the head starts at 1.1 to overlap it.
        UnitKit.Piece("Club", armR, new ModelBuilder("club")
            .Part("handle", Shapes.Limb(new(0.22f, 1.4f, 0.22f)), new(0, 0.6f, 0), Wood)
            .Part("head", Shapes.OpenBox(new(0.55f, 0.8f, 0.55f)), new(0, 1.5f, 0), new Color(0.45f, 0.3f, 0.16f)).Build(), new(0, -1.3f, 0), Grip);
        // These figures are typed in, not measured from the meshes, so resizing the body does not
        // update them. Here 3.3 equals the top of the head: 1.4 + 1.3 + 0.6.
        return new BossShape(Game.BossType.GiantStick, 0.8f, new(1.3f, 3.3f, 1.1f), new(0, 1f, 1.8f), new(2f, 2f, 2.2f), 3.5f);
    }

    /// <summary>A winged, horned demon with claws.</summary>
    private static BossShape Demon(Transform geo)
    {
        var skin = new Color(0.38f, 0.18f, 0.42f);
        var leg = UnitKit.One("leg", Shapes.Limb(new(0.36f, 1.2f, 0.36f)), skin, new(0, -0.6f, 0));
        Bone("LegL", geo, new(-0.3f, 1.2f, 0), leg);
        Bone("LegR", geo, new(0.3f, 1.2f, 0), leg);
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.2f, 0), UnitKit.One("torso", Shapes.OpenBox(new(0.9f, 1.1f, 0.6f)), skin, new(0, 0.55f, 0)));
        Skins(body, t => Armour(t, new(0.95f, 0.45f, 0.65f), new(0, 0.25f, 0), 0.2f, 0.42f, 1.1f));
        Bone("Head", body, new(0, 1.1f, 0), new ModelBuilder("head")
            .Part("head", Shapes.OpenBox(new(0.5f, 0.5f, 0.5f)), new(0, 0.25f, 0), skin)
            .Part("hornL", Shapes.Pyramid(new(0.12f, 0.5f, 0.12f)), new(-0.22f, 0.65f, 0), Black, new(0, 0, 25))
            .Part("hornR", Shapes.Pyramid(new(0.12f, 0.5f, 0.12f)), new(0.22f, 0.65f, 0), Black, new(0, 0, -25))
            .Part("eyes", Shapes.Limb(new(0.34f, 0.06f, 0.02f)), new(0, 0.3f, 0.26f), new Color(1f, 0.8f, 0.1f)).Build());
        // The claw is turned over to point down, and its base at -1.075 lies just inside the arm's
        // end at -1.1, which leaves no gap.
        var arm = new ModelBuilder("arm")
            .Part("arm", Shapes.Limb(new(0.28f, 1.1f, 0.28f)), new(0, -0.55f, 0), skin)
            .Part("claw", Shapes.Pyramid(new(0.3f, 0.35f, 0.3f)), new(0, -1.25f, 0), Black, new(180, 0, 0)).Build();
        Bone("ArmL", body, new(-0.6f, 0.95f, 0), arm);
        Bone("ArmR", body, new(0.6f, 0.95f, 0), arm);
        var wing = UnitKit.One("wing", Shapes.Blade(new(1.5f, 1.6f, 0.05f)), new Color(0.22f, 0.1f, 0.25f), new(0, 0.6f, 0));
        // Both wings use the same model, so the mirror image comes from reversing the Y and Z
        // turns together.
        Bone("WingL", body, new(-0.3f, 0.9f, -0.35f), wing).localRotation = MathUtil.Euler(0, -30, 40);
        Bone("WingR", body, new(0.3f, 0.9f, -0.35f), wing).localRotation = MathUtil.Euler(0, 30, -40);
        return new BossShape(Game.BossType.Demon, 0.8f, new(1.3f, 3f, 1.1f), new(0, 1f, 1.6f), new(1.8f, 2f, 2f), 3.2f);
    }

    /// <summary>A four-legged hound with a spiked back.</summary>
    private static BossShape Hellhound(Transform geo)
    {
        // A big hound: the model is built at dog proportions and grown to a boss's size.
        geo.localScale = new Vector3(1.35f);
        var fur = new Color(0.32f, 0.14f, 0.1f);
        // The scale on geo multiplies every offset below it, so this joint ends up at 1.05 * 1.35,
        // about 1.42. The body mesh is centred on the joint and so tilts about its middle.
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.05f, 0), new ModelBuilder("body")
            .Part("body", Shapes.OpenBox(new(0.85f, 0.8f, 2f)), Vector3.Zero, fur)
            .Part("spike1", Shapes.Pyramid(new(0.2f, 0.45f, 0.2f)), new(0, 0.6f, 0.5f), Black)
            .Part("spike2", Shapes.Pyramid(new(0.2f, 0.45f, 0.2f)), new(0, 0.6f, 0f), Black)
            .Part("spike3", Shapes.Pyramid(new(0.2f, 0.45f, 0.2f)), new(0, 0.6f, -0.5f), Black).Build());
        Skins(body, t => Armour(t, new(0.9f, 0.3f, 0.8f), new(0, 0.32f, -0.1f), 0.16f, 0.4f, 0.55f));
        Bone("Head", body, new(0, 0.35f, 1.05f), new ModelBuilder("head")
            .Part("skull", Shapes.OpenBox(new(0.6f, 0.55f, 0.7f)), new(0, 0.1f, 0.25f), fur)
            .Part("jaw", Shapes.OpenBox(new(0.5f, 0.18f, 0.6f)), new(0, -0.25f, 0.35f), new Color(0.6f, 0.12f, 0.08f))
            .Part("earL", Shapes.Pyramid(new(0.14f, 0.3f, 0.14f)), new(-0.2f, 0.5f, 0.05f), Black)
            .Part("earR", Shapes.Pyramid(new(0.14f, 0.3f, 0.14f)), new(0.2f, 0.5f, 0.05f), Black)
            .Part("eyes", Shapes.Limb(new(0.44f, 0.06f, 0.02f)), new(0, 0.18f, 0.61f), new Color(1f, 0.55f, 0.1f)).Build());
        // One box stands for a left and a right leg, so each pair moves as one.
        var legs = UnitKit.One("legs", Shapes.OpenBox(new(0.75f, 0.95f, 0.26f)), Black, new(0, -0.45f, 0));
        Bone("LegsFront", body, new(0, -0.3f, 0.7f), legs);
        Bone("LegsBack", body, new(0, -0.3f, -0.7f), legs);
        // The upright pyramid has its base at the joint; -120 degrees about X lays it backwards
        // with the tip below the joint.
        Bone("Tail", body, new(0, 0.2f, -1f), UnitKit.One("tail", Shapes.Pyramid(new(0.18f, 0.9f, 0.18f)), fur, new(0, 0.4f, 0))).localRotation = MathUtil.Euler(-120, 0, 0);
        return new BossShape(Game.BossType.Hellhound, 1f, new(1.5f, 2.6f, 3.2f), new(0, 1f, 2.6f), new(2.2f, 2f, 2f), 3f);
    }

    /// <summary>A crowned, caped king of demons with a great axe.</summary>
    private static BossShape DemonKing(Transform geo)
    {
        var skin = new Color(0.28f, 0.1f, 0.14f);
        var leg = UnitKit.One("leg", Shapes.Limb(new(0.5f, 1.5f, 0.5f)), Black, new(0, -0.75f, 0));
        Bone("LegL", geo, new(-0.4f, 1.5f, 0), leg);
        Bone("LegR", geo, new(0.4f, 1.5f, 0), leg);
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.5f, 0), UnitKit.One("torso", Shapes.OpenBox(new(1.3f, 1.5f, 0.8f)), skin, new(0, 0.75f, 0)));
        // The flag switches the last part's name, size, place, colour and turn, so change those
        // choices as one set. The cape at -0.46 must stay behind the chest plate, whose back is at
        // -0.43.
        Skins(body, t => new ModelBuilder(t ? "royal1" : "royal2")
            .Part("cape", Shapes.Blade(new(1.5f, 2.6f, 0.04f)), new(0, 0.3f, -0.46f), Side(t), new(180, 0, 0))
            .Part("chest", Shapes.OpenBox(new(1.36f, 0.7f, 0.86f)), new(0, 1.1f, 0), t ? Steel : SteelDark)
            .Part(t ? "badge" : "spike", Shapes.Pyramid(new(0.3f, t ? 0.2f : 0.6f, 0.3f)), t ? new(0, 1.1f, 0.45f) : new(0, 1.6f, 0), t ? Gold : RedDark, t ? new(90, 0, 0) : default).Build());
        Bone("Head", body, new(0, 1.5f, 0), new ModelBuilder("head")
            .Part("head", Shapes.OpenBox(new(0.65f, 0.65f, 0.65f)), new(0, 0.32f, 0), skin)
            .Part("crown", Shapes.Limb(new(0.72f, 0.22f, 0.72f)), new(0, 0.74f, 0), Gold)
            .Part("point", Shapes.Pyramid(new(0.22f, 0.35f, 0.22f)), new(0, 1f, 0), Gold)
            .Part("hornL", Shapes.Pyramid(new(0.16f, 0.7f, 0.16f)), new(-0.4f, 0.75f, 0), Black, new(0, 0, 35))
            .Part("hornR", Shapes.Pyramid(new(0.16f, 0.7f, 0.16f)), new(0.4f, 0.75f, 0), Black, new(0, 0, -35)).Build());
        var arm = UnitKit.One("arm", Shapes.Limb(new(0.4f, 1.4f, 0.4f)), skin, new(0, -0.7f, 0));
        Bone("ArmL", body, new(-0.85f, 1.3f, 0), arm);
        var armR = Bone("ArmR", body, new(0.85f, 1.3f, 0), arm);
        // The axe hangs at the end of the 1.4 long arm. Turning the blade -90 degrees about Z
        // points it sideways from the haft, towards +X.
        UnitKit.Piece("Axe", armR, new ModelBuilder("axe")
            .Part("haft", Shapes.Limb(new(0.16f, 2.1f, 0.16f)), new(0, 0.8f, 0), Black)
            .Part("blade", Shapes.Blade(new(0.9f, 0.8f, 0.05f)), new(0.35f, 1.7f, 0), Steel, new(0, 0, -90)).Build(), new(0, -1.4f, 0), Grip);
        return new BossShape(Game.BossType.DemonKing, 1f, new(1.6f, 3.9f, 1.3f), new(0, 1.2f, 2f), new(2.6f, 2.4f, 2.4f), 4.2f);
    }

    /// <summary>A huge, blocky golem of stone with heavy fists.</summary>
    private static BossShape StoneGuardian(Transform geo)
    {
        var stone = new Color(0.56f, 0.55f, 0.52f);
        var moss = new Color(0.35f, 0.5f, 0.28f);
        var leg = UnitKit.One("leg", Shapes.OpenBox(new(0.8f, 1.3f, 0.8f)), new Color(0.46f, 0.45f, 0.43f), new(0, -0.65f, 0));
        Bone("LegL", geo, new(-0.6f, 1.3f, 0), leg);
        Bone("LegR", geo, new(0.6f, 1.3f, 0), leg);
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.3f, 0), new ModelBuilder("torso")
            .Part("core", Shapes.OpenBox(new(2.1f, 1.8f, 1.3f)), new(0, 0.9f, 0), stone)
            .Part("moss", Shapes.OpenBox(new(1.2f, 0.25f, 1.36f)), new(0.3f, 1.75f, 0), moss)
            .Part("shoulderL", Shapes.OpenBox(new(0.8f, 0.7f, 0.9f)), new(-1.15f, 1.6f, 0), stone, new(0, 0, 15))
            .Part("shoulderR", Shapes.OpenBox(new(0.8f, 0.7f, 0.9f)), new(1.15f, 1.6f, 0), stone, new(0, 0, -15)).Build());
        // The enemy's rune is turned 45 degrees into a diamond, and its crystals are twice as
        // high. Their centre stays at 2.1, so the extra height goes both ways: 1.7 to 2.5 instead
        // of 1.9 to 2.3.
        Skins(body, t => new ModelBuilder(t ? "runes1" : "runes2")
            .Part("rune", Shapes.OpenBox(new(0.5f, 0.5f, 0.1f)), new(0, 1f, 0.66f), Side(t), t ? default : new(0, 0, 45))
            .Part("crystalL", Shapes.Pyramid(new(0.3f, t ? 0.4f : 0.8f, 0.3f)), new(-1.15f, 2.1f, 0), Side(t))
            .Part("crystalR", Shapes.Pyramid(new(0.3f, t ? 0.4f : 0.8f, 0.3f)), new(1.15f, 2.1f, 0), Side(t)).Build());
        Bone("Head", body, new(0, 1.8f, 0.1f), new ModelBuilder("head")
            .Part("head", Shapes.OpenBox(new(0.75f, 0.6f, 0.7f)), new(0, 0.25f, 0), new Color(0.5f, 0.49f, 0.46f))
            .Part("eyes", Shapes.Limb(new(0.5f, 0.1f, 0.02f)), new(0, 0.3f, 0.36f), new Color(0.5f, 0.95f, 1f)).Build());
        // The fist spans -1.35 to -2.25 and overlaps the arm's end at -1.5, so no gap opens at the
        // wrist.
        var arm = new ModelBuilder("arm")
            .Part("arm", Shapes.OpenBox(new(0.7f, 1.5f, 0.7f)), new(0, -0.75f, 0), stone)
            .Part("fist", Shapes.OpenBox(new(1f, 0.9f, 1f)), new(0, -1.8f, 0), new Color(0.46f, 0.45f, 0.43f)).Build();
        Bone("ArmL", body, new(-1.45f, 1.5f, 0), arm);
        Bone("ArmR", body, new(1.45f, 1.5f, 0), arm);
        return new BossShape(Game.BossType.StoneGuardian, 1.4f, new(3f, 4.4f, 1.8f), new(0, 1f, 2.4f), new(3.4f, 2.5f, 3.2f), 4.8f);
    }

    /// <summary>A two-legged war dinosaur with a great head, a saddle and a banner.</summary>
    private static BossShape WarDinosaur(Transform geo)
    {
        var hide = new Color(0.38f, 0.5f, 0.27f);
        var belly = new Color(0.78f, 0.72f, 0.5f);
        // Body and belly share the turn of -12 degrees that lifts the front, so change both
        // together. The small arms are parts of this model, not joints, and cannot be posed apart
        // from it.
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.7f, 0), new ModelBuilder("body")
            .Part("body", Shapes.OpenBox(new(1.1f, 1.2f, 2.1f)), Vector3.Zero, hide, new(-12, 0, 0))
            .Part("belly", Shapes.OpenBox(new(0.9f, 0.3f, 1.6f)), new(0, -0.55f, 0.1f), belly, new(-12, 0, 0))
            .Part("armL", Shapes.Limb(new(0.14f, 0.5f, 0.14f)), new(-0.45f, -0.2f, 1f), hide, new(-60, 0, 0))
            .Part("armR", Shapes.Limb(new(0.14f, 0.5f, 0.14f)), new(0.45f, -0.2f, 1f), hide, new(-60, 0, 0)).Build());
        // The saddle and pole keep their shape on both sides. The cloth's name, mesh, place and
        // turn depend on each other and must switch together.
        Skins(body, t => new ModelBuilder(t ? "saddle1" : "saddle2")
            .Part("saddle", Shapes.OpenBox(new(1.16f, 0.3f, 0.9f)), new(0, 0.68f, -0.1f), Side(t))
            .Part("pole", Shapes.Limb(new(0.06f, 1.4f, 0.06f)), new(0, 1.4f, -0.4f), Wood)
            .Part(t ? "flag" : "pennant", t ? Shapes.OpenBox(new(0.04f, 0.45f, 0.6f)) : Shapes.Blade(new(0.6f, 0.7f, 0.04f)),
                t ? new(0, 1.85f, -0.1f) : new(0, 1.75f, -0.05f), Side(t), t ? default : new(-90, 90, 0)).Build());
        // The eyes are one bar 0.84 wide through a skull 0.8 wide, so 0.02 shows on each side.
        Bone("Head", body, new(0, 0.5f, 1.2f), new ModelBuilder("head")
            .Part("skull", Shapes.OpenBox(new(0.8f, 0.75f, 1.2f)), new(0, 0.2f, 0.45f), hide)
            .Part("jaw", Shapes.OpenBox(new(0.7f, 0.25f, 1f)), new(0, -0.3f, 0.5f), belly)
            .Part("teeth", Shapes.Limb(new(0.66f, 0.1f, 0.9f)), new(0, -0.12f, 0.55f), Color.white)
            .Part("eyes", Shapes.Limb(new(0.84f, 0.08f, 0.1f)), new(0, 0.4f, 0.6f), new Color(1f, 0.85f, 0.1f)).Build());
        var leg = new ModelBuilder("leg")
            .Part("thigh", Shapes.OpenBox(new(0.45f, 1.1f, 0.6f)), new(0, -0.5f, 0), hide)
            .Part("foot", Shapes.OpenBox(new(0.5f, 0.2f, 0.8f)), new(0, -1.55f, 0.15f), hide).Build();
        Bone("LegL", body, new(-0.55f, -0.1f, -0.2f), leg);
        Bone("LegR", body, new(0.55f, -0.1f, -0.2f), leg);
        Bone("Tail", body, new(0, 0.15f, -1f), UnitKit.One("tail", Shapes.Pyramid(new(0.6f, 2.2f, 0.6f)), hide, new(0, 1f, 0))).localRotation = MathUtil.Euler(-100, 0, 0);
        return new BossShape(Game.BossType.WarDinosaur, 1f, new(1.6f, 3.4f, 2.6f), new(0, 1.4f, 2.2f), new(2f, 2.4f, 2.4f), 3.8f);
    }

    /// <summary>The great dragon: long neck, four legs, vast wings, a tail.</summary>
    private static BossShape DragonLord(Transform geo)
    {
        var scale = new Color(0.22f, 0.3f, 0.26f);
        var wingSkin = new Color(0.5f, 0.16f, 0.12f);
        var body = Bone(PoseLibrary.BossBody, geo, new(0, 1.9f, 0), new ModelBuilder("body")
            .Part("body", Shapes.OpenBox(new(1.5f, 1.4f, 2.8f)), Vector3.Zero, scale)
            .Part("belly", Shapes.OpenBox(new(1.2f, 0.3f, 2.4f)), new(0, -0.65f, 0), Gold)
            .Part("ridge1", Shapes.Pyramid(new(0.25f, 0.5f, 0.4f)), new(0, 0.9f, 0.8f), Gold)
            .Part("ridge2", Shapes.Pyramid(new(0.25f, 0.5f, 0.4f)), new(0, 0.9f, 0f), Gold)
            .Part("ridge3", Shapes.Pyramid(new(0.25f, 0.5f, 0.4f)), new(0, 0.9f, -0.8f), Gold).Build());
        Skins(body, t => Armour(t, new(1.56f, 0.5f, 1.2f), new(0, 0.5f, -0.2f), 0.3f, 0.7f, 1f));
        // Neck, skull, snout and horns are one model, so they turn together about the base of the
        // neck. The skull has its own offset, so a new neck angle does not move it.
        Bone("Head", body, new(0, 0.5f, 1.4f), new ModelBuilder("neck")
            .Part("neck", Shapes.Limb(new(0.55f, 1.5f, 0.55f)), new(0, 0.55f, 0.35f), scale, new(35, 0, 0))
            .Part("skull", Shapes.OpenBox(new(0.7f, 0.6f, 1.1f)), new(0, 1.25f, 1f), scale)
            .Part("snout", Shapes.OpenBox(new(0.5f, 0.35f, 0.6f)), new(0, 1.1f, 1.7f), Gold)
            .Part("hornL", Shapes.Pyramid(new(0.14f, 0.7f, 0.14f)), new(-0.25f, 1.65f, 0.7f), Black, new(-60, 0, 15))
            .Part("hornR", Shapes.Pyramid(new(0.14f, 0.7f, 0.14f)), new(0.25f, 1.65f, 0.7f), Black, new(-60, 0, -15)).Build());
        // The bone is shifted by half its length to run from the joint to the tip. The skin is
        // turned to lay its 1.8 width along Z, and -0.9, half that width, puts its front edge on
        // the bone.
        var wing = new ModelBuilder("wing")
            .Part("bone", Shapes.Limb(new(0.12f, 2.8f, 0.12f)), new(0, 1.4f, 0), scale)
            .Part("skin", Shapes.Blade(new(1.8f, 2.8f, 0.04f)), new(0, 1.4f, -0.9f), wingSkin, new(0, 90, 0)).Build();
        // Sixty degrees from upright leaves each wing 30 degrees above level, so the 2.8 long bone
        // ends about 2.4 out and 1.4 up.
        Bone("WingL", body, new(-0.7f, 0.6f, 0.2f), wing).localRotation = MathUtil.Euler(0, 0, 60);
        Bone("WingR", body, new(0.7f, 0.6f, 0.2f), wing).localRotation = MathUtil.Euler(0, 0, -60);
        var legs = UnitKit.One("legs", Shapes.OpenBox(new(1.2f, 1.4f, 0.45f)), scale, new(0, -0.6f, 0));
        Bone("LegsFront", body, new(0, -0.55f, 0.9f), legs);
        Bone("LegsBack", body, new(0, -0.55f, -0.9f), legs);
        Bone("Tail", body, new(0, 0f, -1.4f), UnitKit.One("tail", Shapes.Pyramid(new(0.7f, 2.8f, 0.7f)), scale, new(0, 1.3f, 0))).localRotation = MathUtil.Euler(-105, 0, 0);
        return new BossShape(Game.BossType.DragonLord, 1.5f, new(2.4f, 4.2f, 3.4f), new(0, 1.3f, 3.7f), new(3f, 3f, 5f), 4.8f);
    }
}
