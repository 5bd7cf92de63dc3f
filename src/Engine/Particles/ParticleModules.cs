using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>A float drawn uniformly between two values (equal values: a constant).</summary>
public readonly record struct FloatRange(float min, float max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => min + ((max - min) * t);
}

/// <summary>A colour drawn between two colours (equal colours: a constant).</summary>
public readonly record struct ColorRange(Color min, Color max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Lerp(float t) => Color.LerpUnclamped(min, max, t);
}

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,

    /// <summary>Particles stay where they were emitted; moving the emitter leaves a trail.</summary>
    World,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear,
    StopEmitting,
}

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle of the emitter.</summary>
public readonly record struct ParticleBurst(float time, int count);

/// <summary>Start values and timing of a <see cref="ParticleSystem"/>. Times in seconds, sizes and speeds in world units, rotations in degrees.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 1f;

    /// <summary>Start a new cycle after each one; without it emission stops after <see cref="duration"/>.</summary>
    public bool loop { get; set; } = true;

    public bool playOnAwake { get; set; } = true;

    public FloatRange startDelay { get; set; } = 0f;

    public FloatRange startLifetime { get; set; } = 1f;

    public FloatRange startSpeed { get; set; } = 2f;

    public FloatRange startSize { get; set; } = 0.3f;

    public FloatRange startRotation { get; set; } = 0f;

    /// <summary>Degrees per second each particle turns, drawn per particle.</summary>
    public FloatRange angularVelocity { get; set; } = 0f;

    public ColorRange startColor { get; set; } = Color.white;

    /// <summary>Multiples of 9.81 world units per second squared pulling down.</summary>
    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    public int maxParticles { get; set; } = 1000;
}

/// <summary>How many particles come out: a steady rate plus bursts.</summary>
public sealed class ParticleEmissionModule
{
    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;

    public List<ParticleBurst> bursts { get; } = new();

    public void SetBursts(params ParticleBurst[] list)
    {
        bursts.Clear();
        bursts.AddRange(list);
    }
}

/// <summary>Where particles start and which way they fly: inside a circle, in a fan around the emitter's up direction.</summary>
public sealed class ParticleShapeModule
{
    /// <summary>Particles start anywhere inside this radius (world units before scale).</summary>
    public float radius { get; set; }

    /// <summary>Width of the fan of directions in degrees, centred on the emitter's up (360: all directions).</summary>
    public float arc { get; set; } = 360f;

    /// <summary>Turns the fan, in degrees, from up.</summary>
    public float rotation { get; set; }
}

/// <summary>Size and colour over a particle's life: both multiply the start values, lerped from start to end.</summary>
public sealed class ParticleLifetimeModule
{
    public bool sizeEnabled { get; set; }

    public float sizeStart { get; set; } = 1f;

    public float sizeEnd { get; set; } = 1f;

    public bool colorEnabled { get; set; }

    public Color colorStart { get; set; } = Color.white;

    public Color colorEnd { get; set; } = Color.white;

    /// <summary>Drag in 1/seconds: the share of velocity lost per second.</summary>
    public float damping { get; set; }

    public Vector2 force { get; set; }
}
