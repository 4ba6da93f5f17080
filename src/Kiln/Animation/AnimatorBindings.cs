using System.Linq.Expressions;
using System.Reflection;
using Kiln.Core;

namespace Kiln.Animation;

/// <summary>Finds the transforms and renderers that clip paths name.</summary>
internal static class AnimatorBindings
{
    /// <summary>The transform at a path of child names below <paramref name="root"/> ("" is the root), or null.</summary>
    public static Transform? Find(Transform root, string path)
    {
        if (path.Length == 0 || path == ".")
        {
            return root;
        }
        var t = root;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (int i = 0; i < t.childCount; i++)
            {
                if (t.GetChild(i).name == part)
                {
                    next = t.GetChild(i);
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    public static IBlendShapeTarget? ShapeTarget(Transform t)
    {
        foreach (var c in t.gameObject.Components)
        {
            if (c is IBlendShapeTarget s)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>
    /// A setter for "Component.member" (a public float field or property of a component with that
    /// short type name) on the object, and the member's value now; false when there is none.
    /// </summary>
    public static bool FloatMember(Transform t, string member, out Action<float> setter, out float current)
    {
        setter = null!;
        current = 0;
        int dot = member.LastIndexOf('.');
        if (dot <= 0)
        {
            return false;
        }
        string typeName = member[..dot];
        string memberName = member[(dot + 1)..];
        foreach (var c in t.gameObject.Components)
        {
            if (c.GetType().Name != typeName)
            {
                continue;
            }
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
            if (c.GetType().GetProperty(memberName, flags) is { } p && p.PropertyType == typeof(float) && p.GetSetMethod() is { } set && p.GetGetMethod() is { })
            {
                current = (float)p.GetValue(c)!;
                setter = set.CreateDelegate<Action<float>>(c);
                return true;
            }
            if (c.GetType().GetField(memberName, flags) is { } f && f.FieldType == typeof(float) && !f.IsInitOnly)
            {
                current = (float)f.GetValue(c)!;
                // Compiled once at bind time so each frame's write neither reflects nor boxes.
                var v = Expression.Parameter(typeof(float));
                setter = Expression.Lambda<Action<float>>(Expression.Assign(Expression.Field(Expression.Constant(c), f), v), v).Compile();
                return true;
            }
        }
        return false;
    }
}
