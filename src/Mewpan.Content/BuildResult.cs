namespace Mewpan.Content;

/// <summary>What a build wrote: each package with its version and asset count, and how many files changed.</summary>
public sealed class BuildResult
{
    public List<(string Package, string Version, int Assets)> Packages { get; } = new();

    public int Changed { get; set; }
}
