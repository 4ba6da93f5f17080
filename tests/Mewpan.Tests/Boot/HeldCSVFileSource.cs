namespace Mewpan.Tests.Boot;

/// <summary>
/// Loads the tables from the asset package as the game does, but holds each finished load back
/// until the test releases it, so the completions can come in any order.
/// </summary>
internal sealed class HeldCSVFileSource : ICSVFileSource
{
    private readonly AssetCSVFileSource _inner = new();
    private readonly Dictionary<string, Action> _ready = new();

    /// <summary>Addresses in the order the game asked for them.</summary>
    public List<string> Requested { get; } = new();

    public int ReadyCount => _ready.Count;

    public void LoadRawFile(string package, string address, Action<CSVRawFile> completed)
    {
        Requested.Add(address);
        _inner.LoadRawFile(package, address, file =>
        {
            Assert.True(file.Succeeded, "the package could not serve " + address);
            _ready[address] = () => completed(file);
        });
    }

    /// <summary>Hands the finished load of the <paramref name="index"/>th requested table to the game.</summary>
    public void Release(int index)
    {
        var address = Requested[index];
        var complete = _ready[address];
        _ready.Remove(address);
        complete();
    }
}
