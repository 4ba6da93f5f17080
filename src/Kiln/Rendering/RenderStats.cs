namespace Kiln.Rendering;

/// <summary>What a backend holds and what its last frame drew.</summary>
public record struct RenderStats(int Meshes, int Textures, int Fonts, int RenderTargets, int Passes, int MeshDraws, int UiDraws, int Glyphs, long Frames)
{
    /// <summary>Live resources of every kind.</summary>
    public readonly int LiveResources => Meshes + Textures + Fonts + RenderTargets;
}
