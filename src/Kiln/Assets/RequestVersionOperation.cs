namespace Kiln.Assets;

/// <summary>A package version request; <see cref="PackageVersion"/> holds the answer on success.</summary>
public sealed class RequestVersionOperation : AssetOperation
{
    internal RequestVersionOperation()
    {
    }

    public string PackageVersion { get; internal set; } = "";
}
