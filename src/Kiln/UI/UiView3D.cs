using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// A 3D view inside the UI: an object tree seen by its own <see cref="camera"/> into a render
/// texture that a <see cref="GGraph"/> shows. The 3D renderer draws the camera's pass into
/// <see cref="texture"/> (sized <see cref="textureWidth"/> × <see cref="textureHeight"/>); until
/// it does, the graph shows its placeholder fill.
/// </summary>
public sealed class UiView3D
{
    public UiView3D(Camera camera, int textureWidth, int textureHeight)
    {
        this.camera = camera;
        this.textureWidth = Math.Max(1, textureWidth);
        this.textureHeight = Math.Max(1, textureHeight);
    }

    public Camera camera { get; }

    public int textureWidth { get; }

    public int textureHeight { get; }

    /// <summary>The picture of the last frame the renderer drew for this view, or null.</summary>
    public UiTexture? texture { get; set; }
}
