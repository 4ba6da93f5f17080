using System.Text.Json.Nodes;
using Kiln.Core;
using Kiln.Scenes;

namespace Kiln.Templates;

/// <summary>
/// Builds objects from a document. Every object and component is made first and every field
/// bound next (so references can point anywhere in the document); only then do the components
/// wake up, parents before children. See <see cref="DocumentBuild"/> for a build spread over frames.
/// </summary>
public static class DocumentBuilder
{
    /// <summary>Builds every root of a document into the scene that is receiving new objects.</summary>
    public static List<GameObject> Build(ObjectDocument doc, Transform? parent = null)
        => new(new DocumentBuild(doc, parent, null, default).RunToEnd().Roots);

    /// <summary>Builds a one-object template and returns its root.</summary>
    public static GameObject Instantiate(ObjectDocument template, Transform? parent = null) => Build(template, parent)[0];

    /// <summary>
    /// Readies what building the document will look up, on the calling thread (a worker, while
    /// the main thread does something else): the member tables of its component types, their
    /// property accessors, and the reading of its plain values (numbers, names, vectors,
    /// colours), whose first use costs far more than the next. Touches nothing of the engine.
    /// </summary>
    public static void Prepare(ObjectDocument doc)
    {
        var seen = new HashSet<Type>();
        var reader = new ValueReader(static _ => null);
        var pending = new Stack<ObjectNode>();
        foreach (var root in doc.Roots)
        {
            pending.Push(root);
        }
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            foreach (var entry in node.Components)
            {
                if (entry["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var name) || ComponentTypes.Find(name) is not Type type)
                {
                    continue;
                }
                if (seen.Add(type))
                {
                    SerializedMembers.Prepare(type);
                }
                foreach (var (key, value) in entry)
                {
                    if (value is not null && IsPlain(value) && SerializedMembers.Find(type, key) is SerializedMember member && ValueReader.IsPlainType(member.Type))
                    {
                        try
                        {
                            reader.Read(value, member.Type, key);
                        }
                        catch (DocumentException)
                        {
                            // The build reports it.
                        }
                    }
                }
            }
            foreach (var child in node.Children)
            {
                pending.Push(child);
            }
        }
    }

    // Values with nothing to resolve: no reference, no asset, no nested record.
    private static bool IsPlain(JsonNode value)
    {
        if (value is JsonValue)
        {
            return true;
        }
        if (value is not JsonArray items)
        {
            return false;
        }
        foreach (var item in items)
        {
            if (item is not JsonValue)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Starts a build into <paramref name="scene"/> to be stepped with <see cref="DocumentBuild.Step"/>
    /// (a <paramref name="budget"/>'s worth per call) and then finished.
    /// </summary>
    public static DocumentBuild Begin(ObjectDocument doc, Scene scene, BuildBudget budget, Transform? parent = null)
        => new(doc, parent, scene, budget);
}
