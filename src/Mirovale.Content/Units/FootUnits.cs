using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

/// <summary>
/// Knights and rangers: a small figure of a torso (the side's skin: plain blue for the player, red
/// with shoulder spikes for the enemy), a head with the hat slot, two arms and two legs, about 50
/// triangles with weapon and hat. "Knight1" and "Ranger1" are the upgraded looks.
/// </summary>
internal static class FootUnits
{
    // A weapon held in the right hand points forward and down at rest, along the line of a chop.
    private static readonly Vector3 GripEuler = new(149, 0, 0);
    // A bow held in the left hand stands upright when the arm points ahead.
    private static readonly Vector3 BowEuler = new(90, 0, 0);

    public static GameObject Knight(string name, bool upgraded, Transform shelf)
    {
        var go = Figure<Knight>(name, upgraded, shelf, out var parts);
        var slot = UnitKit.Node("SlotWeapon", parts.HandR, euler: GripEuler);
        // One hit spark serves every weapon of the slot: only one is ever shown. It sits beside the
        // slot, not in it: choosing a weapon hides everything in the slot.
        var spark = UnitEffects.Spark(parts.HandR);
        MeleeWeapon(slot, "Punch", Gear.Punch(), WeaponType.Punch, new(0.4f, 0.7f, 0.4f), new(0, 0.25f, 0), spark);
        MeleeWeapon(slot, "gay", Gear.Stick(), WeaponType.Stick, new(0.25f, 1.1f, 0.25f), new(0, 0.45f, 0), spark);
        MeleeWeapon(slot, "scimitar", Gear.Scimitar(), WeaponType.Scimitar, new(0.3f, 1f, 0.3f), new(0, 0.5f, 0), spark);
        MeleeWeapon(slot, "Sword", Gear.Sword(), WeaponType.Sword, new(0.3f, 1.1f, 0.3f), new(0, 0.55f, 0), spark);
        MeleeWeapon(slot, "chuy_gai", Gear.SpikedMace(), WeaponType.SpikedMace, new(0.35f, 1.1f, 0.35f), new(0, 0.55f, 0), spark);

        var animator = go.AddComponent<Animator>();
        animator.controller = UnitAnimations.Knight;
        go.AddComponent<ProceduralPose>().Bind(PoseLibrary.FootRig, animator, go.transform);
        var skin = go.AddComponent<UpdateSkin>();
        skin.Team1 = parts.Skin1;
        skin.Team2 = parts.Skin2;
        go.AddComponent<FindTarget>();
        var knight = go.GetComponent<Knight>()!;
        knight.SlotWeapon = slot;
        knight.SlotHat = parts.SlotHat;
        return go;
    }

    public static GameObject Ranger(string name, bool upgraded, Transform shelf, Bullet[] projectiles)
    {
        var go = Figure<Ranger>(name, upgraded, shelf, out var parts);
        var slot = UnitKit.Node("SlotWeapon", parts.HandL, euler: BowEuler);
        Held(slot, "Bullet", Gear.RockInHand(), WeaponType.Rock);
        Held(slot, "Knife", Gear.KnifeInHand(), WeaponType.Knife);
        Held(slot, "cungLv1", Gear.Bow(false), WeaponType.Arrow);
        Held(slot, "cungLv2", Gear.Bow(true), WeaponType.FireArrow);
        Held(slot, "Boom", Gear.BombInHand(), WeaponType.Boom);
        // Released over the shoulder, clear of the ranger's own body volume (a projectile that touches
        // anything, a friend included, is cleared 2 s later).
        var posThrow = UnitKit.Node("PosThrow", parts.Body, new(0.3f, 1.15f, 0.35f));
        // A quiver on the back tells a ranger from a knight at a glance.
        UnitKit.Piece("Quiver", parts.Body, UnitKit.One("quiver", Shapes.Pyramid(new(0.16f, 0.5f, 0.16f)), Leather, euler: new(180, 0, 0)), new(0.12f, 0.45f, -0.2f), new(0, 0, -20));

        var animator = go.AddComponent<Animator>();
        animator.controller = UnitAnimations.Ranger;
        go.AddComponent<ProceduralPose>().Bind(PoseLibrary.FootRig, animator, go.transform);
        var skin = go.AddComponent<UpdateSkin>();
        skin.Team1 = parts.Skin1;
        skin.Team2 = parts.Skin2;
        go.AddComponent<FindTarget>();
        var ranger = go.GetComponent<Ranger>()!;
        ranger.SlotWeapon = slot;
        ranger.SlotHat = parts.SlotHat;
        ranger.posThrow = posThrow.transform;
        ranger.listBullet = projectiles;
        return go;
    }

    internal sealed class Parts
    {
        public Transform Body = null!, HandL = null!, HandR = null!;
        public GameObject Skin1 = null!, Skin2 = null!, SlotHat = null!;
    }

    /// <summary>The figure shared by knights and rangers, with its body volume, body and agent.</summary>
    private static GameObject Figure<T>(string name, bool upgraded, Transform shelf, out Parts parts) where T : Human, new()
    {
        var go = UnitKit.UnitRoot<T>(name, shelf);
        var root = go.transform;
        parts = new Parts();

        var leg = UnitKit.One("leg", Shapes.Prism(new(0.2f, 0.75f, 0.2f)), upgraded ? SteelDark : Cloth, new(0, -0.375f, 0));
        UnitKit.Piece("LegL", root, leg, new(-0.13f, 0.75f, 0));
        UnitKit.Piece("LegR", root, leg, new(0.13f, 0.75f, 0));

        var body = UnitKit.Node("Body", root, new(0, 0.75f, 0)).transform;
        parts.Body = body;
        parts.Skin1 = Torso("Team1", body, team1: true, upgraded);
        parts.Skin2 = Torso("Team2", body, team1: false, upgraded);

        var head = UnitKit.Piece("Head", body, UnitKit.One("head", Shapes.OpenBox(new(0.3f, 0.3f, 0.3f)), Skin, new(0, 0.15f, 0)), new(0, 0.6f, 0));
        var slotHat = UnitKit.Node("SlotHat", head.transform, new(0, 0.3f, 0));
        parts.SlotHat = slotHat;
        for (int side = 1; side <= 2; side++)
        {
            var group = UnitKit.Node("Team" + side, slotHat.transform);
            for (int n = 1; n <= 5; n++) UnitKit.Piece("mu_" + n, group.transform, Gear.Hat(n, side == 1));
        }

        var arm = UnitKit.One("arm", Shapes.Prism(new(0.16f, 0.55f, 0.16f)), upgraded ? Steel : Skin, new(0, -0.27f, 0));
        var armL = UnitKit.Piece("ArmL", body, arm, new(-0.33f, 0.55f, 0));
        var armR = UnitKit.Piece("ArmR", body, arm, new(0.33f, 0.55f, 0));
        parts.HandL = UnitKit.Node("HandL", armL.transform, new(0, -0.55f, 0)).transform;
        parts.HandR = UnitKit.Node("HandR", armR.transform, new(0, -0.55f, 0)).transform;

        UnitKit.Trigger(go, new(0.6f, 1.6f, 0.6f), new(0, 0.8f, 0));
        UnitKit.Body(go);
        UnitKit.Agent(go, 0.3f);
        FarLooks.Group(go, FarLooks.Foot, 2f);
        return go;
    }

    private static GameObject Torso(string name, Transform body, bool team1, bool upgraded)
    {
        var b = new ModelBuilder("torso")
            .Part("torso", Shapes.OpenBox(new(0.52f, 0.6f, 0.32f)), new(0, 0.3f, 0), upgraded ? SideDark(team1) : Side(team1));
        if (!team1)
        {
            b.Part("spikeL", Shapes.Pyramid(new(0.12f, 0.26f, 0.12f)), new(-0.22f, 0.68f, 0), RedDark, new(0, 0, 25))
             .Part("spikeR", Shapes.Pyramid(new(0.12f, 0.26f, 0.12f)), new(0.22f, 0.68f, 0), RedDark, new(0, 0, -25));
        }
        return UnitKit.Piece(name, body, b.Build());
    }

    private static void MeleeWeapon(GameObject slot, string name, Model model, WeaponType type, Vector3 volume, Vector3 volumeCenter, ParticleSystem spark)
    {
        var go = UnitKit.Piece(name, slot.transform, model);
        UnitKit.Trigger(go, volume, volumeCenter, enabled: false);
        UnitKit.HitVolumeBody(go);
        var w = go.AddComponent<MleeWeapon>();
        w.weaponType = type;
        w.particleCollider = spark;
    }

    private static void Held(GameObject slot, string name, Model model, WeaponType type)
    {
        var go = UnitKit.Piece(name, slot.transform, model);
        go.AddComponent<HeldWeapon>().weaponType = type;
    }
}
