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

    /// <summary>The game's own flags that were given, by name ("--level"), with their values (null for a switch).</summary>
    public IReadOnlyDictionary<string, string?> GameFlags { get; init; } = NoGameFlags;

    /// <summary>Whether the game's flag <paramref name="name"/> was given, and its value.</summary>
    public bool TryGetGameFlag(string name, out string? value) => GameFlags.TryGetValue(name, out value);

    private static readonly IReadOnlyDictionary<string, string?> NoGameFlags = new Dictionary<string, string?>();
}
