using Kiln.Rendering;

namespace Kiln.Desktop;

/// <summary>
/// The window's backend: counts resources like the headless one and draws the model's window
/// passes through <see cref="FrameRenderer"/>; meshes, textures and render targets are made in
/// the window by its <see cref="Scene3D.SceneRenderer"/>, which draws the 3D items; textures are
/// also kept for textured UI items.
/// </summary>
public sealed class DesktopBackend : CountingBackend
{
    public DesktopBackend(FrameRenderer renderer)
    {
        Renderer = renderer;
        renderer.Scene ??= new Scene3D.SceneRenderer();
        Scene = renderer.Scene;
    }

    public FrameRenderer Renderer { get; }

    /// <summary>The 3D drawing: meshes, textures and render targets in the window.</summary>
    public Scene3D.SceneRenderer Scene { get; }

    public override MeshHandle CreateMesh(Mesh mesh)
    {
        var h = base.CreateMesh(mesh);
        Scene.CreateMesh(h, mesh);
        return h;
    }

    public override void UpdateMesh(MeshHandle handle, Mesh mesh)
    {
        base.UpdateMesh(handle, mesh);
        Scene.UpdateMesh(handle, mesh);
    }

    public override void ReleaseMesh(MeshHandle handle)
    {
        base.ReleaseMesh(handle);
        Scene.ReleaseMesh(handle);
    }

    public override TextureHandle CreateTexture(Texture2D texture)
    {
        var h = base.CreateTexture(texture);
        Scene.CreateTexture(h, texture);
        Renderer.Textures.Upload(h, texture);
        return h;
    }

    public override void UpdateTexture(TextureHandle handle, Texture2D texture)
    {
        base.UpdateTexture(handle, texture);
        Scene.UpdateTexture(handle, texture);
        Renderer.Textures.Upload(handle, texture);
    }

    public override void ReleaseTexture(TextureHandle handle)
    {
        base.ReleaseTexture(handle);
        Scene.ReleaseTexture(handle);
        Renderer.Textures.Release(handle);
    }

    public override RenderTargetHandle CreateRenderTarget(int width, int height)
    {
        var h = base.CreateRenderTarget(width, height);
        Scene.CreateTarget(h, width, height);
        if (Scene.TargetTexture(h) is Raylib_cs.Texture2D colour)
        {
            // A 3D view in a page draws the target's picture as a textured UI item.
            Renderer.Textures.AddTarget(base.GetRenderTargetTexture(h), colour);
        }
        return h;
    }

    public override void ReleaseRenderTarget(RenderTargetHandle handle)
    {
        Renderer.Textures.RemoveTarget(base.GetRenderTargetTexture(handle));
        base.ReleaseRenderTarget(handle);
        Scene.ReleaseTarget(handle);
    }

    public override void Draw(RenderModel model)
    {
        base.Draw(model);
        Scene.DrawTargetPasses(model);
        Renderer.Draw(model);
    }
}
