using System.Numerics;
using Kiln.Core;

namespace Kiln.Effects;

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    /// <summary>Degrees about the view direction.</summary>
    public float rotation;
    public float angularVelocity;
    public Color startColor;
    /// <summary>A number 0..1 of its own (random start tile).</summary>
    public float random;

    public readonly float lifeFraction => lifetime > 0 ? age / lifetime : 1;
}
