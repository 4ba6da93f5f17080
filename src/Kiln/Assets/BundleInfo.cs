namespace Kiln.Assets;

/// <summary>One bundle file of a manifest: its plain file name, its size and its SHA-256 (lower-case hex).</summary>
public sealed record BundleInfo(string Name, long Size, string Sha256);
