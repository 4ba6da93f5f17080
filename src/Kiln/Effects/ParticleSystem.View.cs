using System.Numerics;
using Kiln.Core;

namespace Kiln.Effects;

public sealed partial class ParticleSystem
{
    /// <summary>Where a particle is in the world now.</summary>
    public Vector3 WorldPosition(in Particle p)
        => simulationSpace == ParticleSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    /// <summary>A particle's size now in world units: its start size, its size over life and the object's scale.</summary>
    public float CurrentSize(in Particle p)
    {
        float k = sizeOverLifetime?.Evaluate(p.lifeFraction) ?? 1f;
        return p.startSize * k * ScaleFactor(transform);
    }

    /// <summary>A particle's colour now: its start colour times the colour over life.</summary>
    public Color CurrentColor(in Particle p)
        => colorOverLifetime is { } g ? p.startColor * g.Evaluate(p.lifeFraction) : p.startColor;

    /// <summary>The atlas tile a particle shows now.</summary>
    public int CurrentFrame(in Particle p) => textureSheet.Frame(p.lifeFraction, p.random);
}
