/*
 * Wraps one JSON object and hands out its members as typed values, throwing a FormatException that
 * starts with the object's place in the document. The constructor refuses keys outside the allowed
 * list, so a misspelt optional key fails instead of silently taking its fallback. ParseDocument
 * supplies the root node, and callers build a further JsonFields for each nested object with a
 * more precise place.
 */
using System.Text.Json.Nodes;

namespace Kiln.Animation;

/// <summary>Strict reading of the animation documents' JSON objects: every fault names where it is.</summary>
internal readonly struct JsonFields
{
    private readonly JsonObject _o;
    private readonly string _where;

    public JsonFields(JsonNode? node, string where, params string[] allowed)
    {
        _where = where;
        // A null node, such as a null item in a list, fails here too.
        _o = node as JsonObject ?? throw new FormatException($"{where}: expected a JSON object");
        foreach (var (key, _) in _o)
        {
            if (System.Array.IndexOf(allowed, key) < 0)
            {
                throw new FormatException($"{where}: unknown key '{key}'");
            }
        }
    }

    public string Where => _where;

    /// <summary>
    /// A JSON null reads as a C# null node, so "loop": null counts as absent here and in the
    /// getters.
    /// </summary>
    public bool Has(string key) => _o[key] is not null;

    public JsonNode? Node(string key) => _o[key];

    public string String(string key, string? fallback = null)
    {
        var n = _o[key];
        if (n is null)
        {
            // Leaving out the fallback makes the key required; an empty string is a real fallback
            // and is returned.
            return fallback ?? throw new FormatException($"{_where}: '{key}' is missing");
        }
        return n is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new FormatException($"{_where}: '{key}' must be text");
    }

    public string? OptString(string key) => _o[key] is null ? null : String(key);

    public float Float(string key, float fallback)
    {
        var n = _o[key];
        if (n is null)
        {
            return fallback;
        }
        if (n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d))
        {
            return (float)d;
        }
        throw new FormatException($"{_where}: '{key}' must be a number");
    }

    public bool Bool(string key, bool fallback)
    {
        var n = _o[key];
        if (n is null)
        {
            return fallback;
        }
        return n is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new FormatException($"{_where}: '{key}' must be true or false");
    }

    public T Enum<T>(string key, T fallback) where T : struct, System.Enum
    {
        var n = _o[key];
        if (n is null)
        {
            return fallback;
        }
        // Enum.TryParse also accepts numbers as text, so "1" would pass as a member; the
        // int.TryParse test limits that, while names match in any letter case.
        if (n is JsonValue v && v.TryGetValue<string>(out var s) && System.Enum.TryParse<T>(s, ignoreCase: true, out var e) && !int.TryParse(s, out _))
        {
            return e;
        }
        throw new FormatException($"{_where}: '{key}' must be one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    public JsonArray Array(string key)
    {
        var n = _o[key];
        if (n is null)
        {
            // An absent list reads as empty, so callers can loop without a null check; any other
            // kind of value throws.
            return new JsonArray();
        }
        return n as JsonArray ?? throw new FormatException($"{_where}: '{key}' must be a list");
    }

    public static float[] Numbers(JsonNode? node, string where)
    {
        // A bare number is shorthand for a list of one: 5 and [5] both give a single-element
        // array. An empty list gives an empty array, so callers needing a certain count must check
        // it.
        if (node is JsonValue one && one.TryGetValue<double>(out var single) && double.IsFinite(single))
        {
            return new[] { (float)single };
        }
        if (node is not JsonArray a)
        {
            throw new FormatException($"{where}: expected a number or a list of numbers");
        }
        var r = new float[a.Count];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = a[i] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d)
                ? (float)d
                : throw new FormatException($"{where}: item {i} is not a finite number");
        }
        return r;
    }

    public static JsonNode ParseDocument(string json, string source)
    {
        try
        {
            // Comments and trailing commas are allowed. Parse returns null only for a document
            // that is the literal null; blank text raises JsonException instead and is handled
            // below.
            return JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new FormatException($"{source}: the document is empty");
        }
        catch (System.Text.Json.JsonException e)
        {
            // Rethrown as FormatException so that callers need to catch one type for both bad
            // syntax and bad content.
            throw new FormatException($"{source}: not JSON ({e.Message})");
        }
    }
}
