/*
 * Runs the patch flow in host mode against a loopback server that publishes v2 while the built-in
 * packages stay at v1. Each test first bends the server's answers, the timeout or the reported
 * free space, then calls Start and steps frames through PatchWorld.Until until the flow finishes,
 * retries or stops. The finish count, log lines, server requests and loaded table then show which
 * path was taken.
 */
using Mewpan.Tests.TestSupport;
using Kiln.App;
using System.Text;
using Kiln.Assets;

namespace Mewpan.Tests.ResManager;

public class HostPatchTests : IDisposable
{
    private readonly PatchWorld _w = new("host");
    private int _finished;

    /// <summary>
    /// PatchWorld has already built its v1 packages from TableV1 by now, so rewriting the content
    /// for v2 changes only what the server offers.
    /// </summary>
    public HostPatchTests() => _w.PublishCdn(PatchWorld.TableV2, "v2");

    public void Dispose() => _w.Dispose();

    private void Start() => Mewpan.ResManager.Init.StartPatch(() => _finished++);

    private string Cache(string package, params string[] parts) =>
        Path.Combine(new[] { _w.Root, "data", "AssetCache", package }.Concat(parts).ToArray());

    [Fact]
    public void Host_Should_DownloadTheChangedVersionThenFinish()
    {
        Start();
        _w.Until(() => _finished == 1, what: "patched from the server");
        var info = _w.Lines(LogType.Log).ToList();
        Assert.Contains("Request package version : v2", info);
        var progress = info.Where(l => l.StartsWith("下载更新")).ToList();
        Assert.NotEmpty(progress);
        // The text after the prefix is split at the slash into done and total; equal halves in the
        // last line mean the count reached its total.
        var last = progress[^1]["下载更新".Length..].Split('/');
        Assert.Equal(last[1], last[0]);
        Assert.Contains("Package ConfigPackage patch done !", info);

        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileSync(PatchWorld.LvAddress);
        Assert.Equal(PatchWorld.TableV2, lv.GetRawFileText());
        // The path shows that the table came from the download cache and not from the streaming
        // folder.
        Assert.StartsWith(Cache("ConfigPackage"), lv.GetRawFilePath());
        Assert.Equal(_w.Server.BaseAddress + "/CDN/PC/v1.0", ResUpdate_InitPackage.GetHostServerURL());
    }

    [Fact]
    public void TamperedBundle_Should_BeRefusedThenThePlayerCanGoOnWithBuiltIn()
    {
        var bundle = _w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2");
        var bytes = File.ReadAllBytes(Path.Combine(_w.CdnFolder, bundle));
        // Flipping one bit keeps the file length unchanged, so a size comparison alone would not
        // notice the damage.
        bytes[^2] ^= 1;
        _w.Server.Replacements[bundle] = bytes;
        Start();
        var op = () => _w.Op("ConfigPackage");
        // Waiting for DefaultPackage as well fixes its share of the total progress, which is
        // asserted below.
        _w.Until(() => op().can_retry && _w.Op("DefaultPackage").IsDone, what: "download stopped");

        Assert.Contains("could not be downloaded", op().notice);
        Assert.True(op().can_go_on);
        Assert.Equal(4, _w.Lines(LogType.Error).Count(l => l.StartsWith(bundle) && l.Contains("refused")));
        Assert.False(File.Exists(Cache("ConfigPackage", "bundles", bundle)));
        // DefaultPackage counts 1 and ConfigPackage stays at 0.3 because no bundle was accepted:
        // (1 + 0.3) / 2 = 0.65.
        Assert.Equal(0.65f, Mewpan.ResManager.Init.GetPatchProgress(), 3);

        // Going on still completes the patch, but the table loaded afterwards is the built-in v1
        // one.
        op().GoOnWithBuiltIn();
        _w.Until(() => _finished == 1, what: "went on with the built-in files");
        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileSync(PatchWorld.LvAddress);
        Assert.Equal(PatchWorld.TableV1, lv.GetRawFileText());
    }

    [Fact]
    public void MissingAndStalledVersions_Should_RetryUntilTheServerAnswers()
    {
        // PatchWorld sets 5 seconds; the short limit makes the stalled request time out quickly.
        // Dispose puts the timeout back.
        ResConfig.RequestTimeout = 0.3;
        _w.Server.Statuses["DefaultPackage.version"] = 404;
        _w.Server.Stalls["ConfigPackage.version"] = true;
        Start();
        _w.Until(() => _w.Op("DefaultPackage").retry_count >= 2 && _w.Op("ConfigPackage").retry_count >= 2, what: "two retries each");
        var warnings = _w.Lines(LogType.Warning).ToList();
        Assert.Contains(warnings, l => l.Contains("DefaultPackage") && l.Contains("HTTP 404"));
        Assert.Contains(warnings, l => l.Contains("ConfigPackage") && l.Contains("timed out"));
        Assert.Contains("trying again", _w.Op("DefaultPackage").notice);
        Assert.Equal(0, _finished);

        // The operations are still repeating by themselves, so a healthy server is enough to let
        // them finish; Retry is not called.
        _w.Server.Statuses.Clear();
        _w.Server.Stalls.Clear();
        _w.Until(() => _finished == 1, 3000, "patched once the server answers");
    }

    [Fact]
    public void ManifestWithATraversalName_Should_BeRefusedAndNothingWrittenOutside()
    {
        var name = PackageFiles.ManifestFile("ConfigPackage", "v2");
        var text = File.ReadAllText(Path.Combine(_w.CdnFolder, name));
        var bundle = _w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2");
        // Only the bundle name inside the manifest changes, while the manifest keeps its own file
        // name, so it is still fetched and the refusal happens on its content.
        _w.Server.Replacements[name] = Encoding.UTF8.GetBytes(text.Replace(bundle, "../../../" + bundle));
        Start();
        _w.Until(() => _w.Op("ConfigPackage").retry_count >= 1, what: "manifest refused");
        Assert.Contains(_w.Lines(LogType.Warning), l => l.Contains("not a plain file name"));
        // No request names the bundle, so the manifest was refused before any download from it
        // began.
        Assert.DoesNotContain(_w.Server.Requests, p => p.Contains(bundle));
        Assert.False(File.Exists(Path.Combine(_w.Root, bundle)));
        Assert.True(_w.Op("ConfigPackage").can_go_on);
    }

    [Theory]
    [InlineData(10L, "Not enough free space", false)]
    [InlineData(0L, "Not enough free space", false)]
    [InlineData(-1L, "Could not find out", true)]
    public void LittleOrUnknownSpace_Should_StopBeforeDownloadingUntilRetried(long free, string notice, bool queryFails)
    {
        // In the third row the query throws, so its -1 is never returned; that row covers a failed
        // query, the others a small or zero result.
        AppFiles.Current = new FreeSpaceFiles(_ => queryFails ? throw new IOException("statfs failed") : free);
        Start();
        // Only the configuration changed on the server: the other package has nothing to fetch.
        _w.Until(() => _w.Op("ConfigPackage").can_retry && _w.Op("DefaultPackage").IsDone, what: "config stopped");
        Assert.Contains(notice, _w.Op("ConfigPackage").notice);
        Assert.DoesNotContain(_w.Server.Requests, p => p.EndsWith(".bundle"));
        Assert.Equal(queryFails, _w.Lines(LogType.Error).Contains("Android获取磁盘空间失败: statfs failed"));

        // The stopped operation needs an explicit Retry, and the larger figure must be in place
        // before it asks again.
        AppFiles.Current = new FreeSpaceFiles(_ => 1L << 40);
        _w.Op("ConfigPackage").Retry();
        _w.Until(() => _finished == 1, what: "patched after the retry");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void FreeSpace_Should_ExceedTheDownloadByMoreThanAFifth(long extra, bool starts)
    {
        // Only the changed bundle is downloaded; the built-in ones count as present.
        var changed = _w.BundleOf("ConfigPackage", PatchWorld.LvAddress, "v2");
        // The limit is strict. For a 1001-byte bundle, 1.2 times the size is 1201.2: 1201 free
        // bytes stop the download and 1202 let it start.
        long free = (long)Math.Floor(new FileInfo(Path.Combine(_w.CdnFolder, changed)).Length * 1.2) + extra;
        AppFiles.Current = new FreeSpaceFiles(_ => free);
        Start();
        var op = () => _w.Op("ConfigPackage");
        // Either outcome ends the wait, so the row expecting a stop does not run into the frame
        // limit.
        _w.Until(() => op().IsDone || op().can_retry, what: "config patched or stopped");
        Assert.Equal(starts, op().IsDone);
    }
}
