using System.Globalization;

namespace Mewpan;

/// <summary>
/// The loading screen's own texts in the device language. They are shown before (or instead of)
/// the asset packages, so they come from the translation files laid beside the program, not from
/// a package; a text the file lacks, or a missing file, gives the English written at the call.
/// </summary>
public static class BootText
{
    private static string? s_language;

    /// <summary>The folder of the translation files beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "Language");

    /// <summary>The translation file's name for a language: chs, cht, pt, esp, or en for every other.</summary>
    public static string FileOf(SystemLanguage language) => language switch
    {
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => "chs",
        SystemLanguage.ChineseTraditional => "cht",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Spanish => "esp",
        _ => "en",
    };

    public static string Get(string id, string english)
    {
        Load();
        return UIStrings.TryGet(id, out var text) && text.Length > 0 ? text : english;
    }

    /// <summary>A translated format string filled with <paramref name="args"/> (numbers as the invariant culture writes them).</summary>
    public static string Format(string id, string english, params object[] args)
    {
        var format = Get(id, english);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A damaged translation must not hide the message.
            return string.Format(CultureInfo.InvariantCulture, english, args);
        }
    }

    // The strings source is shared with the page manager, which loads the same file later; until
    // then the loading screen fills it from the file beside the program, once per language.
    private static void Load()
    {
        var file = FileOf(Application.systemLanguage);
        if (s_language == file && UIStrings.count > 0)
        {
            return;
        }
        s_language = file;
        if (UIStrings.count > 0)
        {
            return;
        }
        try
        {
            UIStrings.LoadFromXML(File.ReadAllText(Path.Combine(Folder, file + ".xml")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            Debug.LogWarning("Loading screen texts stay in English: " + e.Message);
        }
    }

    internal static void ResetForTests() => s_language = null;
}
