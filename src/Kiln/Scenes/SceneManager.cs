/*
 * Forwards each call to the scene set of whichever engine is current at that moment and keeps no
 * state of its own, so an event handler has to be removed under the same engine it was added to.
 */
namespace Kiln.Scenes;

/// <summary>Static access to the running engine's scenes.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.Scenes.activeScene;

    public static int sceneCount => Engine.Current.Scenes.Loaded.Count;

    public static Scene GetSceneAt(int index) => Engine.Current.Scenes.Loaded[index];

    public static event Action<Scene, Scene> activeSceneChanged
    {
        add => Engine.Current.Scenes.activeSceneChanged += value;
        remove => Engine.Current.Scenes.activeSceneChanged -= value;
    }

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Engine.Current.Scenes.sceneLoaded += value;
        remove => Engine.Current.Scenes.sceneLoaded -= value;
    }
}
