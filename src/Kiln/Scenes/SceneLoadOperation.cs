using Kiln.Coroutines;

namespace Kiln.Scenes;

/// <summary>A queued scene load; done once the scene is built.</summary>
public sealed class SceneLoadOperation : IYieldOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string name, string path, Action<Scene> build, LoadSceneMode mode)
    {
        Name = name;
        Path = path;
        Build = build;
        Mode = mode;
    }

    internal SceneLoadOperation(string name, string path, Func<Scene, ISteppedBuild> begin, LoadSceneMode mode)
        : this(name, path, static _ => { }, mode) => Begin = begin;

    public string Name { get; }
    public string Path { get; }
    public LoadSceneMode Mode { get; }
    internal Action<Scene> Build { get; }

    /// <summary>Starts a build spread over frames (null: the scene is built at once).</summary>
    internal Func<Scene, ISteppedBuild>? Begin { get; }

    /// <summary>0 to 1: how far the scene's build has got.</summary>
    public float Progress => IsDone ? 1f : Stepped?.Progress ?? 0f;

    internal ISteppedBuild? Stepped { get; set; }

    internal Scene? Building { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>Empty on success, else why the scene failed to build.</summary>
    public string Error { get; private set; } = "";

    public bool Succeeded => IsDone && Error.Length == 0;

    public Scene? Scene { get; private set; }

    /// <summary>Raised once when the load has finished; subscribing after that calls at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    internal void Fail(string error) => Error = error.Length == 0 ? "scene build failed" : error;

    internal void Complete(Scene scene)
    {
        Scene = scene;
        IsDone = true;
        var cb = _completed;
        _completed = null;
        cb?.Invoke(this);
    }
}
