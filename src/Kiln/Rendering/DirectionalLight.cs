using System.Numerics;
using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>The one sun of a frame: the direction its light travels (world space, unit length), colour and strength.</summary>
public record struct DirectionalLight(Vector3 Direction, Color Color, float Intensity)
{
    /// <summary>Light from above, a little from the front left.</summary>
    public static DirectionalLight Default => new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), Color.white, 1f);
}
