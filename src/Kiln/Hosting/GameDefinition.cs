using System.Reflection;

namespace Kiln.Hosting;

/// <summary>What a host needs to know about the game it runs.</summary>
public sealed record GameDefinition
{
    public required string ProductName { get; init; }
    public required string Version { get; init; }

    /// <summary>Assemblies whose component types documents may name and whose settings are declared.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>Checks the options against the game before anything starts (an unknown --page); returns the error line, or null.</summary>
    public Func<HostOptions, string?>? CheckOptions { get; init; }

    /// <summary>Builds the first scene; called once the engine exists.</summary>
    public required Action<Engine, HostOptions> Boot { get; init; }
}
