namespace Kiln.Hosting;

/// <summary>
/// A command-line flag of the game's own (beside the engine's): "--level" with a value named "N",
/// or a switch when <see cref="ValueName"/> is null. The host only reads it; the game checks the value.
/// With <see cref="OptionalValue"/> the value may be left out ("--viewer" or "--viewer ADDRESS").
/// </summary>
public sealed record GameFlag(string Name, string? ValueName, string Help, bool OptionalValue = false);
