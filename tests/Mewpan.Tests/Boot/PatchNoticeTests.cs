/*
 * Works the patch notice card with simulated taps while two packages, DefaultPackage and
 * ConfigPackage, are patched from a loopback server. The constructor publishes new content, loads
 * the boot scene and switches its starter off, so a test can set up free space, server answers or
 * time limits before it calls Start. The card shows one package's operation at a time, and when
 * that one is settled the other takes its place. StartPatch calls back when both are done, which
 * _finished counts. Whether a package was updated or went on offline is read from the table text:
 * TableV2 is the server's, TableV1 the built-in one.
 */
using Mewpan.Tests.TestSupport;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;
using Kiln.Gui;
using Kiln.Input;
using Mewpan.Tests.ResManager;

namespace Mewpan.Tests.Boot;

/// <summary>
/// The boot scene's patch notice card against real patch operations: a host-mode patch from a
/// loopback update server, stopped by too little free space or retrying against failing answers.
/// </summary>
public sealed class PatchNoticeTests : IDisposable
{
    private const string Card = "Canvas/PatchNotice/Panel/Card";

    private readonly PatchWorld _w = new("host");
    private readonly PatchNoticeUI _ui;
    private int _finished;

    public PatchNoticeTests()
    {
        // Both packages change on the server, so both have something to download.
        _w.PublishCdn(PatchWorld.TableV2, "v2", """{"FlyMaxHeight":4.5}""");
        Screen.SetSize(540, 960);
        MewpanGame.LoadBootScene(_w.Engine);
        // The test starts the patch itself rather than waiting for the SDK stand-ins.
        GameObject.Find("GameStart")!.SetActive(false);
        _ui = GameObject.Find("Canvas/PatchNotice")!.GetComponent<PatchNoticeUI>()!;
    }

    public void Dispose() => _w.Dispose();

    private void Start() => Mewpan.ResManager.Init.StartPatch(() => _finished++);

    private bool Showing => _ui.panel.activeSelf;

    private string Message => _ui.notice_text.text;

    private bool Visible(string path) => GameObject.Find(path) is not null;

    /// <summary>
    /// Each failed space check logs a warning that begins with the package name, so the growth of
    /// this count tells how often that package was tried.
    /// </summary>
    private int Warnings(string package) => _w.Lines(LogType.Warning).Count(l => l.StartsWith(package + ": "));

    /// <summary>Presses and releases the left button at the centre of the UI object at <paramref name="path"/>.</summary>
    private void Tap(string path)
    {
        var go = GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not showing");
        var centre = go.GetComponent<UiRect>()!.pixelRect.center;
        // Turns the rectangle's Y into the mouse's opposite direction: with the 960-pixel height
        // set in the constructor, a centre at 240 is pressed at 720.
        InputState.MousePosition = new System.Numerics.Vector2(centre.X, Screen.height - centre.Y);
        InputState.SetButton(0, true);
        _w.Engine.Frame(1f / 60);
        InputState.SetButton(0, false);
        _w.Engine.Frame(1f / 60);
    }

    /// <summary>
    /// Compares the operation by identity, because both packages can show the same title and much
    /// the same text. The buttons are compared as a pair, so a failure reports the state of both.
    /// </summary>
    private void AssertShows(ResPatchOperation op, string title, bool retry, bool goOn)
    {
        Assert.True(Showing, "the card is hidden");
        Assert.Same(op, _ui.shown);
        Assert.Equal(title, _ui.title_text.text);
        // The card breaks the text between words and loses none of it.
        Assert.Equal(op.notice, Message.Replace('\n', ' '));
        Assert.Equal((retry, goOn), (Visible(Card + "/RetryButton"), Visible(Card + "/OfflineButton")));
    }

    [Fact]
    public void A_stopped_download_shows_both_buttons_and_Retry_tries_that_package_again()
    {
        // Reports zero free bytes for every path, and is set before Start so that both downloads
        // stop at the space check.
        AppFiles.Current = new FreeSpaceFiles(_ => 0);
        _w.Engine.Frame(1f / 60);
        Assert.False(Showing);

        Start();
        // Either package may get the card first, so the test waits until both have stopped, calls
        // the one shown first and works out the other from its name.
        _w.Until(() => _w.Op("DefaultPackage").can_retry && _w.Op("ConfigPackage").can_retry, what: "both stopped");
        var first = _ui.shown as ResPatchOperation ?? throw new Xunit.Sdk.XunitException("no patch notice shown");
        var second = _w.Op(first._packageName == "DefaultPackage" ? "ConfigPackage" : "DefaultPackage");
        AssertShows(first, "Oops!", retry: true, goOn: true);
        Assert.StartsWith("Not enough free space", first.notice);
        Assert.Contains('\n', Message);

        // A tap on the card beside the buttons does nothing; one on Retry checks the space again.
        int warned = Warnings(first._packageName);
        int secondWarned = Warnings(second._packageName);
        Tap(Card + "/Title");
        Assert.Equal(warned, Warnings(first._packageName));
        Tap(Card + "/RetryButton");
        // There is still no space, so the retry fails within the frames of the tap and adds
        // exactly one warning. The other package's count must not move, as Retry acts on the
        // package shown.
        Assert.Equal(warned + 1, Warnings(first._packageName));
        Assert.Equal(secondWarned, Warnings(second._packageName));
        AssertShows(first, "Oops!", retry: true, goOn: true);

        // 1L << 40 is 1 TiB. The L matters: on an int the shift count wraps to 8 and the result
        // would be 256 bytes.
        AppFiles.Current = new FreeSpaceFiles(_ => 1L << 40);
        Tap(Card + "/RetryButton");
        _w.Until(() => first.IsDone, what: first._packageName + " patched after Retry");
        // The second package has not been tried again although there is now room, because it waits
        // for a Retry of its own.
        Assert.Equal(secondWarned, Warnings(second._packageName));
        AssertShows(second, "Oops!", retry: true, goOn: true);

        Tap(Card + "/RetryButton");
        _w.Until(() => _finished == 1, what: "both patched");
        Assert.False(Showing);
        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileSync(PatchWorld.LvAddress);
        // The server's text proves that the update was downloaded and that the game did not fall
        // back on its own files.
        Assert.Equal(PatchWorld.TableV2, lv.GetRawFileText());
    }

    [Fact]
    public void A_retrying_package_is_shown_after_a_moment_and_Play_offline_goes_on_with_the_built_in_files()
    {
        // With the version file answering 404 for both packages, neither gets as far as a
        // download. They keep retrying and do not stop as they do when space runs out.
        _w.Server.Statuses["DefaultPackage.version"] = 404;
        _w.Server.Statuses["ConfigPackage.version"] = 404;
        Start();
        _w.Until(() => _w.Op("DefaultPackage").retry_count >= 1 && _w.Op("ConfigPackage").retry_count >= 1, what: "both retrying");
        // A hiccup that may clear at the next attempt does not cover the screen yet.
        Assert.False(Showing);
        // Turns the grace time into frames at 60 a second with two to spare: a grace of 2 s would
        // allow 122 frames.
        _w.Until(() => Showing, (int)(_ui.retry_grace * 60) + 2, "the card after the grace time");

        var first = (ResPatchOperation)_ui.shown!;
        AssertShows(first, "Just a moment...", retry: true, goOn: true);
        Assert.Contains("trying again", first.notice);

        // Going offline settles the shown package alone. The other is still retrying, so it takes
        // over the card and needs a tap of its own.
        Tap(Card + "/OfflineButton");
        _w.Until(() => first.IsDone, what: first._packageName + " went on offline");
        var second = _ui.shown as ResPatchOperation ?? throw new Xunit.Sdk.XunitException("the other package's notice is not shown");
        Assert.NotSame(first, second);
        Assert.False(second.IsDone);

        Tap(Card + "/OfflineButton");
        _w.Until(() => _finished == 1, what: "both went on offline");
        Assert.False(Showing);
        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileSync(PatchWorld.LvAddress);
        Assert.Equal(PatchWorld.TableV1, lv.GetRawFileText());
    }

    [Fact]
    public void Without_complete_built_in_files_the_card_offers_no_way_to_play_offline()
    {
        var builtIn = Path.Combine(ResConfig.PackageRoot, "ConfigPackage");
        var bundle = Directory.GetFiles(builtIn, "*.bundle").First();
        // One bundle less makes the built-in ConfigPackage incomplete, so there is nothing whole
        // to play with offline and the card must leave that button out.
        File.Delete(bundle);
        // Just this package is made to fail, so the card that appears belongs to it.
        _w.Server.Statuses["ConfigPackage.version"] = 404;
        Start();
        _w.Until(() => Showing, 600, "the card");
        var op = _w.Op("ConfigPackage");
        AssertShows(op, "Just a moment...", retry: true, goOn: false);
        Assert.Contains("trying again", op.notice);
    }

    [Fact]
    public void Retry_on_a_retrying_package_tries_at_once_instead_of_waiting_for_the_next_repeat()
    {
        // Puts the automatic repeat ten minutes away, so a second request during the test can only
        // come from the tap.
        ResConfig.RetryDelayFirst = 600f;
        _w.Server.Statuses["ConfigPackage.version"] = 404;
        Start();
        var op = () => _w.Op("ConfigPackage");
        _w.Until(() => Showing, 600, "the card");
        AssertShows(op(), "Just a moment...", retry: true, goOn: true);
        int asked = _w.Server.CountRequests("ConfigPackage.version");

        _w.Server.Statuses.Clear();
        Tap(Card + "/RetryButton");
        _w.Until(() => _finished == 1, what: "patched after Retry, long before the 600 s repeat");
        // Exactly one more request: the tap starts one attempt, and the repeat that was waiting
        // does not add another.
        Assert.Equal(asked + 1, _w.Server.CountRequests("ConfigPackage.version"));
    }

    [Theory]
    [InlineData("stall")]
    [InlineData("trickle")]
    public void A_stalled_or_trickling_download_shows_the_card_after_its_first_round_while_the_retries_go_on(string how)
    {
        // A short window lets a round that makes too little progress fail after 300 ms, and must
        // be set before the download starts.
        DownloadLimits.StallWindow = TimeSpan.FromMilliseconds(300);
        var bundle = _w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2");
        if (how == "stall")
        {
            _w.Server.Stalls[bundle] = true;
        }
        else
        {
            _w.Server.Trickle[bundle] = 50;
        }
        // Without a grace time the card may appear at the first failed round, which is the moment
        // under test.
        _ui.retry_grace = 0;
        _w.IoWait = TimeSpan.FromMilliseconds(20);
        Start();
        var op = _w.Op("ConfigPackage");
        _w.Until(() => Showing, 600, "the card");

        // Shown on the first failed round, before the downloader has given up.
        AssertShows(op, "Just a moment...", retry: true, goOn: true);
        Assert.Contains("still trying", op.notice);
        Assert.False(op.IsDone);
        // A second request for the same bundle shows that the downloader keeps trying while the
        // card is up, so the card informs the player without stopping the work.
        _w.Until(() => _w.Server.CountRequests(bundle) >= 2, what: "the retries going on behind the card");
        Assert.True(Showing);

        Tap(Card + "/OfflineButton");
        _w.Until(() => op.IsDone, what: "went on offline");
        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileSync(PatchWorld.LvAddress);
        // The new table never arrived whole, so after Play offline the package has to serve the
        // built-in text.
        Assert.Equal(PatchWorld.TableV1, lv.GetRawFileText());
    }

    [Fact]
    public void The_loading_screen_shows_the_bytes_and_speed_of_a_slow_download()
    {
        // Shows the status line without its usual delay, so a short download is enough to see it.
        ResPatchOperation.StatusDelaySeconds = 0;
        // Lowers the speed that counts as stalled to 1 byte a second, so the trickle below passes
        // as slow and the download can finish.
        DownloadLimits.StallBytesPerSecond = 1;
        var label = GameObject.Find("Canvas/TransferLabel")!.GetComponent<Text>()!;
        var bundle = _w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2");
        _w.Server.Trickle[bundle] = 30;
        _w.IoWait = TimeSpan.FromMilliseconds(20);
        Start();

        _w.Until(() => label.text.StartsWith("Downloading ") || label.text.StartsWith("Waiting for the server"), what: "the download line");
        // Both forms are accepted, because whether bytes have just arrived when the label is read
        // depends on timing.
        Assert.Matches(@"^(Downloading \d+ B of \d+ B · \d+ B/s|Waiting for the server \(\d+ s\) · \d+ B of \d+ B)$", label.text);
        _w.Until(() => _finished == 1, what: "downloaded");
        // The line must be cleared at the end, or the last progress would stay on the screen.
        Assert.Equal("", label.text);
    }

    [Fact]
    public void The_loading_screen_says_when_the_update_server_keeps_the_game_waiting()
    {
        ResPatchOperation.StatusDelaySeconds = 0;
        DownloadLimits.StallWindow = TimeSpan.FromMilliseconds(500);
        var label = GameObject.Find("Canvas/TransferLabel")!.GetComponent<Text>()!;
        // The version request comes before any bundle, so there are no byte counts to show yet and
        // the line gives just the seconds waited.
        _w.Server.Stalls["DefaultPackage.version"] = true;
        _w.IoWait = TimeSpan.FromMilliseconds(20);
        Start();

        _w.Until(() => label.text.Length > 0, what: "the waiting line");
        Assert.Matches(@"^Waiting for the update server \(\d+ s\)$", label.text);
    }
}
