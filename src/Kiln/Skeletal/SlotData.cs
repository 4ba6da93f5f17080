using Kiln.Core;

namespace Kiln.Skeletal;

/// <summary>A slot: the place on a bone where one attachment at a time is drawn, tinted by a colour.</summary>
[Serializable]
public sealed class SlotData
{
    public string name = "";
    public string bone = "";

    /// <summary>The attachment shown in the setup pose; empty for none.</summary>
    public string attachment = "";

    public Color color = Color.white;
}
