/*
 * Checks the boot scene as it stands right after loading, before any frame runs: the label's
 * language, the empty progress bar and the log manager. BootScene and Object also serve the frame
 * and window tests, which use them to build the scene and look up its nodes by path. Object
 * searches through the static GameObject.Find, so a scene must be built first.
 */
using Kiln;
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;

namespace Mewpan.Tests.Desktop;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mewpan-boot-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Builds the boot scene headless in a fresh engine speaking <paramref name="language"/>.</summary>
    internal static Engine BootScene(string dataDir, SystemLanguage language = SystemLanguage.English)
    {
        // The language is given before the scene loads, because the label already holds its
        // translated text when LoadBootScene returns.
        var engine = new Engine(new AppInfo { ProductName = "Mewpan", PersistentDataPath = dataDir, Language = language });
        MewpanGame.LoadBootScene(engine);
        return engine;
    }

    internal static GameObject Object(Engine engine, string path)
    {
        // The loading screen keeps itself across scene loads, so it may sit among the kept objects.
        _ = engine;
        // Turns a missing node into a test failure that names the path, so callers can use the
        // result without a null check.
        return GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"the boot scene has no '{path}'");
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "加载中")]
    [InlineData(SystemLanguage.Chinese, "加载中")]
    [InlineData(SystemLanguage.ChineseTraditional, "載入中")]
    [InlineData(SystemLanguage.English, "Loading")]
    [InlineData(SystemLanguage.Japanese, "Loading")]
    public void The_label_says_loading_in_the_players_language(SystemLanguage language, string expected)
    {
        var engine = BootScene(_dir, language);
        var label = Object(engine, "Canvas/LoadingLabel");
        // Checks that the loading component points at the very Text on this node, not at another
        // one with equal words.
        Assert.Same(label.GetComponent<Text>(), label.GetComponent<FirstLoadingUI>()!.tips_text);
        Assert.Equal(expected, label.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_progress_bar_fill_starts_empty()
    {
        var engine = BootScene(_dir);
        var fill = Object(engine, "Canvas/LoadingBar/Fill").GetComponent<Image>();
        Assert.NotNull(fill);
        Assert.Equal(0f, fill.fillAmount);
        Assert.NotNull(Object(engine, "LogManager").GetComponent<LogManager>());
    }
}
