namespace Kiln.Rendering;

/// <summary>A font the UI can name: its registered name, its file and the characters to prepare.</summary>
public sealed record FontEntry(string Name, string Path, IReadOnlyList<int> Codepoints);
