namespace Kiln.Assets;

/// <summary>
/// Built-in files plus a download cache filled from an update server. Without a
/// <see cref="BuiltinRoot"/> the built-in files are looked for in the default root
/// (streaming assets + package name); without a <see cref="CacheRoot"/> the cache is
/// persistent data + "AssetCache" + package name.
/// </summary>
public sealed class HostParameters(IRemoteServices remote) : InitializeParameters
{
    public IRemoteServices Remote { get; } = remote;

    public string? BuiltinRoot { get; init; }

    public string? CacheRoot { get; init; }

    public override PlayMode Mode => PlayMode.Host;
}
