namespace Kiln.UI;

/// <summary>A mistake in a UI package: the line of the document and what is wrong there.</summary>
public sealed class UiPackageException : Exception
{
    public UiPackageException(int line, string reason) : base(line > 0 ? $"line {line}: {reason}" : reason)
    {
        this.line = line;
        this.reason = reason;
    }

    public int line { get; }

    public string reason { get; }
}
