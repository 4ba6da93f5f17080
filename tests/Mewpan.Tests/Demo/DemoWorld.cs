/*
 * Runs the viewer demo without a window for the tests of the collection. The constructor boots an
 * engine, steps it until ViewerDemo reports a stage, and turns touring off; tests then advance
 * time themselves through Frames or Until. KeepingBackend records what the engine uploads, and the
 * log is kept for failure messages. Engine and log hooks are global state, so they are set up and
 * taken down in a fixed order.
 */
using Kiln;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Rendering;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Demo;

/// <summary>
/// The viewer's demo in a fresh engine, reading the packages built beside the game, with a render
/// backend that keeps the meshes and textures it was given so a test can see what a frame draws.
/// </summary>
public sealed class DemoWorld : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<(LogType Type, string Text)> _log = new();

    public DemoWorld()
    {
        GameStatics.Reset();
        Engine = new Engine(new AppInfo
        {
            ProductName = "MewpanDemoTest",
            PersistentDataPath = _folder.Path,
            StreamingAssetsPath = Path.Combine(Path.GetDirectoryName(GameBuild.MewpanDll())!, "StreamingAssets"),
        });
        // Set before booting, so that meshes and textures created during the boot are recorded as
        // well.
        Engine.Rendering.Backend = Backend;
        Application.logMessageReceived += OnLog;
        ModelViewer.Boot(Engine, ViewerDemo.Address);
        // Waiting for the background read before each frame keeps the 600 frames from running out
        // while the package is still loading.
        for (int i = 0; i < 600 && GameObject.Find("Model Viewer")?.GetComponent<ViewerDemo>() is not { stage: >= 0 }; i++)
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(10)); // the package opens in the background
            Engine.Frame(1f / 60);
        }
        // The loop above may also end by running out of frames. This call then fails with the
        // collected log, rather than with a null reference on the next line.
        Until(() => GameObject.Find("Model Viewer")?.GetComponent<ViewerDemo>() is { stage: >= 0 }, "the demo to start", 1);
        Demo = GameObject.Find("Model Viewer")!.GetComponent<ViewerDemo>()!;
        Demo.touring = false;
    }

    public Engine Engine { get; }

    public ViewerDemo Demo { get; }

    public KeepingBackend Backend { get; } = new();

    public IEnumerable<string> Complaints => _log.Where(l => l.Type != LogType.Log).Select(l => l.Text);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Frame(1f / 60);
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. After
    /// max frames it is tested once more, and a failure prints the whole log.
    /// </summary>
    public void Until(Func<bool> condition, string what, int max)
    {
        for (int i = 0; i < max && !condition(); i++)
        {
            Engine.Frame(1f / 60);
        }
        Assert.True(condition(), $"{what}: not reached in {max} frames; log:\n" + string.Join("\n", _log.Select(l => $"[{l.Type}] {l.Text}")));
    }

    public void Dispose()
    {
        // Unhooking comes first so that shutdown messages aren't collected; the folder goes last
        // because the engine uses it as its data path.
        Application.logMessageReceived -= OnLog;
        Engine.Shutdown();
        GameStatics.Reset();
        _folder.Dispose();
    }

    private void OnLog(string text, string stack, LogType type) => _log.Add((type, text));

    /// <summary>Counts like the headless backend and remembers which mesh and texture each handle stands for.</summary>
    public sealed class KeepingBackend : CountingBackend
    {
        private readonly Dictionary<int, Mesh> _meshes = new();
        /// <summary>
        /// Compared by identity: a test asks about one particular texture object, not an equal one.
        /// </summary>
        private readonly HashSet<Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

        public override MeshHandle CreateMesh(Mesh mesh)
        {
            // The base class hands out the handle, so the mesh can only be filed under its id
            // afterwards.
            var h = base.CreateMesh(mesh);
            _meshes[h.Id] = mesh;
            return h;
        }

        public override TextureHandle CreateTexture(Texture2D texture)
        {
            _textures.Add(texture);
            return base.CreateTexture(texture);
        }

        /// <summary>
        /// Null means that no mesh was created under this id.
        /// </summary>
        public Mesh? MeshOf(MeshHandle h) => _meshes.GetValueOrDefault(h.Id);

        public bool Has(Texture2D texture) => _textures.Contains(texture);
    }
}
