using Kiln.App;

namespace Kiln.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public SystemLanguage? Language { get; init; }
    public int? Seed { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Autoplay { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>A UI page to open over whatever the boot shows (--page).</summary>
    public string? Page { get; init; }
}
