using Kiln;
using Kiln.App;
using Kiln.Desktop;
using Kiln.Rendering;
using Raylib_cs;

namespace Mewpan.Bench;

/// <summary>
/// The window the window benchmarks share: a raylib window without a frame cap, an engine drawing
/// its render model through the desktop backend into it, and the screen size to match. Dispose
/// shuts the engine down and closes the window.
/// </summary>
public sealed class BenchWindow : IDisposable
{
    private BenchWindow(Engine engine, DesktopBackend backend)
    {
        Engine = engine;
        Backend = backend;
    }

    public Engine Engine { get; }

    public DesktopBackend Backend { get; }

    /// <summary>
    /// Opens the window, or prints why it cannot and returns null. <paramref name="dataDir"/> is the
    /// engine's data folder (a folder under the temp path when only a name is given).
    /// </summary>
    public static BenchWindow? Open(int width, int height, string title, string dataDir, bool fonts = false, string productName = "MewpanBench", string? streamingAssets = null)
    {
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
        var backend = new DesktopBackend();
        var app = new AppInfo { ProductName = productName, PersistentDataPath = Path.Combine(Path.GetTempPath(), dataDir) };
        var engine = new Engine(streamingAssets is null ? app : app with { StreamingAssetsPath = streamingAssets });
        Screen.SetSize(width, height);
        engine.Rendering.Backend = backend;
        if (fonts)
        {
            engine.Rendering.LoadFonts(FontCatalog.DefaultFolder);
        }
        engine.Render = () => engine.Rendering.Compose(Screen.width, Screen.height);
        return new BenchWindow(engine, backend);
    }

    /// <summary>One engine frame drawn into the window.</summary>
    public void Frame(float dt = 1f / 60f)
    {
        Engine.Frame(dt);
        Raylib.BeginDrawing();
        Backend.Draw(Engine.Rendering.Model);
        Raylib.EndDrawing();
    }

    private bool _closed;

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Engine.Shutdown();
        Backend.Dispose();
        Raylib.CloseWindow();
    }
}
