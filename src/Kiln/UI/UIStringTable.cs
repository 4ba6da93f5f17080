namespace Kiln.UI;

/// <summary>Translated strings read from a document and not yet installed (see <see cref="UIStrings.Parse"/>).</summary>
public sealed class UIStringTable
{
    internal UIStringTable(Dictionary<string, string> strings) => Strings = strings;

    internal Dictionary<string, string> Strings { get; }

    public int count => Strings.Count;
}
