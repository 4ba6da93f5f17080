namespace Kiln.App;

/// <summary>Where the game's file operations go: the disk, unless a test puts a stand-in here.</summary>
public static class AppFiles
{
    public static IAppFiles Disk { get; } = new DiskFiles();

    /// <summary>The file system of this run; every new engine starts on the disk.</summary>
    public static IAppFiles Current { get; set; } = Disk;
}
