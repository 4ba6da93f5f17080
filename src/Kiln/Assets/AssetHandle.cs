namespace Kiln.Assets;

/// <summary>An asset load: <see cref="AssetObject"/> is the object built by the loader of the asked type.</summary>
public sealed class AssetHandle : HandleBase
{
    internal AssetHandle(string address, Type type) : base(address) => AssetType = type;

    public Type AssetType { get; }

    /// <summary>The loaded object, or null when the load failed or the handle was released.</summary>
    public object? AssetObject => EntryValue;

    public T? GetAssetObject<T>() where T : class => AssetObject as T;
}
