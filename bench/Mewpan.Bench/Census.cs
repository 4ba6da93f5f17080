/*
 * Takes a snapshot of what the running engine holds, so that two snapshots can be compared for
 * growth. Take needs a current engine: it reads the engine's counters, then adds two reflection
 * walks, ClassWide over static fields and InstanceListeners over the delegate fields of the engine
 * and its renderer. Against sets an earlier snapshot beside a later one and gives a ratio for each
 * count.
 */
using System.Collections;
using System.Reflection;
using Kiln;
using Kiln.Assets;

namespace Mewpan.Bench;

/// <summary>
/// What a running game holds at one moment: managed memory after a full collection, and the
/// counts a leak grows: uploaded meshes and textures, loaded assets, listeners on every
/// class-wide event and delegate field of the engine, the game and the SDK stand-ins (and on the
/// engine's own events), entries of class-wide collections, objects alive in the world, render
/// sources, running routines and frame tasks.
/// </summary>
public sealed record Census(long Bytes, int Meshes, int Textures, int Assets, int Listeners, int StaticEntries, int Objects, int Sources, int Routines, int Tasks)
{
    /// <summary>
    /// One type stands for each assembly to scan; statics of an assembly not listed here are not
    /// counted.
    /// </summary>
    private static readonly Assembly[] s_assemblies =
    {
        typeof(Engine).Assembly, typeof(MewpanGame).Assembly, typeof(PlatformSdk.Account.AccountSdk).Assembly,
    };

    public static Census Take()
    {
        GC.Collect();
        // The first collection finds objects with finalizers, this wait lets those run, and the
        // second collection frees what they let go. Memory is read before the reflection walks so
        // their own allocations stay out of the figure.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes = GC.GetTotalMemory(true);
        var engine = Engine.Current;
        var (listeners, entries) = ClassWide();
        // ClassWide sees static fields only, so handlers held by these two objects are added here.
        listeners += InstanceListeners(engine) + InstanceListeners(engine.Rendering);
        return new Census(bytes, engine.Rendering.LiveMeshes, engine.Rendering.LiveTextures, AssetSystem.LoadedAssetCount,
            listeners, entries, engine.Objects.Count, engine.Rendering.Sources.Count, engine.Coroutines.Count, engine.Scheduler.Count);
    }

    /// <summary>Each count of <paramref name="later"/> over the same count here (1 where both are 0).</summary>
    public IEnumerable<(string Name, long Early, long Late, double Ratio)> Against(Census later)
    {
        (string, long, long)[] pairs =
        {
            ("managed bytes", Bytes, later.Bytes), ("meshes", Meshes, later.Meshes), ("textures", Textures, later.Textures),
            ("loaded assets", Assets, later.Assets), ("event listeners", Listeners, later.Listeners),
            ("class-wide entries", StaticEntries, later.StaticEntries), ("scene objects", Objects, later.Objects),
            ("render sources", Sources, later.Sources), ("coroutines", Routines, later.Routines), ("frame tasks", Tasks, later.Tasks),
        };
        foreach (var (name, a, b) in pairs)
        {
            // Equal counts give 1, which also covers 0 against 0. Growth from 0 is infinite, and
            // 200 to 250 gives 1.25.
            yield return (name, a, b, a == b ? 1.0 : a == 0 ? double.PositiveInfinity : (double)b / a);
        }
    }

    private static (int Listeners, int Entries) ClassWide()
    {
        int listeners = 0, entries = 0;
        foreach (var asm in s_assemblies)
        {
            foreach (var type in SafeTypes(asm))
            {
                // An open generic type has no static values to read, only its closed forms do, so
                // statics of generic classes are left out.
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral)
                    {
                        continue;
                    }
                    object? value;
                    try
                    {
                        // Reading a static field can run the type's initializer. If that fails,
                        // the field is skipped and the census goes on.
                        value = f.GetValue(null);
                    }
                    catch (Exception e) when (e is TargetInvocationException or TypeInitializationException or NotSupportedException or FieldAccessException)
                    {
                        continue;
                    }
                    // A field-like event is stored as a delegate field, so its handlers are the
                    // invocation list. Static delegate fields that are not events count too.
                    if (value is Delegate d)
                    {
                        listeners += d.GetInvocationList().Length;
                    }
                    else if (value is IEnumerable and not Array and not string && value.GetType().GetProperty("Count")?.GetValue(value) is int count)
                    {
                        entries += count;
                    }
                }
            }
        }
        return (listeners, entries);
    }

    private static int InstanceListeners(object target)
    {
        int n = 0;
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.GetValue(target) is Delegate d)
            {
                n += d.GetInvocationList().Length;
            }
        }
        return n;
    }

    private static IEnumerable<Type> SafeTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // When some types fail to load, the exception's array has null in their places; OfType
            // drops those and keeps the rest.
            return e.Types.OfType<Type>();
        }
    }
}
