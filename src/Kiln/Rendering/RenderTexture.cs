namespace Kiln.Rendering;

/// <summary>
/// An off-screen image a camera can draw into (<see cref="Camera.targetTexture"/>) and the UI can
/// show (a 3D view inside a page). The render system creates its backend target on first use and
/// releases it when the texture is released.
/// </summary>
public sealed class RenderTexture : Core.KilnObject
{
    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }
}
