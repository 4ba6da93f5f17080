/*
 * Runs a model viewer from start-up to the per-frame loop. Boot builds a scene with camera, light,
 * turntable and caption and hands them to the component; Start begins opening the package. Update
 * then polls the pending operation in _init through its stages, lists the showable assets and
 * shows the first one. From then on it handles keys, turns the table and poses bare clips. The
 * catalogue must be filled before an address can be looked up or stepped through.
 */
using Kiln.Rendering.Models;
using Kiln.Templates;

namespace Mewpan;

/// <summary>
/// Shows one object template, model file or material (on the pan) at a time on a turntable
/// with its clips playing. Keys: Left/Right step through the package's models, Up/Down through
/// the clips, C through the clothes (on cats), B through the body shapes, P through the food's
/// cooking (raw, golden, burnt), Space stops the turn.
/// Headless it loads and animates the same, so scripts can check any address. "demo" in place of
/// an address plays the physics and effects demo.
/// </summary>
public sealed partial class ModelViewer : Behaviour
{
    public const string Flag = "--viewer";

    /// <summary>
    /// Blend-shape weights for the normal, thin and very thin body, indexed by _shape. A weight
    /// above zero also decides the shape's name in the caption.
    /// </summary>
    private static readonly (float Thin, float VeryThin)[] Shapes = { (0, 0), (100, 0), (0, 100) };

    public const string DefaultPackage = "DefaultPackage";

    /// <summary>
    /// Address to open first, with or without the ResConfig.ResPath prefix; null or empty opens the
    /// default cat. It is read when the package is ready, so later changes have no effect.
    /// </summary>
    public string? start_address;

    private Transform _turntable = null!;
    private Text? _caption;
    private Camera _camera = null!;
    private AssetPackage? _package;
    /// <summary>
    /// The set-up operation being waited for: initialisation, then the version request, then the
    /// manifest update. Null once none is pending, which lets Update go on to its normal work.
    /// </summary>
    private AsyncOperationBase? _init;
    /// <summary>
    /// Doubles as a marker: null means the version has not been requested yet. Its result is needed
    /// again for the manifest update.
    /// </summary>
    private RequestVersionOperation? _version;
    private readonly List<string> _addresses = new();
    /// <summary>
    /// Stays -1 until the first Show, and Current returns null while it does.
    /// </summary>
    private int _index = -1;
    private GameObject? _shown;
    /// <summary>
    /// Filled just for models posed directly; _clipNames is filled for animator states as well, so
    /// the two counts can differ.
    /// </summary>
    private readonly List<(ClipData Clip, Transform Root)> _clips = new();
    private readonly List<string> _clipNames = new();
    private Kiln.Animation.Animator? _animator;
    private int _clip;
    /// <summary>
    /// Seconds since the current clip began. It is not wrapped here, so Sample receives times past
    /// the clip's end.
    /// </summary>
    private float _clipTime;
    private int _cloth;
    private int _shape;
    private bool _spin = true;

    /// <summary>Builds the viewer's scene in place of the boot scene.</summary>
    public static void Boot(Engine engine, string? address)
    {
        ComponentTypes.Register(typeof(ModelViewer).Assembly);
        engine.Scenes.LoadNow("Viewer", "", _ =>
        {
            var cam = new GameObject("Viewer Camera");
            var camera = cam.AddComponent<Camera>();
            camera.fieldOfView = 32f;
            camera.backgroundColor = new Color(0.99f, 0.93f, 0.9f);
            var sun = new GameObject("Sun");
            sun.transform.localEulerAngles = new Vector3(50, 150, 0);
            sun.AddComponent<Light>();
            RenderSettings.ambientLight = new Color(0.6f, 0.58f, 0.62f);
            RenderSettings.shadowFloorY = 0;
            var go = new GameObject("Model Viewer");
            var viewer = go.AddComponent<ModelViewer>();
            // These fields are set after AddComponent has returned, so code that depends on them
            // must not run while the component is being added.
            viewer.start_address = address;
            viewer._camera = camera;
            var table = new GameObject("Turntable");
            viewer._turntable = table.transform;
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var caption = new GameObject("Caption");
            caption.transform.SetParent(canvas.transform, false);
            var rect = caption.AddComponent<UiRect>();
            rect.anchorMin = new Vector2(0, 0);
            rect.anchorMax = new Vector2(1, 0);
            rect.pivot = new Vector2(0.5f, 0);
            rect.position = new Vector2(0, 36);
            rect.size = new Vector2(-60, 110);
            viewer._caption = caption.AddComponent<Text>();
            viewer._caption.fontSize = 40;
            viewer._caption.color = new Color(0.48f, 0.27f, 0.21f);
            viewer._caption.font = "SOURCEHANSANSCN-HEAVY";
        });
    }

    /// <summary>
    /// Starts the initialisation without waiting; Update picks up the result through _init.
    /// </summary>
    protected override void Start()
    {
        AssetSystem.Initialize();
        _package = AssetSystem.GetOrCreatePackage(DefaultPackage);
        _init = _package.InitializeAsync(new OfflineParameters(ResConfig.PackageRoot + DefaultPackage));
        GameCSVTables.LoadAll(null);
    }

    protected override void Update()
    {
        if (_init is not null)
        {
            if (!_init.IsDone)
            {
                return;
            }
            var step = _init;
            // Cleared before the result is examined, so a stage that needs another wait can store
            // its operation here. If none does, later frames skip the set-up.
            _init = null;
            if (!step.Succeeded)
            {
                Application.Refuse($"viewer: the package cannot be opened: {step.Error}");
                return;
            }
            // The first completion finds no version and requests one, the second finds no active
            // manifest and updates it, and the third falls through to the catalogue. A manifest
            // already active after the second makes the last wait unnecessary.
            if (_version is null)
            {
                _version = _package!.RequestPackageVersionAsync(appendTimeTicks: false);
                _init = _version;
                return;
            }
            if (_package!.ActiveManifest is null)
            {
                _init = _package.UpdatePackageManifestAsync(_version.PackageVersion);
                return;
            }
            AssetSystem.SetDefaultPackage(_package!);
            if (string.Equals(start_address, ViewerDemo.Address, StringComparison.OrdinalIgnoreCase))
            {
                var demo = gameObject.AddComponent<ViewerDemo>();
                demo.package = _package;
                demo.view = _camera;
                demo.caption = _caption;
                // The demo takes over the camera and caption, so this component's own Update is
                // switched off.
                enabled = false;
                return;
            }
            Catalogue();
            // Without an address the viewer opens on the first cat.
            int at = Math.Max(0, _addresses.IndexOf(ResConfig.ResPath + "Prefabs/Cats/Cat_2001_Big.prefab"));
            // A missing default cat falls back to entry 0, but a given address that is not in the
            // catalogue is refused rather than replaced.
            if (!string.IsNullOrEmpty(start_address))
            {
                var full = start_address.StartsWith(ResConfig.ResPath, StringComparison.Ordinal) ? start_address : ResConfig.ResPath + start_address;
                at = _addresses.IndexOf(full);
                if (at < 0)
                {
                    Application.Refuse($"viewer: no template, model or material at '{start_address}'");
                    return;
                }
            }
            Show(at);
        }
        HandleKeys();
        if (_spin)
        {
            // Thirty degrees a second, a full turn in 12 seconds whatever the frame rate.
            _turntable.localEulerAngles = new Vector3(0, _turntable.localEulerAngles.Y + 30f * Time.deltaTime, 0);
        }
        // An animator plays its own states, so this is for bare models. The count test covers
        // objects without clips.
        if (_animator is null && _clip < _clips.Count)
        {
            _clipTime += Time.deltaTime;
            var (clip, root) = _clips[_clip];
            if (root)
            {
                ModelInstances.Sample(clip, _clipTime, root);
            }
        }
    }

    private void HandleKeys()
    {
        // The catalogue stays empty when set-up was refused, yet Update still comes here.
        // Returning avoids a remainder by zero in the steps below.
        if (_addresses.Count == 0)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Right))
        {
            Show((_index + 1) % _addresses.Count);
        }
        else if (Input.GetKeyDown(KeyCode.Left))
        {
            // Adding the count first keeps the remainder from going negative: from entry 0 of 5,
            // (0 - 1 + 5) % 5 gives 4, the last one.
            Show((_index - 1 + _addresses.Count) % _addresses.Count);
        }
        // Read after the model keys, so if the same frame changed the model, the count is that of
        // the new one.
        int clips = _clipNames.Count;
        if (Input.GetKeyDown(KeyCode.Up) && clips > 0)
        {
            PlayClip((_clip + 1) % clips);
        }
        else if (Input.GetKeyDown(KeyCode.Down) && clips > 0)
        {
            PlayClip((_clip - 1 + clips) % clips);
        }
        if (Input.GetKeyDown(KeyCode.C))
        {
            NextCloth();
        }
        if (Input.GetKeyDown(KeyCode.B))
        {
            _shape = (_shape + 1) % Shapes.Length;
            ApplyShape();
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            _spin = !_spin;
        }
        if (Input.GetKeyDown(KeyCode.P))
        {
            NextProcess();
        }
    }

    /// <summary>
    /// Needs an active manifest. It appends without clearing, so a second call would list the
    /// addresses twice.
    /// </summary>
    private void Catalogue()
    {
        foreach (var a in _package!.ActiveManifest!.Assets)
        {
            if (a.Address.EndsWith(".prefab", StringComparison.Ordinal) || a.Address.EndsWith(".glb", StringComparison.Ordinal) || a.Address.EndsWith(".mat", StringComparison.Ordinal))
            {
                _addresses.Add(a.Address);
            }
        }
        // Ordinal order makes stepping independent of both the manifest's order and the machine's
        // culture.
        _addresses.Sort(StringComparer.Ordinal);
    }
}
