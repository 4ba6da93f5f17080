using Kiln.App;
using Kiln.UI;
using Mewpan.Tests.Boot;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.UI;

public sealed class PaneManagerBootTests
{
    [Fact]
    public void Initalize_calls_back_once_on_the_second_resource_while_the_second_package_is_added()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
        Assert.NotNull(UIPackage.GetByName("Page"));
        Assert.NotNull(UIPackage.GetByName("UI"));
        Assert.DoesNotContain(world.Errors, e => e.Contains("PaneManager"));

        PaneManager.Release();
        Assert.Empty(PaneManager.package_res);
        var calls = new List<string>();
        GameData.language = 40;
        PaneManager.Initalize(() => calls.Add($"Page {UIPackage.GetByName("Page") is not null}, UI {UIPackage.GetByName("UI") is not null}, handles {PaneManager.package_res.Count}"));
        // The language file, then one description per package; the atlas pages wait until drawn.
        Assert.Equal(new[] { "Page True, UI False, handles 3" }, calls);
        Assert.Equal("加载中", UIStrings.Get("loading", ""));
        Assert.True(UIFonts.IsRegistered(PaneManager.FontName));

        var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
        Assert.True(loading.IsOpen);
        loading.SetProgress(0.5f);
        // The page was made during the boot, in the boot's language, and keeps its texts.
        Assert.Equal("Loading", loading.GetChild("tips")!.text);
        Assert.Single(calls);
    }
}
