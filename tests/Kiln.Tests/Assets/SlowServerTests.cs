/*
 * Drives package requests and downloads against a LoopbackServer that serves the cdn folder of an
 * AssetTestWorld. A test writes a package there, sets faults by file name, then goes through Init
 * or Ready to reach the step it checks, while _w.Done pumps frames until an operation ends. The
 * stall limits are static state shared with the download code: the constructor shrinks them and
 * Dispose resets them. Faults on bundles may be set before Ready, since it fetches only the
 * version and the manifest.
 */
using Kiln.Assets;

namespace Kiln.Tests.Assets;

/// <summary>Servers that hang, trickle or stop half way, with the stall limits shrunk so each case takes a fraction of a second.</summary>
public sealed class SlowServerTests : IDisposable
{
    private readonly AssetTestWorld _w = new();
    private readonly string _cdn;
    private readonly LoopbackServer _server;

    public SlowServerTests()
    {
        _cdn = _w.Path_("cdn");
        Directory.CreateDirectory(_cdn);
        _server = new LoopbackServer(_cdn);
        // With these two limits a transfer must bring about 307 bytes in each 0.3 s window to
        // count as moving.
        DownloadLimits.StallWindow = TimeSpan.FromMilliseconds(300);
        DownloadLimits.StallBytesPerSecond = 1024;
    }

    public void Dispose()
    {
        // The limits are static and would otherwise stay shrunk for tests that run later in this
        // process.
        DownloadLimits.Reset();
        _server.Dispose();
        _w.Dispose();
    }

    /// <summary>
    /// Adds the slash itself, so the addresses passed in must not end with one;
    /// LoopbackServer.BaseAddress does not.
    /// </summary>
    private sealed class Remote(string main, string fallback) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => main + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => fallback + "/" + fileName;
    }

    /// <summary>
    /// Without a remote of its own, a test gets the same server as main and fallback address.
    /// </summary>
    private AssetPackage Init(Remote? remote = null)
    {
        var p = AssetSystem.GetOrCreatePackage(Fixtures.Package);
        Assert.True(_w.Done(p.InitializeAsync(new HostParameters(remote ?? new Remote(_server.BaseAddress, _server.BaseAddress)))).Succeeded);
        return p;
    }

    /// <summary>
    /// The order matters: the manifest is requested for the version that the first request
    /// returned. Both steps are asserted, so a later failure belongs to the download under test.
    /// </summary>
    private AssetPackage Ready()
    {
        var p = Init();
        var v = _w.Done(p.RequestPackageVersionAsync(true, 60));
        Assert.True(v.Succeeded, v.Error);
        Assert.True(_w.Done(p.UpdatePackageManifestAsync(v.PackageVersion, 60)).Succeeded);
        return p;
    }

    [Theory]
    [InlineData("trickle", "stalled: under 1024 bytes/s for 0.3 s")]
    [InlineData("half", "stalled: under 1024 bytes/s for 0.3 s")]
    [InlineData("hang", "timed out after 0.3 s")]
    public void AStalledOrTricklingBundle_Should_FailWithinTheStallWindow_EvenWithALongTimeout(string how, string reason)
    {
        var w = Fixtures.Write(_cdn, "v1");
        // The largest bundle gives the slow cases the most bytes still to come: one byte every 20
        // ms is at most 50 bytes/s, far below the limit of 1024.
        var bundle = w.Manifest("v1").Bundles.OrderByDescending(b => b.Size).First();
        switch (how)
        {
            case "trickle": _server.Trickle[bundle.Name] = 20; break;
            case "half": _server.Partial[bundle.Name] = (int)bundle.Size / 2; break;
            // Here not even headers arrive, so the expected reason is a timeout, while the other
            // two cases start a body and then stall.
            default: _server.Stalls[bundle.Name] = true; break;
        }
        var p = Ready();
        var d = p.CreateResourceDownloader(10, 0, timeoutSeconds: 60);
        var errors = new List<string>();
        d.DownloadError += errors.Add;
        d.BeginDownload();
        _w.Done(d);

        Assert.Equal(OperationStatus.Failed, d.Status);
        Assert.Contains(errors, e => e.StartsWith(bundle.Name) && e.Contains(reason));
        // The remaining bundles must still complete, so just the faulty one is missing from the
        // count.
        Assert.Equal(d.TotalDownloadCount - 1, d.CurrentDownloadCount);
    }

    [Fact]
    public void ASlowButMovingAnswer_Should_NotCountAsStalled()
    {
        Fixtures.Write(_cdn, "v1");
        // One byte every 40 ms is at most 25 bytes/s: too slow for the 1024 set in the
        // constructor, but above this limit of 10.
        DownloadLimits.StallBytesPerSecond = 10;
        _server.Trickle[PackageFiles.VersionFile(Fixtures.Package)] = 40;
        var v = _w.Done(Init().RequestPackageVersionAsync(false, 60));
        Assert.True(v.Succeeded, v.Error);
        Assert.Equal("v1", v.PackageVersion);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void AHungVersionFile_Should_AskAnIdenticalFallbackOnlyOnce(bool sameAddress, int requests)
    {
        Fixtures.Write(_cdn, "v1");
        var file = PackageFiles.VersionFile(Fixtures.Package);
        _server.Stalls[file] = true;
        using var other = new LoopbackServer(_cdn);
        // Both servers hang on the file, so a second request shows up whichever address it goes
        // to.
        other.Stalls[file] = true;
        var p = Init(new Remote(_server.BaseAddress, sameAddress ? _server.BaseAddress : other.BaseAddress));

        var v = _w.Done(p.RequestPackageVersionAsync(true, 60));

        Assert.Contains("timed out after 0.3 s", v.Error);
        // The server records a request before it hangs, so unanswered ones count. With one shared
        // address the other server sees none and the sum is 1; with two addresses it is 1 + 1.
        Assert.Equal(requests, _server.CountRequests(file) + other.CountRequests(file));
    }

    [Fact]
    public void CancelDownload_Should_CutFilesInFlightAndFail()
    {
        var w = Fixtures.Write(_cdn, "v1");
        // A long window keeps the stall limit from ending the downloads before the cancel does.
        DownloadLimits.StallWindow = TimeSpan.FromSeconds(30);
        foreach (var b in w.Manifest("v1").Bundles)
        {
            _server.Stalls[b.Name] = true;
        }
        var p = Ready();
        var d = p.CreateResourceDownloader(10, 3, 60);
        d.BeginDownload();
        _w.Engine.Frame(1f / 60f);
        d.CancelDownload();
        _w.Done(d, maxFrames: 120);

        Assert.Equal(OperationStatus.Failed, d.Status);
        Assert.Contains("cancelled", d.Error);
        // At most one rather than exactly one, because the cancel may come before a file's request
        // has reached the server.
        Assert.All(w.Manifest("v1").Bundles, b => Assert.True(_server.CountRequests(b.Name) <= 1, "a cancelled file was tried again"));
    }

    [Fact]
    public void AFetchedManifest_Should_BeCachedByteForByte()
    {
        Fixtures.Write(_cdn, "v1");
        var name = PackageFiles.ManifestFile(Fixtures.Package, "v1");
        var served = File.ReadAllBytes(Path.Combine(_cdn, name));
        Ready();
        var cached = File.ReadAllBytes(_w.Path_("data", "AssetCache", Fixtures.Package, "manifests", name));
        Assert.Equal(served, cached);
        // The last three-byte pattern is the UTF-8 byte order mark, which saving the manifest as
        // text could add in front of the served bytes.
        Assert.False(cached is [0xEF, 0xBB, 0xBF, ..]);
    }
}
