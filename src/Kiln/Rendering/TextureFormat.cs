namespace Kiln.Rendering;

/// <summary>How a texture's bytes are laid out.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha (not premultiplied).</summary>
    Rgba32,

    /// <summary>One byte a pixel, drawn as white with that alpha (font atlases, masks).</summary>
    Alpha8,
}
