using System.Text.Json.Nodes;

namespace Kiln.Templates;

/// <summary>One object of a document: name, pose, flags, components and children, as written.</summary>
public sealed class ObjectNode
{
    public string Name { get; init; } = "GameObject";
    public string? Id { get; init; }
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public string Tag { get; init; } = "Untagged";
    public JsonNode? Position { get; init; }
    public JsonNode? Rotation { get; init; }
    public JsonNode? Scale { get; init; }
    public List<JsonObject> Components { get; init; } = new();
    public List<ObjectNode> Children { get; init; } = new();

    /// <summary>The address of the template this object is an instance of (null for a plain object).</summary>
    public string? Template { get; init; }

    /// <summary>Changes to the template's components: { "path", "type", field: value, ... } each.</summary>
    public List<JsonObject> Overrides { get; init; } = new();

    // What an instance writes itself; the rest comes from its template's root.
    internal bool NameGiven { get; init; }
    internal bool ActiveGiven { get; init; }
    internal bool LayerGiven { get; init; }
    internal bool TagGiven { get; init; }

    /// <summary>
    /// Reads an object written as { "name", "id", "active", "layer", "tag", "position", "rotation",
    /// "scale", "components", "children" }, or an instance of a template { "template": address,
    /// the same keys to change its root, "overrides": [...] }.
    /// </summary>
    public static ObjectNode FromJson(JsonObject o, string where)
    {
        string? template = Text(o, "template", where);
        string name = Text(o, "name", where) ?? (template is null ? "GameObject" : Path.GetFileNameWithoutExtension(template.Split('/')[^1]));
        string here = where.Length == 0 ? name : where + "/" + name;
        var node = new ObjectNode
        {
            Name = name,
            Id = Text(o, "id", here),
            Active = Flag(o, "active", here) ?? true,
            Layer = Whole(o, "layer", here) ?? 0,
            Tag = Text(o, "tag", here) ?? "Untagged",
            Position = o["position"],
            Rotation = o["rotation"],
            Scale = o["scale"],
            Template = template,
            NameGiven = o["name"] is not null,
            ActiveGiven = o["active"] is not null,
            LayerGiven = o["layer"] is not null,
            TagGiven = o["tag"] is not null,
        };
        if (template is not null && template.Length == 0)
        {
            throw new DocumentException($"{here}: \"template\" must be an asset address");
        }
        if (o["overrides"] is JsonArray overrides)
        {
            if (template is null)
            {
                throw new DocumentException($"{here}: \"overrides\" belong to a template instance (\"template\": address)");
            }
            foreach (var ov in overrides)
            {
                node.Overrides.Add(ov as JsonObject ?? throw new DocumentException($"{here}: an override must be an object"));
            }
        }
        else if (o["overrides"] is not null)
        {
            throw new DocumentException($"{here}: \"overrides\" must be a list");
        }
        if (node.Layer is < 0 or > 31)
        {
            throw new DocumentException($"{here}: layer must be 0..31, not {node.Layer}");
        }
        if (o["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                node.Components.Add(c as JsonObject ?? throw new DocumentException($"{here}: a component must be an object"));
            }
        }
        else if (o["components"] is not null)
        {
            throw new DocumentException($"{here}: \"components\" must be a list");
        }
        if (o["children"] is JsonArray kids)
        {
            foreach (var k in kids)
            {
                node.Children.Add(FromJson(k as JsonObject ?? throw new DocumentException($"{here}: a child must be an object"), here));
            }
        }
        else if (o["children"] is not null)
        {
            throw new DocumentException($"{here}: \"children\" must be a list");
        }
        return node;
    }

    private static string? Text(JsonObject o, string key, string where) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        var other => throw new DocumentException($"{Where(where)}\"{key}\" must be text, not {other.ToJsonString()}"),
    };

    // Not one generic reader: each instantiation over a value type would be compiled at run time.
    private static bool? Flag(JsonObject o, string key, string where) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<bool>(out var x) => x,
        var other => throw BadValue(key, where, other),
    };

    private static int? Whole(JsonObject o, string key, string where) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<int>(out var x) => x,
        var other => throw BadValue(key, where, other),
    };

    private static DocumentException BadValue(string key, string where, JsonNode other) => new($"{Where(where)}\"{key}\" has a bad value {other.ToJsonString()}");

    private static string Where(string where) => where.Length == 0 ? "" : where + ": ";
}
