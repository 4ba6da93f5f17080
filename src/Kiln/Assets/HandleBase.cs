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

    /// <summary>What the load's worker step made of the object (see the loads that take a prepare function); null otherwise.</summary>
    public object? Prepared { get; internal set; }

    internal object? EntryValue => IsValid ? _entry?.Value : null;

    /// <summary>Moves this handle's hold on the loaded object into a hold an object keeps; the handle is released.</summary>
    internal AssetHold? TakeHold()
    {
        var entry = IsValid ? _entry : null;
        _entry = null;
        IsValid = false;
        return entry is null ? null : new AssetHold(entry);
    }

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

/// <summary>A loaded object, the type it was loaded as, and how many handles and holds keep it.</summary>
internal sealed class AssetEntry(object value, Type type)
{
    public object Value { get; } = value;

    public Type Type { get; } = type;

    public int References { get; set; }
}
