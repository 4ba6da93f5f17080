using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln.Templates;

/// <summary>
/// A scene or object template as JSON. A scene is { "name": ..., "objects": [ ... ] }; a template
/// is one object { "name": ..., "components": [...], "children": [...] }. Component fields are set
/// by name; { "ref": "Path/To/Object" } points at an object of the same document (with
/// "component": "Type" to pick a component), { "asset": "address" } at an asset.
/// </summary>
public sealed class ObjectDocument
{
    private ObjectDocument(string name, List<ObjectNode> roots, bool isScene)
    {
        Name = name;
        Roots = roots;
        IsScene = isScene;
    }

    public string Name { get; }

    public IReadOnlyList<ObjectNode> Roots { get; }

    public bool IsScene { get; }

    public static ObjectDocument Parse(string json, string source = "document")
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DocumentException($"{source}: not JSON ({e.Message})", e);
        }
        if (root is not JsonObject o)
        {
            throw new DocumentException($"{source}: the document must be a JSON object");
        }
        try
        {
            if (o["objects"] is JsonArray objects)
            {
                var roots = new List<ObjectNode>();
                foreach (var item in objects)
                {
                    roots.Add(ObjectNode.FromJson(item as JsonObject ?? throw new DocumentException($"{source}: objects must be objects"), ""));
                }
                return new ObjectDocument((string?)o["name"] ?? source, roots, true);
            }
            if (o["objects"] is not null)
            {
                throw new DocumentException($"{source}: \"objects\" must be a list");
            }
            var single = ObjectNode.FromJson(o, "");
            return new ObjectDocument(single.Name, new List<ObjectNode> { single }, false);
        }
        catch (DocumentException e)
        {
            throw new DocumentException(e.Message.StartsWith(source, StringComparison.Ordinal) ? e.Message : $"{source}: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new DocumentException($"{source}: {e.Message}", e);
        }
    }
}
