/*
 * Runs the same UI set-up twice over one small package, first with PaneManager.Initalize and then
 * with InitalizeAhead, and compares the errors logged and the state left behind. SetUp wraps both
 * runs: it resets PaneManager, performs the action and turns the outcome into two strings. The
 * cases damage or remove one file at a time, so failures are compared as well as success. A
 * separate test checks that all the loading warm-up steps run.
 */
using Kiln.App;
using Kiln.UI;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.UI;

/// <summary>The boot's UI set-up read and parsed on workers says and installs what the set-up on the main thread does.</summary>
public sealed class PaneManagerAheadTests : IDisposable
{
    private const string Strings = "Assets/AssetBundleRes/UI/Language/en.xml";
    private const string PageFile = PaneManager.PagePackage + "_fui.bytes";
    private const string UIFile = PaneManager.UIPackagePath + "_fui.bytes";

    /// <summary>
    /// The intact files that each case starts from. The dictionary is static and shared, so a case
    /// must alter a copy.
    /// </summary>
    private static readonly Dictionary<string, string> Good = new()
    {
        [Strings] = "<resources><string name=\"loading\">Loading</string></resources>",
        [PageFile] = "<package name=\"Page\"><component name=\"page_x\" width=\"10\" height=\"10\"/></package>",
        [UIFile] = "<package name=\"UI\"><component name=\"part_y\" width=\"10\" height=\"10\"/></package>",
    };

    private readonly GameDataScope _scope = new();

    public PaneManagerAheadTests()
    {
        PaneManager.ResetForTests();
        // The scope field is built before this body runs, so the language is set after the scope's
        // ResetSetting.
        GameData.language = 10;
    }

    public void Dispose()
    {
        PaneManager.ResetForTests();
        _scope.Dispose();
    }

    /// <summary>
    /// Each row holds a label, the file to take out and the text to put in its place. Null text
    /// leaves the file missing, and a null file leaves the set whole.
    /// </summary>
    public static TheoryData<string, string?, string?> Cases => new()
    {
        { "whole", null, null },
        { "strings not XML", Strings, "<resources><string name=\"loading\">Loading</resources>" },
        { "no strings file", Strings, null },
        { "a broken package", UIFile, "<package name=\"UI\"><component" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reading_ahead_reports_and_installs_what_the_main_thread_set_up_does(string what, string? file, string? text)
    {
        var assets = new Dictionary<string, string>(Good);
        if (file is not null)
        {
            assets.Remove(file);
            if (text is not null)
            {
                assets[file] = text;
            }
        }
        SmallPackage.Start(_scope.Engine, _scope.Folder.Path, "DefaultPackage", assets);
        Kiln.Assets.AssetSystem.SetDefaultPackage(Kiln.Assets.AssetSystem.GetPackage("DefaultPackage"));

        var onMain = SetUp(() =>
        {
            try
            {
                // The main-thread route may throw where the other route logs, so the exception is
                // logged here to make the two error lists comparable.
                PaneManager.Initalize(null);
            }
            catch (InvalidOperationException e)
            {
                Debug.LogException(e);
            }
        });
        bool installed = false;
        var ahead = SetUp(() =>
        {
            PaneManager.InitalizeAhead(null, () => installed = true);
            // Never within the call: the boot's stage goes on at a later frame.
            Assert.Equal(0, UIStrings.count);
            // With the broken package the flag never turns true and all ten frames run, which
            // gives its errors time to be logged.
            for (int i = 0; i < 10 && !installed; i++)
            {
                SmallPackage.Frame(_scope.Engine);
            }
        });

        Assert.Equal(onMain, ahead);
        // Only the broken package prevents the install; bad or absent strings are reported, yet
        // the callback still comes.
        Assert.Equal(what == "a broken package", !installed);
        // Without this, two runs that both kept silent about a damaged file would compare equal
        // and pass.
        Assert.Equal(what == "whole", onMain.Errors.Length == 0);
    }

    [Fact]
    public void Every_loading_warm_up_step_runs()
    {
        // A step that throws (a table layout grown past its sample row) would silently leave its cost on the boot's workers.
        Assert.Equal(LoadingWarmUp.StepCount, LoadingWarmUp.RunSteps());
    }

    /// <summary>
    /// Returns a tuple of strings, so Assert.Equal compares the two runs by content and a mismatch
    /// shows readable text.
    /// </summary>
    private (string Errors, string State) SetUp(Action setUp)
    {
        PaneManager.ResetForTests();
        // The log spans both runs, so errors already present are counted and skipped; otherwise
        // the second run would include those of the first.
        int before = _scope.Log.Errors.Count();
        setUp();
        var errors = string.Join("\n", _scope.Log.Errors.Skip(before));
        // The fallback "-" makes an absent string visible in the state instead of looking like an
        // empty one.
        string state = $"{UIStrings.Get("loading", "-")}, packages {string.Join(" ", UIPackage.packages.Select(p => p.name))}, "
            + $"items {string.Join(" ", UIPackage.packages.SelectMany(p => p.items).Select(i => i.url))}, handles {PaneManager.package_res.Count}";
        return (errors, state);
    }
}
