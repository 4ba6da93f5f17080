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
        // Base-class fields come first, each class in declaration order, as a reader of the file expects.
        var ordered = info.Properties
            .Select((p, index) => (p, index, depth: Depth((p.AttributeProvider as MemberInfo)?.DeclaringType)))
            .OrderBy(x => x.depth).ThenBy(x => x.index).Select(x => x.p).ToList();
        info.Properties.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            ordered[i].Order = i;
            info.Properties.Add(ordered[i]);
        }
    }

    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t?.BaseType is not null; t = t.BaseType)
        {
            d++;
        }
        return d;
    }
}
