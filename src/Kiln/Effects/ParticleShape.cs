using System.Numerics;

namespace Kiln.Effects;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShapeType
{
    /// <summary>From a disc of <c>radius</c> in the XY plane, leaving forward (+Z) within <c>angle</c> degrees, tilting outwards towards the rim.</summary>
    Cone,

    /// <summary>From inside a ball of <c>radius</c>, leaving outwards.</summary>
    Sphere,

    /// <summary>From inside a box of <c>boxSize</c>, leaving forward (+Z).</summary>
    Box,
}

/// <summary>The emitter's shape, in the particle system's local space.</summary>
[Serializable]
public sealed class ParticleShape
{
    public ParticleShapeType type = ParticleShapeType.Cone;
    public float angle = 25f;
    public float radius = 1f;
    public Vector3 boxSize = Vector3.One;

    /// <summary>Born on the surface only (cone rim, sphere shell).</summary>
    public bool emitFromEdge;

    internal void Sample(ref ParticleRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (type)
        {
            case ParticleShapeType.Sphere:
            {
                float z = random.NextFloat() * 2 - 1;
                float phi = random.NextFloat() * MathF.Tau;
                float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                direction = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                float depth = emitFromEdge ? 1 : MathF.Cbrt(random.NextFloat());
                position = direction * (radius * depth);
                break;
            }
            case ParticleShapeType.Box:
                position = new Vector3(random.NextFloat() - 0.5f, random.NextFloat() - 0.5f, random.NextFloat() - 0.5f) * boxSize;
                direction = Vector3.UnitZ;
                break;
            default:
            {
                float phi = random.NextFloat() * MathF.Tau;
                float u = emitFromEdge ? 1 : MathF.Sqrt(random.NextFloat());
                float cx = MathF.Cos(phi) * u;
                float cy = MathF.Sin(phi) * u;
                position = new Vector3(cx * radius, cy * radius, 0);
                float a = Math.Clamp(angle, 0, 90) * (MathF.PI / 180f);
                direction = Vector3.Normalize(new Vector3(cx * MathF.Sin(a), cy * MathF.Sin(a), MathF.Cos(a)));
                break;
            }
        }
    }
}
