using Kiln.Rendering;

namespace Kiln.UI;

/// <summary>
/// An image of a package: its region of an atlas page, its size in design units, and optional
/// nine-slice grid (the centre rectangle that stretches, in the image's own units) or tiling.
/// </summary>
public sealed record UiSprite(string package, string name, int atlas, Rect region, float width, float height, Rect? scale9Grid, bool tile)
{
    /// <summary>The atlas page's texture once the package's atlas is loaded.</summary>
    public UiTexture? texture { get; internal set; }
}
