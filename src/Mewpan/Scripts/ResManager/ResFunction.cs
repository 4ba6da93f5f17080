using System.Collections;
using Kiln.Assets;

namespace Mewpan;

/// <summary>The asset-package calls of patching, each on the named package.</summary>
public static class ResFunction
{
    /// <summary>A routine: callback(version), or callback(null) on failure (the error goes to the log as a warning).</summary>
    public static IEnumerator UpdatePackageVersion(string pkgName, Action<string?> callback)
    {
        var op = AssetSystem.GetPackage(pkgName).RequestPackageVersionAsync(true, ResConfig.RequestTimeout);
        yield return op;
        if (op.Succeeded)
        {
            callback(op.PackageVersion);
        }
        else
        {
            Debug.LogWarning(op.Error);
            callback(null);
        }
    }

    /// <summary>A routine: callback(true) once the manifest of <paramref name="version"/> is active, else callback(false).</summary>
    public static IEnumerator UpdateManifest(string pkgName, string version, Action<bool> callback)
    {
        var op = AssetSystem.GetPackage(pkgName).UpdatePackageManifestAsync(version, ResConfig.RequestTimeout);
        yield return op;
        if (!op.Succeeded)
        {
            Debug.LogWarning(op.Error);
        }
        callback(op.Succeeded);
    }

    /// <summary>Everything the active manifest lists that is not on the device: 10 files at a time, 3 retries each.</summary>
    public static ResourceDownloader CreateDownloader(string pkgName)
        => AssetSystem.GetPackage(pkgName).CreateResourceDownloader(10, 3, ResConfig.RequestTimeout);

    /// <summary>A routine: installs the handlers, downloads, then callback(true) on success or callback(false).</summary>
    public static IEnumerator BeginDownload(ResourceDownloader downloader, Action<bool> callback, Action<string> error, Action<long, long> update)
    {
        downloader.DownloadError += error;
        downloader.DownloadProgress += update;
        downloader.BeginDownload();
        yield return downloader;
        callback(downloader.Succeeded);
    }

    /// <summary>Starts removing cached files the active manifest no longer uses; <paramref name="complete"/> runs when done.</summary>
    public static void ClearCacheBundle(string pkgName, Action complete)
    {
        var op = AssetSystem.GetPackage(pkgName).ClearUnusedCacheFilesAsync();
        op.Completed += o =>
        {
            if (!o.Succeeded)
            {
                Debug.LogWarning(o.Error);
            }
            complete();
        };
    }
}
