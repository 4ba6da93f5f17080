namespace Kiln.Assets;

/// <summary>
/// One reference to a loaded asset kept by a game object (an asset a document field names, a
/// template the object was built from); released when the object is destroyed.
/// </summary>
internal sealed class AssetHold
{
    private readonly AssetEntry _entry;
    private bool _released;

    internal AssetHold(AssetEntry entry) => _entry = entry;

    public object Value => _entry.Value;

    /// <summary>Another reference to the same asset (a copy of the object holds it too).</summary>
    public AssetHold Retain()
    {
        _entry.References++;
        return new AssetHold(_entry);
    }

    public void Release()
    {
        if (_released)
        {
            return;
        }
        _released = true;
        _entry.References--;
    }
}
