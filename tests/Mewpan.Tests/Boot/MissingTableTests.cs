/*
 * Boots the game with a content set that lacks PotData.csv, first in the built-in package and then
 * on a loopback update server, and checks the notice and the ways out of it. The constructor
 * prepares the incomplete content, and each test builds it into the package or server folder
 * before loading the boot scene. Tap then works the card's buttons through simulated mouse input.
 */
using Kiln.App;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Input;
using Kiln.Rendering;
using Kiln.Tests.Assets;
using Mewpan.Content;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

/// <summary>A configuration package that lacks a table: the loading screen says so instead of waiting for ever.</summary>
public sealed class MissingTableTests : IDisposable
{
    private const string Card = "Canvas/PatchNotice/Panel/Card";

    private readonly TempFolder _folder = new();
    private readonly string _partial;

    public MissingTableTests()
    {
        _partial = Path.Combine(_folder.Path, "partial-content");
        Directory.CreateDirectory(_partial);
        // Copies the content tree but for the one table. The comparison is with the path relative
        // to the content root, so a file of the same name in a subfolder would still be copied.
        foreach (var file in Directory.GetFiles(GameBuild.ContentDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(GameBuild.ContentDir, file);
            if (relative != "PotData.csv")
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_partial, relative))!);
                File.Copy(file, Path.Combine(_partial, relative));
            }
        }
    }

    public void Dispose() => _folder.Dispose();

    private static void Tap(BootWorld world, string path)
    {
        var go = GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not showing");
        var centre = go.GetComponent<UiRect>()!.pixelRect.center;
        // The rectangle's Y runs the opposite way to the mouse's, so it is flipped: on a 960-pixel
        // screen a centre at 200 becomes 760. The press and the release get a frame each, so the
        // UI sees both as separate changes.
        InputState.MousePosition = new System.Numerics.Vector2(centre.X, Screen.height - centre.Y);
        InputState.SetButton(0, true);
        world.Frames(1);
        InputState.SetButton(0, false);
        world.Frames(1);
    }

    [Fact]
    public void A_missing_table_shows_the_notice_and_Retry_boots_once_the_table_is_back()
    {
        using var world = new BootWorld(_folder, BootWorld.FirstDay);
        // The built-in package lacks the pot table.
        ContentBuilder.Build(new BuildOptions { OutDir = ResConfig.PackageRoot, ContentDir = _partial, CheckTables = false });
        Screen.SetSize(540, 960);
        world.LoadBootScene();
        var ui = GameObject.Find("Canvas/PatchNotice")!.GetComponent<PatchNoticeUI>()!;

        world.Until(() => ui.panel.activeSelf, "the notice card");

        var notice = Assert.IsType<MissingTablesNotice>(ui.shown);
        Assert.Equal(new[] { ResConfig.ResPath + "CSV/PotData.csv" }, notice.Missing);
        Assert.Contains("CSV/PotData.csv", ui.notice_text.text.Replace('\n', ' '));
        Assert.Equal("Oops!", ui.title_text.text);
        Assert.NotNull(GameObject.Find(Card + "/RetryButton"));
        // Offline there is no other copy to play with.
        Assert.Null(GameObject.Find(Card + "/OfflineButton"));
        Assert.Contains("找不到CSV文件" + ResConfig.ResPath + "CSV/PotData.csv", world.Errors);

        // Retrying with the table still missing says so again.
        Tap(world, Card + "/RetryButton");
        world.Until(() => ui.panel.activeSelf, "the notice again");
        Assert.Equal("Boot", world.ActiveScene);

        // Rebuilds the complete package in the same folder while the game is running, so this
        // Retry must read the files anew and not reuse the failed result.
        ContentBuilder.Build(new BuildOptions { OutDir = ResConfig.PackageRoot, ContentDir = GameBuild.ContentDir });
        Tap(world, Card + "/RetryButton");
        world.UntilWorkingScene();
        Assert.True(CSVManager.Init().HasData(GameData.PotCSV));
        // Finding pot 1001 in the player record shows that the boot went on past the tables to a
        // usable record.
        Assert.NotNull(GameData.player_data.FindItem(RewardType.POT, "1001"));
    }

    [Fact]
    public void A_table_missing_on_the_update_server_offers_Play_offline_with_the_built_in_copy()
    {
        var cdn = Path.Combine(_folder.Path, "cdn");
        // The output goes to a folder of its own, so the built-in package stays complete and just
        // the server's copy lacks the table. The table check is off because it would object to
        // content that is incomplete on purpose.
        ContentBuilder.Build(new BuildOptions { OutDir = Path.Combine(_folder.Path, "cdn-out"), CdnDir = cdn, ContentDir = _partial, CheckTables = false });
        using var server = new LoopbackServer(cdn);
        using var world = new BootWorld(_folder, BootWorld.FirstDay, new Dictionary<string, string>
        {
            ["MEWPAN_PLAY_MODE"] = "host",
            ["MEWPAN_UPDATE_SERVER"] = server.BaseAddress,
        });
        Screen.SetSize(540, 960);
        world.LoadBootScene();
        var ui = GameObject.Find("Canvas/PatchNotice")!.GetComponent<PatchNoticeUI>()!;

        // Waits for the kind of notice and not just for the card, because the same card also shows
        // patch notices.
        world.Until(() => ui.shown is MissingTablesNotice, "the missing-table notice");

        Assert.True(ui.panel.activeSelf);
        Assert.Contains("play offline", ui.notice_text.text.Replace('\n', ' '));
        Assert.NotNull(GameObject.Find(Card + "/RetryButton"));
        Tap(world, Card + "/OfflineButton");
        world.UntilWorkingScene();
        // The server's copy has no pot table, so data here can only come from the built-in one.
        Assert.True(CSVManager.Init().HasData(GameData.PotCSV));
    }
}
