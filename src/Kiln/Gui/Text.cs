using Kiln.Core;
using Kiln.Rendering;

namespace Kiln.Gui;

/// <summary>A text label of the built-in UI, aligned inside its element's rectangle; "\n" breaks lines.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Glyph height in design units.</summary>
    public float fontSize = 40f;

    public TextAlign alignment = TextAlign.Center;

    /// <summary>Registered font name; empty for the default font.</summary>
    public string font = "";

    public Text() => color = Color.black;

    internal override void Emit(FrameModel model, Rect pixels, float scale)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.a <= 0f)
        {
            return;
        }
        model.AddUi(UiDrawCommand.Label(pixels, text, font, fontSize * scale, color, alignment));
    }
}
