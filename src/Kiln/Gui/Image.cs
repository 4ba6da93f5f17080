using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>
/// A filled rectangle of the built-in UI, optionally rounded. <see cref="fillAmount"/> shows only
/// the left part of it (a progress bar); at 0 nothing is drawn.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Corner radius in design units.</summary>
    public float cornerRadius;

    /// <summary>Turn about the rectangle's centre in degrees, clockwise; it does not turn the children.</summary>
    public float rotation;

    /// <summary>Share of the width shown, from the left, 0..1 (values outside are clamped).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(RenderPass pass, Rect pixels, float scale, RenderSystem system)
    {
        float w = pixels.width * _fillAmount;
        if (w <= 0f || pixels.height <= 0f || color.a <= 0f)
        {
            return;
        }
        pass.AddUi(UiItem.Fill(pixels with { width = w }, color, cornerRadius * scale, rotation));
    }
}
