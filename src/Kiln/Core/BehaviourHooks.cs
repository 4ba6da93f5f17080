/*
 * Finds by reflection which per-frame hooks a behaviour type overrides. The Behaviour constructor
 * asks for its own type, and the cache spares later instances the lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kiln.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }

    public static BehaviourHooks For(Type type) => s_cache.GetOrAdd(type, t => new BehaviourHooks
    {
        Update = Overrides(t, nameof(Behaviour.Update)),
        FixedUpdate = Overrides(t, nameof(Behaviour.FixedUpdate)),
        LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
    });

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a method that merely hides the
        // hook with new does not, as its base definition lies outside Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
