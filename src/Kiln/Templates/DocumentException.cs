namespace Kiln.Templates;

/// <summary>A scene or template document that cannot be read.</summary>
public sealed class DocumentException(string message, Exception? inner = null) : Exception(message, inner);
