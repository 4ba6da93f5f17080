using Kiln.Rendering;

namespace Kiln.Desktop;

/// <summary>
/// The window's backend: counts resources like the headless one and draws the model's window
/// passes through <see cref="FrameRenderer"/>. Meshes, textures and render targets are counted
/// but not yet made in the window (3D and textured UI items are skipped).
/// </summary>
public sealed class DesktopBackend : CountingBackend
{
    public DesktopBackend(FrameRenderer renderer) => Renderer = renderer;

    public FrameRenderer Renderer { get; }

    public override void Draw(RenderModel model)
    {
        base.Draw(model);
        Renderer.Draw(model);
    }
}
