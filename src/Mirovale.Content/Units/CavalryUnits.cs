/*
 * Assembles the cavalry template as one object tree, which Cavalier builds from top to bottom and
 * returns. Horse pieces and rider hang side by side under the unit root, and each of the two
 * carries its own Animator and ProceduralPose. Every choice of armour, skin, hat, weapon and
 * shield is built in at once, for both sides, so dressing a unit means showing and hiding children
 * found under the slots. The private helpers make the models and the weapon pieces. The last step
 * hands the slots, the rider's animator and the damage relay to the Cavalry component.
 */
using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

/// <summary>
/// The cavalry unit: a horse with armour groups per side and level ("ngua_giap_sat1" to "4", from a
/// saddle cloth to full plate), a rider per side ("soldier1", "soldier2") with the weapon slot
/// ("kiem", "pike", "chariot"), the shield slot ("khien1", "khien2") and the hat slot.
/// </summary>
internal static class CavalryUnits
{
    /// <summary>
    /// Weapon models run along +Y; 149 degrees about X turns that to roughly (0, -0.86, 0.52), so a
    /// lowered arm holds the weapon down and forward.
    /// </summary>
    private static readonly Vector3 GripEuler = new(149, 0, 0);

    public static GameObject Cavalier(Transform shelf)
    {
        var go = UnitKit.UnitRoot<Cavalry>("Cavalier", shelf);
        var root = go.transform;

        // ---- the horse ----
        var body = UnitKit.Piece("HorseBody", root, UnitKit.One("horse", Shapes.OpenBox(new(0.5f, 0.5f, 1.2f)), Horse), new(0, 0.95f, 0)).transform;
        var neck = UnitKit.Piece("Neck", body, new ModelBuilder("neck")
            .Part("neck", Shapes.Prism(new(0.28f, 0.6f, 0.28f)), new(0, 0.25f, 0.1f), Horse, new(30, 0, 0))
            .Part("head", Shapes.OpenBox(new(0.22f, 0.24f, 0.5f)), new(0, 0.55f, 0.32f), HorseDark).Build(), new(0, 0.15f, 0.55f));
        _ = neck;
        // Both leg pairs share this model. The feet end near the ground: 0.95 for the body, less
        // 0.2, 0.37 and half of 0.75, leaves 0.005.
        var legs = UnitKit.One("legs", Shapes.OpenBox(new(0.42f, 0.75f, 0.14f)), HorseDark, new(0, -0.37f, 0));
        UnitKit.Piece("LegsFront", body, legs, new(0, -0.2f, 0.45f));
        UnitKit.Piece("LegsBack", body, legs, new(0, -0.2f, -0.45f));
        for (int side = 1; side <= 2; side++)
        {
            // Placed at the horse body's own height, so the offsets in HorseArmour are measured
            // from the centre of the horse box. The group is a child of the root, not of
            // HorseBody.
            var group = UnitKit.Node("Team" + side, root, new(0, 0.95f, 0));
            for (int n = 1; n <= 4; n++) UnitKit.Piece("ngua_giap_sat" + n, group.transform, HorseArmour(n, side == 1));
        }

        // ---- the rider ----
        var rider = UnitKit.Node("Rider", root, new(0, 1.25f, -0.05f));
        var riderBody = UnitKit.Node("RiderBody", rider.transform).transform;
        UnitKit.Piece("soldier1", riderBody, RiderSkin(true));
        UnitKit.Piece("soldier2", riderBody, RiderSkin(false));
        var head = UnitKit.Piece("RiderHead", riderBody, UnitKit.One("head", Shapes.OpenBox(new(0.28f, 0.28f, 0.28f)), Skin, new(0, 0.14f, 0)), new(0, 0.56f, 0));
        // The head model is raised by half its height, so its origin is the neck and 0.28 is the
        // crown, where hats sit.
        var slotHat = UnitKit.Node("SlotHat", head.transform, new(0, 0.28f, 0));
        for (int side = 1; side <= 2; side++)
        {
            var group = UnitKit.Node("Team" + side, slotHat.transform);
            for (int n = 1; n <= 5; n++) UnitKit.Piece("mu_" + n, group.transform, Gear.Hat(n, side == 1));
        }
        // Shifting the model down by half its length puts the shoulder at the origin, so turning
        // the arm piece swings it from there. The hand nodes sit at the far end, -0.5.
        var arm = UnitKit.One("arm", Shapes.Prism(new(0.15f, 0.5f, 0.15f)), Steel, new(0, -0.25f, 0));
        var armR = UnitKit.Piece("RiderArmR", riderBody, arm, new(0.3f, 0.5f, 0));
        var armL = UnitKit.Piece("RiderArmL", riderBody, arm, new(-0.3f, 0.5f, 0));
        var handR = UnitKit.Node("HandR", armR.transform, new(0, -0.5f, 0)).transform;
        var slotWeapon = UnitKit.Node("SlotWeapon", handR, euler: GripEuler);
        // Beside the slot, not in it: choosing a weapon hides everything in the slot.
        var spark = UnitEffects.Spark(handR);
        // Volumes follow the weapon's length from the grip: the pike's, 2.2 long and centred at 1,
        // runs from -0.1 to 2.1.
        Weapon(slotWeapon, "kiem", Gear.CavalrySword(), WeaponType.CavalrySword, new(0.5f, 1.3f, 0.5f), new(0, 0.65f, 0), spark);
        Weapon(slotWeapon, "pike", Gear.Pike(), WeaponType.Pike, new(0.4f, 2.2f, 0.4f), new(0, 1f, 0), spark);
        Weapon(slotWeapon, "chariot", Gear.Lance(), WeaponType.Lance, new(0.45f, 2.4f, 0.45f), new(0, 1.1f, 0), spark);
        var shields = UnitKit.Node("SlotWeaponLeftHand", UnitKit.Node("HandL", armL.transform, new(0, -0.5f, 0)).transform, new(-0.06f, 0, 0));
        UnitKit.Piece("khien1", shields.transform, Gear.Shield(true));
        UnitKit.Piece("khien2", shields.transform, Gear.Shield(false));

        // The rider's pose is bound to the rider node and the horse's to the unit root, each with
        // its own controller, so the two can play different animations together.
        var riderAnimator = rider.AddComponent<Animator>();
        riderAnimator.controller = UnitAnimations.Rider;
        rider.AddComponent<ProceduralPose>().Bind(PoseLibrary.RiderRig, riderAnimator, rider.transform);
        var relay = rider.AddComponent<CavalryDamage>();

        // ---- the unit ----
        UnitKit.Trigger(go, new(0.9f, 1.8f, 1.6f), new(0, 0.9f, 0));
        UnitKit.Body(go);
        UnitKit.Agent(go, 0.5f);
        // FarLooks.Cavalier lists names used here, such as "horse", "head", "soldier1" and
        // "ngua_giap_sat1"; rename them in both places. The radius exceeds the 2 of foot units
        // because pike and lance reach further.
        FarLooks.Group(go, FarLooks.Cavalier, 2.8f);
        var animator = go.AddComponent<Animator>();
        animator.controller = UnitAnimations.Horse;
        go.AddComponent<ProceduralPose>().Bind(PoseLibrary.HorseRig, animator, root);
        go.AddComponent<FindTarget>();
        var cavalry = go.GetComponent<Cavalry>()!;
        cavalry.SlotWeapon = slotWeapon;
        cavalry.SlotHat = slotHat;
        cavalry.SlotWeaponLeftHand = shields;
        cavalry.animPerson = riderAnimator;
        cavalry.cavalryDamage = relay;
        return go;
    }

    private static Model RiderSkin(bool team1)
    {
        var b = new ModelBuilder(team1 ? "soldier1" : "soldier2")
            .Part("torso", Shapes.OpenBox(new(0.45f, 0.55f, 0.3f)), new(0, 0.28f, 0), Side(team1))
            .Part("thighs", Shapes.OpenBox(new(0.56f, 0.18f, 0.4f)), new(0, 0.02f, 0.08f), Cloth);
        // Part adds to the builder itself, so its result can be dropped here and Build still
        // includes the spikes.
        if (!team1)
            b.Part("spikeL", Shapes.Pyramid(new(0.11f, 0.24f, 0.11f)), new(-0.2f, 0.62f, 0), RedDark, new(0, 0, 25))
             .Part("spikeR", Shapes.Pyramid(new(0.11f, 0.24f, 0.11f)), new(0.2f, 0.62f, 0), RedDark, new(0, 0, -25));
        return b.Build();
    }

    /// <summary>Horse armour by level: 1 a saddle cloth, 2 a long caparison, 3 chain barding, 4 full plate.</summary>
    private static Model HorseArmour(int n, bool team1)
    {
        // Each level's pieces are wider than the horse's 0.5 and rise above its top at 0.25, so
        // they cover the body instead of sinking into it. Chain and plate keep their metal colour
        // on both sides; only cloth, trim and crest show the side.
        var side = Side(team1);
        var b = new ModelBuilder("ngua_giap_sat" + n);
        switch (n)
        {
            case 1:
                b.Part("cloth", Shapes.OpenBox(new(0.56f, 0.12f, 0.5f)), new(0, 0.26f, -0.05f), side);
                break;
            case 2:
                b.Part("caparison", Shapes.OpenBox(new(0.58f, 0.35f, 1.0f)), new(0, 0.12f, -0.02f), side);
                break;
            case 3:
                b.Part("chain", Shapes.OpenBox(new(0.6f, 0.45f, 1.24f)), new(0, 0.05f, 0), SteelDark)
                 .Part("cloth", Shapes.OpenBox(new(0.64f, 0.12f, 0.5f)), new(0, 0.3f, -0.05f), side);
                break;
            default:
                b.Part("plate", Shapes.OpenBox(new(0.66f, 0.55f, 1.3f)), new(0, 0.05f, 0), Steel)
                 .Part("trim", Shapes.OpenBox(new(0.7f, 0.14f, 1.34f)), new(0, -0.2f, 0), side)
                 .Part("crest", Shapes.Pyramid(new(0.2f, 0.3f, 0.2f)), new(0, 0.45f, 0.55f), side);
                break;
        }
        return b.Build();
    }

    /// <summary>
    /// The hit volume starts disabled, so a weapon that is merely carried registers no touch. The
    /// spark belongs to the hand and is shared by the weapons, so it must exist before this is
    /// called.
    /// </summary>
    private static void Weapon(GameObject slot, string name, Model model, WeaponType type, Vector3 volume, Vector3 center, ParticleSystem spark)
    {
        var go = UnitKit.Piece(name, slot.transform, model);
        UnitKit.Trigger(go, volume, center, enabled: false);
        UnitKit.HitVolumeBody(go);
        var w = go.AddComponent<MleeWeapon>();
        w.weaponType = type;
        w.particleCollider = spark;
    }
}
