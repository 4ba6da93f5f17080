namespace Kiln.Assets;

/// <summary>A raw file load: the file's bytes, its text and where it lies on disk.</summary>
public sealed class RawFileHandle : HandleBase
{
    internal RawFileHandle(string address) : base(address)
    {
    }

    internal string FilePath { get; set; } = "";

    /// <summary>The bytes, or null when the load failed or the handle was released.</summary>
    public byte[]? GetRawFileData() => EntryValue as byte[];

    /// <summary>The UTF-8 text, or null when the load failed or the handle was released.</summary>
    public string? GetRawFileText() => GetRawFileData() is byte[] b ? AssetLoaders.Text(b) : null;

    /// <summary>The file holding the bytes ("" when the load failed).</summary>
    public string GetRawFilePath() => Succeeded ? FilePath : "";
}
