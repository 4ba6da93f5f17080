namespace Mewpan;

/// <summary>
/// The menu scene's UI driver: opens the main page when it first becomes active and raises the
/// shared per-frame event screens subscribe their <see cref="BaseUI.Update"/> to.
/// </summary>
public sealed class OpenUI : Behaviour
{
    /// <summary>The per-frame event of the screens.</summary>
    public static event Action? UI_UPDATE_EVENT;

    protected override void Awake()
    {
        var main = PageScreens.Get("page_index");
        if (main is null)
        {
            Debug.LogWarning("OpenUI: the package has no page 'page_index' yet");
            return;
        }
        PaneManager.OpenUI(main);
    }

    protected override void Update() => UI_UPDATE_EVENT?.Invoke();

    protected override void OnDestroy()
    {
        UI_UPDATE_EVENT = null;
        if (AssetSystem.Initialized && AssetSystem.TryGetPackage("DefaultPackage") is AssetPackage package)
        {
            // Unloading finishes within the call, so nothing is left to wait for.
            package.UnloadUnusedAssetsAsync();
        }
    }

    /// <summary>True while any screen is subscribed (tests).</summary>
    internal static bool HasListeners => UI_UPDATE_EVENT is not null;
}
