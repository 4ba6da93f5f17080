namespace Kiln.UI;

/// <summary>
/// A texture the toolkit draws from: an atlas page of a package, an image loaded by address,
/// or the render target of a 3D view. <see cref="handle"/> is the render model's texture.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(int width, int height, object? handle)
    {
        this.width = width;
        this.height = height;
        this.handle = handle;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The render model's texture (null until the backend has it).</summary>
    public object? handle { get; internal set; }
}
