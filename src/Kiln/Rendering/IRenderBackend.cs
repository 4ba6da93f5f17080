namespace Kiln.Rendering;

/// <summary>
/// What draws frames: owned by the host, it turns CPU-side resources into backend resources named
/// by handles and draws a <see cref="RenderModel"/>. Kiln calls it on the main thread only; every
/// resource created is released through it (the render system counts them).
/// </summary>
public interface IRenderBackend
{
    /// <summary>Uploads a mesh (all its sub-meshes); a dynamic mesh keeps writable buffers.</summary>
    MeshHandle CreateMesh(Mesh mesh);

    /// <summary>Uploads the mesh's current contents again (same handle).</summary>
    void UpdateMesh(MeshHandle handle, Mesh mesh);

    void ReleaseMesh(MeshHandle handle);

    TextureHandle CreateTexture(Texture2D texture);

    void UpdateTexture(TextureHandle handle, Texture2D texture);

    void ReleaseTexture(TextureHandle handle);

    /// <summary>Uploads a font's atlas so text items can name it.</summary>
    FontHandle CreateFont(FontAsset font);

    void ReleaseFont(FontHandle handle);

    /// <summary>The shader a material names, or none when the backend has no such shader (the default one draws).</summary>
    ShaderHandle FindShader(string name);

    /// <summary>An off-screen colour and depth target of the given size.</summary>
    RenderTargetHandle CreateRenderTarget(int width, int height);

    /// <summary>The colour of a render target as a texture UI items can show.</summary>
    TextureHandle GetRenderTargetTexture(RenderTargetHandle target);

    void ReleaseRenderTarget(RenderTargetHandle handle);

    /// <summary>Draws a frame: every pass in order.</summary>
    void Draw(RenderModel model);
}
