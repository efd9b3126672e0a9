/*
 * Checks the life of particle effects: when they emit, when they count as playing, and what they
 * hand to the renderer. Burst prepares a silent system with a single burst, and a test then calls
 * Play and steps the host, because particles appear and age only as frames pass. Tests that look
 * at positions, sizes or colours also add a main camera and call Build on the render system, then
 * read the particle quads of the first view. Others cover child systems, cloning, reactivation and
 * the separation from the world's own random sequence.
 */
using System.Numerics;
using Mirovale.Engine;
using Mirovale.Testing;

namespace Mirovale.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Continuous emission is set to zero so that particle counts come from the burst alone, and
    /// playOnAwake is off so nothing starts before the test calls Play.
    /// </summary>
    private static ParticleSystem Burst(GameHost host, int count = 30, bool loop = false, float lifetime = 0.5f)
    {
        var go = new GameObject("FxDead");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = loop;
        ps.duration = 0.2f;
        ps.rateOverTime = 0;
        ps.bursts = [new ParticleBurst(0f, count)];
        ps.startLifetime = lifetime;
        ps.startSpeed = 3f;
        ps.shapeType = ParticleSystemShapeType.Sphere;
        return ps;
    }

    [Fact]
    public void A_burst_releases_its_count_on_the_first_frame_and_a_one_shot_stops_when_the_last_particle_dies()
    {
        using var host = new GameHost();
        var ps = Burst(host);
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.True(ps.isPlaying);
        host.Step();
        Assert.Equal(30, ps.particleCount);
        // By now the 0.2 s duration is over but the 0.5 s lives are not, so emission has ended
        // while the system still plays; the next 0.4 s outlasts the particles.
        host.StepSeconds(0.25f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying, "still playing while particles live");
        host.StepSeconds(0.4f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_looping_burst_fires_again_every_cycle()
    {
        using var host = new GameHost();
        // The 10 s lifetime keeps particles of earlier cycles alive, so the count adds up: five
        // bursts make 25, and a sixth on the last frame makes 30.
        var ps = Burst(host, count: 5, loop: true, lifetime: 10f);
        ps.Play();
        host.StepSeconds(1.0f);
        // Cycles start at 0, 0.2, 0.4, 0.6, 0.8 and 1.0 (the last one on the closing frame).
        Assert.InRange(ps.particleCount, 25, 30);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Emission_over_time_releases_about_rate_times_seconds()
    {
        using var host = new GameHost();
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        // The long lifetime and duration rule out deaths and a cycle end within the second,
        // leaving 50 * 1 = 50, give or take one for frame rounding.
        ps.rateOverTime = 50;
        ps.startLifetime = 10f;
        ps.duration = 5f;
        host.StepSeconds(1f);
        Assert.True(ps.isPlaying, "plays on awake");
        Assert.InRange(ps.particleCount, 49, 51);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_stop_with_clear_removes_them()
    {
        using var host = new GameHost();
        var ps = Burst(host, loop: true, lifetime: 1f);
        ps.Play();
        host.Step();
        ps.Stop();
        // An explicit Stop ends the playing state at once, even with 30 particles alive, unlike a
        // one-shot that runs out by itself.
        Assert.False(ps.isPlaying);
        host.Step();
        Assert.Equal(30, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems()
    {
        using var host = new GameHost();
        var parent = Burst(host);
        var child = Burst(host, count: 7);
        // The child must be attached before Play, which reaches the systems below the parent at
        // the time of the call.
        child.transform.SetParent(parent.transform);
        parent.Play();
        Assert.True(child.isPlaying);
        host.Step();
        Assert.Equal(7, child.particleCount);
        parent.Stop(withChildren: true, clear: true);
        Assert.Equal(0, child.particleCount);
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_particles_stay_behind_a_moving_emitter()
    {
        using var host = new GameHost();
        var local = Burst(host, lifetime: 5f);
        // Without speed or radius the particles all start exactly on the emitter, so any later
        // offset comes from gravity or from the simulation space.
        local.startSpeed = 0f;
        local.shapeRadius = 0f;
        var world = Burst(host, lifetime: 5f);
        world.startSpeed = 0f;
        world.shapeRadius = 0f;
        world.gravityModifier = 1f;
        world.simulationSpace = ParticleSystemSimulationSpace.World;
        local.Play();
        world.Play();
        // This frame releases both bursts at the origin; moving the emitters before it would leave
        // no difference between local and world space to see.
        host.Step();
        local.transform.position = new Vector3(10, 0, 0);
        world.transform.position = new Vector3(10, 0, 0);
        host.StepSeconds(0.5f);

        var sys = host.World.GetSystem<RenderSystem>();
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(5, 5, -20);
        cam.AddComponent<Camera>();
        sys.Build();
        var quads = sys.Frame[0].Particles.ToArray();
        Assert.Equal(60, quads.Length);
        // Local particles travel with the emitter to x = 10 and stay level, while the world-space
        // ones below remain at x = 0 and have fallen.
        Assert.Equal(30, quads.Count(q => MathF.Abs(q.Position.X - 10) < 1e-3f && MathF.Abs(q.Position.Y) < 1e-3f));
        Assert.Equal(30, quads.Count(q => MathF.Abs(q.Position.X) < 1e-3f && q.Position.Y < -0.5f));
    }

    [Fact]
    public void Size_and_colour_follow_their_over_lifetime_settings()
    {
        using var host = new GameHost();
        var ps = Burst(host, count: 1, lifetime: 1f);
        ps.startSize = 2f;
        ps.startColor = Color.red;
        ps.sizeOverLifetimeEnd = 0f;
        ps.colorOverLifetimeEnd = Color.white.WithAlpha(0f);
        ps.Play();
        // The particle is born in this long frame with age 0, so only the 0.25 s frame that
        // follows counts towards its life.
        host.FrameTime = 0.5f;
        host.Step();
        var sys = host.World.GetSystem<RenderSystem>();
        new GameObject("cam") { tag = Camera.MainCameraTag }.AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        host.FrameTime = 0.25f;
        host.Step(); // age 0.25 of a 1 s life
        sys.Build();
        var q = sys.Frame[0].Particles[0];
        // A quarter of the way from 2 to 0 the size is 2 * 0.75 = 1.5, and alpha likewise falls to
        // 0.75; red stays 1 because both end colours have it full.
        Assert.Equal(1.5f, q.Size, 1e-3f);
        Assert.Equal(0.75f, q.Color.a, 1e-3f);
        Assert.Equal(1f, q.Color.r, 1e-3f);
    }

    [Fact]
    public void Effects_draw_from_the_cosmetic_random_source_so_the_rules_random_sequence_is_untouched()
    {
        using var a = new GameHost(seed: 7);
        using var b = new GameHost(seed: 7);
        // Two hosts are alive here, so the first must be made current for the new effect to land
        // in its world.
        a.World.MakeCurrent();
        var ps = Burst(a, count: 200);
        ps.Play();
        a.Step(3);
        b.Step(3);
        // Both worlds share a seed and took three steps, so their next numbers match only if the
        // 200 particles drew nothing from this sequence.
        Assert.Equal(b.World.Random.NextUInt(), a.World.Random.NextUInt());
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_again_when_set_to_play_on_awake()
    {
        using var host = new GameHost();
        var ps = Burst(host);
        ps.playOnAwake = true;
        ps.Play();
        host.Step();
        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.gameObject.SetActive(true);
        // Playing resumes through playOnAwake, without a call to Play, and the burst needs a frame
        // to be released again.
        host.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(30, ps.particleCount);
    }

    [Fact]
    public void A_clone_of_a_playing_effect_starts_fresh_with_the_template_settings()
    {
        using var host = new GameHost();
        var ps = Burst(host, count: 12);
        ps.Play();
        host.Step();
        // The copy takes over settings such as the burst list and playOnAwake = false, but neither
        // the live particles nor the playing state, so it waits for its own Play.
        var copy = host.World.Instantiate(ps);
        Assert.Equal(0, copy.particleCount);
        Assert.False(copy.isPlaying);
        Assert.Equal(12, copy.bursts[0].count);
        copy.Play();
        host.Step();
        Assert.Equal(12, copy.particleCount);
    }
}
