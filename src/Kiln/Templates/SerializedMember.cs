using System.Reflection;

namespace Kiln.Templates;

/// <summary>One field or property of a component's or record's serialized state.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private PropertyAccessor? _accessor;
    private int _reflectedUses;
    private bool _unbindable;

    public SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool IsProperty => _property is not null;

    public object? Get(object target)
    {
        if (_field is not null)
        {
            return _field.GetValue(target);
        }
        return Accessor(target) is PropertyAccessor a ? a.Get(target) : _property!.GetValue(target);
    }

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else if (Accessor(target) is PropertyAccessor a)
        {
            a.Set(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    /// <summary>Binds (and compiles) the property's accessor now, so its first use on another thread finds it ready.</summary>
    public void Prepare()
    {
        if (_property is not null && _accessor is null && PropertyAccessor.For(_property) is PropertyAccessor a)
        {
            a.Compile();
            _accessor = a;
        }
    }

    // A property used once goes through reflection; from its second use on, through delegates
    // (binding them costs about what that one reflection call does).
    private PropertyAccessor? Accessor(object target)
    {
        if (_accessor is not null || _unbindable || Interlocked.Increment(ref _reflectedUses) < 2)
        {
            return _accessor;
        }
        _accessor = PropertyAccessor.For(_property!);
        _unbindable = _accessor is null;
        return _accessor;
    }

    public override string ToString() => Name;
}
