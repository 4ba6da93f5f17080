namespace Mewpan;

/// <summary>Loads the two working scenes; entering the play scene creates the level runtime.</summary>
public sealed class GameManager
{
    private static GameManager? gm;

    public readonly string SceneUI;
    public readonly string ScenePlay;
    public SceneHandle? lvscenehandle;
    public SceneHandle? mainscenehandle;
    public RunTimeGame? game;
    public LoadingUI? loadingui;

    private GameManager(string sceneUI, string scenePlay)
    {
        SceneUI = sceneUI;
        ScenePlay = scenePlay;
    }

    public static GameManager Init() => gm ??= new GameManager("Main", "OutPutScene");

    /// <summary>Forgets the instance (a new engine in tests starts from nothing).</summary>
    internal static void ResetForTests() => gm = null;

    /// <summary>Scene documents are packaged with this extension.</summary>
    public const string SceneExtension = ".scene";

    private static string SceneAddress(string name) => ResConfig.ResPath + "Scenes/" + name + SceneExtension;

    /// <summary>The menu scene's document.</summary>
    public string MainSceneAddress => SceneAddress(SceneUI);

    public void InitGame(LoadingUI ui)
    {
        loadingui = ui;
        LoadSceneAsync();
    }

    public void LoadSceneAsync()
    {
        MenuKitchen.ReleasePreload();
        WarmUpSkinning();
        var handle = DefaultPackage().LoadSceneAsync(SceneAddress(ScenePlay), LoadSceneMode.Single);
        lvscenehandle = handle;
        handle.Completed += _ => LoadSceneSucc(handle);
    }

    public void StartGame()
    {
        lvscenehandle?.Release();
        LoadSceneAsync();
    }

    public void LoadMainSceneAsync()
    {
        // The kitchen's models and images decode on workers while the scene document is read.
        MenuKitchen.Preload();
        WarmUpSkinning();
        mainscenehandle = DefaultPackage().LoadSceneAsync(SceneAddress(SceneUI), LoadSceneMode.Single);
    }

    private static bool s_skinningWarm;

    // Both scenes skin cats from their first frame: the skinning code is compiled on a worker
    // while the scene loads, not on the main thread in that frame.
    private static void WarmUpSkinning()
    {
        if (!s_skinningWarm)
        {
            s_skinningWarm = true;
            WarmUpSteps.Start(new Action[] { SkinnedMeshRenderer.WarmUp });
        }
    }

    public void LoadSceneSucc(SceneHandle handle)
    {
        if (handle.Succeeded)
        {
            SceneManager.activeSceneChanged += HandleActiveSceneChange;
        }
    }

    private static AssetPackage DefaultPackage()
        => AssetSystem.DefaultPackage ?? throw new InvalidOperationException("Scenes load only once the asset packages are ready");

    public void HandleActiveSceneChange(Scene previous, Scene next)
    {
        if (next.name == ScenePlay)
        {
            var go = new GameObject("RunTimeGame");
            game = go.AddComponent<RunTimeGame>();
            game.Build(GameData.player_data.cur_lv, loadingui!);
            StackStageCamera();
        }
        SceneManager.activeSceneChanged -= HandleActiveSceneChange;
    }

    /// <summary>Puts the UI's stage camera over the scene camera so pages draw over the level.</summary>
    private static void StackStageCamera()
    {
        var stage = StageCamera.Ensure();
        if (Camera.allCamerasCount <= 1 || Camera.main is null)
        {
            return;
        }
        stage.renderType = CameraRenderType.Overlay;
        Debug.Log(stage.name + "      " + stage.renderType);
        Camera.main.cameraStack.Add(stage);
    }
}
