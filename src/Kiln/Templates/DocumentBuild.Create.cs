/*
 * Runs the object-making stage of a build. Each call to Create takes one pending node, makes its
 * hidden or parented GameObject, records the names it can be referenced by, and pushes its
 * children back on the stack, so the tree is walked without recursion. Components and overrides
 * are only queued here, each with the scope that resolves its references. The later stages add and
 * bind them once every object exists, which lets a field refer to an object made after its own.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kiln.App;
using Kiln.Assets;
using Kiln.Core;

namespace Kiln.Templates;

public sealed partial class DocumentBuild
{
    /// <summary>
    /// Bounds nesting when no address repeats: with 16 templates already in the chain, a further
    /// one is refused.
    /// </summary>
    private const int MaxTemplateDepth = 16;

    /// <summary>
    /// The names references can use in one document: a scene's paths start with a root's name; a
    /// template's start below its root ("" or "." is the root). A template instance has a scope of
    /// its own, and its objects are also named in the scopes around it by their path there.
    /// </summary>
    private sealed class Scope
    {
        public Scope(string? templateRoot)
        {
            TemplateRoot = templateRoot;
            // The lookup runs when a reference is read, not now, so it also finds objects
            // registered after this scope was constructed. Slashes at either end are ignored.
            Reader = new ValueReader(path => ByPath.GetValueOrDefault(path.Trim('/')));
        }

        public Dictionary<string, GameObject> ByPath { get; } = new(StringComparer.Ordinal);

        public string? TemplateRoot { get; }

        public ValueReader Reader { get; }

        /// <summary>
        /// With the template root "Door", the path "Door/Hinge" is stored as given and also as
        /// "Hinge". The check for '/' keeps a path such as "Doorway" from passing as a child of
        /// "Door".
        /// </summary>
        public void Register(string path, GameObject go)
        {
            // When siblings share a name, the first one made keeps the path and later ones cannot
            // be reached by it.
            ByPath.TryAdd(path, go);
            if (TemplateRoot is null)
            {
                return;
            }
            if (path == TemplateRoot)
            {
                ByPath[""] = go;
                ByPath["."] = go;
            }
            else if (path.Length > TemplateRoot.Length && path.StartsWith(TemplateRoot, StringComparison.Ordinal) && path[TemplateRoot.Length] == '/')
            {
                ByPath.TryAdd(path[(TemplateRoot.Length + 1)..], go);
            }
        }
    }

    /// <summary>A path under which an object is named in a scope (null: the object is a root of it).</summary>
    // A class, not a struct: lists of it then share the runtime's precompiled code for reference types.
    private sealed record Registration(Scope Scope, string? ParentPath);

    /// <summary>
    /// Registrations lists the scopes the object is named in, while Scope is the one its own fields
    /// are resolved in; Templates is the chain of addresses being expanded around it.
    /// </summary>
    private sealed record PendingObject(ObjectNode Node, Transform? Parent, List<Registration> Registrations, Scope Scope, string[] Templates, bool IsRoot);

    /// <summary>
    /// Active is only the wanted state; Finish applies it after everything is bound.
    /// </summary>
    private sealed record MadeObject(GameObject Go, bool Active, List<(JsonObject Entry, Scope Scope)> Components, string Where, bool IsRoot);

    /// <summary>
    /// Target finds the object to override inside the template; Values resolves references in the
    /// override's fields, as seen from where the instance is placed.
    /// </summary>
    private sealed record OverrideGroup(Scope Target, Scope Values, List<JsonObject> Entries, string Where);

    private sealed record Binding(Component Component, JsonObject Entry, Scope Scope, string Where);

    private void Create(PendingObject p)
    {
        var node = p.Node;
        // If loading fails, all three are null and the node is built as a plain object, keeping
        // its own components and children but dropping its overrides.
        var (template, hold, address) = node.Template is null ? (null, null, null) : LoadTemplate(node, p.Templates);
        string name = template is not null && !node.NameGiven ? template.Name : node.Name;
        bool active = template is not null && !node.ActiveGiven ? template.Active : node.Active;
        var go = _scene is null ? new GameObject(name) : new GameObject(name, _scene);
        if (p.IsRoot)
        {
            // Hidden until the build finishes: nothing half-built runs or can be found.
            go.SetActive(false);
        }
        go.layer = template is not null && !node.LayerGiven ? template.Layer : node.Layer;
        go.tag = template is not null && !node.TagGiven ? template.Tag : node.Tag;
        if (p.Parent is not null)
        {
            go.transform.SetParent(p.Parent, false);
        }
        var regs = new List<Registration>(p.Registrations.Count + 1);
        string? where = null;
        foreach (var r in p.Registrations)
        {
            // A "Hinge" in a template instance "Door" under "House" becomes "House/Door/Hinge" in
            // the scene's scope and "Door/Hinge" in the instance's own.
            var full = r.ParentPath is null ? name : r.ParentPath + "/" + name;
            r.Scope.Register(full, go);
            regs.Add(new Registration(r.Scope, full));
            where ??= full;
        }
        where ??= name;
        SetPose(go.transform, node.Position ?? template?.Position, node.Rotation ?? template?.Rotation, node.Scale ?? template?.Scale, where);
        if (node.Id is not null)
        {
            // Ids share the path table under a '#' prefix; a repeated id replaces the earlier
            // object, unlike a repeated path.
            p.Scope.ByPath["#" + node.Id] = go;
        }

        var components = new List<(JsonObject, Scope)>();
        Scope? inner = null;
        if (template is not null)
        {
            inner = new Scope(name);
            inner.Register(name, go);
            regs.Add(new Registration(inner, name));
            if (template.Id is not null)
            {
                inner.ByPath["#" + template.Id] = go;
            }
            foreach (var c in template.Components)
            {
                components.Add((c, inner));
            }
            if (hold is not null)
            {
                go.HoldAsset(hold);
            }
            // Outer instances are added before the ones nested in them; ResolveOverrides relies on
            // this order when it walks the list backwards.
            _overrides.Add(new OverrideGroup(inner, p.Scope, node.Overrides, where));
        }
        foreach (var c in node.Components)
        {
            components.Add((c, p.Scope));
        }
        var made = new MadeObject(go, active, components, where, p.IsRoot);
        _made.Add(made);
        if (p.IsRoot)
        {
            _roots.Add(made);
        }

        // Pushed in reverse so that objects are made parents first, siblings in order: the
        // template's children, then the ones the instance adds.
        for (int i = node.Children.Count - 1; i >= 0; i--)
        {
            _toCreate.Push(new PendingObject(node.Children[i], go.transform, regs, p.Scope, p.Templates, IsRoot: false));
        }
        if (template is not null)
        {
            // A new array for each instance, so sibling branches may use the same template; only
            // repetition along one line of nesting is refused.
            string[] chain = [.. p.Templates, address!];
            for (int i = template.Children.Count - 1; i >= 0; i--)
            {
                _toCreate.Push(new PendingObject(template.Children[i], go.transform, regs, inner!, chain, IsRoot: false));
            }
        }
    }

    private static (ObjectNode? Root, AssetHold? Hold, string? Address) LoadTemplate(ObjectNode node, string[] chain)
    {
        var address = node.Template!;
        if (Array.IndexOf(chain, address) >= 0 || chain.Length >= MaxTemplateDepth)
        {
            Debug.LogError($"{node.Name}: template '{address}' contains itself; placed as an empty object");
            return (null, null, null);
        }
        if (ValueReader.AssetResolver is null)
        {
            Debug.LogError($"{node.Name}: no asset system to load template '{address}'; placed as an empty object");
            return (null, null, null);
        }
        var (value, hold) = ValueReader.AssetResolver(address, typeof(ObjectDocument));
        // A template must be a non-scene document with exactly one root, because the instance
        // merges with that root into one object.
        if (value is ObjectDocument doc && !doc.IsScene && doc.Roots.Count == 1)
        {
            return (doc.Roots[0], hold, address);
        }
        // No object will take over this hold, so it is given back here.
        hold?.Release();
        Debug.LogError($"{node.Name}: '{address}' is not a template; placed as an empty object");
        return (null, null, null);
    }

    /// <summary>
    /// The pose is set only after all three parts are read, so one malformed part leaves the whole
    /// pose unset.
    /// </summary>
    private static void SetPose(Transform t, JsonNode? position, JsonNode? rotation, JsonNode? scale, string where)
    {
        try
        {
            var reader = new ValueReader(_ => null);
            var pos = position is null ? Vector3.Zero : (Vector3)reader.Read(position, typeof(Vector3), where + ".position")!;
            var rot = rotation is null ? Quaternion.Identity : (Quaternion)reader.Read(rotation, typeof(Quaternion), where + ".rotation")!;
            // A single number scales uniformly: 2 gives (2, 2, 2).
            var scl = scale is null ? Vector3.One
                : scale is JsonValue
                    ? new Vector3((float)reader.Read(scale, typeof(float), where + ".scale")!)
                    : (Vector3)reader.Read(scale, typeof(Vector3), where + ".scale")!;
            t.SetLocalPose(pos, rot, scl);
        }
        catch (DocumentException e)
        {
            Debug.LogError(e.Message);
        }
    }
}
