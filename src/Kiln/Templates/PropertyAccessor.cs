using System.Reflection;

namespace Kiln.Templates;

/// <summary>
/// Reads and writes one property of a class through delegates bound once: after the first use a
/// property costs a delegate call, where a reflection call would have the runtime emit and
/// compile an invoke stub for it on the thread that asked.
/// </summary>
internal abstract class PropertyAccessor
{
    public abstract object? Get(object target);

    protected abstract void Bind(MethodInfo getter, MethodInfo setter);

    public abstract void Set(object target, object? value);

    /// <summary>An accessor for a property with both a getter and a setter, declared on a class; null where none can be bound.</summary>
    public static PropertyAccessor? For(PropertyInfo property)
    {
        var owner = property.DeclaringType;
        if (owner is null || owner.IsValueType || owner.ContainsGenericParameters || property.GetMethod is null || property.SetMethod is null)
        {
            return null;
        }
        try
        {
            // Made without arguments: a constructor called through reflection with arguments has
            // the runtime emit an invoke stub for it.
            var accessor = (PropertyAccessor)Activator.CreateInstance(typeof(PropertyAccessor<,>).MakeGenericType(owner, property.PropertyType))!;
            accessor.Bind(property.GetMethod, property.SetMethod);
            return accessor;
        }
        catch (ArgumentException)
        {
            // A type that cannot be a type argument (a pointer, a by-ref-like struct): reflection serves it.
            return null;
        }
    }

    /// <summary>Compiles the accessor's code now (on the calling thread) rather than on its first use.</summary>
    public void Compile()
    {
        var type = GetType();
        var handles = Array.ConvertAll(type.GetGenericArguments(), static t => t.TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(type.GetMethod(nameof(Get))!.MethodHandle, handles);
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(type.GetMethod(nameof(Set))!.MethodHandle, handles);
    }
}

internal sealed class PropertyAccessor<TOwner, TValue> : PropertyAccessor where TOwner : class
{
    private Func<TOwner, TValue> _get = null!;
    private Action<TOwner, TValue> _set = null!;

    protected override void Bind(MethodInfo getter, MethodInfo setter)
    {
        _get = getter.CreateDelegate<Func<TOwner, TValue>>();
        _set = setter.CreateDelegate<Action<TOwner, TValue>>();
    }

    public override object? Get(object target) => _get((TOwner)target);

    public override void Set(object target, object? value) => _set((TOwner)target, value is null ? default! : (TValue)value);
}
