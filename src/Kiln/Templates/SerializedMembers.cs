using System.Collections.Concurrent;
using System.Reflection;
using Kiln.Core;

namespace Kiln.Templates;

/// <summary>
/// The one list of what a component's (or a plain record's) serialized state is; documents bind
/// it and copies carry it. Per class, base classes first: fields, then properties.
/// <list type="bullet">
/// <item>fields: public ones and non-public ones marked <see cref="SerializeFieldAttribute"/>;</item>
/// <item>properties: those with a public getter and a public setter (the value a caller may set
/// is state), and those marked <see cref="SerializeFieldAttribute"/> with any setter;</item>
/// <item>never: static, readonly or constant fields, indexers, callbacks (delegates), anything
/// marked <see cref="NonSerializedFieldAttribute"/> or [NonSerialized], nor the members of
/// <see cref="Component"/>, <see cref="Behaviour"/> and <see cref="KilnObject"/> (name, enabled
/// and the pose are handled by the document format and the cloner themselves).</item>
/// </list>
/// </summary>
internal static class SerializedMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, SerializedMember[]> s_members = new();

    public static SerializedMember[] Of(Type type) => s_members.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(KilnObject) && k != typeof(object); k = k.BaseType)
        {
            chain.Add(k);
        }
        chain.Reverse();
        var list = new List<SerializedMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in chain)
        {
            foreach (var f in k.GetFields(Declared))
            {
                if (IsStateField(f) && names.Add(f.Name))
                {
                    list.Add(new SerializedMember(f));
                }
            }
        }
        foreach (var k in chain)
        {
            foreach (var p in k.GetProperties(Declared))
            {
                // An override declares the property again: the first (base) declaration keeps its place.
                if (IsStateProperty(p) && names.Add(p.Name))
                {
                    list.Add(new SerializedMember(p));
                }
            }
        }
        return list.ToArray();
    });

    /// <summary>Builds the type's member list and binds its property accessors now, on the calling thread.</summary>
    public static void Prepare(Type type)
    {
        foreach (var m in Of(type))
        {
            m.Prepare();
        }
    }

    public static SerializedMember? Find(Type type, string name)
    {
        foreach (var m in Of(type))
        {
            if (m.Name == name)
            {
                return m;
            }
        }
        return null;
    }

    private static bool IsStateField(FieldInfo f)
    {
        // Callbacks are wiring made at run time, not data: documents and copies leave them alone.
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedFieldAttribute))
            || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
        {
            return false;
        }
        return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
    }

    private static bool IsStateProperty(PropertyInfo p)
    {
        var get = p.GetMethod;
        var set = p.SetMethod;
        if (get is null || set is null || get.IsStatic || p.GetIndexParameters().Length > 0
            || typeof(Delegate).IsAssignableFrom(p.PropertyType) || p.IsDefined(typeof(NonSerializedFieldAttribute)))
        {
            return false;
        }
        return (get.IsPublic && set.IsPublic) || p.IsDefined(typeof(SerializeFieldAttribute));
    }
}
