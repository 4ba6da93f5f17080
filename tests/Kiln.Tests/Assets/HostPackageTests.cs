/*
 * Tests a package whose files come from a web host. The path runs from initialising, through
 * requesting the version and fetching its manifest, to downloading missing bundles into a cache
 * and loading them from there. Ready covers the steps up to the manifest, and Download the next
 * one. A loopback server serves the _cdn folder, and tests make it misbehave through its
 * Replacements, Statuses and Stalls tables, keyed by file name.
 */
using System.Text;
using Kiln.Assets;

namespace Kiln.Tests.Assets;

public class HostPackageTests : IDisposable
{
    private readonly AssetTestWorld _w = new();
    private readonly string _cdn;
    private readonly LoopbackServer _server;

    public HostPackageTests()
    {
        // The folder starts empty; each test publishes a version into it with Fixtures.Write
        // before asking the server for anything.
        _cdn = _w.Path_("cdn");
        Directory.CreateDirectory(_cdn);
        _server = new LoopbackServer(_cdn);
    }

    public void Dispose()
    {
        // The server stops before the world that supplied its folder is disposed.
        _server.Dispose();
        _w.Dispose();
    }

    private sealed class Remote(string baseAddress) : IRemoteServices
    {
        /// <summary>
        /// Settable, and read again for each URL, so a test can redirect a package that is already
        /// initialised.
        /// </summary>
        public string BaseAddress { get; set; } = baseAddress;

        public string GetRemoteMainURL(string fileName) => BaseAddress + "/" + fileName;

        /// <summary>
        /// The same address as the main one, so a broken file has no healthy second source to hide
        /// the failure.
        /// </summary>
        public string GetRemoteFallbackURL(string fileName) => BaseAddress + "/" + fileName;
    }

    private string CacheDir => _w.Path_("data", "AssetCache", Fixtures.Package);

    /// <summary>
    /// Asserts each step, so a test that expects one of them to fail must make the calls itself. It
    /// can be called twice in a test: GetOrCreatePackage allows for an existing package, and the
    /// second pass picks up a newly published version.
    /// </summary>
    private AssetPackage Ready(double timeout = 10, Remote? remote = null)
    {
        var p = AssetSystem.GetOrCreatePackage(Fixtures.Package);
        Assert.True(_w.Done(p.InitializeAsync(new HostParameters(remote ?? new Remote(_server.BaseAddress)))).Succeeded);
        var v = _w.Done(p.RequestPackageVersionAsync(true, timeout));
        Assert.True(v.Succeeded, v.Error);
        var m = _w.Done(p.UpdatePackageManifestAsync(v.PackageVersion, timeout));
        Assert.True(m.Succeeded, m.Error);
        return p;
    }

    /// <summary>
    /// Runs one downloader to its end and returns what it reported. It does not assert success,
    /// because several callers expect failure. The handlers are attached before BeginDownload so
    /// that no early event is missed.
    /// </summary>
    private (ResourceDownloader Downloader, List<string> Errors, List<long> Progress) Download(AssetPackage p, int retries = 3, double timeout = 10)
    {
        var d = p.CreateResourceDownloader(10, retries, timeout);
        var errors = new List<string>();
        var progress = new List<long>();
        d.DownloadError += errors.Add;
        d.DownloadProgress += (done, total) =>
        {
            Assert.Equal(_w.Engine.MainThreadId, Environment.CurrentManagedThreadId);
            progress.Add(done);
        };
        d.BeginDownload();
        _w.Done(d);
        return (d, errors, progress);
    }

    [Fact]
    public void A_damaged_built_in_bundle_Should_BeDownloadedLikeAMissingOne()
    {
        var builtin = _w.Path_("streaming", Fixtures.Package);
        var shipped = Fixtures.Write(builtin, "v1");
        Fixtures.Write(_cdn, "v1");
        var table = shipped.Manifest("v1").FindAsset("CSV/Table.csv")!.Bundle;
        var path = Path.Combine(builtin, table);
        // "cat" and "cow" are equally long, so the file keeps its size and only its content gives
        // the damage away.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(File.ReadAllText(path).Replace("cat", "cow", StringComparison.Ordinal)));

        var p = Ready();
        var d = p.CreateResourceDownloader(10, 3);
        // Only the damaged bundle is wanted; the intact ones beside it count as present and need
        // no download.
        Assert.Equal(1, d.TotalDownloadCount);
        var (done, errors, _) = Download(p);
        Assert.True(done.Succeeded, string.Join("\n", errors));
        Assert.Equal("id,name\n1,cat\n", p.LoadRawFileSync("CSV/Table.csv").GetRawFileText());
        Assert.StartsWith(CacheDir, p.LoadRawFileSync("CSV/Table.csv").GetRawFilePath());
        // The whole built-in bundles are still served from where they shipped.
        Assert.StartsWith(builtin, p.LoadRawFileSync("GameSet/Tuning.asset").GetRawFilePath());
    }

    [Fact]
    public void Download_Should_FetchWhatIsMissingThenLoadFromTheCache()
    {
        var w1 = Fixtures.Write(_cdn, "v1", extra: 25);
        var p = Ready();
        var (d, errors, progress) = Download(p);
        Assert.True(d.Succeeded, string.Join("\n", errors));
        // Four bundles from the basic fixture plus the 25 extra ones.
        Assert.Equal(29, d.TotalDownloadCount);
        Assert.Equal(w1.Manifest("v1").Bundles.Sum(b => b.Size), d.TotalDownloadBytes);
        Assert.Equal(d.TotalDownloadBytes, progress[^1]);
        Assert.Equal("id,name\n1,cat\n", p.LoadRawFileSync("CSV/Table.csv").GetRawFileText());
        Assert.StartsWith(CacheDir, p.LoadRawFileSync("CSV/Table.csv").GetRawFilePath());
        Assert.Equal(0, p.CreateResourceDownloader(10, 3).TotalDownloadCount);

        // A new version with one changed table downloads that table only; clearing removes the old one.
        Fixtures.Write(_cdn, "v2", table: "id,name\n1,dog\n", extra: 25);
        // Moves to v2. The 28 unchanged bundles are already cached, which leaves just the new
        // table to fetch.
        p = Ready();
        var (d2, _, _) = Download(p);
        Assert.Equal(1, d2.TotalDownloadCount);
        Assert.Equal("id,name\n1,dog\n", p.LoadRawFileSync("CSV/Table.csv").GetRawFileText());
        _w.Done(p.ClearUnusedCacheFilesAsync());
        // The cache held 30 bundles before clearing, the 29 of v1 and the new table; the old table
        // is the one removed.
        Assert.Equal(29, Directory.GetFiles(Path.Combine(CacheDir, "bundles")).Length);
        Assert.Single(Directory.GetFiles(Path.Combine(CacheDir, "manifests")));
    }

    [Fact]
    public void TamperedBundle_Should_BeRefusedRetriedAndNeverStored()
    {
        var w = Fixtures.Write(_cdn, "v1");
        var table = w.Manifest("v1").Bundles.Single(b => b.Name.Contains("table"));
        // Same size, other bytes: only the hash can tell.
        _server.Replacements[table.Name] = Encoding.UTF8.GetBytes("id,name\n1,rat\n");
        var p = Ready();
        var (d, errors, _) = Download(p, retries: 2);
        Assert.Equal(OperationStatus.Failed, d.Status);
        // One first attempt plus two retries makes three requests, and each refusal raises its own
        // error.
        Assert.Equal(3, _server.CountRequests(table.Name));
        Assert.Equal(3, errors.Count(e => e.Contains("SHA-256") && e.Contains("refused")));
        Assert.False(File.Exists(Path.Combine(CacheDir, "bundles", table.Name)));
        // Refused bytes must not stay under the temporary name either.
        Assert.Empty(Directory.GetFiles(Path.Combine(CacheDir, "temp")));
        Assert.Equal(OperationStatus.Failed, p.LoadRawFileSync("CSV/Table.csv").Status);
        // One refused bundle does not spoil the others: the tuning bundle was downloaded and
        // loads.
        Assert.True(p.LoadAssetSync<Tuning>("GameSet/Tuning.asset").Succeeded);
    }

    [Fact]
    public void MissingAndStalledFiles_Should_FailWithTheirReason()
    {
        var w = Fixtures.Write(_cdn, "v1");
        var bundles = w.Manifest("v1").Bundles;
        _server.Statuses[bundles[0].Name] = 404;
        _server.Stalls[bundles[1].Name] = true;
        var p = Ready();
        // One retry gives two attempts, hence two errors for each bad file. The short timeout
        // applies to the bundles alone, as Ready has already fetched version and manifest with its
        // own.
        var (d, errors, _) = Download(p, retries: 1, timeout: 0.3);
        Assert.Equal(OperationStatus.Failed, d.Status);
        Assert.Contains("2 of 4 files", d.Error);
        Assert.Equal(2, errors.Count(e => e.StartsWith(bundles[0].Name) && e.Contains("HTTP 404")));
        Assert.Equal(2, errors.Count(e => e.StartsWith(bundles[1].Name) && e.Contains("timed out")));
        // Of the four files, the two healthy ones still complete.
        Assert.Equal(2, d.CurrentDownloadCount);
    }

    [Fact]
    public void UnfetchableAddress_Should_FailEachFile_NotEndInSuccess()
    {
        Fixtures.Write(_cdn, "v1");
        var remote = new Remote(_server.BaseAddress);
        var p = Ready(remote: remote);
        // Changed after the manifest has arrived, so only the bundle downloads meet the address
        // that cannot be fetched.
        remote.BaseAddress = "ftp://127.0.0.1:1";
        var (d, errors, _) = Download(p, retries: 0);
        Assert.Equal(OperationStatus.Failed, d.Status);
        Assert.Contains("4 of 4 files", d.Error);
        // With no retries each of the four files reports once.
        Assert.Equal(4, errors.Count(e => e.Contains("cannot fetch ftp://") && e.Contains("giving up")));
        Assert.Equal(OperationStatus.Failed, p.LoadRawFileSync("CSV/Table.csv").Status);
    }

    [Fact]
    public void VersionAndManifestRequests_Should_FailOnTimeoutsAndUnsafeAnswers()
    {
        Fixtures.Write(_cdn, "v1");
        // The steps are made by hand because Ready would stop at the first failure, and failures
        // are what this test looks for.
        var p = AssetSystem.CreatePackage(Fixtures.Package);
        _w.Done(p.InitializeAsync(new HostParameters(new Remote(_server.BaseAddress))));

        _server.Stalls[PackageFiles.VersionFile(Fixtures.Package)] = true;
        Assert.Contains("timed out", _w.Done(p.RequestPackageVersionAsync(true, 0.3)).Error);
        // Cleared so that the next request gets an answer and is judged by its content instead of
        // timing out again.
        _server.Stalls.Clear();

        // The version becomes part of the manifest's file name, so text containing path steps has
        // to be refused.
        _server.Replacements[PackageFiles.VersionFile(Fixtures.Package)] = Encoding.UTF8.GetBytes("../../evil");
        var v = _w.Done(p.RequestPackageVersionAsync());
        Assert.Contains("refused", v.Error);
        Assert.Equal("", v.PackageVersion);
        // The same rule holds for a version passed in by the caller, not just for one sent by the
        // server.
        Assert.Contains("refused", _w.Done(p.UpdatePackageManifestAsync("../v1")).Error);

        // A manifest naming a bundle outside the cache is refused before anything is fetched.
        var text = File.ReadAllText(Path.Combine(_cdn, PackageFiles.ManifestFile(Fixtures.Package, "v1")));
        // Takes a real bundle name from the manifest, so the altered text differs from a valid
        // manifest in that name alone.
        var first = PackageManifest.Parse(text, Fixtures.Package, "v1").Bundles[0].Name;
        _server.Replacements[PackageFiles.ManifestFile(Fixtures.Package, "v1")] = Encoding.UTF8.GetBytes(text.Replace(first, "../../" + first));
        var m = _w.Done(p.UpdatePackageManifestAsync("v1"));
        Assert.Contains("not a plain file name", m.Error);
        // A refused manifest is neither made active nor written to the cache.
        Assert.Null(p.ActiveManifest);
        Assert.False(Directory.EnumerateFiles(Path.Combine(CacheDir, "manifests")).Any());
    }

    [Fact]
    public void CachedBundles_Should_BeCheckedAgainWhenTheManifestChanges()
    {
        Fixtures.Write(_cdn, "v1");
        var p = Ready();
        Download(p);
        var tuningBundle = p.ActiveManifest!.FindAsset("GameSet/Tuning.asset")!.Bundle;
        var cached = Path.Combine(CacheDir, "bundles", tuningBundle);
        var bytes = File.ReadAllBytes(cached);
        // Flips one bit of the first byte: the size stays the same and the content no longer
        // matches its hash.
        bytes[0] ^= 0x20;
        File.WriteAllBytes(cached, bytes);

        Fixtures.Write(_cdn, "v2", table: "id,name\n2,cow\n");
        p = Ready();
        // Nothing has tried to load the bundle since it was damaged, so taking on the v2 manifest
        // is what found and deleted it.
        Assert.False(File.Exists(cached));
        var d = p.CreateResourceDownloader(10, 3);
        // The table that changed in v2, and the damaged tuning bundle that must be fetched again.
        Assert.Equal(2, d.TotalDownloadCount);
    }

    [Fact]
    public void KilledDownload_Should_LeaveNothingUnderTheFinalNameAndRestartClean()
    {
        var w = Fixtures.Write(_cdn, "v1");
        // This first pass also creates the cache's temp folder, without which writing the partial
        // file below would fail.
        var p = Ready();
        var table = w.Manifest("v1").Bundles.Single(b => b.Name.Contains("table"));
        // What a killed run leaves: a partial temporary file.
        File.WriteAllText(Path.Combine(CacheDir, "temp", table.Name + ".part"), "id,na");
        // Preparing the package again clears the leftover, so the download starts from the
        // beginning and not from the five bytes.
        p = Ready();
        Assert.Empty(Directory.GetFiles(Path.Combine(CacheDir, "temp")));
        Assert.True(Download(p).Downloader.Succeeded);
        Assert.Equal("id,name\n1,cat\n", p.LoadRawFileSync("CSV/Table.csv").GetRawFileText());
    }
}
