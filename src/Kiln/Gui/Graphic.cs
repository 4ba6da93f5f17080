using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>Something a canvas draws in its element's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Adds this graphic's UI items to the pass; <paramref name="pixels"/> is its rectangle in the pass' pixels, <paramref name="scale"/> pixels per design unit.</summary>
    internal abstract void Emit(RenderPass pass, Rect pixels, float scale, RenderSystem system);
}
