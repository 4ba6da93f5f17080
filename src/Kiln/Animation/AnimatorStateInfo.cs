namespace Kiln.Animation;

/// <summary>What a layer of an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop, string tag)
{
    /// <summary>The layer every state sits in; full paths are "Base Layer.State".</summary>
    public const string LayerName = "Base Layer";

    /// <summary>True for the state's name or its full path.</summary>
    public bool IsName(string stateName)
        => name.Length > 0 && (stateName == name || (stateName.Length == LayerName.Length + 1 + name.Length
            && stateName.StartsWith(LayerName, StringComparison.Ordinal) && stateName[LayerName.Length] == '.' && stateName.EndsWith(name, StringComparison.Ordinal)));

    public bool IsTag(string stateTag) => tag == stateTag;
}
