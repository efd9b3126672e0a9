/*
 * Creates particle systems on new child nodes made by UnitKit.Node and returns them for the caller
 * to keep, move or start. Burst is the general one-shot form, and Spark is a preset of it; Trail
 * and Stun loop instead. Trail plays on awake, whereas Burst and Stun wait until something plays
 * them.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Units;

/// <summary>The units' own particle effects: strike effects of the bosses, hit sparks, stun stars, trails.</summary>
internal static class UnitEffects
{
    public static ParticleSystem Burst(Transform parent, string name, Vector3 localPosition, int count, ParticleRange life, ParticleRange speed,
        ParticleRange size, ParticleColorRange color, float gravity = 0f, ParticleSystemShapeType shape = ParticleSystemShapeType.Sphere,
        float radius = 0.3f, float angle = 25f, bool active = true)
    {
        var go = UnitKit.Node(name, parent, localPosition, active: active);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = false;
        ps.duration = 0.2f;
        // With the continuous rate at zero, the single burst at time 0 is the whole emission, so
        // each play releases the given count at once.
        ps.rateOverTime = 0f;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.startLifetime = life;
        ps.startSpeed = speed;
        ps.startSize = size;
        ps.startColor = color;
        ps.gravityModifier = gravity;
        ps.shapeType = shape;
        ps.shapeRadius = radius;
        ps.shapeAngle = angle;
        // World space leaves particles where they were emitted, so they don't swing along when the
        // parent moves.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Room for two overlapping plays, with a floor of 16: the spark's 12 particles give 24,
        // while a count of 5 gives 16.
        ps.maxParticles = Math.Max(count * 2, 16);
        return ps;
    }

    /// <summary>A trail that keeps emitting while its projectile flies.</summary>
    public static ParticleSystem Trail(Transform parent, string name, Color color, float rate, float size)
    {
        // The node starts at the parent's origin; callers shift it through the returned system's
        // transform, as the fuse and flame do.
        var go = UnitKit.Node(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = true;
        ps.rateOverTime = rate;
        ps.startLifetime = new ParticleRange(0.25f, 0.45f);
        ps.startSpeed = new ParticleRange(0.1f, 0.4f);
        ps.startSize = new ParticleRange(size * 0.6f, size);
        ps.startColor = new ParticleColorRange(color, new Color(1f, 1f, 0.6f, 0.9f));
        ps.shapeType = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.05f;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        // Live particles number about rate times lifetime: the flame's 40 per second for at most
        // 0.45 s is 18. A rate above roughly 140 would reach this cap and thin the trail.
        ps.maxParticles = 64;
        return ps;
    }

    /// <summary>A melee weapon's hit spark: a short flash of white and gold, big enough to read in a crowd.</summary>
    public static ParticleSystem Spark(Transform weapon) =>
        Burst(weapon, "Spark", Vector3.Zero, 12, new(0.2f, 0.35f), new(2.5f, 5f), new(0.14f, 0.26f), new(Color.white, new Color(1f, 0.8f, 0.2f)), gravity: 0.5f, radius: 0.08f);

    /// <summary>Stars circling a stunned unit's head.</summary>
    public static ParticleSystem Stun(Transform parent, float height)
    {
        // The height is measured in the parent's local space, so a scaled parent scales it too.
        var go = UnitKit.Node("Stun", parent, new Vector3(0, height, 0));
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = true;
        ps.playOnAwake = false;
        ps.rateOverTime = 10f;
        ps.startLifetime = new ParticleRange(0.5f, 0.7f);
        ps.startSpeed = new ParticleRange(0.3f, 0.6f);
        ps.startSize = new ParticleRange(0.12f, 0.18f);
        ps.startColor = new ParticleColorRange(new Color(1f, 0.95f, 0.3f), Color.white);
        ps.shapeType = ParticleSystemShapeType.Sphere;
        ps.shapeRadius = 0.35f;
        ps.maxParticles = 32;
        return ps;
    }
}
