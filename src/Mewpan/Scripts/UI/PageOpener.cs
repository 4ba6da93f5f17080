namespace Mewpan;

/// <summary>
/// Opens the page asked for with --page as soon as the UI packages and the record are in, and keeps it on top
/// of whatever else opens, so it can be looked at, scripted and photographed.
/// </summary>
public sealed class PageOpener : Behaviour
{
    public string page = "";

    private BaseUI? ui;

    private static PageOpener? s_current;

    /// <summary>True once the page is open.</summary>
    public static bool IsOpen { get; private set; }

    /// <summary>The page the command line pinned on top, once it is open (the game leaves it open).</summary>
    public static BaseUI? Pinned { get; private set; }

    internal static void ResetForTests()
    {
        IsOpen = false;
        Pinned = null;
    }

    /// <summary>Makes the opener for a page; scripts wait until it is open.</summary>
    public static void Install(string page)
    {
        IsOpen = false;
        Pinned = null;
        var go = new GameObject("PageOpener");
        DontDestroyOnLoad(go);
        s_current = go.AddComponent<PageOpener>();
        s_current.page = page;
        Kiln.Hosting.ScriptHooks.ScriptGate = () => IsOpen;
    }

    protected override void Update()
    {
        if (ui is null)
        {
            // Pages read the player's record, so they wait for it too.
            if (UIPackage.GetByName(PageScreens.Package) is null || GameData.player_data is null)
            {
                return;
            }
            ui = PageScreens.Get(page);
            if (ui is null)
            {
                Debug.LogError($"PageOpener: no page '{page}'");
                enabled = false;
                return;
            }
        }
        if (!ui.IsOpen)
        {
            if (IsOpen)
            {
                // The player closed it: the opener's work is done.
                enabled = false;
                return;
            }
            PaneManager.OpenUI(ui);
        }
        KeepOnTop();
        // The page covers the window; the boot's own screen (drawn after the pages) would hide it.
        LoadingScreenKeeper.Dismiss();
        IsOpen = true;
        Pinned = ui;
    }

    // Pages the boot opens later in the frame (the loading page, the menu) go under this one.
    protected override void LateUpdate() => KeepOnTop();

    /// <summary>Puts the kept page back on top at once (a page was just opened over it).</summary>
    public static void KeepOnTopNow()
    {
        if (s_current is not null && s_current && s_current.enabled)
        {
            s_current.KeepOnTop();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    private void KeepOnTop()
    {
        if (ui is null || !ui.IsOpen)
        {
            return;
        }
        // Only the pages the boot and the menu scene open by themselves are kept under it: pop-ups the page opens itself stay above it.
        var root = GRoot.inst;
        int mine = root.GetChildIndex(ui.view);
        for (int i = root.numChildren - 1; i > mine; i--)
        {
            if (root.GetChildAt(i).name is "page_loading" or "page_index")
            {
                root.SetChildIndex(ui.view, i);
                return;
            }
        }
    }
}
