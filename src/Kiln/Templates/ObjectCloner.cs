using System.Collections;
using Kiln.Core;

namespace Kiln.Templates;

/// <summary>
/// Copies an object tree with its components and their serialized state (the members of
/// <see cref="SerializedMembers"/>, the same list documents bind). References into the copied
/// tree point at the copies; references outside it (other objects, assets) are shared; arrays,
/// lists, dictionaries, sets and plain records marked <see cref="SerializableAttribute"/> are
/// copied deeply.
/// </summary>
public static partial class ObjectCloner
{
    /// <summary>Copies <paramref name="original"/>; under a parent the copy keeps the original's local pose, else its world pose.</summary>
    public static GameObject Clone(GameObject original, Transform? parent) => Clone(original, parent, out _);

    internal static GameObject Clone(GameObject original, Transform? parent, out IReadOnlyDictionary<KilnObject, KilnObject> copies)
    {
        var map = new Dictionary<KilnObject, KilnObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject From, GameObject To)>();
        var copy = CreateTree(original, parent, map, pairs);
        if (parent is null)
        {
            copy.transform.SetLocalPose(original.transform.position, original.transform.rotation, original.transform.lossyScale);
        }
        var behaviours = new List<Behaviour>();
        foreach (var (from, _) in pairs)
        {
            for (int i = 1; i < from.Components.Count; i++)
            {
                var src = from.Components[i];
                var dst = (Component)map[src];
                foreach (var m in SerializedMembers.Of(src.GetType()))
                {
                    m.Set(dst, Remap(m.Get(src), map));
                }
                if (src is Behaviour sb && dst is Behaviour db)
                {
                    db.enabled = sb.enabled;
                    behaviours.Add(db);
                }
            }
        }
        foreach (var (from, to) in pairs)
        {
            if (!from.activeSelf)
            {
                to.SetActive(false);
            }
        }
        foreach (var b in behaviours)
        {
            if (b.gameObject.activeInHierarchy)
            {
                Engine.Current.Awaken(b);
            }
        }
        copies = map;
        return copy;
    }

    private static GameObject CreateTree(GameObject src, Transform? parent, Dictionary<KilnObject, KilnObject> map, List<(GameObject, GameObject)> pairs)
    {
        var go = new GameObject(src.name) { layer = src.layer, tag = src.tag };
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        go.transform.SetLocalPose(src.transform.localPosition, src.transform.localRotation, src.transform.localScale);
        map[src] = go;
        map[src.transform] = go.transform;
        go.HoldAssetsOf(src);
        for (int i = 1; i < src.Components.Count; i++)
        {
            var c = src.Components[i];
            map[c] = go.AddComponentInstance((Component)Activator.CreateInstance(c.GetType())!, awaken: false);
        }
        pairs.Add((src, go));
        foreach (var child in src.transform.Children)
        {
            CreateTree(child.gameObject, go.transform, map, pairs);
        }
        return go;
    }

    private static object? Remap(object? value, Dictionary<KilnObject, KilnObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case KilnObject k:
                return map.TryGetValue(k, out var m) ? m : k;
            case string:
                return value;
            case Array a:
                var arr = (Array)a.Clone();
                for (int i = 0; i < arr.Length; i++)
                {
                    arr.SetValue(Remap(arr.GetValue(i), map), i);
                }
                return arr;
            default:
                if (TryCopyCollection(value, map, out var collection))
                {
                    return collection;
                }
                var type = value.GetType();
                // The platform's own [Serializable] classes keep their state in private fields a record copy would lose: shared.
                if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null
                    && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
                {
                    return CopyRecord(value, type, map);
                }
                // Structs copy by value on their own; other classes (assets, services) are shared.
                return value;
        }
    }

    private static object CopyRecord(object value, Type type, Dictionary<KilnObject, KilnObject> map)
    {
        var copy = Activator.CreateInstance(type)!;
        foreach (var m in SerializedMembers.Of(type))
        {
            m.Set(copy, Remap(m.Get(value), map));
        }
        return copy;
    }

    /// <summary>The copy of <paramref name="original"/> made by a clone.</summary>
    internal static Component Counterpart(Component original, IReadOnlyDictionary<KilnObject, KilnObject> copies)
        => (Component)copies[original];
}
