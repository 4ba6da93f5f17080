using System.Collections;
using Kiln.Assets;

namespace Mewpan;

/// <summary>Initialises one package in its play mode.</summary>
public sealed class ResUpdate_InitPackage
{
    /// <summary>The update server's base address, then the platform folder, then "v1.0".</summary>
    public static string GetHostServerURL()
    {
        var folder = Application.platform == RuntimePlatform.Android ? "/CDN/Android/" : "/CDN/PC/";
        return Settings.Value(ResSettings.UpdateServer) + folder + "v1.0";
    }

    /// <summary>A routine: callback(true) once the package is initialised, callback(false) on failure.</summary>
    public IEnumerator InitPackage(string pkgName, PlayMode mode, Action<bool> callback, string package_path)
    {
        var package = AssetSystem.GetOrCreatePackage(pkgName);
        InitializeParameters parameters = mode switch
        {
            PlayMode.EditorSimulate => new EditorSimulateParameters((ResConfig.EditorContentRoot ?? ResConfig.PackageRoot) + pkgName),
            PlayMode.Offline => new OfflineParameters(package_path),
            // The built-in files lie where the content builder puts them: they count as present,
            // so only bundles that changed on the server are downloaded.
            PlayMode.Host => new HostParameters(new RemoteServices(GetHostServerURL(), GetHostServerURL())) { BuiltinRoot = package_path },
            _ => new WebParameters(),
        };
        var op = package.InitializeAsync(parameters);
        yield return op;
        if (op.Succeeded)
        {
            callback(true);
        }
        else
        {
            Debug.LogWarning(op.Error ?? "");
            callback(false);
        }
    }

    /// <summary>Where the package's remote files lie: the server address + "/" + file name.</summary>
    public sealed class RemoteServices : IRemoteServices
    {
        public readonly string _defaultHostServer;
        public readonly string _fallbackHostServer;

        public RemoteServices(string defaultHostServer, string fallbackHostServer)
        {
            _defaultHostServer = defaultHostServer;
            _fallbackHostServer = fallbackHostServer;
        }

        public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
    }
}
