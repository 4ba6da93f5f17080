using Kiln.App;
using Kiln.Core;

namespace Kiln.Scenes;

/// <summary>
/// The engine's loaded scenes. Loads are carried out at the end of the frame: the old scenes go
/// (single mode), the new one is built, its load completes, and only then does it become the
/// active scene, so a completion handler can subscribe to the active-scene change it causes.
/// </summary>
public sealed class SceneSet
{
    private readonly List<Scene> _loaded = new();
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly Engine _engine;
    private Scene? _building;
    private int _lastStepFrame = -1;

    internal SceneSet(Engine engine)
    {
        _engine = engine;
        KeptScene = new Scene("DontDestroyOnLoad", "");
        activeScene = new Scene("Untitled", "");
        _loaded.Add(activeScene);
    }

    /// <summary>Raised with (previous, next) when the active scene changes.</summary>
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene has been unloaded.</summary>
    public event Action<Scene>? sceneUnloaded;

    /// <summary>The scene new objects go into (the scene being built, during a load).</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Holds the objects kept across single-mode loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    internal Scene TargetForNewObjects => _building ?? activeScene;

    /// <summary>
    /// Queues a scene load; <paramref name="build"/> creates the scene's objects when the load
    /// runs at the end of the frame.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name, string path, Action<Scene> build, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, path, build, mode);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>
    /// Queues a scene load whose build is spread over frames: from the end of this frame on, each
    /// frame's end does one step of the build (hidden, so nothing of it runs yet) while the loaded
    /// scenes go on; once it is ready the old scenes go (single mode), the new one wakes, the load
    /// completes and the scene becomes active. Loads queued behind it wait their turn.
    /// </summary>
    public SceneLoadOperation LoadSteppedAsync(string name, string path, Func<Scene, ISteppedBuild> begin, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, path, begin, mode);
        _pending.Enqueue(op);
        return op;
    }

    /// <summary>Loads and activates a scene at once (used by hosts for the first scene).</summary>
    public Scene LoadNow(string name, string path, Action<Scene> build, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, path, build, mode);
        Run(op);
        return op.Scene!;
    }

    public Scene? GetSceneByName(string name) => _loaded.Find(s => s.name == name);

    internal void KeepAcrossLoads(GameObject root)
    {
        if (!ReferenceEquals(root.scene, KeptScene))
        {
            root.SetSceneRoot(KeptScene);
        }
    }

    internal void ProcessPending()
    {
        while (_pending.Count > 0)
        {
            var op = _pending.Peek();
            if (op.Begin is not null && !StepBuild(op))
            {
                return;
            }
            _pending.Dequeue();
            if (op.Begin is not null && op.Error.Length > 0)
            {
                AbandonBuild(op);
                continue;
            }
            Run(op);
        }
    }

    // A stepped build that failed: what it made goes, the loaded scenes stay, the load reports the failure.
    private void AbandonBuild(SceneLoadOperation op)
    {
        var scene = op.Building ?? new Scene(op.Name, op.Path);
        DestroyRoots(scene);
        scene.isLoaded = false;
        Guard(() => op.Complete(scene));
    }

    // True once the build is ready to finish (or has failed); one step per frame.
    private bool StepBuild(SceneLoadOperation op)
    {
        if (op.Error.Length > 0)
        {
            return true;
        }
        int frame = Timing.Time.frameCount;
        if (op.Stepped is not null && _lastStepFrame == frame)
        {
            return false;
        }
        _lastStepFrame = frame;
        try
        {
            if (op.Stepped is null)
            {
                op.Building = new Scene(op.Name, op.Path);
                op.Stepped = op.Begin!(op.Building);
            }
            return op.Stepped.Step();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            op.Fail(e.Message);
            return true;
        }
    }

    internal IEnumerable<Scene> AllWithKept()
    {
        foreach (var s in _loaded)
        {
            yield return s;
        }
        yield return KeptScene;
    }

    private void Run(SceneLoadOperation op)
    {
        var previous = activeScene;
        var scene = op.Building ?? new Scene(op.Name, op.Path);
        var going = op.Mode == LoadSceneMode.Single ? _loaded.ToArray() : Array.Empty<Scene>();
        _loaded.Add(scene);
        // Objects made from here on (also by OnDestroy of the scenes going away) belong to the new scene.
        _building = scene;
        try
        {
            foreach (var old in going)
            {
                Unload(old);
            }
            if (op.Stepped is not null)
            {
                op.Stepped.Finish();
            }
            else
            {
                op.Build(scene);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            op.Fail(e.Message);
        }
        finally
        {
            _building = null;
        }
        if (op.Mode == LoadSceneMode.Single)
        {
            activeScene = scene;
        }
        // The completion comes first: a handler may subscribe to the active-scene change it causes.
        Guard(() => op.Complete(scene));
        Guard(() => sceneLoaded?.Invoke(scene, op.Mode));
        if (!ReferenceEquals(previous, activeScene))
        {
            Guard(() => activeSceneChanged?.Invoke(previous, activeScene));
        }
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
        {
            _engine.DestroyNow(root);
        }
    }

    private void Unload(Scene scene)
    {
        DestroyRoots(scene);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        Guard(() => sceneUnloaded?.Invoke(scene));
    }

    // A failing listener is logged like a failing component; the load itself stands.
    private static void Guard(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Destroys every object, kept ones too (the app is ending).</summary>
    internal void UnloadAll()
    {
        // A scene still being built in steps goes too; its load never completes.
        foreach (var op in _pending)
        {
            if (op.Building is not null)
            {
                DestroyRoots(op.Building);
            }
        }
        _pending.Clear();
        foreach (var s in _loaded.ToArray())
        {
            Unload(s);
        }
        // Kept objects go last-made first, so the earliest ones (the log writer) hear the others leave.
        var kept = KeptScene.GetRootGameObjects();
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            _engine.DestroyNow(kept[i]);
        }
    }
}
