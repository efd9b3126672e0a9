using System.Numerics;

namespace Mirovale.Engine.Rendering;

/// <summary>
/// An effect made of many small sprites, simulated here and drawn by the backend. Things to be aware of:
/// - <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> act on child systems too unless told otherwise.
/// - A system that does not loop stops emitting after <see cref="duration"/> and stops playing once
///   its last particle died; <see cref="Stop"/> ends emission but lets live particles finish.
/// - Going inactive clears it; becoming active (or being created) plays it from the next frame's
///   simulation when <see cref="playOnAwake"/> is set.
/// - Births use the world's cosmetic random source, so effects never change a seeded battle.
/// - The particle buffer is allocated at the first emission and reused afterwards.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    // ---- main ----
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public ParticleRange startLifetime = 1f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 0.3f;
    public ParticleColorRange startColor = Color.white;
    /// <summary>Multiplies the world's gravity (0, -9.81, 0).</summary>
    public float gravityModifier;
    /// <summary>Share of speed lost per second (0 keeps it).</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public int maxParticles = 1000;
    public bool useUnscaledTime;

    // ---- emission ----
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = [];

    // ---- shape ----
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float shapeRadius = 0.5f;
    /// <summary>Cone: half-angle of the spread in degrees around the system's forward (+z).</summary>
    public float shapeAngle = 25f;
    public Vector3 shapeBoxSize = Vector3.One;
    /// <summary>Births on the shape's surface only (sphere and hemisphere).</summary>
    public bool emitFromShell;

    // ---- over lifetime ----
    /// <summary>Size multiplier at birth and at death, interpolated linearly.</summary>
    public float sizeOverLifetimeStart = 1f, sizeOverLifetimeEnd = 1f;
    /// <summary>Colour multiplier at birth and at death (fade out with an end alpha of 0).</summary>
    public Color colorOverLifetimeStart = Color.white, colorOverLifetimeEnd = Color.white;

    [NotCloned] private Particle[]? _particles;
    [NotCloned] private int _count;
    [NotCloned] private float _time;
    [NotCloned] private float _emitCarry;
    [NotCloned] private bool _playing;
    [NotCloned] private bool _emitting;
    [NotCloned] internal bool autoPlayPending;
    [NotCloned] private int[] _burstFired = [];
    [NotCloned] internal int slot = -1;
    // Told when the system gains its first particle or loses its last, so the render list walks only
    // systems with particles (most effects are idle between bursts).
    [NotCloned] private RenderSystem? _render;

    public bool isPlaying => _playing;
    public bool isEmitting => _playing && _emitting;
    public bool isStopped => !_playing && _count == 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle (includes the start delay).</summary>
    public float time => _time;

    private void ShowsParticles(bool any)
    {
        if (slot >= 0) _render?.EffectShown(slot, any);
    }

    internal ReadOnlySpan<Particle> Particles => _particles is null ? default : new(_particles, 0, _count);

    /// <summary>Starts emitting from the beginning of a cycle; does nothing to a system that is already playing.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_playing)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _emitCarry = 0f;
            ResetBursts();
        }
        if (withChildren) ForChildren(static p => p.Play(true));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Empty();
        if (withChildren) ForChildren(clear ? static p => p.Stop(true, true) : static p => p.Stop(true, false));
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        Empty();
        if (withChildren) ForChildren(static p => p.Clear(true));
    }

    /// <summary>Releases <paramref name="count"/> particles now, playing or not.</summary>
    private void Empty()
    {
        if (_count == 0) return;
        _count = 0;
        ShowsParticles(false);
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    private void ForChildren(Action<ParticleSystem> act)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var ps = child.GetComponent<ParticleSystem>();
            if (ps is not null) act(ps);
            else ForGrandChildren(child.transform, act);
        }
    }

    private static void ForGrandChildren(Transform t, Action<ParticleSystem> act)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            var ps = child.GetComponent<ParticleSystem>();
            if (ps is not null) act(ps);
            else ForGrandChildren(child.transform, act);
        }
    }

    private void ResetBursts()
    {
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        else Array.Clear(_burstFired);
    }

    internal override void LiveChanged(bool isLive)
    {
        _render ??= World.GetSystem<RenderSystem>();
        _render.SetParticlesLive(this, isLive);
        if (isLive)
        {
            // Played at the next simulation step, so settings made right after creation count.
            autoPlayPending = true;
            // The buffers are made when the system comes to life (a unit spawned, an effect pooled),
            // not at its first burst in the middle of a fight.
            _particles ??= new Particle[Math.Min(Math.Max(1, maxParticles), 64)];
            if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        }
        else
        {
            _playing = false;
            _emitting = false;
            _count = 0;
            autoPlayPending = false;
        }
    }
}
