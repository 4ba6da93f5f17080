namespace Kiln.Effects;

/// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into every cycle of the system.</summary>
public record struct ParticleBurst(float time, int count);

/// <summary>Where live particles are kept: moving with the system's object, or left behind in the world.</summary>
public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>What Stop does with the particles already out.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>They live out their lives.</summary>
    StopEmitting,

    /// <summary>They go at once.</summary>
    StopEmittingAndClear,
}

/// <summary>How a particle system's or a line's colour adds to the picture.</summary>
public enum EffectBlend
{
    Alpha,
    Additive,
}
