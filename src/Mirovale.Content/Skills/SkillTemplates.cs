/*
 * Assembles the four skill objects that serve as templates for the battle. Each builder makes a
 * root with Node, adds the colliders, bodies, meshes and particle systems that skill needs, and
 * adds the skill's behaviour component last, because that component is handed the parts made
 * before it. Models are built on first use and then shared through Lazy fields. Sizes and damage
 * figures sit in constants at the top, and several shapes are derived from them, so a collider and
 * its visible effect change together.
 */
using System.Numerics;
using Mirovale.Content.Models;
using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Skills;

/// <summary>
/// The four skill templates, each named like its kind: a burning rock that falls and bursts
/// ("Meteorite"), a grey funnel that weaves toward the enemy ("Tornado"), a snowstorm over the middle
/// of the field ("Blizzard") and a lightning strike with its flash ("Thunder").
/// </summary>
public static class SkillTemplates
{
    /// <summary>Meteor: damage per contact and the downward push.</summary>
    public const int MeteorDamage = 40, MeteorPush = 30;
    /// <summary>
    /// Thunder: damage to every enemy within <see cref="ThunderRadius"/> of where it strikes. It strikes
    /// every 8 s for free, so it weakens an army without winning a battle on its own: a level-2 row
    /// of knights (50 health) still reaches a castle no one defends.
    /// </summary>
    public const int ThunderDamage = 20;
    /// <summary>
    /// Given to the Thunder component as its reach and also used to size the flash, which starts
    /// from a dome of 2.5 × 0.4 = 1 unit.
    /// </summary>
    public const float ThunderRadius = 2.5f;
    /// <summary>The blizzard's reach around (1, 0, 1): most of the field between the two armies.</summary>
    public static readonly Vector3 BlizzardSize = new(14f, 4f, 12f);

    /// <summary>
    /// Models and particles share these colours, so a trail, flash or dust cloud matches the body
    /// it comes from. Wind and Snow carry their own alpha below 1.
    /// </summary>
    private static readonly Color Ember = new(1f, 0.55f, 0.15f), Rock = new(0.35f, 0.22f, 0.16f), Flame = new(1f, 0.8f, 0.3f);
    private static readonly Color Wind = new(0.78f, 0.8f, 0.84f, 0.85f), WindDark = new(0.6f, 0.63f, 0.68f, 0.85f);
    private static readonly Color Snow = new(0.95f, 0.98f, 1f, 0.95f), Bolt = new(1f, 0.97f, 0.7f), BoltGlow = new(1f, 0.92f, 0.45f);

    /// <summary>
    /// The rock's 0.36 is repeated as the solid collider's radius in Meteorite, so change the two
    /// together. The glow is smaller but raised by 0.09, so it reaches 0.39 at the top and shows
    /// through the rock there.
    /// </summary>
    private static readonly Lazy<Model> MeteorModel = new(() => new ModelBuilder("Meteorite")
        .LowSphere("rock", 0.36f, Vector3.Zero, Rock)
        .LowSphere("glow", 0.3f, new Vector3(0, 0.09f, 0), Ember, new Vector3(30, 40, 0))
        .Build());

    /// <summary>
    /// The three pieces meet end to end because each centre is set from the heights: 0 to 0.8, 0.8
    /// to 2.0 and 2.0 to 3.2. Each top radius equals the next piece's bottom radius (0.55, then 1),
    /// so the funnel has no steps.
    /// </summary>
    private static readonly Lazy<Model> TornadoModel = new(() => new ModelBuilder("Tornado")
        .Cylinder("base", 0.25f, 0.8f, new Vector3(0, 0.4f, 0), WindDark, topRadius: 0.55f)
        .Cylinder("middle", 0.55f, 1.2f, new Vector3(0, 1.4f, 0), Wind, topRadius: 1f)
        .Cylinder("top", 1f, 1.2f, new Vector3(0, 2.6f, 0), WindDark, topRadius: 1.5f)
        .Build());

    // A zig-zag bolt from the sky (local 0) to the ground (local −height).
    private static Model BoltModel(float height)
    {
        var b = new ModelBuilder("Bolt");
        // Sideways offsets of the corners. Six corners give five segments, and the zero at both
        // ends keeps the bolt's start and tip on the object's vertical axis.
        float[] xs = [0f, 0.7f, -0.4f, 0.5f, -0.2f, 0f];
        float seg = height / (xs.Length - 1);
        for (int i = 0; i < xs.Length - 1; i++)
        {
            var a = new Vector3(xs[i], -i * seg, 0);
            var c = new Vector3(xs[i + 1], -(i + 1) * seg, 0);
            var mid = (a + c) / 2f;
            float len = Vector3.Distance(a, c);
            // Angle from the vertical, in degrees, that lays an upright box along the segment.
            // With a height of 10 each segment drops 2; the first moves 0.7 sideways, so the tilt
            // is atan2(0.7, 2), about 19.3 degrees, and the length about 2.12.
            float tilt = MathF.Atan2(c.X - a.X, a.Y - c.Y) * 180f / MathF.PI;
            // The extra 0.1 of length makes neighbouring boxes overlap, which closes the gaps at
            // the bends. The glow box is wider but much thinner, so it shows as a rim on both
            // sides while the core stands out in front.
            b.Box("seg" + i, new Vector3(0.32f, len + 0.1f, 0.32f), mid, Bolt, new Vector3(0, 0, tilt));
            b.Box("glow" + i, new Vector3(0.7f, len + 0.2f, 0.08f), mid, BoltGlow, new Vector3(0, 0, tilt));
        }
        return b.Build();
    }

    /// <summary>
    /// The bolt is exactly as long as the height skills start from, so its tip touches the ground
    /// when the object is placed at Line.MeteorHeight.
    /// </summary>
    private static readonly Lazy<Model> BoltOfMeteorHeight = new(() => BoltModel(Line.MeteorHeight));

    /// <summary>Builds the four templates under <paramref name="shelf"/> (keep it inactive).</summary>
    public static GameObject[] Build(Transform shelf) => [Meteorite(shelf), Tornado(shelf), Blizzard(shelf), Thunder(shelf)];

    /// <summary>
    /// A dynamic body that gravity pulls down, with a looping trail and a separate blast that waits
    /// to be played.
    /// </summary>
    public static GameObject Meteorite(Transform shelf)
    {
        var go = Node("Meteorite", shelf);
        go.AddComponent<MeshRenderer>().model = MeteorModel.Value;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = true;
        body.isKinematic = false;
        go.AddComponent<SphereCollider>(c => c.radius = 0.36f);
        // Two spheres on one body: the small solid one collides physically, while the wider
        // trigger reports overlaps at up to 0.8 without pushing anything.
        go.AddComponent<SphereCollider>(c => { c.radius = 0.8f; c.isTrigger = true; });
        Particles(go.transform, "Trail", loop: true, ps =>
        {
            ps.rateOverTime = 60f;
            ps.startLifetime = new ParticleRange(0.3f, 0.6f);
            ps.startSpeed = new ParticleRange(0.2f, 0.8f);
            ps.startSize = new ParticleRange(0.3f, 0.6f);
            ps.startColor = new ParticleColorRange(Flame, Ember);
            // World space leaves the sparks where they were emitted, which is what draws a trail
            // behind the falling rock.
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shapeType = ParticleSystemShapeType.Sphere;
            ps.shapeRadius = 0.35f;
            ps.sizeOverLifetimeEnd = 0.2f;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        });
        var blast = Particles(go.transform, "Blast", loop: false, ps =>
        {
            // With no play on awake and no steady rate, the blast emits nothing until something
            // plays it. It then throws all 40 particles at once.
            ps.playOnAwake = false;
            ps.rateOverTime = 0f;
            ps.bursts = [new ParticleBurst(0f, 40)];
            ps.startLifetime = new ParticleRange(0.4f, 0.8f);
            ps.startSpeed = new ParticleRange(3f, 7f);
            ps.startSize = new ParticleRange(0.4f, 0.9f);
            ps.startColor = new ParticleColorRange(Flame, new Color(0.9f, 0.3f, 0.1f));
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.shapeRadius = 0.5f;
            ps.drag = 1.5f;
            ps.sizeOverLifetimeEnd = 1.8f;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
            ps.maxParticles = 80;
        });
        go.AddComponent<Metiorite>(m =>
        {
            m.soldierType = SoldierType.Meteorite;
            m.damage = MeteorDamage;
            m.speed = MeteorPush;
            m.particle = blast;
        });
        return go;
    }

    public static GameObject Tornado(Transform shelf)
    {
        var go = Node("Tornado", shelf);
        // The mesh sits on a child so that Spin turns only the funnel. The root, with its body,
        // collider and dust, keeps its own rotation.
        var model = Node("Funnel", go.transform);
        model.AddComponent<MeshRenderer>().model = TornadoModel.Value;
        model.AddComponent<Spin>(s => s.degreesPerSecond = 540f);
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the tornado stays at its height, and as a non-kinematic body it can be
        // moved by velocity. Its only collider is a trigger, so it passes through what it touches.
        body.useGravity = false;
        body.isKinematic = false;
        go.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.8f, 3f, 1.8f); c.center = new Vector3(0, 1.5f, 0); c.isTrigger = true; });
        var dust = Particles(go.transform, "Dust", loop: true, ps =>
        {
            ps.rateOverTime = 40f;
            ps.startLifetime = new ParticleRange(0.5f, 0.9f);
            ps.startSpeed = new ParticleRange(1f, 2.5f);
            ps.startSize = new ParticleRange(0.3f, 0.6f);
            ps.startColor = new ParticleColorRange(Palette.Dirt.WithAlpha(0.8f), Wind);
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shapeType = ParticleSystemShapeType.Cone;
            ps.shapeRadius = 0.6f;
            ps.shapeAngle = 40f;
            ps.sizeOverLifetimeEnd = 1.6f;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        });
        go.AddComponent<Tornado>(t =>
        {
            t.soldierType = SoldierType.Tornado;
            t.particle = dust;
        });
        return go;
    }

    public static GameObject Blizzard(Transform shelf)
    {
        var go = Node("Blizzard", shelf);
        // Raising the centre by half the height puts the box's floor at the object's origin, so it
        // covers 0 to 4 upward.
        go.AddComponent<BoxCollider>(c => { c.size = BlizzardSize; c.center = new Vector3(0, BlizzardSize.Y / 2f, 0); c.isTrigger = true; });
        var snow = Particles(go.transform, "Snow", loop: true, ps =>
        {
            ps.rateOverTime = 160f;
            ps.startLifetime = new ParticleRange(1.2f, 1.8f);
            ps.startSpeed = new ParticleRange(0.5f, 1.5f);
            ps.startSize = new ParticleRange(0.12f, 0.25f);
            ps.startColor = Snow;
            ps.gravityModifier = 0.35f;
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shapeType = ParticleSystemShapeType.Box;
            // Snow starts from a thin slab with the same footprint as the trigger, 5 units up and
            // so above the box's top at 4. At 160 a second and at most 1.8 s of life, about 288
            // flakes exist at once, below the cap of 400.
            ps.shapeBoxSize = new Vector3(BlizzardSize.X, 0.5f, BlizzardSize.Z);
            ps.maxParticles = 400;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0.2f);
        }, new Vector3(0, 5f, 0));
        go.AddComponent<Blizzard>(b =>
        {
            b.soldierType = SoldierType.Blizzard;
            b.particle = snow;
        });
        return go;
    }

    /// <summary>
    /// Has neither collider nor body: the component gets a radius and damage instead of contacts.
    /// The bolt is its own child so that the component can handle it apart from the flash.
    /// </summary>
    public static GameObject Thunder(Transform shelf)
    {
        var go = Node("Thunder", shelf);
        var bolt = Node("Bolt", go.transform);
        bolt.AddComponent<MeshRenderer>(r => { r.model = BoltOfMeteorHeight.Value; r.castShadows = false; });
        var flash = Particles(go.transform, "Flash", loop: false, ps =>
        {
            ps.playOnAwake = false;
            ps.rateOverTime = 0f;
            ps.bursts = [new ParticleBurst(0f, 60)];
            ps.startLifetime = new ParticleRange(0.25f, 0.55f);
            ps.startSpeed = new ParticleRange(4f, 9f);
            ps.startSize = new ParticleRange(0.35f, 0.8f);
            ps.startColor = new ParticleColorRange(Color.white, Bolt);
            ps.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.shapeRadius = ThunderRadius * 0.4f;
            ps.drag = 2f;
            ps.sizeOverLifetimeEnd = 0.3f;
            ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
            // The flash sits 0.2 above the bolt's lower end, since the root is up in the sky.
            ps.maxParticles = 120;
        }, new Vector3(0, -Line.MeteorHeight + 0.2f, 0));
        go.AddComponent<Thunder>(t =>
        {
            t.soldierType = SoldierType.Thunder;
            t.damage = ThunderDamage;
            t.radius = ThunderRadius;
            t.bolt = bolt;
            t.particle = flash;
        });
        return go;
    }

    /// <summary>
    /// Passing false keeps the new object's local position, rotation and scale, so it starts
    /// exactly at its parent's origin.
    /// </summary>
    private static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Loop and duration are set before the caller's settings run, so a caller can still override
    /// them. The object is moved before the system is added.
    /// </summary>
    private static ParticleSystem Particles(Transform parent, string name, bool loop, Action<ParticleSystem> set, Vector3 position = default)
    {
        var go = Node(name, parent);
        go.transform.localPosition = position;
        return go.AddComponent<ParticleSystem>(ps =>
        {
            ps.loop = loop;
            ps.duration = loop ? 1f : 0.5f;
            set(ps);
        });
    }
}

/// <summary>Turns its object about the vertical axis: the tornado's funnel.</summary>
public sealed class Spin : MonoBehaviour
{
    public float degreesPerSecond = 360f;
    private float _angle;

    protected override void Update()
    {
        // The remainder keeps the angle small, so float precision does not wear away over a long
        // run. At 540 degrees a second and a 0.02 s frame, 355 becomes 365.8 and wraps to 5.8.
        _angle = (_angle + degreesPerSecond * Time.deltaTime) % 360f;
        // The local rotation is replaced, not added to, so any other rotation set on this object
        // is lost at the next update.
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}
