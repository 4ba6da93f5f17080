namespace Kiln.Rendering;

/// <summary>Names an off-screen render target; None is the window. Handles are plain numbers: the render model holds no native object. 0 is none.</summary>
public readonly record struct RenderTargetHandle(int Id)
{
    public static RenderTargetHandle None => default;

    public bool IsNone => Id == 0;

    public override string ToString() => IsNone ? "RenderTarget:none" : "RenderTarget:" + Id;
}
