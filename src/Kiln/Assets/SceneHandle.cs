using Kiln.Scenes;

namespace Kiln.Assets;

/// <summary>
/// A scene load by address. It completes when the scene has been built, before the scene becomes
/// the active one, so a completion handler can still subscribe to the active-scene change.
/// </summary>
public sealed class SceneHandle : HandleBase
{
    internal SceneHandle(string address) : base(address)
    {
    }

    public Scene? SceneObject { get; private set; }

    /// <summary>The engine's load of the scene, once its document has been read (its Progress follows a stepped build).</summary>
    public SceneLoadOperation? LoadOperation { get; internal set; }

    internal void FinishScene(Scene? scene, string? error)
    {
        SceneObject = scene;
        Finish(null, error);
    }
}
