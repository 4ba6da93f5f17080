using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>
/// A text label of the built-in UI, aligned inside its element's rectangle; "\n" breaks lines.
/// It is laid out again only when its text, font, size or rectangle change.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextRun _run = new();

    public string text = "";

    /// <summary>Height of a line in design units, from the font's ascender to its descender (the glyphs' em is somewhat smaller).</summary>
    public float fontSize = 40f;

    public TextAlign alignment = TextAlign.Center;

    /// <summary>Registered font name; empty for the default font.</summary>
    public string font = "";

    public Text() => color = Color.black;

    /// <summary>The last layout (for tests and tools).</summary>
    public TextRun Run => _run;

    internal override void Emit(RenderPass pass, Rect pixels, float scale, RenderSystem system)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.a <= 0f)
        {
            return;
        }
        var asset = system.Fonts.Get(font);
        var style = StyleFor(asset, fontSize * scale, alignment);
        if (_run.Matches(asset, text, pixels, style))
        {
            _run.MoveTo(pixels);
        }
        else
        {
            TextLayout.Layout(asset, text, pixels, style, _run);
        }
        pass.AddUi(UiItem.Label(_run, system.Upload(asset), color));
    }

    // A line box of the given height, lines 1.15 boxes apart, letters a fiftieth of it apart.
    internal static TextStyle StyleFor(FontAsset asset, float linePixels, TextAlign alignment)
    {
        float box = asset.Ascender + asset.Descender;
        float em = box > 0f ? linePixels * asset.PixelSize / box : linePixels;
        var style = TextStyle.Aligned(em, alignment);
        return style with
        {
            LetterSpacing = linePixels * 0.02f,
            LineSpacing = asset.LineHeight > 0f && box > 0f ? 1.15f * box / asset.LineHeight : 1.15f,
        };
    }
}
