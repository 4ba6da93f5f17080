using Kiln.Assets;

namespace Mewpan;

/// <summary>Reads the tables' raw text from an asset package.</summary>
public sealed class AssetCSVFileSource : ICSVFileSource
{
    public void LoadRawFile(string package, string address, Action<CSVRawFile> completed)
    {
        var pkg = AssetSystem.TryGetPackage(package);
        if (pkg is null)
        {
            Debug.LogError("找不到资源包 " + package);
            Engine.Current.MainThread.Post(() => completed(CSVRawFile.Failed()));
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
