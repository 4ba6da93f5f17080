using Kiln.Assets;

namespace Mewpan;

/// <summary>
/// Tables the configuration package did not have: the loading card names them and offers Retry
/// (patch the package again, then load them again) and, where the built-in copy holds them,
/// Play offline (start the package from its built-in files, then load them again). Each table
/// that loads is reported once through the loaded callback, so start-up carries on as if it had
/// loaded the first time.
/// </summary>
public sealed class MissingTablesNotice : ILoadingNotice
{
    private readonly List<string> _missing;
    private readonly Action _loaded;
    private readonly PlayMode _mode;
    private bool _busy;
    private int _pending;

    private MissingTablesNotice(List<string> missing, Action loaded, PlayMode mode)
    {
        _missing = missing;
        _loaded = loaded;
        _mode = mode;
    }

    /// <summary>Raised when the notice changes (shown, cleared).</summary>
    public static event Action<MissingTablesNotice>? NoticeEvent;

    /// <summary>The full addresses of the tables still missing.</summary>
    public IReadOnlyList<string> Missing => _missing;

    public string Notice { get; private set; } = "";

    public bool CanRetry => Notice.Length > 0;

    public bool CanGoOn { get; private set; }

    public bool Retrying => false;

    public bool Finished => _missing.Count == 0;

    public string Source => CSVManager.ConfigPackage;

    /// <summary>Shows the notice for <paramref name="missing"/> (full addresses); <paramref name="loaded"/> runs for each table that loads later.</summary>
    public static MissingTablesNotice Show(IEnumerable<string> missing, Action loaded)
    {
        var config = ResConfig.PackageConfig.FirstOrDefault(p => p.name == CSVManager.ConfigPackage);
        var notice = new MissingTablesNotice(missing.ToList(), loaded, config.name is null ? PlayMode.Offline : config.mode);
        notice.Say();
        return notice;
    }

    public void Retry() => Reload(_mode);

    public void GoOnWithBuiltIn()
    {
        if (CanGoOn)
        {
            Reload(PlayMode.Offline);
        }
    }

    private void Reload(PlayMode mode)
    {
        if (_busy || Finished)
        {
            return;
        }
        _busy = true;
        Notice = "";
        CanGoOn = false;
        NoticeEvent?.Invoke(this);
        // The package starts again (from the server or the built-in files) before the tables load again.
        var patch = new ResPatchOperation(CSVManager.ConfigPackage, mode);
        patch.Completed += _ => LoadMissing();
        AssetSystem.StartOperation(patch);
    }

    private void LoadMissing()
    {
        var again = _missing.ToList();
        _pending = again.Count;
        foreach (string path in again)
        {
            GameCSVTables.Load(path[ResConfig.ResPath.Length..], () =>
            {
                _missing.Remove(path);
                Answered();
                _loaded();
            }, _ => Answered());
        }
    }

    private void Answered()
    {
        if (--_pending > 0)
        {
            return;
        }
        _busy = false;
        if (!Finished)
        {
            Say();
        }
        else
        {
            NoticeEvent?.Invoke(this);
        }
    }

    private void Say()
    {
        var root = ResConfig.PackageRoot + CSVManager.ConfigPackage;
        CanGoOn = _mode != PlayMode.Offline && BuiltInHolds(root, _missing);
        string names = string.Join(", ", _missing.Select(p => p[ResConfig.ResPath.Length..]));
        Notice = CanGoOn
            ? BootText.Format("boot_tables_missing_server", "The game data from the server is missing {0}. Retry, or play offline with the data built into the game.", names)
            : BootText.Format("boot_tables_missing", "The game data is missing {0}. Retry to load it again.", names);
        Debug.LogError($"{CSVManager.ConfigPackage}: missing tables {names}");
        NoticeEvent?.Invoke(this);
    }

    // The built-in copy will do when it is whole and lists every missing table.
    private static bool BuiltInHolds(string folder, List<string> addresses)
    {
        if (!AssetPackage.IsBuiltinComplete(folder, CSVManager.ConfigPackage))
        {
            return false;
        }
        try
        {
            var version = File.ReadAllText(Path.Combine(folder, PackageFiles.VersionFile(CSVManager.ConfigPackage))).Trim();
            var text = File.ReadAllText(Path.Combine(folder, PackageFiles.ManifestFile(CSVManager.ConfigPackage, version)));
            var manifest = PackageManifest.Parse(text, CSVManager.ConfigPackage, version);
            return addresses.All(a => manifest.FindAsset(a) is not null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    }
}
