namespace Mewpan;

/// <summary>
/// The outcome of one raw-file load: the file's whole text and the handle that holds it, and what
/// the load's prepare step made of the text (null when it had none).
/// </summary>
public readonly record struct CSVRawFile(bool Succeeded, string Text, object? Handle)
{
    public object? Prepared { get; init; }

    public static CSVRawFile Failed() => new(false, "", null);

    public static CSVRawFile Loaded(string text, object handle) => new(true, text, handle);
}
