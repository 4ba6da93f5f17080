using System.Runtime.ExceptionServices;

namespace Mewpan;

public static partial class PaneManager
{
    /// <summary>
    /// As <see cref="Initalize"/>, but the strings file and both package descriptions are read and
    /// parsed on workers. Once all three have arrived (a later frame, never within this call) the
    /// toolkit is fed on the main thread, in the order <see cref="Initalize"/> feeds it, and the
    /// atlas pages are sent to workers to be read and decoded; then <paramref name="cb"/> runs (the
    /// UI is in) and then <paramref name="installed"/>. A damaged strings file is logged and the
    /// boot goes on; a damaged package throws there, as it does in <see cref="Initalize"/>.
    /// </summary>
    public static void InitalizeAhead(Action? cb, Action? installed)
    {
        UIFonts.RegisterFont(FontName);
        var package = AssetSystem.DefaultPackage;
        if (package is null)
        {
            Debug.LogError("PaneManager: the asset system is not running; there are no UI packages");
            Kiln.Engine.Current.MainThread.Post(() =>
            {
                cb?.Invoke();
                installed?.Invoke();
            });
            return;
        }
        string language = GetLanguagePath();
        // The largest description first: it is the last to arrive.
        var page = package.LoadAssetAsync(PagePackage + "_fui.bytes", typeof(byte[]), static bytes => ReadDescription(PagePackage, bytes));
        var ui = package.LoadAssetAsync(UIPackagePath + "_fui.bytes", typeof(byte[]), static bytes => ReadDescription(UIPackagePath, bytes));
        var lang = package.LoadAssetAsync(language, typeof(string), static xml => ReadStrings((string)xml));
        int pending = 3;
        void Arrived(AsyncOperationBase _)
        {
            if (--pending > 0)
            {
                return;
            }
            package_res.Add(lang);
            InstallStrings(language, lang.Prepared);
            GLoader.externalLoader = LoadImage;
            load_count = 0;
            load_cb = null;
            Install(PagePackage, page);
            Install(UIPackagePath, ui);
            // Not before: their decodes would slow the descriptions' parse, which the boot waits for.
            ReadAtlasesAhead(package);
            cb?.Invoke();
            installed?.Invoke();
        }
        lang.Completed += Arrived;
        page.Completed += Arrived;
        ui.Completed += Arrived;
    }

    // Worker: the parsed strings, or the reason they are not.
    private static object ReadStrings(string xml)
    {
        try
        {
            return UIStrings.Parse(xml);
        }
        catch (System.Xml.XmlException e)
        {
            return e;
        }
    }

    private static void InstallStrings(string language, object? read)
    {
        switch (read)
        {
            case UIStringTable strings:
                UIStrings.Load(strings);
                break;
            case System.Xml.XmlException e:
                Debug.LogError("PaneManager: " + language + ": " + e.Message);
                break;
            default:
                Debug.LogError("PaneManager: no translation file at " + language);
                break;
        }
    }

    // Worker: the package read from its description, or what was wrong with it (thrown when it is installed).
    private static object ReadDescription(string assetPath, object bytes)
    {
        try
        {
            return UIPackage.ReadPackage(assetPath, bytes, LoadFunc);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return ExceptionDispatchInfo.Capture(e);
        }
    }

    private static void Install(string assetPath, AssetHandle description)
    {
        package_res.Add(description);
        switch (description.Prepared)
        {
            case UIPackage read:
                UIPackage.AddPackage(read);
                break;
            case ExceptionDispatchInfo problem:
                problem.Throw();
                break;
            default:
                // The load failed: the toolkit's own words for a description that is not there.
                UIPackage.AddPackage(UIPackage.ReadPackage(assetPath, null, LoadFunc));
                break;
        }
    }
}
