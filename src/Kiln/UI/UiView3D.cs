using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// A 3D view inside the UI: an object tree seen by its own <see cref="camera"/> into a render
/// texture that a <see cref="GGraph"/> shows. The view gives the camera its target texture; the
/// camera's pass draws into it before the UI pass of the same frame. While the camera is off
/// (or gone), the graph shows its own placeholder fill instead.
/// </summary>
public sealed class UiView3D
{
    public UiView3D(Camera camera, int textureWidth, int textureHeight)
    {
        this.camera = camera;
        renderTexture = new RenderTexture(Math.Max(1, textureWidth), Math.Max(1, textureHeight));
        camera.targetTexture = renderTexture;
        texture = new UiTexture(renderTexture);
    }

    public Camera camera { get; }

    public RenderTexture renderTexture { get; }

    /// <summary>The picture the graph shows.</summary>
    public UiTexture texture { get; }

    /// <summary>True when the camera draws this frame, so its picture is there to show.</summary>
    public bool hasPicture => camera && camera.isActiveAndEnabled;
}
