using System.Text.Json.Serialization;

namespace Kiln.Tests.App;

[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(JsonTests.Tagged))]
internal sealed partial class JsonTestContext : JsonSerializerContext
{
}
