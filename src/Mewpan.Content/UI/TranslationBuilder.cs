/*
 * Loads one XML file per language, checks its form and its ids, and adds it to the package writer.
 * The first problem throws a ContentException, so files of earlier languages may already have been
 * added by then. The texts gathered on the way are returned to the caller.
 */
using System.Xml;
using System.Xml.Linq;
using Kiln.Assets;

namespace Mewpan.Content.UI;

/// <summary>
/// The five translation files (content/UI/Language/en, chs, cht, pt, esp .xml) go into
/// "DefaultPackage" at "UI/Language/&lt;file&gt;". Each must hold every string id the packages use.
/// </summary>
internal static class TranslationBuilder
{
    /// <summary>
    /// Each code serves as file name, resource path and the end of the "ui-language-" name, so a
    /// new language needs its file under the same code.
    /// </summary>
    public static readonly string[] Languages = { "en", "chs", "cht", "pt", "esp" };

    /// <summary>Adds the files; returns every translated text with its file (for the font check).</summary>
    public static List<(string Text, string File)> Build(string content, PackageWriter writer, IReadOnlySet<string> tids)
    {
        var texts = new List<(string, string)>();
        foreach (var lang in Languages)
        {
            var path = Path.Combine(content, "UI", "Language", lang + ".xml");
            if (!File.Exists(path))
            {
                throw new ContentException($"{path}: the {lang} translation file is missing");
            }
            XDocument doc;
            try
            {
                doc = XDocument.Load(path, LoadOptions.SetLineInfo);
            }
            catch (XmlException e)
            {
                throw new ContentException($"{path}: line {e.LineNumber}: {e.Message}");
            }
            var ids = new HashSet<string>();
            foreach (var e in doc.Root?.Elements() ?? Enumerable.Empty<XElement>())
            {
                int line = ((IXmlLineInfo)e).LineNumber;
                var id = (string?)e.Attribute("name");
                if (e.Name.LocalName != "string" || string.IsNullOrEmpty(id))
                {
                    throw new ContentException($"{path}: line {line}: expected <string name=\"id\">text</string>");
                }
                if (!ids.Add(id))
                {
                    throw new ContentException($"{path}: line {line}: a second string '{id}'");
                }
                texts.Add((e.Value, path));
            }
            // Sorted so that the same missing id is named on each run. Ids that no page uses are
            // allowed.
            foreach (var id in tids.Order(StringComparer.Ordinal))
            {
                if (!ids.Contains(id))
                {
                    throw new ContentException($"{path}: no string '{id}' (a page uses it)");
                }
            }
            // Packs the file's own bytes, not the parsed document, so comments and layout stay as
            // written.
            writer.Add(ContentBuilder.ResPath + "UI/Language/" + lang + ".xml", AssetTypes.Text, File.ReadAllBytes(path), "ui-language-" + lang);
        }
        return texts;
    }
}
