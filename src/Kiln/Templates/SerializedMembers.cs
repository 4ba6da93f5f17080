using System.Collections.Concurrent;
using System.Reflection;
using Kiln.Core;

namespace Kiln.Templates;

/// <summary>The fields of a type that documents bind and copies carry: public ones and those marked <see cref="SerializeFieldAttribute"/>, never callbacks.</summary>
internal static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static FieldInfo[] Fields(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Callbacks are wiring made at run time, not data: documents and copies leave them alone.
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedFieldAttribute))
                    || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    });

    public static MemberInfo? Find(Type type, string name)
    {
        foreach (var f in Fields(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }
        var p = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        return p is { CanWrite: true } ? p : null;
    }
}
