using System.Xml;
using System.Xml.Linq;

namespace Kiln.UI;

/// <summary>
/// The source of translated strings: an XML document of &lt;string name="id"&gt;text&lt;/string&gt;
/// entries. Texts of packages that carry a translation id take the string of that id when they
/// are created; ids the source lacks keep the text written in the package.
/// </summary>
public static class UIStrings
{
    private static readonly Dictionary<string, string> s_strings = new();

    public static int count => s_strings.Count;

    /// <summary>Replaces the strings with those of an XML document; a broken document throws with its line.</summary>
    public static void LoadFromXML(string xml) => Load(Parse(xml));

    /// <summary>
    /// Reads the strings of an XML document without installing them (pure, so a worker may do it);
    /// a broken document throws with its line. <see cref="Load"/> installs them.
    /// </summary>
    public static UIStringTable Parse(string xml)
    {
        var doc = XDocument.Parse(xml, LoadOptions.SetLineInfo);
        var map = new Dictionary<string, string>();
        foreach (var e in doc.Root?.Elements("string") ?? Enumerable.Empty<XElement>())
        {
            var id = (string?)e.Attribute("name");
            if (string.IsNullOrEmpty(id))
            {
                throw new XmlException($"line {((IXmlLineInfo)e).LineNumber}: a string without a name");
            }
            map[id] = e.Value;
        }
        return new UIStringTable(map);
    }

    /// <summary>Replaces the strings with those of a table read by <see cref="Parse"/>.</summary>
    public static void Load(UIStringTable table)
    {
        s_strings.Clear();
        foreach (var (k, v) in table.Strings)
        {
            s_strings[k] = v;
        }
    }

    /// <summary>The string of an id, or <paramref name="fallback"/> when the source has none.</summary>
    public static string Get(string id, string fallback) => s_strings.TryGetValue(id, out var s) ? s : fallback;

    public static bool TryGet(string id, out string text) => s_strings.TryGetValue(id, out text!);

    public static void Clear() => s_strings.Clear();
}
