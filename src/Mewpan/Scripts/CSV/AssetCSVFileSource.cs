using Kiln.Assets;

namespace Mewpan;

/// <summary>
/// Reads the tables' raw text from an asset package, on a worker (which also runs the prepare
/// step). When no asset system is running (tools, tests, a table read before start-up) it reads
/// the copy laid beside the program instead.
/// </summary>
public sealed class AssetCSVFileSource : ICSVFileSource
{
    private readonly ICSVFileSource _withoutPackages;

    public AssetCSVFileSource(ICSVFileSource? withoutPackages = null)
        => _withoutPackages = withoutPackages ?? FolderCSVFileSource.BesideProgram();

    public void LoadRawFile(string package, string address, Action<CSVRawFile> completed)
        => Load(package, address, null, completed);

    public void LoadRawFile(string package, string address, Func<string, object?> prepare, Action<CSVRawFile> completed)
        => Load(package, address, prepare, completed);

    private void Load(string package, string address, Func<string, object?>? prepare, Action<CSVRawFile> completed)
    {
        var pkg = AssetSystem.Initialized ? AssetSystem.TryGetPackage(package) : null;
        if (pkg is null)
        {
            if (prepare is null)
            {
                _withoutPackages.LoadRawFile(package, address, completed);
            }
            else
            {
                _withoutPackages.LoadRawFile(package, address, prepare, completed);
            }
            return;
        }
        bool inCall = true;
        // The worker decodes the text too, so the main thread neither decodes nor parses it.
        var handle = pkg.LoadRawFileAsync(address, prepare is null ? null : bytes =>
        {
            string text = AssetLoaders.Text(bytes);
            return new PreparedText(text, prepare(text));
        });
        handle.Completed += _ =>
        {
            CSVRawFile result;
            if (!handle.Succeeded)
            {
                result = CSVRawFile.Failed();
            }
            else if (handle.Prepared is PreparedText ready)
            {
                result = CSVRawFile.Loaded(ready.Text, handle) with { Prepared = ready.Value };
            }
            else
            {
                result = handle.GetRawFileText() is string text ? CSVRawFile.Loaded(text, handle) : CSVRawFile.Failed();
            }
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

    private sealed record PreparedText(string Text, object? Value);
}
