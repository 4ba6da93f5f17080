namespace Mewpan;

/// <summary>
/// Which screen class drives which page of the package "Page", so a page can be opened by name
/// (the menu's main page, the --page flag). Pages without a class of their own open as a plain
/// <see cref="PageUI"/>.
/// </summary>
public static class PageScreens
{
    public const string Package = "Page";

    private static readonly Dictionary<string, Func<BaseUI>> s_screens = new()
    {
        ["page_loading"] = () => PaneManager.GetUI<LoadingUI>(Package, "page_loading"),
        ["page_gallery"] = () => PaneManager.GetUI<GalleryUI>(Package, "page_gallery"),
        ["page_gacha"] = () => PaneManager.GetUI<GaChaUI>(Package, "page_gacha"),
        ["page_gacha_get"] = () => PaneManager.GetUI<GetResultUI>(Package, "page_gacha_get"),
        ["page_gacha_list"] = () => PaneManager.GetUI<GaChaResultInfoUI>(Package, "page_gacha_list"),
        ["page_sign"] = () => PaneManager.GetUI<SignUI>(Package, "page_sign"),
        ["page_information"] = () => PaneManager.GetUI<RoleInfoUI>(Package, "page_information"),
        ["page_information_pic"] = () => PaneManager.GetUI<SelectRoleIconUI>(Package, "page_information_pic"),
        ["page_bind_confirm"] = () => PaneManager.GetUI<BindConfirmUI>(Package, "page_bind_confirm"),
        ["page_cat"] = () => PaneManager.GetUI<CatInfoUI>(Package, "page_cat"),
        ["page_fashion"] = () => PaneManager.GetUI<CatFashionUI>(Package, "page_fashion"),
        ["page_itemfashion"] = () => PaneManager.GetUI<ItemFashionUI>(Package, "page_itemfashion"),
        ["page_gameover"] = () => PaneManager.GetUI<GameOverUI>(Package, "page_gameover"),
        ["page_index"] = () => PaneManager.GetUI<MainUI>(Package, "page_index"),
        ["page_level"] = () => PaneManager.GetUI<LevelSelectUI>(Package, "page_level"),
        ["page_setting"] = () => PaneManager.GetUI<SettingUI>(Package, "page_setting"),
        ["page_rank"] = () => PaneManager.GetUI<RankUI>(Package, "page_rank"),
        ["page_guide"] = () => PaneManager.GetUI<TutorialUI>(Package, "page_guide"),
    };

    /// <summary>Adds the screen class of a page.</summary>
    public static void Register<T>(string component) where T : BaseUI, new()
        => s_screens[component] = () => PaneManager.GetUI<T>(Package, component);

    /// <summary>True when the package holds a page of that name.</summary>
    public static bool Exists(string component) => UIPackage.GetByName(Package)?.GetItem(component) is { type: PackageItemType.Component };

    /// <summary>The screen of a page (made on first request), or null when the package has no such page.</summary>
    public static BaseUI? Get(string component)
    {
        if (!Exists(component))
        {
            return null;
        }
        return s_screens.TryGetValue(component, out var make) ? make() : PaneManager.GetUI<PageUI>(Package, component);
    }
}
