/*
 * Boots the game in a BootWorld and checks how PaneManager brings in the UI: when its callback
 * fires, how atlas pages reach the toolkit, and how the boot screen gives way to the loading page.
 * The first three tests boot fully, then call Release and set the UI up again, so what they
 * measure belongs to their own call. The last one starts at the boot scene and inspects the
 * composed picture frame by frame. PaneManager's state is static, which is why the atlas checks
 * compare counters before and after instead of expecting fixed totals.
 */
using Kiln.Assets;
using Kiln.App;
using Kiln.Rendering;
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

        // Empties the handle list left by the boot, so the three handles expected below all come
        // from the next call.
        PaneManager.Release();
        Assert.Empty(PaneManager.package_res);
        var calls = new List<string>();
        GameData.language = 40;
        // The state is written down inside the callback because the UI package is added later in
        // the same call; looking afterwards would show both packages and hide the order.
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
        // Still one entry after the page was fetched and used, so neither action fires the
        // callback again.
        Assert.Single(calls);
    }

    [Fact]
    public void Atlas_pages_decoded_ahead_or_on_first_request_draw_the_same_picture()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
        // An empty scene from here on, so only the test asks the toolkit for pictures while frames run.
        world.Engine.Scenes.LoadNow("Empty", "", _ => { });
        // The reference picture is decoded straight from the packaged PNG, independent of both
        // routes under test.
        var bytes = AssetSystem.DefaultPackage!.LoadAssetSync<byte[]>(PaneManager.UIPackagePath + "_atlas0.png").GetAssetObject<byte[]>()!;
        var expected = Texture2D.FromPng(bytes);
        // Any item whose sprite lies on atlas 0 will do, as asking for its sprite is what makes
        // the toolkit need that page.
        var url = UIPackage.GetByName("UI")!.items.First(i => i.sprite is { atlas: 0 }).url;

        // The toolkit asking before the workers answer (it decodes itself), then after they have;
        // set up on the main thread, and read ahead on workers as the boot does.
        var address = PaneManager.UIPackagePath + "_atlas0.png";
        // Covers both set-up routes, each with the sprite requested at once and after the workers
        // are done. Every round begins with Release, so no texture carries over from the round
        // before.
        foreach (var (ahead, waitForWorkers) in new[] { (false, false), (false, true), (true, false), (true, true) })
        {
            PaneManager.Release();
            if (ahead)
            {
                bool installed = false;
                PaneManager.InitalizeAhead(null, () => installed = true);
                world.Until(() => installed, "the UI read ahead");
            }
            else
            {
                PaneManager.Initalize(null);
            }
            // Pages must still be outstanding here, or the rounds that do not wait would test the
            // same thing as those that do.
            Assert.True(PaneManager.AtlasesPending > 0);
            // Read before the sprite is requested, as the request is what may raise it.
            int taken = PaneManager.AtlasesTakenAhead;
            if (waitForWorkers)
            {
                world.Until(() => PaneManager.AtlasesPending == 0, "the atlas pages decoded ahead", max: 100_000);
            }
            var texture = UIPackage.GetSpriteByURL(url)!.texture!.texture!;
            // The counter rises only when a finished decode was used: after waiting it must have
            // grown, and without waiting it must be unchanged because the toolkit decoded the page
            // itself.
            Assert.Equal(waitForWorkers, PaneManager.AtlasesTakenAhead > taken);
            Assert.Equal((expected.width, expected.height), (texture.width, texture.height));
            Assert.True(expected.pixels.AsSpan().SequenceEqual(texture.pixels), $"atlas 0 differs (ahead: {ahead}, workers first: {waitForWorkers})");
            // Taken once; a picture that arrives after the toolkit decoded its own is dropped, not kept beside it.
            world.Until(() => PaneManager.AtlasesPending == 0, "the late decodes", max: 100_000);
            Assert.False(PaneManager.IsDecodedAhead(address));
        }
    }

    [Fact]
    public void The_first_screens_wait_for_the_atlas_pages_decoded_ahead_instead_of_decoding_them_again()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.BootToWorkingScene();
        world.Engine.Scenes.LoadNow("Empty", "", _ => { });
        PaneManager.Release();
        // Starts at -1 because 0 is the value hoped for; the wait below ends once the callback has
        // stored any real count.
        int pendingWhenReady = -1;
        // As the boot does: the screens wait from the frame the UI goes in, while the pages decode.
        PaneManager.InitalizeAhead(null, () => PaneManager.WhenAtlasesReady(() => pendingWhenReady = PaneManager.AtlasesPending));
        world.Until(() => pendingWhenReady >= 0, "the atlas pages decoded ahead", max: 100_000);

        Assert.Equal(0, pendingWhenReady);
        int taken = PaneManager.AtlasesTakenAhead, here = PaneManager.AtlasesDecodedHere;
        var url = UIPackage.GetByName("UI")!.items.First(i => i.sprite is { atlas: 0 }).url;
        Assert.NotNull(UIPackage.GetSpriteByURL(url)!.texture);
        // Asking for one sprite takes exactly one page from the workers and adds no decode on the
        // spot, so only the first counter moves, by one.
        Assert.Equal((taken + 1, here), (PaneManager.AtlasesTakenAhead, PaneManager.AtlasesDecodedHere));
    }

    [Fact]
    public void A_first_run_hands_the_boot_screen_over_to_the_loading_page_without_an_empty_frame()
    {
        using var folder = new TempFolder();
        using var world = new BootWorld(folder, BootWorld.FirstDay);
        world.LoadBootScene();
        bool pageSeen = false;
        // Ends once the working scene is active and the page has drawn, whichever comes last, or
        // after 600 frames if that never happens.
        for (int frame = 0; frame < 600 && !(world.ActiveScene == "OutPutScene" && pageSeen); frame++)
        {
            world.Frames(1);
            // Composing gives the passes of this frame without a window, so the UI items in each
            // can be counted.
            var model = world.Engine.Rendering.Compose(540, 960);
            int canvasItems = 0, pageItems = 0;
            foreach (var pass in model.Passes)
            {
                // Items drawn by the stage camera belong to the loading page and those in a pass
                // without a camera to the boot screen. Passes of other cameras are left out of
                // both counts.
                if (pass.Camera is not null && ReferenceEquals(pass.Camera, StageCamera.Current))
                {
                    pageItems += pass.UiCount;
                }
                else if (pass.Camera is null)
                {
                    canvasItems += pass.UiCount;
                }
            }
            pageSeen |= pageItems > 0;
            // A frame may lack boot items only if the page has more than 50: 0 and 51 pass, 0 and
            // 50 fail. A few page items alone would mean a half-built page on screen.
            Assert.True(canvasItems > 0 || pageItems > 50, $"frame {frame}: {canvasItems} boot items, {pageItems} page items");
            if (pageSeen)
            {
                // Holds from the very frame the page first draws, so the two may not overlap. With
                // 20 boot items and 1 page item the check above passes, but this one fails.
                Assert.Equal(0, canvasItems);
            }
        }
        // Tells a real handover from a loop that merely ran out of frames with the boot screen
        // still up.
        Assert.True(pageSeen, "the loading page never drew");
        var loading = PaneManager.GetUI<LoadingUI>("Page", "page_loading");
        Assert.True(loading.IsOpen);
        Assert.Equal(1f, loading.progress);
        Assert.False(LoadingScreenKeeper.Showing);
        Assert.DoesNotContain(world.Errors, e => e.Contains("PaneManager") || e.Contains("UI"));
    }
}
