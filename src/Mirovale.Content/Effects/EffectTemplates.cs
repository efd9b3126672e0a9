/*
 * Builds each particle effect as a fresh object tree whose root carries the requested name. Build
 * picks a recipe by that name. Burst makes the one-shot puffs and blasts, Fire makes the looping
 * flames and smoke, and both get their object from Child, already parented, before adding the
 * particle system. WithChild hangs a second layer, such as smoke or debris, under a finished root
 * and hands the root back. Nothing is cached here, so every Build call adds another template to
 * the shelf.
 */
using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Content.Effects;

/// <summary>
/// The particle effects the pools and the castle-fall list hand out, built as templates under an
/// inactive shelf. Each reads at a glance: a white death puff, grey stone chunks, a dust cloud for a
/// falling tower, an orange bomb blast, yellow impact sparks, a big castle explosion and its fire.
/// </summary>
public static class EffectTemplates
{
    /// <summary>The pooled effects by tag, and the castle-fall effects ("No nha" first: names match by substring).</summary>
    public static readonly string[] PoolTags = ["FxDead", "NoHop", "NoNha", "No bom", "Va cham quai2"];
    /// <summary>
    /// "No nha" and "NoNha" differ by one space and are different effects, so the spelling must
    /// match the arms in Build exactly.
    /// </summary>
    public static readonly string[] CastleFallNames = ["No nha", "No nha loop"];

    private static readonly Color Smoke = new(0.55f, 0.55f, 0.55f, 0.8f);
    private static readonly Color Dust = new(0.72f, 0.64f, 0.52f, 0.85f);
    private static readonly Color FireYellow = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Color FireRed = new(0.95f, 0.3f, 0.1f, 1f);

    /// <summary>
    /// The name must match an arm exactly, including case and spaces; anything else throws. A name
    /// added to either list above needs its own arm here.
    /// </summary>
    public static GameObject Build(string name, Transform shelf) => name switch
    {
        "FxDead" => Burst(shelf, name, count: 18, life: new(0.45f, 0.75f), speed: new(1.2f, 2.6f), size: new(0.35f, 0.6f),
            color: new(Color.white, new Color(0.85f, 0.85f, 0.85f)), gravity: -0.15f, grow: 1.8f),
        "NoHop" => WithChild(
            Burst(shelf, name, count: 16, life: new(0.7f, 1.1f), speed: new(3f, 6f), size: new(0.22f, 0.4f),
                color: new(new Color(0.6f, 0.58f, 0.55f), new Color(0.8f, 0.78f, 0.74f)), gravity: 1.6f, grow: 0.8f),
            t => Burst(t, "dust", count: 10, life: new(0.6f, 1f), speed: new(0.8f, 1.8f), size: new(0.6f, 1f), color: Dust, gravity: -0.05f, grow: 1.6f)),
        "NoNha" => WithChild(
            Burst(shelf, name, count: 30, life: new(1f, 1.6f), speed: new(1.5f, 3.5f), size: new(0.8f, 1.4f), color: Dust, gravity: -0.05f, grow: 1.7f),
            t => Burst(t, "debris", count: 18, life: new(0.8f, 1.2f), speed: new(3f, 6f), size: new(0.2f, 0.35f),
                color: new(new Color(0.55f, 0.5f, 0.45f), new Color(0.75f, 0.7f, 0.62f)), gravity: 1.8f, grow: 1f)),
        "No bom" => WithChild(
            Burst(shelf, name, count: 26, life: new(0.35f, 0.65f), speed: new(3f, 6f), size: new(0.5f, 0.9f),
                color: new(FireYellow, FireRed), gravity: -0.2f, grow: 1.5f),
            t => Burst(t, "smoke", count: 12, life: new(0.8f, 1.2f), speed: new(1f, 2f), size: new(0.7f, 1.1f), color: Smoke, gravity: -0.2f, grow: 1.8f, delay: 0.1f)),
        "Va cham quai2" => Burst(shelf, name, count: 14, life: new(0.18f, 0.35f), speed: new(4f, 7.5f), size: new(0.1f, 0.2f),
            color: new(Color.white, FireYellow), gravity: 0.8f, grow: 0.5f),
        "No nha" => WithChild(WithChild(
            Burst(shelf, name, count: 70, life: new(0.8f, 1.4f), speed: new(4f, 9f), size: new(1f, 2f),
                color: new(FireYellow, FireRed), gravity: -0.1f, grow: 1.6f, radius: 1.5f),
            t => Burst(t, "smoke", count: 30, life: new(1.4f, 2f), speed: new(1.5f, 3f), size: new(1.4f, 2.2f), color: Smoke, gravity: -0.15f, grow: 1.9f, delay: 0.15f, radius: 1.5f)),
            t => Burst(t, "debris", count: 30, life: new(1f, 1.5f), speed: new(5f, 10f), size: new(0.25f, 0.45f),
                color: new(new Color(0.45f, 0.42f, 0.4f), new Color(0.7f, 0.68f, 0.64f)), gravity: 1.8f, grow: 1f, radius: 1.5f)),
        "No nha loop" => WithChild(Fire(shelf, name), t => Fire(t, "smoke", smoke: true, pointUp: false)),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not an effect of the game"),
    };

    // A one-shot burst from a small sphere, fading out as it grows.
    private static GameObject Burst(Transform parent, string name, int count, ParticleRange life, ParticleRange speed, ParticleRange size,
        ParticleColorRange color, float gravity, float grow, float delay = 0f, float radius = 0.3f)
    {
        var go = Child(parent, name);
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.loop = false;
            ps.duration = 0.5f;
            // Holds a layer back behind its root: the "No bom" smoke starts 0.1 s after the flash,
            // the "No nha" smoke 0.15 s.
            ps.startDelay = delay;
            // With no steady emission, the whole effect comes from the single burst at time 0
            // below.
            ps.rateOverTime = 0f;
            ps.bursts = [new ParticleBurst(0f, count)];
            ps.startLifetime = life;
            ps.startSpeed = speed;
            ps.startSize = size;
            ps.startColor = color;
            ps.gravityModifier = gravity;
            ps.drag = 1.2f;
            ps.shapeType = ParticleSystemShapeType.Sphere;
            ps.shapeRadius = radius;
            ps.sizeOverLifetimeStart = 1f;
            // A factor on the start size, so a value below 1 shrinks the particle: "FxDead" goes
            // from at most 0.6 to 1.08, the "Va cham quai2" sparks from at most 0.2 down to 0.1.
            ps.sizeOverLifetimeEnd = grow;
            ps.colorOverLifetimeStart = Color.white;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
            // Twice one burst, for example 36 for a count of 18, so the cap cannot cut the burst
            // short.
            ps.maxParticles = count * 2;
        });
        return go;
    }

    // Lingering flames (or their smoke) rising from the ruin, for as long as the effect lives.
    private static GameObject Fire(Transform parent, string name, bool smoke = false, bool pointUp = true)
    {
        var go = Child(parent, name);
        // The smoke under "No nha loop" skips this turn because it inherits the flames' rotation;
        // a second -90 degrees would lay its cone on its side.
        if (pointUp) go.transform.localEulerAngles = new Vector3(-90f, 0f, 0f); // the cone's forward points up
        go.AddComponent<ParticleSystem>(ps =>
        {
            ps.loop = true;
            ps.duration = 1f;
            ps.rateOverTime = smoke ? 10f : 36f;
            ps.startLifetime = smoke ? new ParticleRange(1.2f, 1.8f) : new ParticleRange(0.5f, 0.9f);
            ps.startSpeed = smoke ? new ParticleRange(1.5f, 2.5f) : new ParticleRange(1.2f, 2.8f);
            ps.startSize = smoke ? new ParticleRange(0.9f, 1.4f) : new ParticleRange(0.6f, 1.1f);
            ps.startColor = smoke ? new ParticleColorRange(Smoke) : new ParticleColorRange(FireYellow, FireRed);
            ps.shapeType = ParticleSystemShapeType.Cone;
            ps.shapeAngle = 18f;
            ps.shapeRadius = 1.2f;
            ps.sizeOverLifetimeStart = 1f;
            // Smoke swells to 1.8 times its size while flames shrink to 0.3 of theirs.
            ps.sizeOverLifetimeEnd = smoke ? 1.8f : 0.3f;
            ps.colorOverLifetimeStart = Color.white;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
            // Well above what is alive at once: about 36 × 0.9 = 32 flames, or 10 × 1.8 = 18 smoke
            // puffs. Raise it if the rate or lifetime grows past that.
            ps.maxParticles = 120;
        });
        return go;
    }

    /// <summary>
    /// Returning the root rather than the new child lets calls nest: in "No nha" the smoke and the
    /// debris become siblings under the blast.
    /// </summary>
    private static GameObject WithChild(GameObject root, Action<Transform> addChild)
    {
        addChild(root.transform);
        return root;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the local pose, so the object sits at its parent's origin. Parenting
        // before the caller adds the particle system means that, under an inactive shelf, the
        // component joins an object already inactive in the hierarchy.
        go.transform.SetParent(parent, false);
        return go;
    }
}
