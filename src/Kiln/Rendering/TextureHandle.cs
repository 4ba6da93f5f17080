namespace Kiln.Rendering;

/// <summary>Names a texture uploaded to the backend (also the colour of a render target). Handles are plain numbers: the render model holds no native object. 0 is none.</summary>
public readonly record struct TextureHandle(int Id)
{
    public static TextureHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => IsNone ? "Texture:none" : "Texture:" + Id;
}
