namespace Mewpan;

/// <summary>
/// Keeps the boot loading screen up across the first scene loads, so the window never shows an
/// empty frame between the boot and the first page; <see cref="Dismiss"/> takes it down once a
/// page covers the window.
/// </summary>
public sealed class LoadingScreenKeeper : Behaviour
{
    private static LoadingScreenKeeper? s_current;

    protected override void Awake()
    {
        s_current = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    /// <summary>True while the boot loading screen is still showing.</summary>
    public static bool Showing => s_current is not null && s_current;

    /// <summary>Takes the boot loading screen down.</summary>
    public static void Dismiss()
    {
        if (Showing)
        {
            Destroy(s_current!.gameObject);
        }
    }
}
