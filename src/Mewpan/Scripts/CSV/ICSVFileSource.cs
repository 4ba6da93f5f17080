namespace Mewpan;

/// <summary>
/// Where the tables' raw text comes from. The asset-delivery package implements this for
/// "ConfigPackage" (<see cref="AssetCSVFileSource"/>); <see cref="FolderCSVFileSource"/> reads a folder.
/// </summary>
public interface ICSVFileSource
{
    /// <summary>
    /// Starts loading the raw text at <paramref name="address"/> (a full asset address such as
    /// "Assets/AssetBundleRes/CSV/Lv.csv") from <paramref name="package"/> and returns at once.
    /// <paramref name="completed"/> must be called exactly once, on the main thread at the routine
    /// point of a later frame, never inside this call; a failed load passes a result whose
    /// <see cref="CSVRawFile.Succeeded"/> is false.
    /// </summary>
    void LoadRawFile(string package, string address, Action<CSVRawFile> completed);

    /// <summary>
    /// As <see cref="LoadRawFile(string, string, Action{CSVRawFile})"/>, and a loaded file's text
    /// goes through <paramref name="prepare"/> (pure work: the table's parse), whose result is the
    /// file's <see cref="CSVRawFile.Prepared"/>. A source that reads on a worker prepares there;
    /// this one prepares on the main thread, just before <paramref name="completed"/>.
    /// </summary>
    void LoadRawFile(string package, string address, Func<string, object?> prepare, Action<CSVRawFile> completed)
        => LoadRawFile(package, address, file => completed(file.Succeeded ? file with { Prepared = prepare(file.Text) } : file));
}
