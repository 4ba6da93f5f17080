namespace Kiln.Hosting;

/// <summary>
/// A command-line flag of the game's own (beside the engine's): "--level" with a value named "N",
/// or a switch when <see cref="ValueName"/> is null. The host only reads it; the game checks the value.
/// </summary>
public sealed record GameFlag(string Name, string? ValueName, string Help);
