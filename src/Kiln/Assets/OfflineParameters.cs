namespace Kiln.Assets;

/// <summary>Built-in files only, in the package folder <see cref="BuiltinRoot"/>.</summary>
public sealed class OfflineParameters(string builtinRoot) : InitializeParameters
{
    public string BuiltinRoot { get; } = builtinRoot;

    public override PlayMode Mode => PlayMode.Offline;
}
