using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Kiln.App;

/// <summary>
/// JSON for plain records: public fields only, base-class fields first and each class in
/// declaration order, on one line. Reading tolerates missing fields (they keep their initial
/// values) and unknown ones. Type information comes from the generated contexts assemblies add
/// with <see cref="AddTypeInfo"/>, else from reflection; both give the same text.
/// </summary>
public static class Json
{
    private static readonly RecordResolver s_resolver = new();

    private static JsonSerializerOptions? s_options;

    /// <summary>The options behind <see cref="ToJson"/> and <see cref="FromJson{T}"/>, for callers that need a reader or writer of their own.</summary>
    public static JsonSerializerOptions Options
    {
        get
        {
            // Made on first use, not when an assembly registers: a start that writes no JSON pays nothing.
            if (Volatile.Read(ref s_options) is JsonSerializerOptions made)
            {
                return made;
            }
            Interlocked.CompareExchange(ref s_options, CreateOptions(s_resolver), null);
            return s_options;
        }
    }

    /// <summary>
    /// Adds generated type information (a source-generated context) for an assembly's own records,
    /// asked before reflection; <paramref name="generated"/> is called on the first use of JSON.
    /// Add it before the first use of those records: a type already used keeps the information it
    /// was first given, which writes the same text, only more slowly.
    /// </summary>
    public static void AddTypeInfo(Func<IJsonTypeInfoResolver> generated) => s_resolver.Add(generated);

    /// <summary>
    /// Options with the record rules over the given generated information, reflection last for
    /// every type none of them knows; with none given, reflection only.
    /// </summary>
    public static JsonSerializerOptions CreateOptions(params IJsonTypeInfoResolver[] generated)
    {
        var resolver = new RecordResolver();
        foreach (var g in generated)
        {
            resolver.Add(() => g);
        }
        return CreateOptions(resolver);
    }

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Parses a record; throws <see cref="JsonException"/> on text that is not such a record.</summary>
    public static T FromJson<T>(string json)
        => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("JSON text is null");

    public static object FromJson(string json, Type type)
        => JsonSerializer.Deserialize(json, type, Options) ?? throw new JsonException("JSON text is null");

    private static JsonSerializerOptions CreateOptions(RecordResolver resolver)
    {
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

    private static IJsonTypeInfoResolver WithRecordRules(IJsonTypeInfoResolver generated)
        => generated.WithAddedModifier(FieldsOnly);

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is PropertyInfo)
            {
                info.Properties.RemoveAt(i);
            }
        }
        // Base-class fields come first, each class in declaration order, as a reader of the file
        // expects. Both resolvers list a class's own members before its base class's.
        var members = new JsonPropertyInfo[info.Properties.Count];
        info.Properties.CopyTo(members, 0);
        var depths = new int[members.Length];
        int deepest = 0;
        for (int i = 0; i < members.Length; i++)
        {
            depths[i] = Depth(members[i].DeclaringType);
            deepest = Math.Max(deepest, depths[i]);
        }
        info.Properties.Clear();
        for (int depth = 0; depth <= deepest; depth++)
        {
            for (int i = 0; i < members.Length; i++)
            {
                if (depths[i] == depth)
                {
                    members[i].Order = info.Properties.Count;
                    info.Properties.Add(members[i]);
                }
            }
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

    /// <summary>The generated resolvers in the order they were added, then reflection with the record rules.</summary>
    private sealed class RecordResolver : IJsonTypeInfoResolver
    {
        private static IJsonTypeInfoResolver? s_reflection;

        // Replaced whole on each addition, so readers on any thread see a complete list.
        private volatile Source[] _generated = Array.Empty<Source>();
        private readonly object _gate = new();

        public void Add(Func<IJsonTypeInfoResolver> make)
        {
            lock (_gate)
            {
                _generated = [.. _generated, new Source(make)];
            }
        }

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var source in _generated)
            {
                if (source.Resolver.GetTypeInfo(type, options) is JsonTypeInfo info)
                {
                    return info;
                }
            }
            s_reflection ??= new DefaultJsonTypeInfoResolver().WithAddedModifier(FieldsOnly);
            return s_reflection.GetTypeInfo(type, options);
        }

        private sealed class Source(Func<IJsonTypeInfoResolver> make)
        {
            private IJsonTypeInfoResolver? _resolver;

            // Two threads may both make it; either result is the same.
            public IJsonTypeInfoResolver Resolver => _resolver ??= WithRecordRules(make());
        }
    }
}
