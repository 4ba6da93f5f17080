using Kiln.Rendering;

namespace Kiln.Desktop;

/// <summary>
/// The window's backend: counts resources like the headless one and draws the model's window
/// passes through <see cref="FrameRenderer"/>. Meshes, textures and render targets are counted
/// but not yet made in the window (3D items are skipped); textures are made for textured UI items.
/// </summary>
public sealed class DesktopBackend : CountingBackend
{
    public DesktopBackend(FrameRenderer renderer) => Renderer = renderer;

    public FrameRenderer Renderer { get; }

    public override TextureHandle CreateTexture(Kiln.Rendering.Texture2D texture)
    {
        var handle = base.CreateTexture(texture);
        Renderer.Textures.Upload(handle, texture);
        return handle;
    }

    public override void UpdateTexture(TextureHandle handle, Kiln.Rendering.Texture2D texture)
    {
        base.UpdateTexture(handle, texture);
        Renderer.Textures.Upload(handle, texture);
    }

    public override void ReleaseTexture(TextureHandle handle)
    {
        base.ReleaseTexture(handle);
        Renderer.Textures.Release(handle);
    }

    public override void Draw(RenderModel model)
    {
        base.Draw(model);
        Renderer.Draw(model);
    }
}
