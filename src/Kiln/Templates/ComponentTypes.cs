using System.Reflection;
using Kiln.Core;

namespace Kiln.Templates;

/// <summary>Component types documents may name, found by their short or full name.</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly object s_lock = new();

    static ComponentTypes() => Register(typeof(ComponentTypes).Assembly);

    /// <summary>Makes every component type of an assembly nameable in documents.</summary>
    public static void Register(Assembly assembly)
    {
        lock (s_lock)
        {
            if (s_scanned.Contains(assembly))
            {
                return;
            }
            foreach (var t in assembly.GetTypes())
            {
                if (!t.IsAbstract && typeof(Component).IsAssignableFrom(t))
                {
                    s_byName[t.FullName!] = t;
                    s_byName.TryAdd(t.Name, t);
                }
            }
            // Marked only once whole, so a scan that threw is tried again by the next caller.
            s_scanned.Add(assembly);
        }
    }

    public static Type? Find(string name)
    {
        lock (s_lock)
        {
            return s_byName.GetValueOrDefault(name);
        }
    }
}
