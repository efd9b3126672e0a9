/*
 * Checks how rigid bodies move and collide when they fall, are launched, pushed, driven
 * kinematically, given bad values or destroyed inside a callback. Each test opens its own
 * GameHost, builds objects with the Make helpers, advances time in 0.02 s frames and compares
 * transforms, velocities and recorded callbacks with values worked out by hand. Small nested
 * MonoBehaviours act from inside the engine's callbacks: one applies a force, one records what a
 * collision says and one destroys its own object.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.PhysicsLayer;

public class BodyTests
{
    /// <summary>
    /// Seconds per frame. The expected values count on one physics step per frame, so 50 frames are
    /// one second.
    /// </summary>
    private const float Step = 0.02f;

    private static void Steps(GameHost host, int n)
    {
        for (int i = 0; i < n; i++) host.StepFrames(Step);
    }

    [Fact]
    public void A_dynamic_sphere_falls_onto_the_ground_stays_there_and_reports_one_collision()
    {
        using var host = new GameHost();
        var ground = Make.Ground();
        var groundProbe = ground.Probe();
        var ball = Make.Sphere("Ball", new Vector3(1, 5, 2), 0.5f);
        var rb = ball.Body(kinematic: false);
        var probe = ball.Probe();

        // The ball's centre has 4.5 units to fall before it touches, which takes about 0.96 s at
        // 9.81, so one second is enough to see it drop. The 200 steps that follow give it time to
        // settle, and would expose repeated collision reports from a resting body.
        Steps(host, 50);
        Assert.True(ball.transform.position.Y < 4f, "it fell");
        Steps(host, 200);

        Assert.Equal(0.5f, ball.transform.position.Y, 0.02f);
        Assert.Equal(1f, ball.transform.position.X, 1e-3f);
        Assert.True(rb.velocity.Length() < 0.05f, $"at rest, velocity {rb.velocity}");
        Assert.Equal(["collide:Ground"], probe.events);
        Assert.Equal(["collide:Ball"], groundProbe.events);
        var c = probe.collisions[0];
        Assert.Same(ground.GetComponent<BoxCollider>(), c.collider);
        Assert.Equal(0f, c.GetContact(0).point.Y, 0.05f);
        Assert.True(c.GetContact(0).normal.Y > 0.99f, "normal points up, towards the ball");
        // The relative velocity has to be the one from before the impact was resolved, about -9.4
        // here. Read after the ball had been stopped, it would be near zero.
        Assert.True(c.relativeVelocity.Y < -5f, "it arrived falling fast");
    }

    [Fact]
    public void A_fast_meteor_does_not_tunnel_through_thin_ground()
    {
        using var host = new GameHost();
        Make.Ground(thickness: 0.2f);
        var meteor = Make.Sphere("Meteor", new Vector3(0, 25, 0), 0.3f);
        var rb = meteor.Body(kinematic: false);
        var probe = meteor.Probe();
        rb.AddForce(new Vector3(0, -200, 0), ForceMode.Impulse); // 200 units a second: 4 per step
        // The ball needs about 6 steps to cover the 24.7 units to the ground. One step's travel is
        // 20 times the slab's thickness, so testing for overlap only at step ends could miss the
        // slab entirely.
        Steps(host, 30);
        Assert.Equal(0.3f, meteor.transform.position.Y, 0.02f);
        Assert.Equal(["collide:Ground"], probe.events);
    }

    /// <summary>Initial velocity for an arc that peaks <paramref name="h"/> above the start and comes down on the target.</summary>
    private static (Vector3 v, float time) Arc(Vector3 from, Vector3 to, float h, float g)
    {
        // Both h and dy are relative to the start, and g must be negative. The target may not lie
        // above the peak (dy <= h), or the second root is NaN. The time is the climb plus the
        // fall: with h = 25, g = -18 and dy = -1.75 that is 1.67 + 1.72 = 3.39 s, and vy = 30.
        float dy = to.Y - from.Y;
        float time = MathF.Sqrt(-2 * h / g) + MathF.Sqrt(2 * (dy - h) / g);
        float vy = MathF.Sqrt(-2 * g * h);
        return (new Vector3((to.X - from.X) / time, vy, (to.Z - from.Z) / time), time);
    }

    [Theory]
    [InlineData(10f, 0f, 25f, -18f)]
    [InlineData(3f, -7f, 25f, -18f)]
    [InlineData(-20f, 15f, 8f, -18f)]
    [InlineData(6f, 6f, 4f, -9.81f)]
    public void A_ballistic_body_lands_on_the_analytic_point(float dx, float dz, float apex, float g)
    {
        using var host = new GameHost();
        Physics.gravity = new Vector3(0, g, 0);
        Make.Ground();
        const float r = 0.25f;
        var start = new Vector3(1, 2, -1);
        var target = new Vector3(start.X + dx, r, start.Z + dz); // the ball's centre when it touches the ground
        var ball = Make.Sphere("Shot", start, r);
        var rb = ball.Body(kinematic: false);
        var probe = ball.Probe();
        var (v, time) = Arc(start, target, apex, g);
        rb.velocity = v;

        Vector3? landed = null;
        // The cap of 600 steps is 12 s, well beyond the longest flight in the data (about 3.4 s),
        // so a ball that never lands fails the test instead of hanging it.
        for (int i = 0; i < 600 && landed is null; i++)
        {
            host.StepFrames(Step);
            if (probe.collisions.Count > 0) landed = ball.transform.position;
        }
        Assert.NotNull(landed);
        // At the highest apex the ball comes down at about 31 units a second, or 0.62 a step. A
        // tolerance of 0.05 therefore holds only if the step leaves the body where it touched, not
        // where a full step would have carried it.
        Assert.True(Vector3.Distance(landed!.Value, target) < 0.05f, $"landed at {landed}, expected {target} after {time:0.00}s");
    }

    [Fact]
    public void Changing_gravity_takes_effect_on_bodies_already_flying()
    {
        using var host = new GameHost();
        var ball = Make.Sphere("Ball", new Vector3(0, 100, 0), 0.5f);
        var rb = ball.Body(kinematic: false);
        Steps(host, 10);
        // Ten steps are 0.2 s, so the speed is -1.96. The next ten at -18 add -3.6, giving -5.56,
        // and zero gravity then leaves that speed unchanged. There is no ground here to interrupt
        // the fall.
        Assert.Equal(-9.81f * 0.2f, rb.velocity.Y, 0.01f);
        Physics.gravity = new Vector3(0, -18, 0);
        Steps(host, 10);
        Assert.Equal(-9.81f * 0.2f - 18f * 0.2f, rb.velocity.Y, 0.01f);
        Physics.gravity = Vector3.Zero;
        Steps(host, 10);
        Assert.Equal(-9.81f * 0.2f - 18f * 0.2f, rb.velocity.Y, 0.01f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // 4 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 0.08f)]   // 4 m/s² for one step
    [InlineData(ForceMode.Impulse, 2f)]           // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float expected)
    {
        using var host = new GameHost();
        var go = Make.Sphere("Body", Vector3.Zero, 0.5f);
        var rb = go.Body(kinematic: false, gravity: false);
        // A mass other than 1 separates the modes: Force and Impulse are divided by it, while
        // Acceleration and VelocityChange ignore it.
        rb.mass = 2f;
        rb.AddForce(new Vector3(4, 0, 0), mode);
        host.StepFrames(Step);
        Assert.Equal(expected, rb.velocity.X, 1e-4f);
        host.StepFrames(Step);
        Assert.Equal(expected, rb.velocity.X, 1e-4f); // forces last one step; the speed stays
    }

    [Fact]
    public void A_steady_acceleration_each_fixed_update_drives_the_body_the_way_the_tornado_drifts()
    {
        using var host = new GameHost();
        var go = Make.Sphere("Tornado", Vector3.Zero, 0.5f, trigger: true);
        var rb = go.Body(kinematic: false, gravity: false);
        rb.mass = 50f;
        // Set before the first step, because Pusher uses rb without a null check.
        go.AddComponent<Pusher>().rb = rb;
        Steps(host, 50); // one second
        Assert.Equal(1f, rb.velocity.Z, 0.01f);
        // Half of a·t² with a = 1 and t = 1. Adding speed before moving in each step gives 0.51
        // rather than 0.5, which the tolerance allows. The mass of 50 plays no part in
        // Acceleration mode.
        Assert.Equal(0.5f, go.transform.position.Z, 0.02f);
    }

    /// <summary>
    /// Pushes again in every fixed update, since a force lasts for only one step.
    /// </summary>
    public sealed class Pusher : MonoBehaviour
    {
        public Rigidbody? rb;
        protected override void FixedUpdate() => rb!.AddForce(new Vector3(0, 0, 1), ForceMode.Acceleration);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_gravity_and_take_MovePosition_at_the_next_step()
    {
        using var host = new GameHost();
        var go = Make.Box("Bar", Vector3.Zero, Vector3.One);
        var rb = go.Body(kinematic: true);
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        rb.MovePosition(new Vector3(0, 0, 3));
        rb.MoveRotation(MathUtil.Euler(0, 90, 0));
        // MovePosition only sets a goal; the transform must not change until the step runs.
        Assert.Equal(Vector3.Zero, go.transform.position);
        host.StepFrames(Step);
        Assert.Equal(new Vector3(0, 0, 3), go.transform.position);
        Assert.Equal(90f, go.transform.eulerAngles.Y, 0.01f);
        // Further steps would reveal any speed left by the impulse or by gravity, which Body
        // leaves switched on by default.
        Steps(host, 20);
        Assert.Equal(new Vector3(0, 0, 3), go.transform.position);
    }

    [Fact]
    public void A_kinematic_bar_sweeping_into_a_resting_body_pushes_it_aside()
    {
        using var host = new GameHost();
        Make.Ground();
        var crate = Make.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.Body(kinematic: false);
        var cp = crate.Probe();
        // The bar's leading face starts at -2.5 and the crate's near face at -0.5, so the first 20
        // or so moves only close the gap and the rest push.
        var bar = Make.Box("Bar", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 4));
        var barBody = bar.Body(kinematic: true);
        Steps(host, 5);
        for (int i = 0; i < 40; i++)
        {
            // Each goal is built from the transform the last step produced, so there must be one
            // step per move. Forty moves of 0.1 take the bar from -3 to 1.
            barBody.MovePosition(bar.transform.position + new Vector3(0.1f, 0, 0));
            host.StepFrames(Step);
            // The crate never ends up inside the bar.
            Assert.True(crate.transform.position.X - bar.transform.position.X > 1f - 0.02f, $"crate {crate.transform.position}, bar {bar.transform.position}");
        }
        Assert.True(crate.transform.position.X > 1.4f, $"crate at {crate.transform.position}");
        // The crate's probe also hears the ground, so only hits by the bar are counted, and more
        // than one is allowed.
        Assert.True(cp.Count("collide:Bar") >= 1);
    }

    [Fact]
    public void Bad_numbers_are_refused_with_one_warning_each_and_nothing_breaks()
    {
        using var host = new GameHost();
        Make.Ground();
        var go = Make.Sphere("Odd", new Vector3(0, 1, 0), 0.5f);
        var rb = go.Body(kinematic: false);
        rb.velocity = new Vector3(float.NaN, 0, 0);
        // Repeated on purpose: the same mistake made twice on one body must still log a single
        // warning.
        rb.velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        rb.mass = -3;
        rb.MovePosition(new Vector3(float.NaN, 0, 0));
        go.transform.position = new Vector3(float.NaN, 1, 0);
        go.GetComponent<SphereCollider>()!.radius = -2f;
        Physics.gravity = new Vector3(0, float.NaN, 0);
        // Its centre lies inside Volume. Volume has no body, so this box is given one to make the
        // pair report contacts.
        var box = Make.Box("Flat", new Vector3(5, 0.5f, 0), new Vector3(0, 0, 0), trigger: true);
        box.Body(kinematic: true);
        var boxProbe = box.Probe();
        var volume = Make.Box("Volume", new Vector3(5, 0.5f, 0), Vector3.One, trigger: true);
        Steps(host, 100);

        // The refused mass leaves the default of 1 in place, just as the refused gravity below
        // leaves -9.81.
        Assert.Equal(1f, rb.mass);
        Assert.True(MathUtil.IsFinite(go.transform.position));
        Assert.True(MathUtil.IsFinite(rb.velocity));
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
        Assert.Equal(0f, go.transform.position.Y, 0.02f); // a zero radius rests its centre on the ground
        Assert.Equal(["enter:Volume"], boxProbe.events); // a zero-size box is a point and still meets things
        Assert.Equal(1, host.World.Log.CountContaining("velocity must be finite"));
        Assert.Equal(1, host.World.Log.CountContaining("negative radius"));
        Assert.Equal(1, host.World.Log.CountContaining("mass must be a positive number"));
        Assert.Equal(1, host.World.Log.CountContaining("Physics.gravity must be finite"));
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_body_removed_in_its_own_collision_callback_is_left_behind_cleanly()
    {
        using var host = new GameHost();
        Make.Ground();
        var meteor = Make.Sphere("Meteor", new Vector3(0, 3, 0), 0.5f);
        meteor.Body(kinematic: false);
        meteor.AddComponent<SelfDestruct>();
        Steps(host, 100);
        // The local still holds a reference; a destroyed object compares equal to null.
        Assert.True(meteor == null);
        Assert.Equal(0, host.World.GetSystem<PhysicsSystem>().BodyCount);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }

    /// <summary>Notes, at the moment of each collision callback, what the collision says.</summary>
    public sealed class CollisionNotes : MonoBehaviour
    {
        public List<string> log = null!;
        /// <summary>
        /// Keeps the references themselves, not copies, so that a test can compare identity. Their
        /// contents may be overwritten by later callbacks.
        /// </summary>
        public List<Collision> seen = new();

        protected override void OnCollisionEnter(Collision collision)
        {
            var c = collision.GetContact(0);
            // Formatted to text during the callback, while the collision still describes this
            // contact. A collider without a body, such as the ground, shows as "none".
            log.Add($"{name}<-{collision.gameObject.name} this={c.thisCollider.name} other={c.otherCollider.name} up={c.normal.Y > 0.9f} down={c.normal.Y < -0.9f} falling={collision.relativeVelocity.Y < -1f} rising={collision.relativeVelocity.Y > 1f} body={collision.rigidbody?.name ?? "none"}");
            seen.Add(collision);
        }
    }

    [Fact]
    public void Balls_landing_in_one_step_each_hear_their_own_collision_and_so_does_the_ground()
    {
        // The step hands its collision objects out again from one callback to the next: what each
        // callback reads while it runs must still be its own contact.
        using var host = new GameHost();
        var log = new List<string>();
        var ground = Make.Ground();
        var groundNotes = ground.AddComponent<CollisionNotes>();
        groundNotes.log = log;
        var notes = new List<CollisionNotes>();
        for (int i = 0; i < 3; i++)
        {
            // Equal heights make the balls land in the same step, and centres 3 units apart keep
            // balls of radius 0.5 from touching one another.
            var ball = Make.Sphere("Ball" + i, new Vector3(i * 3f, 2f, 0), 0.5f);
            ball.Body(kinematic: false);
            var n = ball.AddComponent<CollisionNotes>();
            n.log = log;
            notes.Add(n);
        }
        Steps(host, 100);
        // Contact by contact in the order the balls were made, both sides in turn.
        var expected = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The two sides mirror each other: the normal points towards whoever is listening, and
            // the relative velocity changes sign with it.
            expected.Add($"Ground<-Ball{i} this=Ground other=Ball{i} up=False down=True falling=False rising=True body=Ball{i}");
            expected.Add($"Ball{i}<-Ground this=Ball{i} other=Ground up=True down=False falling=True rising=False body=none");
        }
        Assert.Equal(expected, log);
        // Landing in one step took no new objects: every ball heard the same one.
        Assert.Same(notes[0].seen[0], notes[2].seen[0]);
    }

    /// <summary>
    /// Deactivates and then destroys its object while the step is still delivering callbacks.
    /// </summary>
    public sealed class SelfDestruct : MonoBehaviour
    {
        protected override void OnCollisionEnter(Collision collision)
        {
            gameObject.SetActive(false);
            World.Destroy(gameObject);
        }
    }
}
