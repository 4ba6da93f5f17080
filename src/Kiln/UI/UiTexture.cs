using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// A texture the toolkit draws from: an atlas page of a package or an image loaded by address
/// (<see cref="texture"/>), or the picture of a 3D view (<see cref="renderTexture"/>).
/// </summary>
public sealed class UiTexture
{
    public UiTexture(Texture2D texture)
    {
        this.texture = texture;
        width = texture.width;
        height = texture.height;
    }

    public UiTexture(RenderTexture renderTexture)
    {
        this.renderTexture = renderTexture;
        width = renderTexture.width;
        height = renderTexture.height;
    }

    public int width { get; }

    public int height { get; }

    public Texture2D? texture { get; }

    public RenderTexture? renderTexture { get; }

    /// <summary>The backend's handle (uploaded on first use).</summary>
    public TextureHandle Handle(RenderSystem system)
        => texture is not null ? system.Upload(texture) : renderTexture is not null ? system.ColorOf(renderTexture) : TextureHandle.None;
}
