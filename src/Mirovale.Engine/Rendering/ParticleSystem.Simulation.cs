/*
 * Advances the particles and gives birth to new ones. Simulate starts a pending autoplay, ages and
 * moves the live particles, then cuts the elapsed time at cycle ends and hands each stretch to
 * EmitBetween, which turns rate and bursts into EmitOne calls. Live particles fill the first
 * _count slots of _particles in no fixed order, and the render system is told only when that count
 * leaves or reaches zero. Appearance works out how a particle is drawn without changing it.
 */
using System.Numerics;

namespace Mirovale.Engine.Rendering;

public sealed partial class ParticleSystem
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Advances the system by one frame: ages and moves particles, then emits.</summary>
    internal void Simulate(float dt)
    {
        // Handled before the dt test, so a frame of zero length still starts the system. Children
        // are left out because each system gets its own flag when it comes alive.
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playOnAwake && !_playing) Play(withChildren: false);
        }
        if (dt <= 0f) return;
        // Runs before the playing test so that a stopped system's particles finish, and before
        // emission so that newborns first move next frame.
        AgeAndMove(dt);
        if (!_playing) return;

        float before = _time;
        _time += dt;
        float active = _time - startDelay;
        if (active < 0f) return;
        // The floor makes the loop below end even with a duration of 0, where subtracting the
        // cycle would get nowhere.
        float cycle = MathF.Max(duration, 1e-3f);

        if (_emitting)
        {
            // A frame may cross the end of a cycle: emit the rest of this one, then wrap or stop.
            float from = MathF.Max(before - startDelay, 0f);
            float to = active;
            while (true)
            {
                float end = MathF.Min(to, cycle);
                EmitBetween(from, end);
                if (to < cycle) break;
                if (!loop) { _emitting = false; break; }
                to -= cycle;
                from = 0f;
                // With duration 1 and no delay, a step from 0.9 to 1.2 emits 0.9 to 1, then 0 to
                // 0.2, and leaves _time at 0.2. Only the cycle is subtracted, so the start delay
                // stays counted and is waited out once per Play.
                _time -= cycle;
                ResetBursts();
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitBetween(float from, float to)
    {
        if (to <= from) return;
        if (rateOverTime > 0f)
        {
            // The fraction is carried over: at rate 10 and steps of 0.016 each adds 0.16, so the
            // seventh reaches 1.12, emits one and keeps 0.12.
            _emitCarry += (to - from) * rateOverTime;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) EmitOne();
        }
        // The counters go by burst index, so a bursts array of another length starts them afresh.
        if (bursts.Length != _burstFired.Length) ResetBursts();
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (_burstFired[b] < cycles)
            {
                // Time 0.2, interval 0.1 and 3 cycles give 0.2, 0.3 and 0.4; a first step reaching
                // 0.35 fires two. The counter, not the start of the stretch, prevents repeats.
                float at = burst.time + _burstFired[b] * MathF.Max(burst.repeatInterval, 1e-3f);
                // Each firing happens on the frame its moment is reached (a burst at 0 on the first frame).
                if (at > to) break;
                _burstFired[b]++;
                for (int i = 0; i < burst.count; i++) EmitOne();
            }
        }
    }

    private void AgeAndMove(float dt)
    {
        if (_particles is null || _count == 0) return;
        var g = Gravity * gravityModifier;
        // Gravity is a world direction, so it is turned into the system's axes for particles kept
        // in local space.
        if (simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = transform.InverseTransformDirection(g);
        // Drag 2 over 0.1 s keeps 0.8 of the velocity; the floor at 0 stops a long step from
        // reversing it.
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // Swap-remove: order does not matter for additive-looking puffs.
                _particles[i] = _particles[--_count];
                // The index stays, as the particle just moved into this slot has not been aged
                // yet.
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            i++;
        }
        if (_count == 0) ShowsParticles(false);
    }

    private void EmitOne()
    {
        int cap = Math.Max(1, maxParticles);
        _particles ??= new Particle[Math.Min(cap, 64)];
        // Births over the cap are dropped, not postponed. Below it the buffer doubles up to the
        // cap, such as 64 to 100.
        if (_count >= cap) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(cap, _particles.Length * 2));
        var rng = World.CosmeticRandom;
        SampleShape(rng, out var pos, out var dir);
        float speed = startSpeed.Sample(rng);
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            age = 0f,
            lifetime = MathF.Max(startLifetime.Sample(rng), 1e-3f),
            startSize = startSize.Sample(rng),
            startColor = startColor.Sample(rng),
        };
        // World particles are converted once at birth and no longer follow the system; local ones
        // are converted when drawn.
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        _particles[_count++] = p;
        if (_count == 1) ShowsParticles(true);
    }

    /// <summary>A birth point and direction in the system's space.</summary>
    private void SampleShape(RandomSource rng, out Vector3 pos, out Vector3 dir)
    {
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                dir = RandomDirection(rng);
                if (shapeType == ParticleSystemShapeType.Hemisphere && dir.Y < 0) dir.Y = -dir.Y;
                // The cube root spreads births evenly through the volume: a draw of 0.125 gives
                // half the radius, which encloses an eighth of it.
                float r = emitFromShell ? shapeRadius : shapeRadius * MathF.Cbrt(rng.Value());
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var h = shapeBoxSize / 2;
                pos = new Vector3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z));
                dir = Vector3.UnitZ;
                break;
            }
            default:
            {
                // Cone: born on a disc of the shape radius, flying out within the half-angle around +z.
                float a = rng.Value() * MathF.Tau;
                // The square root spreads births evenly over the disc; a draw of 0.25 gives half
                // the radius.
                float d = MathF.Sqrt(rng.Value());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = radial * (shapeRadius * d);
                // Scaling by d sends the centre straight ahead and the rim out at the full angle.
                // The clamp keeps the tangent finite.
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0f, 89f) * MathUtil.Deg2Rad) * d;
                dir = Vector3.Normalize(Vector3.UnitZ + radial * spread);
                break;
            }
        }
    }

    private static Vector3 RandomDirection(RandomSource rng)
    {
        // An even z with an even angle covers the sphere uniformly, without crowding at the poles.
        float z = rng.Range(-1f, 1f);
        float a = rng.Value() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A live particle's world position, size and colour as drawn now.</summary>
    internal void Appearance(in Particle p, in Matrix4x4 toWorld, out Vector3 position, out float size, out Color color)
    {
        float t = p.NormalizedAge;
        position = simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, toWorld);
        size = p.startSize * MathUtil.LerpUnclamped(sizeOverLifetimeStart, sizeOverLifetimeEnd, t);
        color = p.startColor * Color.Lerp(colorOverLifetimeStart, colorOverLifetimeEnd, t);
    }
}
