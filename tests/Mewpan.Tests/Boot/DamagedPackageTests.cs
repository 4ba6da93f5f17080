/*
 * Changes one byte of the built-in ConfigPackage bundle, boots the game on it, and checks that the
 * boot stops at the missing-table notice with the save untouched. The bundle and the save must
 * both be in place before LoadBootScene, since the boot is what reads them.
 */
using Kiln.Core;
using Mewpan.Tests.TestSupport;

namespace Mewpan.Tests.Boot;

/// <summary>A built-in bundle damaged on the disk (same size, other bytes): refused with a clear line, never played from.</summary>
public sealed class DamagedPackageTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_damaged_built_in_table_is_refused_by_its_hash_and_the_save_is_left_as_it_was()
    {
        using var world = new BootWorld(_folder, BootWorld.FirstDay);
        var bundle = Directory.GetFiles(Path.Combine(ResConfig.PackageRoot, "ConfigPackage"), "configpackage_csv-lv_*.bundle").Single();
        var bytes = File.ReadAllBytes(bundle);
        // Finds the first '2' after the first line break, so the header line stays intact and the
        // change falls in a data row. Writing '7' over it keeps the length, so a size check would
        // not notice.
        int at = Array.IndexOf(bytes, (byte)'2', Array.IndexOf(bytes, (byte)'\n') + 1);
        bytes[at] = (byte)'7';
        File.WriteAllBytes(bundle, bytes);
        Directory.CreateDirectory(world.DataDir);
        const string save = "{\"cur_lv\":12,\"unlock_lv\":12,\"catcoin\":345}";
        File.WriteAllText(world.SavePath, save);

        world.LoadBootScene();
        var ui = GameObject.Find("Canvas/PatchNotice")!.GetComponent<PatchNoticeUI>()!;
        world.Until(() => ui.panel.activeSelf, "the notice card");

        var notice = Assert.IsType<MissingTablesNotice>(ui.shown);
        Assert.Equal(new[] { ResConfig.ResPath + "CSV/Lv.csv" }, notice.Missing);
        var damaged = Assert.Single(world.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(Path.GetFileName(bundle), damaged);
        Assert.Contains("SHA-256", damaged);
        Assert.Equal("Boot", world.ActiveScene);
        // Quitting is a moment when the game writes its record, so the save is compared only after
        // it.
        world.Quit();
        Assert.Equal(save, File.ReadAllText(world.SavePath));
        // The pattern also matches names that merely begin with playerdata, so a backup or
        // temporary copy left beside the save fails the test.
        Assert.Equal(new[] { world.SavePath }, Directory.GetFiles(world.DataDir, "playerdata*"));
    }
}
