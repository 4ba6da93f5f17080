namespace Mewpan;

/// <summary>Loads the UI packages and strings, creates every screen once, keeps it for the run, and opens and closes it.</summary>
public static partial class PaneManager
{
    public const string FontName = "SOURCEHANSANSCN-HEAVY";
    public const string PagePackage = "Assets/AssetBundleRes/UI/Page";
    public const string UIPackagePath = "Assets/AssetBundleRes/UI/UI";

    public static readonly List<HandleBase> package_res = new();
    public static readonly Dictionary<string, BaseUI> close_ui_res = new();

    private static int load_count;
    private static Action? load_cb;

    /// <summary>Registers the font, reads the strings of the device language, adds both UI packages and calls back once they are in.</summary>
    public static void Initalize(Action? cb)
    {
        UIFonts.RegisterFont(FontName);
        var package = AssetSystem.DefaultPackage;
        if (package is null)
        {
            Debug.LogError("PaneManager: the asset system is not running; there are no UI packages");
            cb?.Invoke();
            return;
        }
        var lang = package.LoadAssetSync<string>(GetLanguagePath());
        package_res.Add(lang);
        if (lang.GetAssetObject<string>() is string xml)
        {
            try
            {
                UIStrings.LoadFromXML(xml);
            }
            catch (System.Xml.XmlException e)
            {
                Debug.LogError("PaneManager: " + GetLanguagePath() + ": " + e.Message);
            }
        }
        else
        {
            Debug.LogError("PaneManager: no translation file at " + GetLanguagePath());
        }
        GLoader.externalLoader = LoadImage;
        load_count = 0;
        load_cb = cb;
        UIPackage.AddPackage(PagePackage, LoadFunc);
        UIPackage.AddPackage(UIPackagePath, LoadFunc);
        DecodeAtlasesAhead(package);
    }

    // Both packages load through here; the second resource request, made while the second
    // package is being added, tells the boot the UI is in.
    private static object? LoadFunc(string name, string extension, Type type, out DestroyMethod destroyMethod)
    {
        destroyMethod = DestroyMethod.None;
        if (type == typeof(byte[]) && decoded_atlases.Remove(name + extension, out var atlas) && atlas is not null)
        {
            AtlasesTakenAhead++;
            return atlas;
        }
        if (extension == ".png")
        {
            AtlasesDecodedHere++;
        }
        var handle = AssetSystem.DefaultPackage!.LoadAssetSync(name + extension, type);
        package_res.Add(handle);
        load_count += 1;
        if (load_count == 2)
        {
            var cb = load_cb;
            load_cb = null;
            cb?.Invoke();
        }
        return handle.AssetObject;
    }

    private static readonly Dictionary<string, UiTexture?> loaded_images = new();

    // Loaders given an asset address (not a "ui://" url) show that PNG; each address loads once.
    private static UiTexture? LoadImage(string address)
    {
        if (loaded_images.TryGetValue(address, out var known))
        {
            return known;
        }
        UiTexture? texture = null;
        var package = AssetSystem.DefaultPackage;
        if (package is not null)
        {
            var handle = package.LoadAssetSync<byte[]>(address);
            package_res.Add(handle);
            if (handle.GetAssetObject<byte[]>() is byte[] png)
            {
                try
                {
                    texture = new UiTexture(Texture2D.FromPng(png, address));
                }
                catch (InvalidDataException e)
                {
                    Debug.LogError("PaneManager: " + address + " is not a PNG image: " + e.Message);
                }
            }
        }
        loaded_images[address] = texture;
        return texture;
    }

    public static T GetUI<T>(string pkg, string com_name) where T : BaseUI, new()
    {
        string key = typeof(T).Name + com_name;
        if (close_ui_res.TryGetValue(key, out var existing))
        {
            return (T)existing;
        }
        var view = UIPackage.CreateObject(pkg, com_name) as GComponent
            ?? throw new InvalidOperationException($"PaneManager: package '{pkg}' has no component '{com_name}'");
        var ui = new T { view = view };
        ui.Init();
        close_ui_res[key] = ui;
        return ui;
    }

    public static void OpenUI<T>(T ui) where T : BaseUI
    {
        if (ui.IsOpen)
        {
            Debug.LogWarning(ui.view.name + "已经打开");
            return;
        }
        GRoot.inst.AddChild(ui.view);
        // Its last close left it untouchable for the slide-out.
        ui.view.touchable = true;
        ui.OpenView();
        // A page opened mid-frame (a scene's first Awake) would otherwise sit over the --page one until its next Update, and take a press meant for it.
        PageOpener.KeepOnTopNow();
    }

    public static void CloseUI<T>(T ui) where T : BaseUI
    {
        if (!ui.IsOpen)
        {
            Debug.LogWarning(ui.view.name + "已经关闭");
            return;
        }
        GRoot.inst.RemoveChild(ui.view);
        ui.CloseView();
    }

    public static string GetLanguagePath() => GameData.language switch
    {
        28 => "Assets/AssetBundleRes/UI/Language/pt.xml",
        34 => "Assets/AssetBundleRes/UI/Language/esp.xml",
        40 => "Assets/AssetBundleRes/UI/Language/chs.xml",
        41 => "Assets/AssetBundleRes/UI/Language/cht.xml",
        _ => "Assets/AssetBundleRes/UI/Language/en.xml",
    };

    /// <summary>Removes the UI packages and releases every handle the UI held.</summary>
    public static void Release()
    {
        UIPackage.RemoveAllPackages();
        foreach (var h in package_res)
        {
            h.Release();
        }
        package_res.Clear();
        loaded_images.Clear();
        decoded_atlases.Clear();
        atlas_decodes.Clear();
    }

    /// <summary>Release, and forget every screen (a fresh run in tests).</summary>
    internal static void ResetForTests()
    {
        Release();
        close_ui_res.Clear();
        load_count = 0;
        load_cb = null;
        UIStrings.Clear();
        UIFonts.Clear();
    }
}
