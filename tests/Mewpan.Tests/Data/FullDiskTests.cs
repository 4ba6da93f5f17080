/*
 * Checks that writers survive a disk without room: the save, the analytics event and the log file
 * each report an error and do not throw. The test saves once on the real disk, swaps
 * AppFiles.Current for FullDisk, repeats the writes, then swaps back and compares files and log.
 * AppFiles.Current is static, so it has to be restored before other code relies on the disk.
 */
using Kiln.App;
using Mewpan.Tests.TestSupport;
using PlatformSdk.Account;

namespace Mewpan.Tests.Data;

/// <summary>The game's files all go through the app's file service, so a full disk is one stand-in away.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly GameDataScope _scope = new();

    public FullDiskTests() => SmallTables.Put();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void With_the_disk_full_the_save_keeps_the_last_good_file_and_the_log_and_analytics_say_so_without_throwing()
    {
        var record = new PlayerData { catcoin = 40 };
        DataManager.Init().SaveData(record);
        string good = File.ReadAllText(_scope.SavePath);

        AppFiles.Current = new FullDisk();
        record.catcoin = 41;
        // Nothing is set on the manager itself, so this also shows that DataManager follows a
        // change of AppFiles.Current.
        DataManager.Init().SaveData(record);
        AccountSdk.FacebookEvent("fb_test_event", 1, "{}");
        var log = new Kiln.Core.GameObject("LogManager").AddComponent<LogManager>();
        log.WriteToFile("a line the disk has no room for\n");

        AppFiles.Current = AppFiles.Disk;
        Assert.Equal(good, File.ReadAllText(_scope.SavePath));
        Assert.Contains(_scope.Log.Errors, e => e.Contains("No space left on device"));
        Assert.Contains(_scope.Log.Errors, e => e.Contains("fb_test_event"));
        Assert.Contains(_scope.Log.Errors, e => e.StartsWith("写入日志文件失败", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "analytics.jsonl")));
        Assert.Equal(2, DiskSpaceCheckerAnswer());
    }

    private static long DiskSpaceCheckerAnswer()
    {
        AppFiles.Current = new FreeSpaceFiles(_ => 2);
        // Restoring in finally keeps the fake from staying in the static property if the checker
        // throws.
        try
        {
            return DiskSpaceChecker.GetAvailableDiskSpace();
        }
        finally
        {
            AppFiles.Current = AppFiles.Disk;
        }
    }

    // Reads work; anything that would add bytes finds no room.
    private sealed class FullDisk : IAppFiles
    {
        private static IOException Full() => new("No space left on device");

        public bool Exists(string path) => AppFiles.Disk.Exists(path);
        public bool DirectoryExists(string path) => AppFiles.Disk.DirectoryExists(path);
        public string ReadAllText(string path) => AppFiles.Disk.ReadAllText(path);
        public void WriteDurable(string path, byte[] bytes) => throw Full();
        public void AppendText(string path, string text) => throw Full();
        public void Replace(string source, string destination, string backup) => throw Full();
        public void Move(string source, string destination) => throw Full();
        public void Copy(string source, string destination) => throw Full();
        public void MoveFolder(string source, string destination) => throw Full();
        /// <summary>
        /// Deleting needs no room, so it still works, and cleaning up temporary files can succeed
        /// on a full disk.
        /// </summary>
        public void Delete(string path) => AppFiles.Disk.Delete(path);
        public long FreeBytes(string path) => 0;
    }
}
