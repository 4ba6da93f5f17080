namespace Kiln.Rendering;

/// <summary>
/// Per-renderer overrides of material properties: drawn over the shared material's values for
/// that one renderer only, without making a material instance.
/// </summary>
public sealed class MaterialPropertyBlock : MaterialProperties
{
}
