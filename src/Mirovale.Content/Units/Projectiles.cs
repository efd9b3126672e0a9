/*
 * Builds one template object per projectile name, parented to the given shelf, and returns their
 * Bullet components in the order of Names. Each root carries the body, trigger box, FaceFlight and
 * Bullet, while the model and any trail hang on a "Look" child. The look is built first because
 * the Bullet's particle reference is found by searching the finished children.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Game;
using static Mirovale.Content.Units.UnitColors;

namespace Mirovale.Content.Units;

/// <summary>
/// The rangers' projectile templates: "Rock", "Knife", "Arrow", "FireArrow" (with a flame trail) and
/// "Boom" (a lit bomb). Listed with "Arrow" before "FireArrow": names match by substring.
/// </summary>
internal static class Projectiles
{
    public static readonly string[] Names = ["Rock", "Knife", "Arrow", "FireArrow", "Boom"];

    public static Bullet[] Build(Transform shelf)
    {
        var list = new Bullet[Names.Length];
        for (int i = 0; i < Names.Length; i++) list[i] = Build(Names[i], shelf);
        return list;
    }

    private static Bullet Build(string name, Transform shelf)
    {
        var go = new GameObject(name);
        go.transform.SetParent(shelf, false);
        var look = UnitKit.Node("Look", go.transform);
        float spin = 0f;
        WeaponType type;
        // Each case must set the type and add the model; spin stays 0 unless a case changes it, as
        // the knife does.
        switch (name)
        {
            case "Rock":
                type = WeaponType.Rock;
                look.AddComponent<MeshRenderer>().model = UnitKit.One("rock", Shapes.OpenBox(new(0.28f, 0.24f, 0.28f)), UnitColors.Rock, euler: new(20, 30, 10));
                break;
            case "Knife":
                type = WeaponType.Knife;
                spin = 900f;
                look.AddComponent<MeshRenderer>().model = UnitKit.One("knife", Shapes.Blade(new(0.1f, 0.4f, 0.02f)), Steel, euler: new(90, 0, 0));
                break;
            case "Boom":
                type = WeaponType.Boom;
                look.AddComponent<MeshRenderer>().model = new ModelBuilder("bomb")
                    .Part("bomb", Shapes.OpenBox(new(0.34f, 0.34f, 0.34f)), Vector3.Zero, Black, new(0, 45, 0))
                    .Part("fuse", Shapes.Limb(new(0.04f, 0.16f, 0.04f)), new(0, 0.24f, 0), Gold).Build();
                // The fuse spans y 0.16 to 0.32, so the trail at 0.34 starts just above its tip.
                UnitEffects.Trail(look.transform, "Fuse", new Color(1f, 0.6f, 0.1f, 1f), 30f, 0.12f).transform.localPosition = new(0, 0.34f, 0);
                break;
            // Any name without its own case also ends here and becomes a plain arrow, so a new
            // entry in Names needs a case. Turning parts 90 degrees about x lays their +y along
            // +z: the shaft then ends at z 0.4 and the head starts at 0.38.
            default: // "Arrow", "FireArrow": a shaft along +z with its head in front
                bool fire = name == "FireArrow";
                type = fire ? WeaponType.FireArrow : WeaponType.Arrow;
                look.AddComponent<MeshRenderer>().model = new ModelBuilder(name)
                    .Part("shaft", Shapes.Limb(new(0.04f, 0.8f, 0.04f)), Vector3.Zero, Wood, new(90, 0, 0))
                    .Part("head", Shapes.Pyramid(new(0.09f, 0.16f, 0.09f)), new(0, 0, 0.46f), fire ? new Color(1f, 0.5f, 0.1f) : Steel, new(90, 0, 0))
                    .Part("fletch", Shapes.Blade(new(0.12f, 0.16f, 0.01f)), new(0, 0, -0.36f), fire ? Red : Color.white, new(-90, 0, 0)).Build();
                if (fire) UnitEffects.Trail(look.transform, "Flame", new Color(1f, 0.45f, 0.1f, 1f), 40f, 0.2f).transform.localPosition = new(0, 0, 0.45f);
                break;
        }
        var rb = go.AddComponent<Rigidbody>();
        // The body is neither kinematic nor pulled down by gravity, so it keeps a straight course
        // under its own velocity.
        rb.useGravity = false;
        rb.isKinematic = false;
        UnitKit.Trigger(go, new(0.35f, 0.35f, 0.35f), Vector3.Zero);
        var face = go.AddComponent<FaceFlight>();
        face.body = rb;
        face.spin = spin;
        var bullet = go.AddComponent<Bullet>();
        bullet.weaponType = type;
        // This must follow the switch, which creates the trails. Rock, Knife and the plain Arrow
        // have none, so the search finds nothing for them.
        bullet.particle = go.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        return bullet;
    }
}
