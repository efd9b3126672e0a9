using System.Numerics;

namespace Mirovale.Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }

public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box }

/// <summary>A number drawn uniformly between two ends each time a particle is born (equal ends: a constant).</summary>
[Serializable]
public struct ParticleRange
{
    public float min, max;

    public ParticleRange(float value) { min = max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float value) => new(value);

    public readonly float Sample(RandomSource random) => min == max ? min : random.Range(min, max);

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A colour drawn between two ends each time a particle is born.</summary>
[Serializable]
public struct ParticleColorRange
{
    public Color min, max;

    public ParticleColorRange(Color value) { min = max = value; }
    public ParticleColorRange(Color min, Color max) { this.min = min; this.max = max; }

    public static implicit operator ParticleColorRange(Color value) => new(value);

    public readonly Color Sample(RandomSource random) => min == max ? min : Color.Lerp(min, max, random.Value());
}

/// <summary>A number of particles released at once, <see cref="time"/> seconds into each cycle.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    /// <summary>How many times the burst fires per cycle (at least once).</summary>
    public int cycles;
    public float repeatInterval;

    public ParticleBurst(float time, int count, int cycles = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycles = cycles; this.repeatInterval = repeatInterval;
    }
}

/// <summary>One live particle. Position and velocity are in world space or in the system's space (see its simulation space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;

    public readonly float NormalizedAge => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}
