using System.Collections;
using System.Globalization;
using Kiln.Assets;

namespace Mewpan;

/// <summary>
/// Patches one package: initialise, ask the version, update the manifest, download what is
/// missing, clear unused cache files, done. Failed start-up steps repeat after a growing delay;
/// too little space or a failed download waits for the player (<see cref="Retry"/>, or
/// <see cref="GoOnWithBuiltIn"/> where the built-in content is complete). <see cref="NoticeEvent"/>
/// tells the loading screen what to show.
/// </summary>
public sealed partial class ResPatchOperation : GameAsyncOperation, ILoadingNotice
{
    public readonly string _packageName;
    public PlayMode _mode;
    public UpdateSteps _steps = UpdateSteps.None;
    public ResUpdate_InitPackage? initpackage;

    /// <summary>What the loading screen should say about this package ("" while all is well).</summary>
    public string notice = "";

    /// <summary>The player may ask to try the stopped step again.</summary>
    public bool can_retry;

    /// <summary>The player may go on with the built-in content, which is complete.</summary>
    public bool can_go_on;

    /// <summary>The game is trying again by itself (the card waits a moment before it shows this).</summary>
    public bool retrying;

    /// <summary>Failures of the current step in a row.</summary>
    public int retry_count;

    // Shares of the whole patch reached after each start-up step; the download fills the rest.
    private const float InitShare = 0.1f;
    private const float VersionShare = 0.2f;
    private const float ManifestShare = 0.3f;

    private int _chain;
    private Coroutine? _wait;
    private Action? _again;

    public ResPatchOperation(string packageName, PlayMode mode)
    {
        _packageName = packageName;
        _mode = mode;
    }

    string ILoadingNotice.Notice => notice;

    bool ILoadingNotice.CanRetry => can_retry;

    bool ILoadingNotice.CanGoOn => can_go_on;

    bool ILoadingNotice.Retrying => retrying;

    bool ILoadingNotice.Finished => IsDone || Status == OperationStatus.Succeed;

    string ILoadingNotice.Source => _packageName;

    /// <summary>Raised whenever an operation's notice changes (set or cleared).</summary>
    public static event Action<ResPatchOperation>? NoticeEvent;

    protected override void OnStart()
    {
        _steps = UpdateSteps.Update;
        initpackage = new ResUpdate_InitPackage();
        InitPackage();
    }

    // Everything in flight is cut off: callbacks of the old chain, the pending repeat and the
    // notice. The base class then fails the operation, and nothing may turn that into success.
    protected override void OnAbort()
    {
        _chain++;
        Kiln.Engine.Current.Coroutines.Stop(_wait);
        _wait = null;
        _again = null;
        _downloader?.CancelDownload();
        DownloadEnded();
        RequestEnded();
        SetNotice("", false, false);
    }

    private bool Running => Status == OperationStatus.Processing && _steps != UpdateSteps.Done;

    public void InitPackage()
    {
        int chain = _chain;
        Run(initpackage!.InitPackage(_packageName, _mode, ok =>
        {
            if (chain != _chain)
            {
                return;
            }
            if (ok)
            {
                initpackage = null;
                StepDone(InitShare);
                GetPackageVersion();
            }
            else
            {
                RetryLater(BootText.Get("boot_step_start", "Starting the game data"), InitPackage);
            }
        }, ResConfig.PackageRoot + _packageName));
    }

    public void GetPackageVersion()
    {
        int chain = _chain;
        RequestStarted();
        Run(ResFunction.UpdatePackageVersion(_packageName, version =>
        {
            if (chain != _chain)
            {
                return;
            }
            RequestEnded();
            if (version is not null)
            {
                Debug.Log("Request package version : " + version);
                StepDone(VersionShare);
                GetPackageManifest(version);
            }
            else
            {
                RetryLater(BootText.Get("boot_step_version", "Asking the update server for the game data version"), GetPackageVersion);
            }
        }));
    }

    public void GetPackageManifest(string version)
    {
        int chain = _chain;
        RequestStarted();
        Run(ResFunction.UpdateManifest(_packageName, version, ok =>
        {
            if (chain != _chain)
            {
                return;
            }
            RequestEnded();
            if (ok)
            {
                StepDone(ManifestShare);
                CheckDownload();
            }
            else
            {
                RetryLater(BootText.Get("boot_step_manifest", "Reading the game data list"), () => GetPackageManifest(version));
            }
        }));
    }

    private void CheckDownload()
    {
        var downloader = ResFunction.CreateDownloader(_packageName);
        if (downloader.TotalDownloadCount <= 0)
        {
            SetFinish();
            return;
        }
        long free = DiskSpaceChecker.GetAvailableDiskSpace();
        if (free > 0 && downloader.TotalDownloadBytes * 1.2 < free)
        {
            BeginDownload(downloader);
            return;
        }
        Stop(free < 0
            ? BootText.Get("boot_space_unknown", "Could not find out how much free space the device has for the update.")
            : BootText.Format("boot_space_short", "Not enough free space for the update: it needs {0} MB, {1} MB are free.",
                Megabytes(downloader.TotalDownloadBytes * 1.2), Megabytes(free)));
    }

    public void BeginDownload(ResourceDownloader downloader)
    {
        int chain = _chain;
        bool troubled = false;
        DownloadStarted(downloader);
        Run(ResFunction.BeginDownload(downloader, ok =>
        {
            if (chain != _chain)
            {
                return;
            }
            DownloadEnded();
            if (ok)
            {
                ResFunction.ClearCacheBundle(_packageName, () =>
                {
                    if (chain == _chain)
                    {
                        SetFinish();
                    }
                });
            }
            else
            {
                Stop(BootText.Format("boot_download_failed", "The update could not be downloaded ({0}).", downloader.Error ?? ""));
            }
        }, error =>
        {
            Debug.LogError(error);
            // After the first failed or stalled attempt the player may choose while the retries go on.
            if (chain == _chain && !troubled && !downloader.IsDone)
            {
                troubled = true;
                SetNotice(BootText.Get("boot_download_slow", "The download is very slow or keeps failing; still trying."), true, BuiltInComplete(), retrying: true);
            }
        },
           (done, total) =>
           {
               Debug.LogFormat("下载更新{0}/{1}", done, total);
               if (chain == _chain && total > 0)
               {
                   SetProgress(ManifestShare + (1f - ManifestShare) * done / total);
               }
           }));
    }

    public void SetFinish()
    {
        if (!Running)
        {
            return;
        }
        _steps = UpdateSteps.Done;
        if (Kiln.Hosting.StartupTimes.On)
        {
            Kiln.Hosting.StartupTimes.Mark(_packageName + " patched");
        }
        SetNotice("", false, false);
        SetStatus(OperationStatus.Succeed);
        Debug.Log("Package " + _packageName + " patch done !");
    }

    /// <summary>
    /// The player asks to try again now: a step waiting for its next repeat runs at once, a
    /// troubled download starts afresh, a stopped one checks the space and downloads again.
    /// </summary>
    public void Retry()
    {
        if (!can_retry || !Running)
        {
            return;
        }
        _chain++;
        Kiln.Engine.Current.Coroutines.Stop(_wait);
        _wait = null;
        var again = _again;
        _again = null;
        _downloader?.CancelDownload();
        DownloadEnded();
        SetNotice("", false, false);
        if (again is not null)
        {
            again();
        }
        else
        {
            CheckDownload();
        }
    }

    /// <summary>The player goes on without the update: the package starts again from its built-in files.</summary>
    public void GoOnWithBuiltIn()
    {
        if (!can_go_on || !Running)
        {
            return;
        }
        _chain++;
        SetProgress(0f);
        _again = null;
        _downloader?.CancelDownload();
        DownloadEnded();
        RequestEnded();
        Kiln.Engine.Current.Coroutines.Stop(_wait);
        retry_count = 0;
        _mode = PlayMode.Offline;
        initpackage = new ResUpdate_InitPackage();
        SetNotice("", false, false);
        InitPackage();
    }

    private void RetryLater(string what, Action again)
    {
        if (!Running)
        {
            return;
        }
        retry_count++;
        float delay = Math.Min(ResConfig.RetryDelayMax, ResConfig.RetryDelayFirst * MathF.Pow(2, retry_count - 1));
        SetNotice(BootText.Format("boot_retrying", "{0} failed; trying again in {1:0.#} s (attempt {2}).", what, delay, retry_count + 1),
            true, BuiltInComplete(), retrying: true);
        int chain = _chain;
        _again = again;
        int attempt = retry_count + 1;
        _wait = Run(Wait(delay, () =>
        {
            if (chain == _chain)
            {
                _again = null;
                // The card must not keep counting down to a repeat that is already running.
                SetNotice(string.Format(CultureInfo.InvariantCulture, "{0} failed; trying again now (attempt {1}).", what, attempt),
                    true, can_go_on, retrying: true);
                again();
            }
        }));
    }

    private void Stop(string text)
    {
        if (!Running)
        {
            return;
        }
        Debug.LogWarning($"{_packageName}: {text}");
        SetNotice(text, true, BuiltInComplete());
    }

    private void StepDone(float progress)
    {
        SetProgress(progress);
        retry_count = 0;
        if (notice.Length > 0)
        {
            SetNotice("", false, false);
        }
    }

    private void SetNotice(string text, bool retry, bool goOn, bool retrying = false)
    {
        bool changed = text != notice || retry != can_retry || goOn != can_go_on || retrying != this.retrying;
        notice = text;
        can_retry = retry;
        can_go_on = goOn;
        this.retrying = retrying;
        if (changed)
        {
            NoticeEvent?.Invoke(this);
        }
    }

    private bool BuiltInComplete() =>
        _mode != PlayMode.Offline && AssetPackage.IsBuiltinComplete(ResConfig.PackageRoot + _packageName, _packageName);

    private static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    private static Coroutine Run(IEnumerator routine) => Kiln.Engine.Current.Coroutines.Start(routine);

    private static string Megabytes(double bytes) => (bytes / (1024 * 1024)).ToString("0.#", CultureInfo.InvariantCulture);
}
