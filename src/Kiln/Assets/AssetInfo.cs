namespace Kiln.Assets;

/// <summary>One asset of a manifest: its address, its type word and the bundle holding its bytes.</summary>
public sealed record AssetInfo(string Address, string Type, string Bundle);
