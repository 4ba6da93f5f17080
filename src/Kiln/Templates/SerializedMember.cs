using System.Reflection;

namespace Kiln.Templates;

/// <summary>One field or property of a component's or record's serialized state.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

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

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    public override string ToString() => Name;
}
