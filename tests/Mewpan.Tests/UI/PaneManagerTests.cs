/*
 * Tests how screens are cached, opened, closed, searched, animated and updated through
 * PaneManager, BaseUI and OpenUI. xUnit builds a new instance for each test case, so the
 * constructor and Dispose bracket every case with a reset of the static state the screens live in.
 * The tests fetch screens from one small in-memory package, then move time on by calling the
 * engine's Frame by hand. Log messages are collected through a static event, so warnings can be
 * checked as results.
 */
using Kiln;
using Kiln.App;
using Kiln.UI;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.UI;

public sealed class PaneManagerTests : IDisposable
{
    /// <summary>
    /// The tests look these names up literally. The page holds a plain text, which ends a path
    /// walk, and a nested component with a loader and controller c1, which lets a path go one level
    /// deeper.
    /// </summary>
    private const string Page = """
        <package name="Page">
          <component name="page_gacha_get" width="800" height="1200">
            <displayList>
              <text name="text_gacha" text="x1"/>
              <component name="part_goods" src="part_goods"/>
            </displayList>
          </component>
          <component name="part_goods" width="300" height="300">
            <controller name="c1" pages="a,b"/>
            <displayList><loader name="loader_icon_goods" width="200" height="200"/></displayList>
          </component>
        </package>
        """;

    private readonly Engine _engine;
    private readonly List<(string Text, LogType Type)> _log = new();

    public PaneManagerTests()
    {
        GameStatics.Reset();
        Screen.SetSize(1080, 1920);
        _engine = new Engine();
        UIPackage.AddPackageFromXML(Page);
        Application.logMessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The event is static, so without this the finished instance would stay referenced and go
        // on receiving later tests' messages.
        Application.logMessageReceived -= OnLog;
        GameStatics.Reset();
        Screen.SetSize(540, 960);
    }

    private void OnLog(string text, string stack, LogType type) => _log.Add((text, type));

    /// <summary>
    /// Counts Init calls, so a test can tell a cached screen from one that was set up again.
    /// </summary>
    private sealed class GetResultUI : BaseUI { public int inits; public override void Init() => inits++; }

    private sealed class GaChaResultUI : BaseUI { }

    [Fact]
    public void A_screen_is_made_once_per_class_and_page_even_when_two_classes_share_a_page()
    {
        var a = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        var b = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        var c = PaneManager.GetUI<GaChaResultUI>("Page", "page_gacha_get");
        Assert.Same(a, b);
        Assert.NotSame(a.view, c.view);
        Assert.Equal(1, a.inits);
        Assert.Equal(2, PaneManager.close_ui_res.Count);
        // The cache key is the class name followed directly by the page name, which is why the two
        // classes get separate entries and views for the same page.
        Assert.True(PaneManager.close_ui_res.ContainsKey("GetResultUIpage_gacha_get"));
    }

    [Fact]
    public void Opening_puts_the_view_on_top_of_the_root_and_a_second_open_or_close_only_warns()
    {
        var ui = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        int opened = 0, closed = 0;
        ui.open_callback = () => opened++;
        ui.close_callback = () => closed++;
        PaneManager.OpenUI(ui);
        PaneManager.OpenUI(ui);
        Assert.Same(ui.view, GRoot.inst.GetChildAt(GRoot.inst.numChildren - 1));
        PaneManager.CloseUI(ui);
        PaneManager.CloseUI(ui);
        Assert.Equal((1, 1), (opened, closed));
        Assert.Null(GRoot.inst.GetChild("page_gacha_get"));
        // Filtering by type keeps other log output from failing the test. The order matters: the
        // repeated open warns first, then the repeated close.
        Assert.Equal(new[] { ("page_gacha_get已经打开", LogType.Warning), ("page_gacha_get已经关闭", LogType.Warning) }, _log.Where(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void Children_and_controllers_are_found_by_path_from_the_view()
    {
        var ui = PaneManager.GetUI<GetResultUI>("Page", "page_gacha_get");
        Assert.Same(ui.view, ui.GetChild(""));
        Assert.Same(ui.view, ui.GetChild(null));
        Assert.IsType<GLoader>(ui.GetChild("part_goods/loader_icon_goods"));
        // A text field is not a component: the walk stays on it.
        Assert.Same(ui.GetChild("text_gacha"), ui.GetChild("text_gacha/anything"));
        Assert.Null(ui.GetChild("missing/text_gacha"));

        Assert.Same(((GComponent)ui.GetChild("part_goods")!).GetController("c1"), ui.GetController("part_goods", "c1"));
        Assert.Null(ui.GetController("part_goods", "c2"));
        // A path that ends on something other than a component gives null, as does a missing path,
        // instead of throwing.
        Assert.Null(ui.GetController("text_gacha", "c1"));
        Assert.Null(ui.GetController("missing", ""));
    }

    [Fact]
    public void A_slide_eases_in_and_lands_exactly_on_its_target_then_unsubscribes()
    {
        var ui = PaneManager.GetUI<GaChaResultUI>("Page", "page_gacha_get");
        int landed = 0;
        ui.PlayXAnim(1081, 0, () => landed++, 5);
        Assert.True(ui.enable_update);
        var xs = new List<float>();
        // Update is called by hand because this test adds no OpenUI component. The slide needs
        // about 62 frames, so the limit of 200 only stops a slide that never lands from hanging
        // the run.
        for (int i = 0; i < 200 && ui.is_animing; i++)
        {
            _engine.Frame(1f / 60);
            ui.Update();
            xs.Add(ui.view.x);
        }
        // Each frame covers speed times frame time of the remaining distance: 5/60 of 1081 is
        // about 90.08, leaving x near 990.92.
        Assert.Equal(1081 - 1081 * 5f / 60, xs[0], 2);
        Assert.Equal(0, xs[^1]);
        // The last x before landing must lie between 5 and about 5.45, since one more step of 1/12
        // takes it below 5, where it snaps to 0.
        Assert.True(xs[^2] >= 5 && xs[^2] * (1 - 5f / 60) < 5, "it lands on the first frame less than 5 units away");
        Assert.Equal(1, landed);
        Assert.False(ui.enable_update);

        // A slow frame counts as at most a thirtieth of a second.
        ui.PlayXAnim(1000, 0, null, 5);
        _engine.Frame(0.25f);
        ui.Update();
        // The capped step is about a sixth of the distance, giving x near 833.3. Uncapped, 5 *
        // 0.25 = 1.25 would carry the view past its target to -250.
        Assert.Equal(1000 - 1000 * 5 * 0.033333f, ui.view.x, 1);
    }

    [Theory]
    [InlineData(40, "Assets/AssetBundleRes/UI/Language/chs.xml")]
    [InlineData(41, "Assets/AssetBundleRes/UI/Language/cht.xml")]
    [InlineData(28, "Assets/AssetBundleRes/UI/Language/pt.xml")]
    [InlineData(34, "Assets/AssetBundleRes/UI/Language/esp.xml")]
    [InlineData(6, "Assets/AssetBundleRes/UI/Language/en.xml")]
    [InlineData(14, "Assets/AssetBundleRes/UI/Language/en.xml")]
    public void The_translation_file_follows_the_device_language(int language, string path)
    {
        GameData.language = language;
        Assert.Equal(path, PaneManager.GetLanguagePath());
    }

    [Fact]
    public void The_shared_per_frame_event_runs_only_subscribed_screens()
    {
        var ui = PaneManager.GetUI<GaChaResultUI>("Page", "page_gacha_get");
        ui.EnableUpdate();
        ui.EnableUpdate();
        ui.PlayXAnim(100, 0, null, 5);
        var go = new Kiln.Core.GameObject("OpenUIHost");
        go.AddComponent<OpenUI>();
        _engine.Frame(1f / 60);
        // Update is not called here, so the view can only have moved because the OpenUI component
        // ran the shared event during the frame.
        Assert.True(ui.view.x < 100);
        Kiln.Core.KilnObject.Destroy(go);
        _engine.Frame(1f / 60);
        // The slide is still far from its target after two frames, so it has not unsubscribed by
        // landing; the listeners are gone because the host was destroyed.
        Assert.False(OpenUI.HasListeners);
    }
}
