using System.Numerics;
using Mirovale.Content.Poses;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>
/// The seven boss templates, each named after its kind. A boss is "Geometry/transform1" (the body
/// joint) with its limbs and the two skin groups "Team1" and "Team2" under it, a strike volume
/// (<see cref="BossDamage"/>, hidden until the strike lands) reaching as far as the kind's reach,
/// and a strike effect: Demon, Hellhound and Stone Guardian leave theirs on the ground, the others
/// carry theirs with them.
/// </summary>
internal static partial class BossUnits
{
    /// <summary>What tells one boss from another besides its model.</summary>
    private sealed record BossShape(BossType Kind, float Radius, Vector3 BodySize, Vector3 StrikeCenter, Vector3 StrikeSize, float StunHeight);

    public static GameObject[] Build(Transform shelf)
    {
        var all = Enum.GetValues<BossType>();
        var list = new GameObject[all.Length];
        for (int i = 0; i < all.Length; i++) list[i] = Build(all[i], shelf);
        return list;
    }

    public static GameObject Build(BossType kind, Transform shelf)
    {
        var go = UnitKit.UnitRoot<BossSolider>(kind.ToString(), shelf);
        var geometry = UnitKit.Node("Geometry", go.transform);
        var shape = Shape(kind, geometry.transform);

        var strike = UnitKit.Node("BossDamage", go.transform, active: false);
        UnitKit.Trigger(strike, shape.StrikeSize, shape.StrikeCenter);
        UnitKit.HitVolumeBody(strike);
        var bossDamage = strike.AddComponent<BossDamage>();
        var effect = StrikeEffect(kind, go.transform, shape);

        UnitKit.Trigger(go, shape.BodySize, new Vector3(0, shape.BodySize.Y / 2, 0));
        UnitKit.Body(go);
        UnitKit.Agent(go, shape.Radius);
        var animator = go.AddComponent<Animator>();
        animator.controller = UnitAnimations.Boss(kind);
        go.AddComponent<ProceduralPose>().Bind(kind.ToString(), animator, geometry.transform);
        go.AddComponent<FindTarget>();
        var stun = UnitEffects.Stun(go.transform, shape.StunHeight);
        var skins = go.AddComponent<UpdateSkinBoss>();
        var boss = go.GetComponent<BossSolider>()!;
        boss.BossType = kind;
        boss.bossDamage = bossDamage;
        boss.particleAttack = effect;
        boss.particleStun = stun;
        skins.team1 = geometry.transform.Find(PoseLibrary.BossBody + "/Team1")?.gameObject;
        skins.team2 = geometry.transform.Find(PoseLibrary.BossBody + "/Team2")?.gameObject;
        return go;
    }

    /// <summary>The kind's body, built under <paramref name="geo"/>.</summary>
    private static BossShape Shape(BossType kind, Transform geo) => kind switch
    {
        BossType.GiantStick => GiantStick(geo),
        BossType.Demon => Demon(geo),
        BossType.Hellhound => Hellhound(geo),
        BossType.DemonKing => DemonKing(geo),
        BossType.StoneGuardian => StoneGuardian(geo),
        BossType.WarDinosaur => WarDinosaur(geo),
        _ => DragonLord(geo),
    };

    /// <summary>The strike effect, placed where the blow falls.</summary>
    private static ParticleSystem StrikeEffect(BossType kind, Transform root, BossShape shape)
    {
        var ground = new Vector3(0, 0.1f, shape.StrikeCenter.Z);
        ParticleSystem ps = kind switch
        {
            BossType.GiantStick => UnitEffects.Burst(root, "AttackFx", ground, 30, new(0.5f, 0.9f), new(2f, 4.5f), new(0.4f, 0.8f),
                new(new Color(0.78f, 0.68f, 0.5f, 0.9f), new Color(0.6f, 0.55f, 0.45f, 0.8f)), gravity: -0.05f, shape: ParticleSystemShapeType.Hemisphere, radius: 0.8f, active: false),
            BossType.Demon => UnitEffects.Burst(root, "AttackFx", ground, 40, new(0.6f, 1.2f), new(0.5f, 2f), new(0.35f, 0.7f),
                new(new Color(1f, 0.5f, 0.1f), new Color(0.7f, 0.1f, 0.6f)), gravity: -0.4f, shape: ParticleSystemShapeType.Hemisphere, radius: 1.2f, active: false),
            BossType.Hellhound => UnitEffects.Burst(root, "AttackFx", new Vector3(0, 1.2f, shape.StrikeCenter.Z), 34, new(0.3f, 0.6f), new(2f, 5f), new(0.25f, 0.5f),
                new(new Color(1f, 0.8f, 0.2f), new Color(0.9f, 0.15f, 0.05f)), gravity: 0.2f, radius: 0.5f, active: false),
            BossType.DemonKing => UnitEffects.Burst(root, "AttackFx", new Vector3(0, 1.2f, shape.StrikeCenter.Z), 45, new(0.5f, 0.9f), new(1.5f, 4f), new(0.4f, 0.8f),
                new(new Color(0.6f, 0.2f, 0.9f), new Color(0.15f, 0.05f, 0.2f)), gravity: -0.3f, radius: 1f, active: false),
            BossType.StoneGuardian => UnitEffects.Burst(root, "AttackFx", ground, 50, new(0.6f, 1f), new(4f, 8f), new(0.25f, 0.55f),
                new(new Color(0.55f, 0.52f, 0.48f), new Color(0.75f, 0.72f, 0.66f)), gravity: 1.5f, shape: ParticleSystemShapeType.Hemisphere, radius: 1.4f, active: false),
            BossType.WarDinosaur => UnitEffects.Burst(root, "AttackFx", new Vector3(0, 2f, 1.8f), 36, new(0.4f, 0.8f), new(4f, 7f), new(0.4f, 0.8f),
                new(new Color(0.85f, 0.8f, 0.65f, 0.8f), new Color(0.6f, 0.58f, 0.5f, 0.6f)), gravity: 0.1f, shape: ParticleSystemShapeType.Cone, radius: 0.3f, angle: 20f, active: false),
            _ => UnitEffects.Burst(root, "AttackFx", new Vector3(0, 2.4f, 2.2f), 80, new(0.45f, 0.7f), new(7f, 10f), new(0.5f, 1f),
                new(new Color(1f, 0.85f, 0.25f), new Color(1f, 0.25f, 0.05f)), gravity: 0.4f, shape: ParticleSystemShapeType.Cone, radius: 0.3f, angle: 14f, active: false),
        };
        // Fire breath and the roar go forward and a little down; the others burst where they sit.
        if (kind is BossType.DragonLord or BossType.WarDinosaur) ps.transform.localRotation = MathUtil.Euler(20, 0, 0);
        ps.duration = 0.5f;
        ps.bursts = [new ParticleBurst(0f, ps.bursts[0].count), new ParticleBurst(0.15f, ps.bursts[0].count / 2)];
        return ps;
    }
}
