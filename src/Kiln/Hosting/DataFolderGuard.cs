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
        string lockPath = Path.Combine(folder, LockFileName);
        FileStream held;
        try
        {
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            return (null, Unwritable(folder, e.Message));
        }
        catch (IOException)
        {
            if (File.Exists(lockPath))
            {
                return (null, $"the data folder '{folder}' is in use by another copy of the game; close it first, or start this one with another --data-dir");
            }
            return (null, Unwritable(folder, "the lock file cannot be created"));
        }
        // An open lock file says nothing about new files (an immutable folder keeps an old one
        // writable), and every save creates one: try exactly that.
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
            held.Dispose();
            return (null, Unwritable(folder, e.Message));
        }
        return (new DataFolderGuard(held), null);
    }

    public void Dispose() => _lock.Dispose();

    private static string Unwritable(string folder, string why)
        => $"the data folder '{folder}' cannot be written ({why}); the game could save nothing there: choose another with --data-dir";
}
