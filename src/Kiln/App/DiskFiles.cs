/*
 * Carries out file operations directly through the platform's file classes, keeping no state
 * between calls, so platform exceptions reach the caller. WriteDurable empties its target before
 * writing, while Replace and Move put an already finished file in place.
 */
using System.Text;

namespace Kiln.App;

/// <summary>The real disk behind <see cref="AppFiles"/>.</summary>
public sealed class DiskFiles : IAppFiles
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public bool Exists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public string ReadAllText(string path) => File.ReadAllText(path);

    public void WriteDurable(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // Disposing the stream would only hand the bytes to the operating system; this waits until
        // they are pushed to the device.
        stream.Flush(flushToDisk: true);
    }

    public void AppendText(string path, string text)
    {
        // The full path comes first because a bare name such as log.txt has an empty folder part,
        // which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Shared so a reader (a tail, a test) may look while the game writes.
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var bytes = Utf8.GetBytes(text);
        stream.Write(bytes);
    }

    /// <summary>
    /// The destination must already exist, or File.Replace throws; Move also works when there is
    /// none.
    /// </summary>
    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup);

    public void Move(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>
    /// Throws when the destination exists.
    /// </summary>
    public void Copy(string source, string destination) => File.Copy(source, destination, overwrite: false);

    public void MoveFolder(string source, string destination) => Directory.Move(source, destination);

    public void Delete(string path) => File.Delete(path);

    // The volume is the mounted drive whose root is the longest prefix of the full path.
    public long FreeBytes(string path)
    {
        var full = Path.GetFullPath(path);
        // With drives mounted at / and /home, /home/a/b matches both, and /home wins with 5
        // characters against 1.
        var drive = DriveInfo.GetDrives()
            .Where(d => d.IsReady && full.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
            .MaxBy(d => d.RootDirectory.FullName.Length)
            ?? throw new IOException("no volume holds " + full);
        return drive.AvailableFreeSpace;
    }
}
