/*
 * Gives the manifest its JSON shape: ToJson fills these plain settable classes, and Parse reads
 * them back and checks the values before building a PackageManifest from them.
 */
using System.Text.Json.Serialization;

namespace Kiln.Assets;

public sealed partial class PackageManifest
{
    // Generated, not reflected: the manifest is read on the way to the first frame.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never, GenerationMode = JsonSourceGenerationMode.Metadata)]
    [JsonSerializable(typeof(Wire))]
    private sealed partial class WireJson : JsonSerializerContext
    {
    }

    /// <summary>
    /// Members absent from the JSON keep null or 0, hence the nullable types and the tests in
    /// Parse; an absent format reads as 0 and is refused.
    /// </summary>
    private sealed class Wire
    {
        public int Format { get; set; }
        public string? Package { get; set; }
        public string? Version { get; set; }
        public List<WireBundle>? Bundles { get; set; }
        public List<WireAsset>? Assets { get; set; }
    }

    private sealed class WireBundle
    {
        public string? Name { get; set; }
        public long Size { get; set; }
        public string? Sha256 { get; set; }
    }

    private sealed class WireAsset
    {
        public string? Address { get; set; }
        public string? Type { get; set; }
        public string? Bundle { get; set; }
    }
}
