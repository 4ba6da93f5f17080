namespace Kiln.Assets;

/// <summary>The type words a manifest gives its assets.</summary>
public static class AssetTypes
{
    /// <summary>UTF-8 text (tables, translations, UI package XML).</summary>
    public const string Text = "text";

    /// <summary>Opaque bytes.</summary>
    public const string Bytes = "bytes";

    /// <summary>A JSON record (the tuning asset).</summary>
    public const string Json = "json";

    /// <summary>An object template document.</summary>
    public const string Document = "document";

    /// <summary>A scene document.</summary>
    public const string Scene = "scene";

    /// <summary>A sound file (the loader reads the container from the bytes).</summary>
    public const string Audio = "audio";
}
