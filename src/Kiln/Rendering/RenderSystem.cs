namespace Kiln.Rendering;

/// <summary>
/// The engine's rendering: the backend the host plugged in (a <see cref="CountingBackend"/> until
/// then), the frame's <see cref="RenderModel"/>, the fonts, the 3D sources, and the CPU resources
/// uploaded so far. Meshes, textures and fonts are uploaded on first use and again whenever their
/// version moves; <see cref="Release(Mesh)"/> and its siblings free them in the backend.
/// </summary>
public sealed partial class RenderSystem
{
    private readonly List<IRenderSource> _sources = new();
    private IRenderBackend _backend = new CountingBackend();
    private bool _fontsLoaded;

    /// <summary>The model of the last composed frame.</summary>
    public RenderModel Model { get; } = new();

    public FontRegistry Fonts { get; } = new();

    /// <summary>Drop UI items hidden under later opaque rectangles when composing (on by default; off shows every item a canvas emits).</summary>
    public bool CullHiddenUi { get; set; } = true;

    /// <summary>The backend resources are created in and frames drawn by. Setting it releases everything made in the previous one.</summary>
    public IRenderBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(value, _backend))
            {
                ReleaseAll();
                _backend = value;
            }
        }
    }

    public IReadOnlyList<IRenderSource> Sources => _sources;

    internal List<IRenderSource> SourceList => _sources;

    public void AddSource(IRenderSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void RemoveSource(IRenderSource source) => _sources.Remove(source);

    /// <summary>
    /// Registers the fonts the content build left in <paramref name="folder"/>, once; a font that
    /// cannot be read is logged and lays its texts out with estimated metrics.
    /// </summary>
    public void LoadFonts(string folder)
    {
        if (_fontsLoaded)
        {
            return;
        }
        UseFonts(FontFiles.ReadFolder(folder));
    }

    /// <summary>Registers fonts read beforehand (<see cref="FontFiles.ReadFolder"/>), logging what could not be read; fonts are then loaded.</summary>
    public void UseFonts((List<FontAsset> Fonts, List<string> Problems) read)
    {
        _fontsLoaded = true;
        foreach (var font in read.Fonts)
        {
            Fonts.Register(font);
        }
        foreach (var problem in read.Problems)
        {
            App.Debug.LogWarning("UI font not loaded, texts use estimated metrics: " + problem);
        }
    }

    /// <summary>Builds the frame's model for a window of the given pixel size.</summary>
    public RenderModel Compose(int width, int height)
    {
        FrameComposer.Compose(this, width, height);
        return Model;
    }

    /// <summary>Composes the frame and has the backend draw it.</summary>
    public void Render(int width, int height)
    {
        Compose(width, height);
        _backend.Draw(Model);
    }
}
