namespace Mewpan;

/// <summary>
/// A short notice over every page (the shared "toast" widget near the bottom of the screen),
/// gone after <see cref="ShowSeconds"/>. The platform toast is silent off the phone, so the
/// screens say "no advert" and "coming soon" with this one.
/// </summary>
public static class MenuToast
{
    public const float ShowSeconds = 1.8f;

    private static GComponent? s_toast;
    private static int s_shown;

    /// <summary>The notice showing now, or null.</summary>
    public static GComponent? Current => s_toast is { isDisposed: false, parent: not null } ? s_toast : null;

    public static void Show(string text)
    {
        if (!GRoot.exists)
        {
            return;
        }
        if (s_toast is null || s_toast.isDisposed)
        {
            s_toast = UIPackage.CreateObject("UI", "toast") as GComponent;
            if (s_toast is null)
            {
                Debug.LogWarning("MenuToast: the UI package has no toast: " + text);
                return;
            }
            s_toast.name = "toast";
            s_toast.touchable = false;
        }
        var root = GRoot.inst;
        s_toast.GetChild("title")!.text = text;
        s_toast.SetXY((root.width - s_toast.width) / 2f, root.height * 0.8f - s_toast.height / 2f);
        root.AddChild(s_toast);
        int shown = ++s_shown;
        DelayedCall.Schedule((int)(ShowSeconds * 1000), () =>
        {
            if (shown == s_shown)
            {
                s_toast?.RemoveFromParent();
            }
        });
    }

    public static void NoAdvert() => Show(UIStrings.Get("toast_no_ad", "No video right now, try again soon"));

    public static void ComingSoon() => Show(UIStrings.Get("toast_coming", "Coming soon!"));

    /// <summary>Forgets the notice (a new engine in tests starts from nothing).</summary>
    internal static void ResetForTests()
    {
        s_toast = null;
        s_shown = 0;
    }
}
