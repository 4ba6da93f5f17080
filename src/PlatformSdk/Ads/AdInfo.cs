namespace PlatformSdk.Ads;

/// <summary>What the advertising service says about one advert: its unit, its format name, who served it and what it earned.</summary>
public sealed record AdInfo(string AdUnitId, string Format, string NetworkName, double Revenue);
