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

    /// <summary>Reads an object written as { "name", "id", "active", "layer", "tag", "position", "rotation", "scale", "components", "children" }.</summary>
    public static ObjectNode FromJson(JsonObject o, string where)
    {
        var node = new ObjectNode
        {
            Name = (string?)o["name"] ?? "GameObject",
            Id = (string?)o["id"],
            Active = (bool?)o["active"] ?? true,
            Layer = (int?)o["layer"] ?? 0,
            Tag = (string?)o["tag"] ?? "Untagged",
            Position = o["position"],
            Rotation = o["rotation"],
            Scale = o["scale"],
        };
        string here = where.Length == 0 ? node.Name : where + "/" + node.Name;
        if (o["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                node.Components.Add(c as JsonObject ?? throw new DocumentException($"{here}: a component must be an object"));
            }
        }
        if (o["children"] is JsonArray kids)
        {
            foreach (var k in kids)
            {
                node.Children.Add(FromJson(k as JsonObject ?? throw new DocumentException($"{here}: a child must be an object"), here));
            }
        }
        return node;
    }
}
