namespace Kiln.Rendering;

/// <summary>
/// Something that adds 3D items to camera passes (mesh renderers, particle systems, lines).
/// Sources register with <see cref="RenderSystem.AddSource"/> while enabled; the composer calls
/// <see cref="Collect"/> once per camera pass whose culling mask holds <see cref="Layer"/>.
/// </summary>
public interface IRenderSource
{
    /// <summary>The layer (0..31) the items are on.</summary>
    int Layer { get; }

    /// <summary>Adds this source's items to the pass (world matrix, material, mesh handle from <paramref name="system"/>).</summary>
    void Collect(RenderPass pass, RenderSystem system);
}
