namespace Mewpan.Content;

/// <summary>A content source the builder cannot use; the message names the file and the fault.</summary>
public sealed class ContentException(string message) : Exception(message);
