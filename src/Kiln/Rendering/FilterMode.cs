namespace Kiln.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,

    /// <summary>Bilinear between mipmap levels; the backend builds the mipmaps.</summary>
    Trilinear,
}
