using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.App;
using Kiln.Core;

namespace Kiln.Templates;

/// <summary>
/// Builds objects from a document. Every object and component is made first and every field
/// bound next (so references can point anywhere in the document); only then do the components
/// wake up, parents before children.
/// </summary>
public static class DocumentBuilder
{
    /// <summary>Builds every root of a document into the scene that is receiving new objects.</summary>
    public static List<GameObject> Build(ObjectDocument doc, Transform? parent = null)
    {
        var made = new List<(ObjectNode Node, GameObject Go, string Path)>();
        var byPath = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var roots = new List<GameObject>();
        foreach (var root in doc.Roots)
        {
            var go = Create(root, parent, root.Name, made, byPath);
            roots.Add(go);
            if (!doc.IsScene)
            {
                // A template's root is "" and its children are addressed from it.
                byPath[""] = go;
                byPath["."] = go;
                foreach (var (_, g, p) in made.ToArray())
                {
                    if (p.StartsWith(root.Name + "/", StringComparison.Ordinal))
                    {
                        byPath.TryAdd(p[(root.Name.Length + 1)..], g);
                    }
                }
            }
        }
        var reader = new ValueReader(path => byPath.GetValueOrDefault(path.Trim('/')));
        var behaviours = new List<Behaviour>();
        // Every component exists before any field is bound, so a reference may name a component further down.
        var pending = new List<(Component, JsonObject, string)>();
        foreach (var (node, go, path) in made)
        {
            AddComponents(node, go, path, pending);
        }
        BindFields(pending, reader, behaviours);
        foreach (var (node, go, _) in made)
        {
            if (!node.Active)
            {
                go.SetActive(false);
            }
        }
        foreach (var b in behaviours)
        {
            if (b.gameObject.activeInHierarchy)
            {
                Engine.Current.Awaken(b);
            }
        }
        return roots;
    }

    /// <summary>Builds a one-object template and returns its root.</summary>
    public static GameObject Instantiate(ObjectDocument template, Transform? parent = null) => Build(template, parent)[0];

    private static GameObject Create(ObjectNode node, Transform? parent, string path,
        List<(ObjectNode, GameObject, string)> made, Dictionary<string, GameObject> byPath)
    {
        var go = new GameObject(node.Name) { layer = node.Layer, tag = node.Tag };
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        var t = go.transform;
        try
        {
            var reader = new ValueReader(_ => null);
            if (node.Position is not null)
            {
                t.localPosition = (Vector3)reader.Read(node.Position, typeof(Vector3), path + ".position")!;
            }
            if (node.Rotation is not null)
            {
                t.localRotation = (Quaternion)reader.Read(node.Rotation, typeof(Quaternion), path + ".rotation")!;
            }
            if (node.Scale is not null)
            {
                t.localScale = node.Scale is JsonValue
                    ? new Vector3((float)reader.Read(node.Scale, typeof(float), path + ".scale")!)
                    : (Vector3)reader.Read(node.Scale, typeof(Vector3), path + ".scale")!;
            }
        }
        catch (DocumentException e)
        {
            Debug.LogError(e.Message);
        }
        made.Add((node, go, path));
        byPath.TryAdd(path, go);
        if (node.Id is not null)
        {
            byPath["#" + node.Id] = go;
        }
        foreach (var child in node.Children)
        {
            Create(child, t, path + "/" + child.Name, made, byPath);
        }
        return go;
    }

    private static void AddComponents(ObjectNode node, GameObject go, string path, List<(Component, JsonObject, string)> pending)
    {
        foreach (var entry in node.Components)
        {
            var typeName = entry["type"] is JsonValue tv && tv.TryGetValue<string>(out var tn) ? tn : "";
            var type = ComponentTypes.Find(typeName);
            if (type is null || type == typeof(Transform) || type.GetConstructor(Type.EmptyTypes) is null)
            {
                Debug.LogError(typeName.Length == 0 ? $"{path}: a component without a \"type\"" : $"{path}: unknown component type '{typeName}'");
                continue;
            }
            var c = go.AddComponentInstance((Component)Activator.CreateInstance(type)!, awaken: false);
            pending.Add((c, entry, path));
        }
    }

    private static void BindFields(List<(Component, JsonObject, string)> pending, ValueReader reader, List<Behaviour> behaviours)
    {
        foreach (var (c, entry, path) in pending)
        {
            foreach (var (key, value) in entry)
            {
                if (key == "type")
                {
                    continue;
                }
                string where = $"{path}.{c.GetType().Name}.{key}";
                try
                {
                    if (key == "enabled" && c is Behaviour eb)
                    {
                        eb.enabled = (bool)reader.Read(value, typeof(bool), where)!;
                        continue;
                    }
                    var member = SerializedMembers.Find(c.GetType(), key);
                    if (member is null)
                    {
                        Debug.LogWarning($"{where}: no such field");
                        continue;
                    }
                    member.Set(c, reader.Read(value, member.Type, where));
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A bad value loses that field only; the rest of the document still builds.
                    Debug.LogError(e is DocumentException ? e.Message : $"{where}: {e.Message}");
                }
            }
            if (c is Behaviour b)
            {
                behaviours.Add(b);
            }
        }
    }
}
