using System.Reflection;

namespace Kiln.Hosting;

/// <summary>What a host needs to know about the game it runs: the facts that are the game's, not the engine's.</summary>
public sealed record GameDefinition
{
    public required string ProductName { get; init; }
    public required string Version { get; init; }

    /// <summary>Assemblies whose component types documents may name and whose settings are declared.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>
    /// Work the game can do ahead on a worker while the host claims the data folder, opens the
    /// surface and makes the engine: reads and parses of the program's own inputs that touch no
    /// engine state. <see cref="Boot"/> picks up what is ready and does the rest itself, so a
    /// slow or failed preparation changes nothing but the time. Null for none.
    /// </summary>
    public Action? Prepare { get; init; }

    /// <summary>Builds the first scene; called once the engine exists.</summary>
    public required Action<Engine, HostOptions> Boot { get; init; }

    /// <summary>The settings file beside the program.</summary>
    public string SettingsFileName { get; init; } = "settings.json";

    /// <summary>Width of the UI design space in units; the height follows the window's shape.</summary>
    public float DesignWidth { get; init; } = 1080f;

    /// <summary>The window's size when it opens, in pixels.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>The layer the UI's stage camera draws and its depth among cameras.</summary>
    public int StageCameraLayer { get; init; } = 5;

    public float StageCameraDepth { get; init; } = 100f;

    /// <summary>Language codes named as examples when --lang is given something unknown.</summary>
    public string LanguageExamples { get; init; } = "en";

    /// <summary>
    /// File name of the start-up compile profile in the data folder, or null for none. Each run
    /// records the methods it compiles; the next compiles them on background threads from the
    /// start, ahead of the main thread, which then mostly finds them ready.
    /// </summary>
    public string? JitProfileFileName { get; init; }

    /// <summary>The game's own flags, listed in the usage line after the engine's.</summary>
    public IReadOnlyList<GameFlag> Flags { get; init; } = Array.Empty<GameFlag>();

    /// <summary>The one-line usage text: the engine's flags, then the game's.</summary>
    public string Usage
    {
        get
        {
            var line = $"usage: {ProductName} {CommandLine.EngineFlagsUsage}";
            foreach (var f in Flags)
            {
                line += f.ValueName is null ? $" [{f.Name}]" : f.OptionalValue ? $" [{f.Name} [{f.ValueName}]]" : $" [{f.Name} {f.ValueName}]";
            }
            return line;
        }
    }

    /// <summary>A stand-in for tools and tests that run no particular game.</summary>
    public static GameDefinition Plain { get; } = new() { ProductName = "Kiln", Version = "1.0.0", Boot = static (_, _) => { } };
}
