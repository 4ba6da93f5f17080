using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kiln.App;

/// <summary>
/// JSON for plain records: public fields only, written in declaration order on one line.
/// Reading tolerates missing fields (they keep their initial values) and unknown ones.
/// </summary>
public static class Json
{
    /// <summary>The options behind <see cref="ToJson"/> and <see cref="FromJson{T}"/>, for callers that need a reader or writer of their own.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on text that is not such a record.</summary>
    public static T FromJson<T>(string json)
        => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("JSON text is null");

    public static object FromJson(string json, Type type)
        => JsonSerializer.Deserialize(json, type, Options) ?? throw new JsonException("JSON text is null");

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(FieldsOnly);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Player names and texts stay readable in the file.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as MemberInfo;
            if (member is PropertyInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
