namespace Mewpan;

/// <summary>Creates every screen once, keeps it for the run, and opens and closes it.</summary>
public static class PaneManager
{
    public static readonly List<object> package_res = new();
    public static readonly Dictionary<string, BaseUI> close_ui_res = new();

    /// <summary>Registers the UI resources and calls back once they are in.</summary>
    public static void Initalize(Action? cb)
    {
        // The UI packages arrive with the UI toolkit; until then there is nothing to wait for.
        cb?.Invoke();
    }

    public static T GetUI<T>(string pkg, string com_name) where T : BaseUI, new()
    {
        string key = typeof(T).Name + com_name;
        if (close_ui_res.TryGetValue(key, out var existing))
        {
            return (T)existing;
        }
        var ui = new T { view = pkg + "/" + com_name };
        ui.Init();
        close_ui_res[key] = ui;
        return ui;
    }

    public static void OpenUI<T>(T ui) where T : BaseUI
    {
        if (ui.IsOpen)
        {
            Debug.LogWarning(ui.ViewName + "已经打开");
            return;
        }
        ui.OpenView();
    }

    public static void CloseUI<T>(T ui) where T : BaseUI
    {
        if (!ui.IsOpen)
        {
            Debug.LogWarning(ui.ViewName + "已经关闭");
            return;
        }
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

    /// <summary>Forgets every screen (a new run in tests).</summary>
    public static void Release()
    {
        package_res.Clear();
        close_ui_res.Clear();
    }
}
