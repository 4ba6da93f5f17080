namespace Kiln.Assets;

/// <summary>
/// File names of a package on disk and on the update server, and the rule that every name taken
/// from a manifest or version answer must be one plain file name.
/// </summary>
public static class PackageFiles
{
    /// <summary>The manifest format this engine reads and writes.</summary>
    public const int FormatVersion = 1;

    public static string VersionFile(string packageName) => packageName + ".version";

    public static string ManifestFile(string packageName, string version) => $"{packageName}_{version}.json";

    /// <summary>
    /// True for a plain file name: letters, digits, '.', '-' and '_' only, not starting with '.',
    /// no "..", at most 128 characters. Separators, drive letters, control characters and
    /// everything else are refused, so a name can never point outside its folder.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128 || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A version text is used inside a file name, so it follows the same rule (at most 64 characters).</summary>
    public static bool IsValidVersion(string? version) => version is { Length: <= 64 } && IsPlainFileName(version);
}
