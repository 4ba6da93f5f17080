using Kiln.Core;

namespace Kiln.Rendering;

/// <summary>
/// What one frame shows, built by the engine and drawn by the host's backend: the clear colour,
/// then (later) the 3D passes, then the UI commands on top. Reused from frame to frame.
/// </summary>
public sealed class FrameModel
{
    private readonly List<UiDrawCommand> _ui = new();

    /// <summary>Surface size in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public Color ClearColor { get; set; } = Color.black;

    /// <summary>The UI layer, back to front.</summary>
    public IReadOnlyList<UiDrawCommand> Ui => _ui;

    /// <summary>Starts a new frame of the given pixel size, dropping what the last one held.</summary>
    public void Begin(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        ClearColor = Color.black;
        _ui.Clear();
    }

    public void AddUi(in UiDrawCommand command) => _ui.Add(command);
}
