namespace Kiln.Assets;

/// <summary>
/// A load by address: a status, the error text on failure, the loaded object and
/// <see cref="Release"/>, after which the package may unload what nothing else holds.
/// </summary>
public abstract class HandleBase : AsyncOperationBase
{
    private AssetEntry? _entry;

    internal HandleBase(string address)
    {
        Address = address;
        Status = OperationStatus.Processing;
    }

    public string Address { get; }

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>The error text of a failed load ("" otherwise).</summary>
    public string LastError => Error;

    /// <summary>Gives the loaded object back; the handle is invalid afterwards. Releasing twice does nothing.</summary>
    public void Release()
    {
        if (!IsValid)
        {
            return;
        }
        IsValid = false;
        if (_entry is not null)
        {
            _entry.References--;
            _entry = null;
        }
    }

    internal object? EntryValue => IsValid ? _entry?.Value : null;

    internal void Finish(AssetEntry? entry, string? error)
    {
        if (entry is not null && error is null)
        {
            _entry = entry;
            entry.References++;
        }
        Deliver(error);
    }
}

/// <summary>A loaded object and how many valid handles hold it.</summary>
internal sealed class AssetEntry(object value)
{
    public object Value { get; } = value;

    public int References { get; set; }
}
