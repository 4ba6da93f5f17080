namespace Kiln.Rendering;

/// <summary>What a UI item draws.</summary>
public enum UiItemKind
{
    /// <summary>A rectangle: solid (no texture) and optionally rounded, or a texture region.</summary>
    Quad,

    /// <summary>A laid-out text run: glyph quads from its font's atlas.</summary>
    Text,
}
