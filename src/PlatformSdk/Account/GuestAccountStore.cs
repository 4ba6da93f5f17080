using System.Text;
using System.Text.Json;
using Kiln.App;

namespace PlatformSdk.Account;

/// <summary>Reads and writes the guest account file in the persistent-data folder.</summary>
internal static class GuestAccountStore
{
    public const string FileName = "guest_account.json";

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    private sealed record ReadAheadResult(IAppFiles Files, string Path, int Generation, (GuestAccount? Account, string? Error) Read);

    private static ReadAheadResult? s_read_ahead;

    // Bumped by every write or delete: a read taken before it no longer shows the file.
    private static int s_generation;

    /// <summary>Reads the file on a worker for the next <see cref="Load"/>, which takes that read if it is done by then.</summary>
    public static Task ReadAhead() => Task.Run(PrepareReadAhead());

    /// <summary>The read-ahead's work, its inputs taken here on the calling thread.</summary>
    internal static Action PrepareReadAhead()
    {
        var files = AppFiles.Current;
        var path = FilePath;
        int generation = Volatile.Read(ref s_generation);
        return () => Volatile.Write(ref s_read_ahead, new ReadAheadResult(files, path, generation, Read(files, path)));
    }

    /// <summary>The stored account, none when there is no file, or an error text when the file cannot be used (it is left as it is).</summary>
    public static (GuestAccount? Account, string? Error) Load()
    {
        var path = FilePath;
        var files = AppFiles.Current;
        var ahead = Interlocked.Exchange(ref s_read_ahead, null);
        if (ahead is not null && ahead.Path == path && ReferenceEquals(ahead.Files, files) && ahead.Generation == Volatile.Read(ref s_generation))
        {
            return ahead.Read;
        }
        return Read(files, path);
    }

    private static (GuestAccount? Account, string? Error) Read(IAppFiles files, string path)
    {
        if (!files.Exists(path))
        {
            return (null, null);
        }
        try
        {
            var account = Json.FromJson<GuestAccount>(files.ReadAllText(path));
            if (string.IsNullOrEmpty(account.uid))
            {
                return (null, $"{FileName} holds no uid");
            }
            return (account, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (null, $"{FileName} cannot be read: {e.Message}");
        }
    }

    private static void Changed()
    {
        Interlocked.Increment(ref s_generation);
        Volatile.Write(ref s_read_ahead, null);
    }

    /// <summary>Writes the whole file through a temporary file, so a failed write leaves the old one; returns an error text on failure.</summary>
    public static string? Save(GuestAccount account)
    {
        Changed();
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            // On the disk before the rename, so a crash never leaves an empty file in the account's place.
            var files = AppFiles.Current;
            files.WriteDurable(temp, Encoding.UTF8.GetBytes(Json.ToJson(account)));
            files.Move(temp, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{FileName} cannot be written: {e.Message}";
        }
    }

    public static void Delete()
    {
        Changed();
        try
        {
            AppFiles.Current.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{FileName} cannot be deleted: {e.Message}");
        }
    }
}
