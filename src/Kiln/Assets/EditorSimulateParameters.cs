namespace Kiln.Assets;

/// <summary>Reads a content build's package folder directly; every load reads the files afresh.</summary>
public sealed class EditorSimulateParameters(string buildOutputRoot) : InitializeParameters
{
    public string BuildOutputRoot { get; } = buildOutputRoot;

    public override PlayMode Mode => PlayMode.EditorSimulate;
}
