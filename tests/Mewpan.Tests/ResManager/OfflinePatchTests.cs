/*
 * Runs the patch flow in offline mode, where both packages come from the built-in files and no
 * download progress is logged. One test follows the normal path to loadable assets; the other
 * hides a package folder, watches the retries and puts the folder back. Both drive the flow by
 * stepping frames through PatchWorld.Until.
 */
using Kiln.App;
using Kiln.Assets;

namespace Mewpan.Tests.ResManager;

public class OfflinePatchTests : IDisposable
{
    private readonly PatchWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void StartPatch_Should_FinishBothPackagesThenCallBackOnce()
    {
        var calls = new List<int>();
        // Records how many packages had logged completion when the callback ran. The single entry
        // 2 proves both that it ran once and that it came after both packages.
        Mewpan.ResManager.Init.StartPatch(() => calls.Add(_w.Log.Count(l => l.Text.EndsWith("patch done !"))));
        _w.Until(() => Mewpan.ResManager.Init.GetPatchProgress() >= 1f, what: "both patched");
        // Until returns as soon as progress is full, so one more frame lets the callback run if it
        // is still due.
        _w.Engine.Frame(1f / 60f);

        Assert.Equal(new[] { 2 }, calls);
        var info = _w.Lines(LogType.Log).ToList();
        Assert.Contains("Request package version : v1", info);
        Assert.Contains("Package DefaultPackage patch done !", info);
        Assert.Contains("Package ConfigPackage patch done !", info);
        Assert.DoesNotContain(info, l => l.StartsWith("下载更新"));
        Assert.DoesNotContain(_w.Log, l => l.Type != LogType.Log);
        Assert.All(Mewpan.ResManager.Init.res_path, op => Assert.Equal(UpdateSteps.Done, op._steps));

        Assert.Equal("DefaultPackage", AssetSystem.DefaultPackage!.PackageName);
        var tuning = AssetSystem.DefaultPackage.LoadAssetSync<string>(ResConfig.ResPath + "GameSet/GameSetting.asset");
        Assert.Contains("FlyMaxHeight", tuning.GetAssetObject<string>());
        var lv = AssetSystem.GetPackage("ConfigPackage").LoadRawFileAsync(PatchWorld.LvAddress);
        // The asynchronous load completes only while frames are stepped, so its text is read after
        // this wait.
        _w.Until(() => lv.IsDone);
        Assert.Equal(PatchWorld.TableV1, lv.GetRawFileText());
    }

    [Fact]
    public void Progress_Should_BeHalfWhileOnePackageRetriesWithGrowingDelays()
    {
        var config = Path.Combine(ResConfig.PackageRoot, "ConfigPackage");
        // The folder must be gone before StartPatch, or the package would find its built-in files
        // at once.
        Directory.Move(config, config + ".away");
        int finished = 0;
        var notices = new List<string>();
        // Texts are collected as they are raised because notice holds just the latest one.
        ResPatchOperation.NoticeEvent += op => notices.Add(op.notice);
        try
        {
            Mewpan.ResManager.Init.StartPatch(() => finished++);
            _w.Until(() => _w.Op("ConfigPackage").retry_count >= 3, what: "three retries");
            // The finished package counts 1 and the retrying one 0, giving (1 + 0) / 2.
            Assert.Equal(0.5f, Mewpan.ResManager.Init.GetPatchProgress());
            Assert.Equal(0, finished);
            // The delay starts at RetryDelayFirst, 1 second, and doubles: 1, 2, 4.
            Assert.Contains(notices, n => n.Contains("trying again in 1 s"));
            Assert.Contains(notices, n => n.Contains("trying again in 2 s"));
            Assert.Contains(notices, n => n.Contains("trying again in 4 s"));
            Assert.Contains(_w.Lines(LogType.Warning), l => l.Contains("no built-in files"));

            Directory.Move(config + ".away", config);
            _w.Until(() => finished == 1, what: "finish after the folder came back");
            Assert.Equal("", _w.Op("ConfigPackage").notice);
        }
        finally
        {
            // True only if the test failed before moving the folder back itself.
            if (Directory.Exists(config + ".away"))
            {
                Directory.Move(config + ".away", config);
            }
        }
    }
}
