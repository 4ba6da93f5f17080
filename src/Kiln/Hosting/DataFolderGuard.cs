namespace Kiln.Hosting;

/// <summary>
/// Claims the data folder for one running copy of the game: a lock file held open without
/// sharing for the process's life (the operating system lets go of it when the process dies,
/// however it dies), after checking that the folder takes new files at all.
/// </summary>
public sealed class DataFolderGuard : IDisposable
{
    public const string LockFileName = "instance.lock";

    private readonly FileStream _lock;

    private DataFolderGuard(FileStream held) => _lock = held;

    /// <summary>The guard, or null and one line saying why the folder cannot be used.</summary>
    public static (DataFolderGuard? Guard, string? Error) Claim(string folder)
    {
        // Every save creates a file, and a folder that takes none (read-only, immutable, a full or
        // read-only volume) may still let an old lock file open: try exactly that first, so a
        // refused lock below can only mean another copy holds it.
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte(1);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, Unwritable(folder, e.Message));
        }
        string lockPath = Path.Combine(folder, LockFileName);
        try
        {
            return (new DataFolderGuard(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)), null);
        }
        catch (UnauthorizedAccessException e)
        {
            return (null, Unwritable(folder, e.Message));
        }
        catch (IOException)
        {
            return (null, $"the data folder '{folder}' is in use by another copy of the game; close it first, or start this one with another --data-dir");
        }
    }

    public void Dispose() => _lock.Dispose();

    private static string Unwritable(string folder, string why)
        => $"the data folder '{folder}' cannot be written ({why}); the game could save nothing there: choose another with --data-dir";
}
