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
}
