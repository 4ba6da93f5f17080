/*
 * Checks the services an app reads from its host: language detection, the static Application and
 * SystemInfo values, and the seeded random generator. Application and Rng are reached through
 * static members, so the tests first set up what lies behind them, by building an Engine from an
 * AppInfo or by calling InitState. The language tests work on plain inputs and need no engine.
 */
using System.Text.RegularExpressions;
using Kiln.App;
using Kiln.Core;
using Kiln.Hosting;

namespace Kiln.Tests.App;

public sealed class AppServicesTests
{
    /// <summary>
    /// Tags may use "-" or "_" and carry an encoding suffix. For Chinese, the region or script
    /// picks the variant, and bare "zh" stays general. Names match whatever their case, and numbers
    /// must belong to a defined language, so "99" gives null. "English, Spanish" is a trap:
    /// Enum.TryParse accepts comma-separated lists, so it needs refusing explicitly.
    /// </summary>
    [Theory]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("es-419", SystemLanguage.Spanish)]
    [InlineData("sv_SE", SystemLanguage.Swedish)]
    [InlineData("6", SystemLanguage.Chinese)]
    [InlineData("10", SystemLanguage.English)]
    [InlineData("28", SystemLanguage.Portuguese)]
    [InlineData("34", SystemLanguage.Spanish)]
    [InlineData("40", SystemLanguage.ChineseSimplified)]
    [InlineData("41", SystemLanguage.ChineseTraditional)]
    [InlineData("ChineseTraditional", SystemLanguage.ChineseTraditional)]
    [InlineData("spanish", SystemLanguage.Spanish)]
    [InlineData("99", null)]
    [InlineData("xx", null)]
    [InlineData("", null)]
    [InlineData("English, Spanish", null)]
    [InlineData("Unknown", null)]
    public void Languages_Parse_Should_ReadTagsNamesAndEngineNumbers(string code, SystemLanguage? expected)
        => Assert.Equal(expected, Languages.Parse(code));

    /// <summary>
    /// The environment is passed in as a lookup function that returns null for missing names, so
    /// the machine's own settings play no part. LANGUAGE is a colon-separated list: "xx" is unknown
    /// and skipped, and "zh_TW" wins over both LANG and the culture.
    /// </summary>
    [Fact]
    public void Languages_Detect_Should_TakeTheFirstKnownEnvironmentLanguage_ThenTheCulture_ThenEnglish()
    {
        var env = new Dictionary<string, string> { ["LANGUAGE"] = "xx:zh_TW", ["LANG"] = "pt_BR.UTF-8" };
        Assert.Equal(SystemLanguage.ChineseTraditional, Languages.Detect(env.GetValueOrDefault, "en-US"));
        env.Remove("LANGUAGE");
        Assert.Equal(SystemLanguage.Portuguese, Languages.Detect(env.GetValueOrDefault, "en-US"));
        Assert.Equal(SystemLanguage.Spanish, Languages.Detect(_ => null, "es-ES"));
        Assert.Equal(SystemLanguage.English, Languages.Detect(_ => null, ""));
    }

    [Fact]
    public void Application_Should_ReportTheHostsAppAndDeviceInformation()
    {
        // A fresh name for each run. The test never creates this directory itself, so finding it
        // below shows that the engine side did.
        var dir = Path.Combine(Path.GetTempPath(), "kiln-app-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(new AppInfo
        {
            ProductName = "Mewpan", Version = "1.2.3", PersistentDataPath = dir, StreamingAssetsPath = "/sa",
            Language = SystemLanguage.ChineseSimplified, DeviceModel = "Model X", DeviceName = "desk", OperatingSystem = "Linux 6",
        });
        try
        {
            Assert.Equal(("Mewpan", "1.2.3", "/sa", SystemLanguage.ChineseSimplified), (Application.productName, Application.version, Application.streamingAssetsPath, Application.systemLanguage));
            Assert.Equal(dir, Application.persistentDataPath);
            Assert.True(Directory.Exists(dir));
            Assert.Matches(new Regex(@"^Kiln \d+\.\d+\.\d+$"), Application.kilnVersion);
            Assert.Equal(("Model X", "desk", "Linux 6"), (SystemInfo.deviceModel, SystemInfo.deviceName, SystemInfo.operatingSystem));
            Assert.Equal(AppInfo.CurrentPlatform(), Application.platform);
            Assert.NotEqual("", new AppInfo().DeviceModel);
        }
        finally
        {
            // Runs even when an assertion fails, so that neither the engine nor the directory
            // outlives the test.
            engine.Shutdown();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Rng_Should_RepeatItsSequenceForASeed_AndKeepToItsRanges()
    {
        // Adds three kinds of draw per round, so index modulo 3 tells them apart: 0 integer, 1
        // float from -2 to 2, 2 value from 0 to 1. The range checks below rely on this order.
        static List<float> Draw(int seed)
        {
            Rng.InitState(seed);
            var list = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                list.Add(Rng.Range(0, 1000));
                list.Add(Rng.Range(-2f, 2f));
                list.Add(Rng.value);
            }
            return list;
        }

        var a = Draw(42);
        // The generator has already moved on by 150 draws, so equality holds only if InitState
        // resets its whole state.
        Assert.Equal(a, Draw(42));
        Assert.NotEqual(a, Draw(43));
        Assert.All(a.Where((_, i) => i % 3 == 1), v => Assert.InRange(v, -2f, 2f));
        Assert.All(a.Where((_, i) => i % 3 == 2), v => Assert.InRange(v, 0f, 1f));
        // An empty integer range returns its bound instead of throwing.
        Assert.Equal(5, Rng.Range(5, 5));
    }
}
