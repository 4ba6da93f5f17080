using Kiln;

namespace Mewpan;

/// <summary>
/// Reads tables from a folder laid out like the configuration package: the address
/// "Assets/AssetBundleRes/CSV/Lv.csv" is the file "CSV/Lv.csv" under <see cref="Root"/>.
/// The text is read and handed over at the routine point of the next frame.
/// </summary>
public sealed class FolderCSVFileSource : ICSVFileSource
{
    public FolderCSVFileSource(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    /// <summary>The tables copied beside the program ("content/CSV/...").</summary>
    public static FolderCSVFileSource BesideProgram() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    public void LoadRawFile(string package, string address, Action<CSVRawFile> completed)
    {
        Engine.Current.Scheduler.Add(new Load(this, address, completed, Time.frameCount));
    }

    /// <summary>The file an address names, or null when it does not lie inside <see cref="Root"/>.</summary>
    public string? FileOf(string address)
    {
        if (address is null || !address.StartsWith(ResConfig.ResPath, StringComparison.Ordinal))
        {
            return null;
        }
        string relative = address[ResConfig.ResPath.Length..];
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains(':')
            || relative.Split('/').Any(static part => part is "" or "." or ".."))
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private sealed class Load(FolderCSVFileSource source, string address, Action<CSVRawFile> completed, int frame) : Kiln.Coroutines.IFrameTask
    {
        public bool Tick()
        {
            if (Time.frameCount <= frame)
            {
                return false;
            }
            completed(Read());
            return true;
        }

        private CSVRawFile Read()
        {
            string? file = source.FileOf(address);
            if (file is null || !File.Exists(file))
            {
                return CSVRawFile.Failed();
            }
            try
            {
                return CSVRawFile.Loaded(File.ReadAllText(file), file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CSVRawFile.Failed();
            }
        }
    }
}
