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
}
