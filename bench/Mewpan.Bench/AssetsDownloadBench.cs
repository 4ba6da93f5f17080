/*
 * Times a package fetching 200 bundles over HTTP, with curl as the yardstick. Run writes the
 * package to a temporary folder, serves that folder, alternates Download and Curl five times and
 * prints both medians and their ratio. Download takes a new engine through initialization,
 * version, manifest and downloader, pumping frames until each step is done, while Curl starts one
 * process that reads its list of files from a config file. Either one throws when its transfer
 * fails, which ends the benchmark.
 */
using System.Diagnostics;
using Kiln.Assets;
using Kiln.Tests.Assets;

namespace Mewpan.Bench;

/// <summary>
/// Host-mode download of 200 bundles from a loopback server (checked and renamed into the cache)
/// against curl fetching the same 200 files from the same server, 10 at a time, in the same run.
/// </summary>
internal static class AssetsDownloadBench
{
    private const string Package = "DefaultPackage";

    private sealed class Remote(string baseAddress) : IRemoteServices
    {
        /// <summary>
        /// Main and fallback addresses are the same, so whichever one is asked for leads to the
        /// loopback server.
        /// </summary>
        public string GetRemoteMainURL(string fileName) => baseAddress + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => baseAddress + "/" + fileName;
    }

    public static void Run()
    {
        var root = BenchWorld.TempRoot("download");
        var cdn = Path.Combine(root, "cdn");
        BenchWorld.WritePackage(cdn, Package, 200, 64 * 1024, "v1");
        using var server = new LoopbackServer(cdn);
        // Only the bundles are listed; the version and manifest requests are part of the package's
        // time but not of curl's.
        var names = Directory.GetFiles(cdn, "*.bundle").Select(Path.GetFileName).ToList();

        var ours = new List<double>();
        var curls = new List<double>();
        for (int run = 0; run < 5; run++)
        {
            ours.Add(Download(root, server.BaseAddress));
            curls.Add(Curl(root, server.BaseAddress, names!));
        }
        double o = BenchWorld.Median(ours), c = BenchWorld.Median(curls);
        Console.WriteLine($"host download of 200 x 64 KB bundles: median {o:0.0} ms (version, manifest, download, SHA-256 check, rename)");
        Console.WriteLine($"curl --parallel-max 10 of the same 200 files: median {c:0.0} ms");
        Console.WriteLine($"ratio ours / curl: {o / c:0.00}");
        Directory.Delete(root, true);
    }

    private static double Download(string root, string server)
    {
        // NewEngine picks a new data folder for each call, so no run finds the bundles of an
        // earlier one in its cache.
        var engine = BenchWorld.NewEngine(root);
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage(Package);
        double ms = BenchWorld.Time(() =>
        {
            var init = package.InitializeAsync(new HostParameters(new Remote(server)));
            BenchWorld.Pump(engine, () => init.IsDone);
            var version = package.RequestPackageVersionAsync();
            BenchWorld.Pump(engine, () => version.IsDone);
            // PackageVersion is the result of the request above, so that one must be pumped to its
            // end first.
            var manifest = package.UpdatePackageManifestAsync(version.PackageVersion);
            BenchWorld.Pump(engine, () => manifest.IsDone);
            var downloader = package.CreateResourceDownloader(10, 3);
            downloader.BeginDownload();
            BenchWorld.Pump(engine, () => downloader.IsDone);
            // The count check also rejects a run that had fewer than 200 files to fetch, which
            // would look too fast.
            if (!downloader.Succeeded || downloader.TotalDownloadCount != 200)
            {
                throw new InvalidOperationException("download failed: " + downloader.Error);
            }
        });
        engine.Shutdown();
        return ms;
    }

    private static double Curl(string root, string server, List<string> names)
    {
        var outDir = Path.Combine(root, "curl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outDir);
        var config = Path.Combine(root, "curl.cfg");
        // Each name becomes a url line followed by its output line, the pairing curl expects in a
        // config file.
        File.WriteAllLines(config, names.SelectMany(n => new[] { $"url = \"{server}/{n}\"", $"output = \"{Path.Combine(outDir, n)}\"" }));
        // With -f an HTTP error fails the transfer instead of saving the error page as a bundle.
        var info = new ProcessStartInfo("curl", $"-s --no-progress-meter -f --parallel --parallel-max 10 -K \"{config}\"") { UseShellExecute = false };
        double ms = BenchWorld.Time(() =>
        {
            using var p = Process.Start(info)!;
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                throw new InvalidOperationException("curl failed with " + p.ExitCode);
            }
        });
        Directory.Delete(outDir, true);
        return ms;
    }
}
