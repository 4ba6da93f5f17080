using Kiln.Assets;

namespace Mewpan;

/// <summary>
/// Reads the tables' raw text from an asset package. When no asset system is running (tools,
/// tests, a table read before start-up) it reads the copy laid beside the program instead.
/// </summary>
public sealed class AssetCSVFileSource : ICSVFileSource
{
    private readonly ICSVFileSource _withoutPackages;

    public AssetCSVFileSource(ICSVFileSource? withoutPackages = null)
        => _withoutPackages = withoutPackages ?? FolderCSVFileSource.BesideProgram();

    public void LoadRawFile(string package, string address, Action<CSVRawFile> completed)
    {
        var pkg = AssetSystem.Initialized ? AssetSystem.TryGetPackage(package) : null;
        if (pkg is null)
        {
            _withoutPackages.LoadRawFile(package, address, completed);
            return;
        }
        bool inCall = true;
        var handle = pkg.LoadRawFileAsync(address);
        handle.Completed += _ =>
        {
            var result = handle.Succeeded && handle.GetRawFileText() is string text
                ? CSVRawFile.Loaded(text, handle)
                : CSVRawFile.Failed();
            // A load served from memory may finish at once; the caller is promised a later frame.
            if (inCall)
            {
                Engine.Current.MainThread.Post(() => completed(result));
            }
            else
            {
                completed(result);
            }
        };
        inCall = false;
    }
}
