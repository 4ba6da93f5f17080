/*
 * Checks how a running patch can be aborted, what host mode fetches, and how a partly loaded
 * bundle counts in the total progress. Each test creates its PatchWorld through World with the
 * mode it needs, publishes server files if it uses them, starts the patch and steps frames.
 * Operation state, request lists and log lines are then compared with the expected outcome.
 */
using Kiln.App;
using Kiln.Assets;

namespace Mewpan.Tests.ResManager;

public class PatchControlTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls World, since the mode differs between tests.
    /// </summary>
    private PatchWorld? _w;

    public void Dispose() => _w?.Dispose();

    private PatchWorld World(string mode)
    {
        _w = new PatchWorld(mode);
        // Repeats then follow within a few frames; PatchWorld.Dispose restores the 1 second delay.
        ResConfig.RetryDelayFirst = 0.01f;
        return _w;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Abort_Should_StopEveryRepeatAndStayFailed(bool whileRetrying)
    {
        var w = World("offline");
        var config = Path.Combine(ResConfig.PackageRoot, "ConfigPackage");
        if (whileRetrying)
        {
            Directory.Move(config, config + ".away");
        }
        int finished = 0;
        Mewpan.ResManager.Init.StartPatch(() => finished++);
        var op = w.Op("ConfigPackage");
        if (whileRetrying)
        {
            w.Until(() => op.retry_count >= 2, what: "two repeats");
        }
        else
        {
            // A single frame gets the operation under way without finishing it, so the abort hits
            // a running step and not a waiting repeat.
            w.Engine.Frame(1f / 60f);
            Assert.False(op.IsDone);
        }
        int repeats = op.retry_count;

        op.Abort();
        if (whileRetrying)
        {
            // With the files back, a repeat that survived the abort would succeed and show up in
            // the assertions below.
            Directory.Move(config + ".away", config);
        }
        w.Until(() => w.Op("DefaultPackage").IsDone && op.IsDone, what: "both ended");
        // Sixty frames make one second of game time, far more than the shortened delays, so a
        // pending repeat would have fired by the end.
        for (int i = 0; i < 60; i++)
        {
            AssetSystem.WaitForIo(TimeSpan.FromSeconds(1));
            w.Engine.Frame(1f / 60f);
        }

        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal("aborted", op.Error);
        // The count taken just before the abort must not have grown.
        Assert.Equal(repeats, op.retry_count);
        Assert.Equal("", op.notice);
        Assert.DoesNotContain("Package ConfigPackage patch done !", w.Lines(LogType.Log));
        Assert.NotEqual(UpdateSteps.Done, op._steps);
    }

    [Fact]
    public void HostMode_Should_DownloadNothingWhenTheServerHoldsTheBuiltInVersions()
    {
        var w = World("host");
        // The server is built from the same table and version as the built-in packages, so no
        // bundle differs.
        w.PublishCdn(PatchWorld.TableV1, "v1");
        int finished = 0;
        Mewpan.ResManager.Init.StartPatch(() => finished++);
        w.Until(() => finished == 1, what: "patched");

        Assert.Contains("Request package version : v1", w.Lines(LogType.Log));
        Assert.DoesNotContain(w.Server.Requests, p => p.EndsWith(".bundle", StringComparison.Ordinal));
        Assert.DoesNotContain(w.Lines(LogType.Log), l => l.StartsWith("下载更新"));
        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileSync(PatchWorld.LvAddress);
        Assert.Equal(PatchWorld.TableV1, lv.GetRawFileText());
    }

    [Fact]
    public void HostMode_Should_FetchOnlyTheChangedBundles()
    {
        var w = World("host");
        w.PublishCdn(PatchWorld.TableV2, "v2");
        int finished = 0;
        Mewpan.ResManager.Init.StartPatch(() => finished++);
        w.Until(() => finished == 1, what: "patched");

        var fetched = w.Server.Requests.Where(p => p.EndsWith(".bundle", StringComparison.Ordinal)).Select(Path.GetFileName).ToList();
        // Comparing the whole list also rules out a second request for the same bundle.
        Assert.Equal(new[] { w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2") }, fetched);
    }

    [Fact]
    public void PatchProgress_Should_CountARunningPackagesShareWithoutScalingItAway()
    {
        var w = World("host");
        w.PublishCdn(PatchWorld.TableV2, "v2");
        var bundle = w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2");
        long size = new FileInfo(Path.Combine(w.CdnFolder, bundle)).Length;
        // Must be set before the patch starts, so that the transfer is caught with half the bytes
        // received.
        w.Server.Partial[bundle] = (int)(size / 2);
        // With the default 10 seconds, each frame could wait that long for a transfer that is
        // still unfinished; 20 ms lets the test watch it midway.
        w.IoWait = TimeSpan.FromMilliseconds(20);
        Mewpan.ResManager.Init.StartPatch(null);
        var op = () => w.Op("ConfigPackage");
        w.Until(() => w.Op("DefaultPackage").IsDone && op().Progress > 0.3f, what: "half the bundle in");

        // The download fills the range from 0.3 to 1. For 401 bytes the integer half is 200, so
        // own is 0.3 + 0.7 * 200 / 401, about 0.649, and the total is (1 + 0.649) / 2, about
        // 0.825.
        float own = 0.3f + 0.7f * (size / 2) / size;
        Assert.Equal(own, op().Progress, 3);
        Assert.Equal((1f + own) / 2f, Mewpan.ResManager.Init.GetPatchProgress(), 3);
    }
}
