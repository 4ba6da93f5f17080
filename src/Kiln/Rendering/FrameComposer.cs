using Kiln.Gui;

namespace Kiln.Rendering;

/// <summary>Builds the frame model from the current world: the UI of every active root canvas.</summary>
public static class FrameComposer
{
    public static void Compose(FrameModel model, int width, int height)
    {
        model.Begin(width, height);
        Canvas.DrawAll(model);
    }
}
