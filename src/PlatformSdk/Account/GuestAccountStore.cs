using System.Text;
using System.Text.Json;
using Kiln.App;

namespace PlatformSdk.Account;

/// <summary>Reads and writes the guest account file in the persistent-data folder.</summary>
internal static class GuestAccountStore
{
    public const string FileName = "guest_account.json";

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The stored account, none when there is no file, or an error text when the file cannot be used (it is left as it is).</summary>
    public static (GuestAccount? Account, string? Error) Load()
    {
        var path = FilePath;
        var files = AppFiles.Current;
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

    /// <summary>Writes the whole file through a temporary file, so a failed write leaves the old one; returns an error text on failure.</summary>
    public static string? Save(GuestAccount account)
    {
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
