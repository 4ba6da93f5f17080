using System.Text.Json.Nodes;

namespace Kiln.Templates;

/// <summary>An asset a document names and the type its build loads it as.</summary>
public sealed record DocumentAsset(string Address, Type Type);

/// <summary>
/// Lists what building a document will load: every { "asset": address } of its fields (and of
/// its template overrides) with the type of the field that reads it, and the templates it
/// places. Found the way the builder binds, so a preload by this list is what the build asks for.
/// </summary>
public static class DocumentAssets
{
    /// <summary>The assets and templates of the document, in document order, each once.</summary>
    public static List<DocumentAsset> Of(ObjectDocument doc)
    {
        var found = new List<DocumentAsset>();
        var seen = new HashSet<DocumentAsset>();
        foreach (var root in doc.Roots)
        {
            Walk(root, found, seen);
        }
        return found;
    }

    private static void Walk(ObjectNode node, List<DocumentAsset> found, HashSet<DocumentAsset> seen)
    {
        if (node.Template is string template)
        {
            Add(new DocumentAsset(template, typeof(ObjectDocument)), found, seen);
        }
        foreach (var entry in node.Components)
        {
            Fields(entry, found, seen);
        }
        foreach (var entry in node.Overrides)
        {
            Fields(entry, found, seen);
        }
        foreach (var child in node.Children)
        {
            Walk(child, found, seen);
        }
    }

    private static void Fields(JsonObject entry, List<DocumentAsset> found, HashSet<DocumentAsset> seen)
    {
        var typeName = entry["type"] is JsonValue tv && tv.TryGetValue<string>(out var tn) ? tn : "";
        if (ComponentTypes.Find(typeName) is not Type type)
        {
            return;
        }
        foreach (var (key, value) in entry)
        {
            if (key is "type" or "path" or "enabled" || value is null || SerializedMembers.Find(type, key) is not SerializedMember member)
            {
                continue;
            }
            Value(value, member.Type, found, seen);
        }
    }

    private static void Value(JsonNode node, Type type, List<DocumentAsset> found, HashSet<DocumentAsset> seen)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            type = under;
        }
        if (node is JsonObject o)
        {
            if (o["asset"] is JsonValue av && av.TryGetValue<string>(out var address))
            {
                Add(new DocumentAsset(address, type), found, seen);
                return;
            }
            if (o["ref"] is not null || type.IsValueType || type == typeof(string) || typeof(Core.KilnObject).IsAssignableFrom(type))
            {
                return;
            }
            // A plain record written field by field may name assets in its own fields.
            foreach (var (key, child) in o)
            {
                if (child is not null && SerializedMembers.Find(type, key) is SerializedMember member)
                {
                    Value(child, member.Type, found, seen);
                }
            }
            return;
        }
        if (node is JsonArray items && ElementOf(type) is Type element)
        {
            foreach (var item in items)
            {
                if (item is not null)
                {
                    Value(item, element, found, seen);
                }
            }
        }
    }

    private static Type? ElementOf(Type type)
        => type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;

    private static void Add(DocumentAsset asset, List<DocumentAsset> found, HashSet<DocumentAsset> seen)
    {
        if (asset.Address.Length > 0 && seen.Add(asset))
        {
            found.Add(asset);
        }
    }
}
